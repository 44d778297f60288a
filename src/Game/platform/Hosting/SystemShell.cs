using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>The system services the game reaches out to; the desktop puts in its own, headless runs keep these.</summary>
public static class SystemShell
{
    static readonly HostLocal<IUrlOpener> UrlOpenerPerHost = new(() => new RecordingUrlOpener());
    public static IUrlOpener UrlOpener { get => UrlOpenerPerHost.Value; set => UrlOpenerPerHost.Value = value; }
    static readonly HostLocal<IClipboard> ClipboardPerHost = new(() => new MemoryClipboard());
    public static IClipboard Clipboard { get => ClipboardPerHost.Value; set => ClipboardPerHost.Value = value; }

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
