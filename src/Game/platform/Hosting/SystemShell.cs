using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>Opens an address (a web page, a mail, an app link) with what the system has for it.</summary>
public interface IUrlOpener
{
    /// <summary>Hands the address to the system; false when nothing could take it.</summary>
    bool Open(string url);
}

/// <summary>The system's clipboard (text only).</summary>
public interface IClipboard
{
    bool SetText(string text);
    string GetText();
}

/// <summary>An opener that only remembers what it was asked to open (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> opened = new();
    public IReadOnlyList<string> Opened => opened;
    /// <summary>What the next opens answer (false: no app takes the address).</summary>
    public Func<string, bool> Answer { get; set; } = _ => true;

    public bool Open(string url)
    {
        opened.Add(url);
        return Answer(url);
    }
}

/// <summary>A clipboard in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public bool SetText(string value) { text = value ?? ""; return true; }
    public string GetText() => text;
}

/// <summary>The system services the game reaches out to; the desktop puts in its own, headless runs keep these.</summary>
public static class SystemShell
{
    public static IUrlOpener UrlOpener { get; set; } = new RecordingUrlOpener();
    public static IClipboard Clipboard { get; set; } = new MemoryClipboard();

    static SystemShell() => Engine.AddResetHook(Reset);

    public static void Reset()
    {
        UrlOpener = new RecordingUrlOpener();
        Clipboard = new MemoryClipboard();
    }

    /// <summary>Opens an address of one of the kinds the game makes (http, https, mailto and the app stores' and apps' own schemes).</summary>
    public static bool Open(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"SystemShell: Refused to open an address of an unknown kind ({(url ?? "").Split(':')[0]})");
            return false;
        }
        try { return UrlOpener.Open(url); }
        catch (Exception e)
        {
            Log.Warning($"SystemShell: The address could not be opened ({e.GetType().Name})");
            return false;
        }
    }

    /// <summary>An absolute address with a scheme of letters, no spaces or control characters, and a sane length.</summary>
    public static bool IsOpenable(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 4096) return false;
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c == '"' || c == '\'' || c == '`')) return false;
        int colon = url.IndexOf(':');
        if (colon < 2) return false;
        var scheme = url[..colon];
        return scheme.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.') && char.IsAsciiLetter(scheme[0]);
    }
}
