using System.Numerics;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>
/// The game's two faces (regular and bold), rasterised once with every letter the translations use:
/// Latin with Latin-1 and Extended-A, Greek, Cyrillic, Hebrew, Arabic and the Arabic presentation forms
/// (right-to-left text arrives already joined and in visual order).
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";
    /// <summary>Glyphs are rasterised at this size and scaled; mipmaps keep small text smooth.</summary>
    public const int BaseSize = 48;

    public Font Regular { get; }
    public Font Bold { get; }
    readonly bool ownsRegular, ownsBold;

    static readonly (int From, int To)[] Ranges =
    {
        (0x0020, 0x007E), // Basic Latin
        (0x00A0, 0x00FF), // Latin-1
        (0x0100, 0x017F), // Latin Extended-A
        (0x0370, 0x03FF), // Greek
        (0x0400, 0x04FF), // Cyrillic
        (0x0590, 0x05FF), // Hebrew
        (0x0600, 0x06FF), // Arabic
        (0x2010, 0x2027), // dashes, quotes, ellipsis
        (0x20AC, 0x20AC), // euro sign
        (0xFB50, 0xFDFF), // Arabic presentation forms A
        (0xFE70, 0xFEFF), // Arabic presentation forms B
    };

    public static int[] Codepoints()
    {
        var list = new List<int>();
        foreach (var (from, to) in Ranges)
            for (var c = from; c <= to; c++) list.Add(c);
        return list.ToArray();
    }

    /// <param name="uploadTextures">False with no window: glyph metrics and images only (measuring, drawing into images).</param>
    public Fonts(bool uploadTextures = true)
    {
        var codepoints = Codepoints();
        // Tall Arabic and combining glyphs make the loader warn once per glyph; the glyphs are fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            (Regular, ownsRegular) = Load(RegularFile, codepoints, uploadTextures);
            (Bold, ownsBold) = Load(BoldFile, codepoints, uploadTextures);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
    }

    static (Font, bool) Load(string relative, int[] codepoints, bool upload)
    {
        var path = ContentFiles.FullPath(relative);
        if (path == null || !File.Exists(path))
        {
            Log.Error($"Fonts: Missing font {relative}; text uses the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount == 0)
        {
            Log.Error($"Fonts: Cannot read font {relative}; text uses the built-in font");
            return (Raylib.GetFontDefault(), false);
        }
        if (upload && font.Texture.Id != 0)
        {
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
        }
        return (font, true);
    }

    public Font For(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular);
        if (ownsBold) Raylib.UnloadFont(Bold);
    }
}

/// <summary>How text is laid into lines; drawing and measuring share it so layout and pixels agree.</summary>
internal static class TextLayout
{
    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public static float LineWidth(Font font, string line, float fontSize) =>
        line.Length == 0 ? 0 : Raylib.MeasureTextEx(font, line, fontSize, 0).X;

    public static Vector2 Measure(Font font, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var width = 0f;
        var lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = MathF.Max(width, LineWidth(font, line, fontSize));
            lines++;
        }
        return new Vector2(width, Height(lines, fontSize));
    }

    public static float Height(int lines, float fontSize) => fontSize + (lines - 1) * fontSize * LineSpacing;
}

/// <summary>Measures text with the real fonts, so the game's layout matches what the window draws.</summary>
internal sealed class RaylibRenderer : Tavrin.Platform.Rendering.IRenderer
{
    readonly Fonts fonts;
    public RaylibRenderer(Fonts fonts) { this.fonts = fonts; }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => TextLayout.Measure(fonts.For(bold), text, fontSize);
}
