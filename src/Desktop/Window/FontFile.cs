using System.Buffers.Binary;

namespace Tavrin.Desktop.Window;

/// <summary>
/// What the game needs to know of a TrueType or OpenType font without rasterising it: which characters it
/// has (its cmap), their advances and the vertical metrics the rasteriser scales by. Reads a single font
/// or the first face of a collection. Pure C#, so layout and the glyph-coverage tests run without a window.
/// </summary>
internal sealed class FontFile
{
    readonly Dictionary<int, ushort> glyphOf = new();
    readonly ushort[] advances;

    public int UnitsPerEm { get; }
    /// <summary>Ascender and descender (negative) in font units, as the rasteriser's pixel height uses them.</summary>
    public int Ascender { get; }
    public int Descender { get; }
    /// <summary>Height of capitals and of small letters in font units (from the OS/2 table), 0 when the font does not say.</summary>
    public int CapHeight { get; }
    public int XHeight { get; }

    /// <summary>Every character the font maps to a glyph of its own.</summary>
    public IReadOnlyCollection<int> Codepoints => glyphOf.Keys;

    FontFile(ReadOnlySpan<byte> data)
    {
        var font = 0;
        if (Tag(data, 0) == "ttcf") font = (int)U32(data, 12); // first face of a collection
        var tables = new Dictionary<string, (int Offset, int Length)>();
        int count = U16(data, font + 4);
        for (var i = 0; i < count; i++)
        {
            var record = font + 12 + i * 16;
            tables[Tag(data, record)] = ((int)U32(data, record + 8), (int)U32(data, record + 12));
        }
        var size = data.Length;
        (int Offset, int Length) Table(string tag) =>
            tables.TryGetValue(tag, out var t) && t.Offset >= 0 && t.Length >= 0 && (long)t.Offset + t.Length <= size
                ? t : throw new InvalidDataException($"no {tag} table");

        var head = Table("head").Offset;
        UnitsPerEm = U16(data, head + 18);
        var hhea = Table("hhea").Offset;
        Ascender = (short)U16(data, hhea + 4);
        Descender = (short)U16(data, hhea + 6);
        int metrics = U16(data, hhea + 34);
        var hmtx = Table("hmtx");
        metrics = Math.Min(metrics, hmtx.Length / 4);
        advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++) advances[i] = U16(data, hmtx.Offset + i * 4);
        ReadCmap(data, Table("cmap").Offset);
        if (tables.TryGetValue("OS/2", out var os2) && os2.Length >= 90 && (long)os2.Offset + os2.Length <= size && U16(data, os2.Offset) >= 2)
        {
            XHeight = (short)U16(data, os2.Offset + 86);
            CapHeight = (short)U16(data, os2.Offset + 88);
        }
        else if (tables.TryGetValue("glyf", out var glyf) && tables.TryGetValue("loca", out var loca))
        {
            // Older tables do not give the heights: the tops of "H" and "x" do.
            var longOffsets = U16(data, head + 50) != 0;
            CapHeight = GlyphTop(data, 'H', longOffsets, loca, glyf);
            XHeight = GlyphTop(data, 'x', longOffsets, loca, glyf);
        }
        if (UnitsPerEm == 0 || Ascender - Descender <= 0 || advances.Length == 0) throw new InvalidDataException("bad metrics");
    }

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> when it is not a usable font.</summary>
    public static FontFile Parse(ReadOnlySpan<byte> data)
    {
        try { return new FontFile(data); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException("the font file is cut short"); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException("the font file is cut short"); }
    }

    public bool Has(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>The baseline's distance from the top of a line, as a share of the pixel height.</summary>
    public float AscentShare => Ascender / (float)(Ascender - Descender);

    /// <summary>The advance of a character in pixels for a pixel height (ascender to descender), 0 when missing.</summary>
    public float Advance(int codepoint, float pixelHeight)
    {
        if (!glyphOf.TryGetValue(codepoint, out var glyph)) return 0f;
        var units = advances[Math.Min(glyph, advances.Length - 1)];
        return units * pixelHeight / (Ascender - Descender);
    }

    /// <summary>The top of a character's outline in font units (its glyph box), 0 when missing.</summary>
    int GlyphTop(ReadOnlySpan<byte> data, int c, bool longOffsets, (int Offset, int Length) loca, (int Offset, int Length) glyf)
    {
        if (!glyphOf.TryGetValue(c, out var g)) return 0;
        long at = longOffsets ? U32(data, loca.Offset + g * 4) : U16(data, loca.Offset + g * 2) * 2L;
        return at + 10 <= glyf.Length ? (short)U16(data, glyf.Offset + (int)at + 8) : 0;
    }

    void ReadCmap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + i * 8;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            var sub = cmap + (int)U32(data, record + 4);
            int format = U16(data, sub);
            // Full Unicode tables beat the Basic Multilingual Plane ones.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) or (0, _, 4) => 2,
                _ => 0,
            };
            if (rank > bestRank) { best = sub; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode cmap");
        if (U16(data, best) == 12) ReadFormat12(data, best);
        else ReadFormat4(data, best);
        glyphOf.Remove(0xFFFF);
    }

    void ReadFormat4(ReadOnlySpan<byte> data, int sub)
    {
        var segments = U16(data, sub + 6) / 2;
        var ends = sub + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = (short)U16(data, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2, range = U16(data, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) glyphOf[c] = (ushort)glyph;
            }
        }
    }

    void ReadFormat12(ReadOnlySpan<byte> data, int sub)
    {
        var groups = (int)U32(data, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            var at = sub + 16 + g * 12;
            long start = U32(data, at), end = U32(data, at + 4), glyph = U32(data, at + 8);
            if (end - start > 0x10FFFF) throw new InvalidDataException("bad cmap group");
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph <= ushort.MaxValue) glyphOf[(int)c] = (ushort)glyph;
        }
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
    static string Tag(ReadOnlySpan<byte> d, int at) => System.Text.Encoding.ASCII.GetString(d.Slice(at, 4));
}
