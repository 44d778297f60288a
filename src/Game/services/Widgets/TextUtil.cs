using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// Texts set from code. The value is kept in reading order: the text joins and orders right-to-left
/// letters itself when it lays its lines out, so this is the one way in for every language.
/// </summary>
public static class TextUtil
{
    public static void SetText(Text? text, string value)
    {
        if (text == null) return;
        text.Value = value ?? "";
    }
}
