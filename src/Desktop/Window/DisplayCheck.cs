using System.Runtime.InteropServices;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Checks that a graphical display can be opened before the window library tries: with no display,
/// window creation kills the process instead of failing. On X11 the probe connection stays open until
/// the window exists, because an X server that loses its last client resets, and a window opened during
/// that reset fails the same way.
/// </summary>
internal sealed class DisplayCheck : IDisposable
{
    public const string NoDisplayMessage =
        "Desktop: No display available (DISPLAY is not set or cannot be opened); the game needs a graphical session";

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    IntPtr x11;

    DisplayCheck(IntPtr x11) { this.x11 = x11; }

    /// <summary>The open probe, or null when no display can be opened.</summary>
    public static DisplayCheck? TryOpen()
    {
        // Windows and macOS always have a desktop when the game is started by a person.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(IntPtr.Zero);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new DisplayCheck(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>True when a display can be opened now (tests use it to decide whether to run).</summary>
    public static bool IsAvailable()
    {
        using var probe = TryOpen();
        return probe != null;
    }

    public void Dispose()
    {
        if (x11 != IntPtr.Zero) { XCloseDisplay(x11); x11 = IntPtr.Zero; }
    }
}
