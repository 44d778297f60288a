/*
 * Passes text to and from the system clipboard through raylib, turning null into an empty string
 * and exceptions into a plain return value.
 */
using Raylib_cs;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop;

/// <summary>The window's clipboard.</summary>
public sealed class DesktopClipboard : IClipboard
{
    public bool SetText(string text)
    {
        try { Raylib.SetClipboardText(text ?? ""); return true; }
        catch (Exception e) { Log.Warning($"DesktopClipboard: The clipboard did not take the text ({e.GetType().Name})"); return false; }
    }

    public string GetText()
    {
        // An empty answer can also mean the read failed; nothing is logged here.
        try { return Raylib.GetClipboardText_() ?? ""; }
        catch (Exception) { return ""; }
    }
}
