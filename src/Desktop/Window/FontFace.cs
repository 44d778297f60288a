using System.Numerics;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>
/// One look of text (regular or bold): its fonts in order of preference. Each character is drawn from the
/// first font that has it; a character none has shows as the first font's question mark. A font behind the
/// first is drawn at the size that gives its capitals the first font's height, on the first font's baseline,
/// so Japanese or Korean beside Latin letters looks the same size.
/// </summary>
internal sealed class FontFace
{
    readonly GlyphAtlas atlas;
    readonly FontSource[] chain;
    int[] pending = new int[16];
    /// <summary>Per character: the advance for a 1-pixel size. Per size and character: the glyph in the atlas.</summary>
    readonly Dictionary<int, float> advanceOf = new();
    readonly Dictionary<long, GlyphAtlas.Glyph> placed = new();

    /// <summary>Per font of the chain: its size against the size asked for, and how far its glyphs move down (per pixel of size).</summary>
    readonly (float Scale, float Drop)[] fit;

    public FontFace(GlyphAtlas atlas, FontSource[] chain)
    {
        this.atlas = atlas;
        this.chain = chain;
        fit = chain.Select(s => FitTo(chain[0].File, s.File)).ToArray();
    }

    /// <summary>How a fallback font is scaled to match the first one: by capital height, else x-height.</summary>
    internal static (float Scale, float Drop) FitTo(FontFile first, FontFile other)
    {
        if (ReferenceEquals(first, other)) return (1f, 0f);
        float Share(int units, FontFile f) => units / (float)(f.Ascender - f.Descender);
        var scale = first.CapHeight > 0 && other.CapHeight > 0 ? Share(first.CapHeight, first) / Share(other.CapHeight, other)
            : first.XHeight > 0 && other.XHeight > 0 ? Share(first.XHeight, first) / Share(other.XHeight, other)
            : 1f;
        if (!float.IsFinite(scale) || scale <= 0) scale = 1f;
        return (scale, first.AscentShare - scale * other.AscentShare);
    }

    (float Scale, float Drop) FitOf(FontSource? source)
    {
        for (var i = 0; i < chain.Length; i++) if (ReferenceEquals(chain[i], source)) return fit[i];
        return (1f, 0f);
    }

    float Advance(int codepoint)
    {
        if (advanceOf.TryGetValue(codepoint, out var a)) return a;
        var (source, cp) = Resolve(codepoint);
        a = source != null ? source.File.Advance(cp, 1f) * FitOf(source).Scale : 0.55f;
        advanceOf[codepoint] = a;
        return a;
    }

    /// <summary>The glyph drawn for a character at a size, and the atlas page holding its pixels.</summary>
    internal (GlyphAtlas.Glyph Glyph, byte[] Page) GlyphFor(int codepoint, float fontSize)
    {
        Span<char> one = stackalloc char[2];
        var line = one[..new Rune(codepoint).EncodeToUtf16(one)];
        var (g, _, _) = GlyphAt(fontSize, codepoint, line);
        return (g, g.Size.X > 0 ? atlas.Pages[g.Page].Alpha : Array.Empty<byte>());
    }

    /// <summary>
    /// The character's glyph for a size, made on first use (with the rest of its line), with the scale from
    /// the rasterised size to the size drawn and the glyph's drop onto the line's baseline, in pixels.
    /// </summary>
    (GlyphAtlas.Glyph Glyph, float Scale, float Drop) GlyphAt(float fontSize, int codepoint, ReadOnlySpan<char> line)
    {
        var (source, cp) = Resolve(codepoint);
        var (scale, drop) = FitOf(source);
        var size = fontSize * scale;
        var bucket = GlyphAtlas.BucketFor(size);
        var key = ((long)bucket << 32) | (uint)codepoint;
        if (!placed.TryGetValue(key, out var g))
        {
            Prepare(line, fontSize);
            if (source != null) atlas.TryGet(source, bucket, cp, out g);
            placed[key] = g;
        }
        return (g, size / GlyphAtlas.Sizes[bucket], drop * fontSize);
    }

    /// <summary>True when one of the face's fonts has its own glyph for the codepoint.</summary>
    public bool Has(int codepoint)
    {
        foreach (var s in chain) if (s.File.Has(codepoint)) return true;
        return false;
    }

    (FontSource? Source, int Codepoint) Resolve(int codepoint)
    {
        foreach (var s in chain) if (s.File.Has(codepoint)) return (s, codepoint);
        return chain.Length > 0 ? (chain[0], '?') : (null, 0);
    }

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        if (chain.Length == 0) return line.Length * fontSize * 0.55f;
        var advance = 0f;
        foreach (var rune in line.EnumerateRunes()) advance += Advance(rune.Value);
        return advance * fontSize;
    }

    /// <summary>
    /// Draws one line whose top-left sits at <paramref name="local"/> relative to <paramref name="pivot"/>,
    /// turned about the pivot by <paramref name="rotation"/> degrees clockwise. The tint is premultiplied.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 pivot, Vector2 local, float rotation, float fontSize, Raylib_cs.Color tint)
    {
        if (chain.Length == 0) return;
        var pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var (g, scale, drop) = GlyphAt(fontSize, rune.Value, line);
            if (g.Size.X > 0)
            {
                var topLeft = local + new Vector2(pen, drop) + g.Offset * scale;
                var size = g.Size * scale;
                var texture = atlas.Texture(g.Page);
                if (rotation == 0)
                    Raylib.DrawTexturePro(texture, g.Source, new Rectangle(pivot + topLeft, size), Vector2.Zero, 0, tint);
                else
                    Raylib.DrawTexturePro(texture, g.Source, new Rectangle(pivot, size), -topLeft, rotation, tint);
            }
            pen += Advance(rune.Value) * fontSize;
        }
    }

    /// <summary>
    /// Paints one line into a straight-alpha RGBA image at a whole-pixel top-left (sprite labels): each
    /// glyph is scaled from the atlas with bilinear filtering and laid over what is there.
    /// </summary>
    public unsafe void PaintLine(ref Image image, ReadOnlySpan<char> line, Vector2 topLeft, float fontSize, Tavrin.Platform.Color colour)
    {
        if (chain.Length == 0 || image.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var pixels = (byte*)image.Data;
        var pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var (g, scale, drop) = GlyphAt(fontSize, rune.Value, line);
            if (g.Size.X > 0)
            {
                var at = topLeft + new Vector2(pen, drop) + g.Offset * scale;
                var size = g.Size * scale;
                int x0 = Math.Max(0, (int)MathF.Floor(at.X)), y0 = Math.Max(0, (int)MathF.Floor(at.Y));
                int x1 = Math.Min(image.Width, (int)MathF.Ceiling(at.X + size.X)), y1 = Math.Min(image.Height, (int)MathF.Ceiling(at.Y + size.Y));
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var sx = g.Source.X + (x + 0.5f - at.X) / scale - 0.5f;
                        var sy = g.Source.Y + (y + 0.5f - at.Y) / scale - 0.5f;
                        var cover = atlas.Sample(g.Page, sx, sy) * colour.A;
                        if (cover <= 0) continue;
                        var o = (y * image.Width + x) * 4;
                        float da = pixels[o + 3] / 255f, outA = cover + da * (1 - cover);
                        for (var k = 0; k < 3; k++)
                        {
                            var top = k == 0 ? colour.R : k == 1 ? colour.G : colour.B;
                            var under = pixels[o + k] / 255f;
                            var mixed = outA > 0 ? (top * cover + under * da * (1 - cover)) / outA : 0;
                            pixels[o + k] = (byte)Math.Clamp((int)MathF.Round(mixed * 255f), 0, 255);
                        }
                        pixels[o + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
                    }
            }
            pen += Advance(rune.Value) * fontSize;
        }
    }

    /// <summary>Rasterises, in one go per font, the glyphs of a line the atlas lacks at this size.</summary>
    void Prepare(ReadOnlySpan<char> line, float fontSize)
    {
        for (var f = 0; f < chain.Length; f++)
        {
            var s = chain[f];
            var bucket = GlyphAtlas.BucketFor(fontSize * fit[f].Scale);
            var n = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                var (source, cp) = Resolve(rune.Value);
                if (source != s || atlas.Contains(s, bucket, cp) || Array.IndexOf(pending, cp, 0, n) >= 0) continue;
                if (n == pending.Length) Array.Resize(ref pending, n * 2);
                pending[n++] = cp;
            }
            if (n > 0) atlas.Rasterise(s, bucket, pending.AsSpan(0, n));
        }
    }
}
