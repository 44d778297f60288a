using System.Globalization;
using System.Text;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Files;

namespace Tavrin.Tests;

/// <summary>
/// Every character a term draws, in every language, has a glyph in the face's fonts (the main font or the
/// CJK one behind it). Reads the fonts' character maps, so it runs without a window.
/// </summary>
public class TermGlyphTests
{
    static readonly Lazy<TermTable> Terms = new(() =>
    {
        var table = new TermTable();
        foreach (var file in ContentFiles.List(Localization.TermsFolder, "*.tsv"))
            table.Read(ContentFiles.ReadText(file)!, file);
        return table;
    });

    static FontFile Font(string relative) => FontFile.Parse(File.ReadAllBytes(ContentFiles.FullPath(relative)!));
    static readonly Lazy<FontFile[]> Regular = new(() => new[] { Font(Fonts.RegularFile), Font(Fonts.CjkRegularFile) });
    static readonly Lazy<FontFile[]> Bold = new(() => new[] { Font(Fonts.BoldFile), Font(Fonts.CjkBoldFile) });

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var language in Terms.Value.Languages) data.Add(language.Code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryTermDrawsWithoutAMissingGlyph(string code)
    {
        var language = Terms.Value.FindLanguage(code)!;
        var missing = new SortedSet<string>();
        foreach (var key in Terms.Value.Keys)
        {
            if (!Terms.Value.TryGet(language.Name, key, out var text)) continue;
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
        var codes = Terms.Value.Languages.Select(l => l.Code).ToHashSet();
        Assert.Superset(new HashSet<string> { "en", "tr", "ru", "de", "fr", "ko", "ja", "ar" }, codes);
        Assert.True(Terms.Value.TryGet("Korean", "Settings", out var korean) && korean.Any(c => c >= 0xAC00));
    }
}
