namespace Tavrin.Platform;

/// <summary>A clipboard in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string text = "";
    public bool SetText(string value) { text = value ?? ""; return true; }
    public string GetText() => text;
}
