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

    public FontFace Regular { get; }
    public FontFace Bold { get; }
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
            Font regular, bold;
            (regular, ownsRegular) = Load(RegularFile, codepoints, uploadTextures);
            (bold, ownsBold) = Load(BoldFile, codepoints, uploadTextures);
            Regular = new FontFace(regular);
            Bold = new FontFace(bold);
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

    public FontFace For(bool bold) => bold ? Bold : Regular;

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(Regular.Font);
        if (ownsBold) Raylib.UnloadFont(Bold.Font);
    }
}

/// <summary>
/// A loaded face with its glyphs in a hash table: the library's own look-up scans every glyph, which
/// is slow with the thousands the game loads, so measuring and drawing text walk this table instead.
/// </summary>
internal sealed class FontFace
{
    readonly struct Glyph
    {
        public readonly Rectangle Source;
        public readonly Vector2 Offset, Size;
        public readonly float Advance;
        public Glyph(Rectangle source, Vector2 offset, Vector2 size, float advance)
        {
            Source = source; Offset = offset; Size = size; Advance = advance;
        }
    }

    public Font Font { get; }
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly Glyph fallback;

    public unsafe FontFace(Font font)
    {
        Font = font;
        float pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            var info = font.Glyphs[i];
            glyphs.TryAdd(info.Value, new Glyph(
                new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                new Vector2(info.OffsetX - pad, info.OffsetY - pad),
                new Vector2(rec.Width + 2 * pad, rec.Height + 2 * pad),
                info.AdvanceX != 0 ? info.AdvanceX : rec.Width));
        }
        fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    float Scale(float fontSize) => Font.BaseSize > 0 ? fontSize / Font.BaseSize : 1f;

    /// <summary>True when the face has its own glyph for the codepoint.</summary>
    public bool Has(int codepoint) => glyphs.ContainsKey(codepoint);

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        var advance = 0f;
        foreach (var rune in line.EnumerateRunes())
            advance += (glyphs.TryGetValue(rune.Value, out var g) ? g : fallback).Advance;
        return advance * Scale(fontSize);
    }

    /// <summary>
    /// Draws one line whose top-left sits at <paramref name="local"/> relative to <paramref name="pivot"/>,
    /// turned about the pivot by <paramref name="rotation"/> degrees clockwise.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 pivot, Vector2 local, float rotation, float fontSize, Raylib_cs.Color tint)
    {
        var scale = Scale(fontSize);
        var texture = Font.Texture;
        var pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = glyphs.TryGetValue(rune.Value, out var found) ? found : fallback;
            if (rune.Value != ' ' && rune.Value != '\t' && g.Size.X > 0)
            {
                var topLeft = local + new Vector2(pen, 0) + g.Offset * scale;
                var size = g.Size * scale;
                if (rotation == 0)
                    Raylib.DrawTexturePro(texture, g.Source, new Rectangle(pivot + topLeft, size), Vector2.Zero, 0, tint);
                else
                    Raylib.DrawTexturePro(texture, g.Source, new Rectangle(pivot, size), -topLeft, rotation, tint);
            }
            pen += g.Advance * scale;
        }
    }
}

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

/// <summary>Measures text with the real fonts, so the game's layout matches what the window draws.</summary>
internal sealed class RaylibRenderer : Tavrin.Platform.Rendering.IRenderer
{
    readonly Fonts fonts;
    public RaylibRenderer(Fonts fonts) { this.fonts = fonts; }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => TextLayout.Measure(fonts.For(bold), text, fontSize);
}
