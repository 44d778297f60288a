namespace Tavrin.Platform;

/// <summary>The system's clipboard (text only).</summary>
public interface IClipboard
{
    bool SetText(string text);
    string GetText();
}
