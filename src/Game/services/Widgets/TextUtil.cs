using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Texts set from code: fixed for a right-to-left language (lines of 20, numbers kept).</summary>
public static class TextUtil
{
    public const int RightToLeftLineLength = 20;

    public static void SetText(Text? text, string value)
    {
        if (text == null) return;
        text.Value = Localization.FixIfRightToLeft(value ?? "", RightToLeftLineLength);
    }
}
