using System.Numerics;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>How text is laid into lines; drawing and measuring share it so layout and pixels agree.</summary>
internal static class TextLayout
{
    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public static Vector2 Measure(FontFace face, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var width = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, face.LineWidth(line, fontSize));
            lines++;
        }
        return new Vector2(width, Height(lines, fontSize));
    }

    public static float Height(int lines, float fontSize) => fontSize + (lines - 1) * fontSize * LineSpacing;
}
