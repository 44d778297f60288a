using System.Globalization;
using System.Text;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Platform.Localization;

/// <summary>
/// Every character a term draws, in every language, has a glyph in the face's fonts (the main font or the
/// CJK one behind it). Reads the fonts' character maps, so it runs without a window.
/// </summary>
public class TermGlyphTests
{

    static FontFile Font(string relative) => FontFile.Parse(File.ReadAllBytes(ContentFiles.FullPath(relative)!));
    static readonly Lazy<FontFile[]> Regular = new(() => new[] { Font(Fonts.RegularFile), Font(Fonts.CjkRegularFile) });
    static readonly Lazy<FontFile[]> Bold = new(() => new[] { Font(Fonts.BoldFile), Font(Fonts.CjkBoldFile) });

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var language in ShippedTerms.Table.Languages) data.Add(language.Code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTermDrawsWithoutAMissingGlyph(string code)
    {
        var language = ShippedTerms.Table.FindLanguage(code)!;
        var missing = new SortedSet<string>();
        foreach (var key in ShippedTerms.Table.Keys)
        {
            if (!ShippedTerms.Table.TryGet(language.Name, key, out var text)) continue;
            // Right-to-left text reaches the window joined and reordered, as the game shows it.
            var drawn = language.IsRightToLeft ? RtlFixer.Fix(text) : text;
            foreach (var rune in drawn.EnumerateRunes())
            {
                if (Rune.GetUnicodeCategory(rune) == UnicodeCategory.Control) continue;
                foreach (var (face, fonts) in new[] { ("regular", Regular.Value), ("bold", Bold.Value) })
                    if (!fonts.Any(f => f.Has(rune.Value)))
                        missing.Add($"{key}: '{rune}' U+{rune.Value:X4} ({face})");
            }
        }
        Assert.True(missing.Count == 0, $"{language.Name} draws {missing.Count} characters no font has:\n{string.Join("\n", missing.Take(40))}");
    }

    [Fact]
    public void EveryLanguageOfTheGameHasTerms()
    {
        // Guards the test above against an empty table, which would pass it without checking anything.
        var codes = ShippedTerms.Table.Languages.Select(l => l.Code).ToHashSet();
        Assert.Superset(new HashSet<string> { "en", "tr", "ru", "de", "fr", "ko", "ja", "ar" }, codes);
        Assert.True(ShippedTerms.Table.TryGet("Korean", "Settings", out var korean) && korean.Any(c => c >= 0xAC00));
    }
}
