/*
 * Tests the font reader on the game's real font files and the glyph cache on files written to a
 * temporary folder. The font tests parse the bytes with FontFile and check coverage, advances and
 * the scale by which FontFace.FitTo sets the CJK font beside the main one. The cache tests write a
 * small handmade atlas, then read it back under the same key, under another key or after damage,
 * where null means there is nothing usable to load. xUnit creates the class anew for each test
 * case, so each has its own folder, removed by Dispose.
 */
using System.Numerics;
using Raylib_cs;
using Tavrin.Desktop.Window;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>The font reader and the glyph cache are plain C#: no window, no raylib calls.</summary>
public class FontFileTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: nothing is created until GlyphCache.Write needs it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tavrin-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The font tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    /// <summary>
    /// If the content file can't be found, the null path makes ReadAllBytes throw, so the test
    /// fails here and not later in the parser.
    /// </summary>
    static byte[] Bytes(string relative) => File.ReadAllBytes(ContentFiles.FullPath(relative)!);

    [Theory]
    [InlineData(Fonts.RegularFile, 'A', true)]
    [InlineData(Fonts.RegularFile, 'Ж', true)]
    [InlineData(Fonts.RegularFile, '\uFEFB', true)]  // Arabic lam-alef ligature, a presentation form
    [InlineData(Fonts.RegularFile, '설', false)]
    [InlineData(Fonts.BoldFile, 'ß', true)]
    [InlineData(Fonts.CjkRegularFile, '설', true)]
    [InlineData(Fonts.CjkRegularFile, '設', true)]
    [InlineData(Fonts.CjkRegularFile, 'ク', true)]
    [InlineData(Fonts.CjkRegularFile, '。', true)]
    [InlineData(Fonts.CjkBoldFile, '환', true)]
    [InlineData(Fonts.CjkRegularFile, '\u05FF', false)]
    public void TheCharacterMapSaysWhichCharactersAFontHas(string file, char c, bool has)
    {
        var font = FontFile.Parse(Bytes(file));
        Assert.Equal(has, font.Has(c));
        // A character the font lacks must measure 0, not the width of a placeholder box. Rows that
        // expect true therefore need a character that takes up space.
        Assert.Equal(has, font.Advance(c, 20) > 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void JapaneseAndKoreanAreDrawnAtTheSizeOfTheLatinBesideThem(bool bold)
    {
        // The two fonts map their size to different heights; matched by capital height, a full-width
        // character (one em) comes out as wide as the main font's em, and both sit on one baseline.
        var face = new Fonts(uploadTextures: false).For(bold);
        var main = FontFile.Parse(Bytes(bold ? Fonts.BoldFile : Fonts.RegularFile));
        var cjk = FontFile.Parse(Bytes(bold ? Fonts.CjkBoldFile : Fonts.CjkRegularFile));
        // A size is the height from ascender to descender, not the em. With 1000 units per em, an
        // ascender of 1000 and a descender of -300, size 100 would give an em of 100 * 1000 /
        // 1300, about 76.9 pixels.
        var em = 100f * main.UnitsPerEm / (main.Ascender - main.Descender);
        foreach (var c in new[] { "設", "ク" })
            Assert.InRange(face.LineWidth(c, 100), em * 0.97f, em * 1.03f);
        // The CJK font is enlarged by scale and then shifted by drop, a share of the size, so that
        // the baselines meet. With ascent shares of 0.77 and 0.60 and a scale of 1.25, drop would
        // be 0.77 - 0.75 = 0.02.
        var (scale, drop) = FontFace.FitTo(main, cjk);
        Assert.InRange(scale, 1.15f, 1.35f);
        Assert.Equal(cjk.Advance('설', 100) * scale, face.LineWidth("설", 100), 3);
        Assert.Equal(main.AscentShare, scale * cjk.AscentShare + drop, 4);
        // Fitting a font to itself must change nothing, compared exactly and without tolerance.
        Assert.Equal((1f, 0f), FontFace.FitTo(main, main));
        Assert.Equal(main.Advance('A', 100), face.LineWidth("A", 100), 3);
    }

    [Fact]
    public void AdvancesScaleWithSizeAndDifferByLetter()
    {
        var font = FontFile.Parse(Bytes(Fonts.RegularFile));
        Assert.Equal(font.Advance('W', 10) * 3, font.Advance('W', 30), 3);
        Assert.True(font.Advance('W', 20) > font.Advance('i', 20) * 2);
        // Full-width kana is about as wide as the pixel height's em.
        var cjk = FontFile.Parse(Bytes(Fonts.CjkRegularFile));
        // Less than 20, because 20 is the full line height and the em is only a part of it.
        Assert.InRange(cjk.Advance('あ', 20), 12f, 16f);
    }

    /// <summary>
    /// Both cuts keep the real opening bytes, so checking the file's signature is not enough to
    /// refuse them: the reader has to notice that later data is gone.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFonts()
    {
        var real = Bytes(Fonts.RegularFile);
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "cut after the header", real[..200] },
            { "cut in the middle", real[..(real.Length / 2)] },
            { "not a font", System.Text.Encoding.UTF8.GetBytes(new string('x', 4096)) },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void ABrokenFontIsRefusedWithAReadableError(string what, byte[] data)
    {
        // Only InvalidDataException will do. An index or range error escaping from the parser
        // fails the test, and the message names its type.
        var e = Record.Exception(() => FontFile.Parse(data));
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name ?? "no error"}");
    }

    static (GlyphAtlas.Page Page, Dictionary<long, GlyphAtlas.Glyph> Glyphs) Atlas()
    {
        var page = new GlyphAtlas.Page { ShelfX = 30, ShelfY = 0, ShelfHeight = 20 };
        // One lit pixel at row 5, column 7, so that comparing pages checks more than zeros. The
        // default glyph below checks that an entry without a size is stored too.
        page.Alpha[5 * GlyphAtlas.PageSize + 7] = 200;
        var glyphs = new Dictionary<long, GlyphAtlas.Glyph>
        {
            [0x41] = new(0, new Rectangle(1, 2, 12, 18), new Vector2(-1, 3), new Vector2(12, 18)),
            [0x20] = default,
        };
        return (page, glyphs);
    }

    [Fact]
    public void TheGlyphCacheComesBackAsWrittenForTheSameFontsOnly()
    {
        // Neither folder level exists yet, so Write has to create both.
        var path = Path.Combine(folder, "cache", "glyphs.bin");
        var key = new byte[32];
        key[0] = 1;
        var (page, glyphs) = Atlas();
        GlyphCache.Write(path, key, new[] { page }, glyphs);

        var read = GlyphCache.Read(path, key);
        Assert.NotNull(read);
        var back = Assert.Single(read!.Pages);
        Assert.Equal((30, 0, 20), (back.ShelfX, back.ShelfY, back.ShelfHeight));
        Assert.Equal(page.Alpha, back.Alpha);
        // Sorted by key on both sides, because a dictionary promises no order.
        Assert.Equal(glyphs.OrderBy(g => g.Key), read.Glyphs.Select(g => new KeyValuePair<long, GlyphAtlas.Glyph>(g.Key, g.Glyph)).OrderBy(g => g.Key));

        // Other fonts (another key) start a new atlas.
        var other = (byte[])key.Clone();
        // Changes the last of the 32 bytes, so comparing only the start of the key would not pass.
        other[31] = 9;
        Assert.Null(GlyphCache.Read(path, other));
    }

    [Theory]
    [InlineData(0)]      // empty file
    [InlineData(10)]     // cut inside the header
    [InlineData(60)]     // cut inside the pages
    [InlineData(-1)]     // garbage after a good header
    public void ABrokenGlyphCacheIsRebuiltNotFatal(int keep)
    {
        var path = Path.Combine(folder, "glyphs.bin");
        var key = new byte[32];
        var (page, glyphs) = Atlas();
        GlyphCache.Write(path, key, new[] { page }, glyphs);
        var bytes = File.ReadAllBytes(path);
        // A keep of 0 or more cuts the file to that length. For -1 the first 44 bytes stay as
        // written and each later byte is flipped with a non-zero mask, so even the zeros of the
        // page change.
        if (keep >= 0) bytes = bytes[..Math.Min(keep, bytes.Length)];
        else for (var i = 44; i < bytes.Length; i++) bytes[i] ^= 0x5A;
        File.WriteAllBytes(path, bytes);
        // Read with the key it was written under, so null can only come from the damage.
        Assert.Null(GlyphCache.Read(path, key));
    }

    [Fact]
    public void TheCacheKeyChangesWithTheFontBytes()
    {
        var data = Bytes(Fonts.RegularFile);
        var font = FontFile.Parse(data);
        // The array may hold null for a font that is missing, and that must give a key of its own.
        var a = GlyphCache.KeyOf(new FontSource?[] { new(0, Fonts.RegularFile, data, font) });
        var changed = (byte[])data.Clone();
        changed[^1] ^= 1;
        // The parsed font and the name stay the same and one bit of the data differs, so the key
        // has to come from the bytes themselves.
        var b = GlyphCache.KeyOf(new FontSource?[] { new(0, Fonts.RegularFile, changed, font) });
        var missing = GlyphCache.KeyOf(new FontSource?[] { null });
        Assert.NotEqual(a, b);
        Assert.NotEqual(a, missing);
        // A new FontSource over equal data gives the same key, or the cache would never be found
        // again on the next start.
        Assert.Equal(a, GlyphCache.KeyOf(new FontSource?[] { new(0, Fonts.RegularFile, data, font) }));
    }
}
