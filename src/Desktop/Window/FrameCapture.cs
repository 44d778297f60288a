using System.Globalization;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Developer options read from the environment: TAVRIN_SCREENSHOT=path with TAVRIN_SCREENSHOT_FRAME=N
/// saves frame N (default 60) and quits; TAVRIN_QUIT_AFTER_FRAMES=N quits after N frames.
/// </summary>
internal sealed record FrameCapture(string? ScreenshotPath, int ScreenshotFrame, int QuitAfterFrames)
{
    public const string ScreenshotVariable = "TAVRIN_SCREENSHOT";
    public const string ScreenshotFrameVariable = "TAVRIN_SCREENSHOT_FRAME";
    public const string QuitAfterVariable = "TAVRIN_QUIT_AFTER_FRAMES";
    public const int DefaultScreenshotFrame = 60;

    public static readonly FrameCapture None = new(null, 0, 0);

    public bool IsActive => ScreenshotPath != null || QuitAfterFrames > 0;

    /// <summary>The frame after which the window closes, or 0 to run until the player closes it.</summary>
    public int LastFrame => ScreenshotPath != null
        ? (QuitAfterFrames > 0 ? Math.Min(ScreenshotFrame, QuitAfterFrames) : ScreenshotFrame)
        : QuitAfterFrames;

    /// <summary>TAVRIN_WINDOW_SIZE=WIDTHxHEIGHT opens the window at that size (pictures of other screens).</summary>
    public const string WindowSizeVariable = "TAVRIN_WINDOW_SIZE";

    /// <summary>The window size the environment asks for, or the fallback (a bad value is logged).</summary>
    public static (int Width, int Height) WindowSize(Func<string, string?> read, int width, int height)
    {
        var text = read(WindowSizeVariable);
        if (string.IsNullOrWhiteSpace(text)) return (width, height);
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
            return (w, h);
        Log.Warning($"FrameCapture: {WindowSizeVariable}=\"{text}\" is not a size like 1920x1080; using {width}x{height}");
        return (width, height);
    }

    public static FrameCapture FromEnvironment() => Parse(Environment.GetEnvironmentVariable);

    public static FrameCapture Parse(Func<string, string?> read)
    {
        var path = read(ScreenshotVariable);
        if (string.IsNullOrWhiteSpace(path)) path = null;
        var frame = Count(read, ScreenshotFrameVariable, DefaultScreenshotFrame);
        var quit = Count(read, QuitAfterVariable, 0);
        return path == null && quit == 0 ? None : new FrameCapture(path, Math.Max(1, frame), quit);
    }

    static int Count(Func<string, string?> read, string variable, int fallback)
    {
        var text = read(variable);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) return n;
        Log.Warning($"FrameCapture: {variable}=\"{text}\" is not a positive whole number; using {fallback}");
        return fallback;
    }
}
