using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Localization;

public class RtlFixerTests
{
    public static TheoryData<string, string, string> Samples => new()
    {
        // Arabic "salam": seen initial, lam-alef final ligature, meem isolated (alef never joins forward); then reversed.
        { "arabic lam-alef", "سلام", "\uFEE1\uFEFC\uFEB3" },
        // "marhaba": meem initial, reh final, hah initial, beh medial, alef final; reversed.
        { "arabic joined forms", "مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3" },
        // A lone lam-alef after a space is the isolated ligature; hamza never joins.
        { "isolated ligature and hamza", "لا ء", "\uFE80 \uFEFB" },
        // Vowel marks do not break the joining and stay after their letter.
        { "arabic with vowel mark", "بِب", "\uFE90\uFE91\u0650" },
        // Arabic-Indic digits keep their order; dal never joins forward, so the second dal stands alone.
        { "arabic with arabic-indic digits", "عدد ١٢", "١٢ \uFEA9\uFEAA\uFECB" },
        { "hebrew order", "שלום", "םולש" },
        { "hebrew with digits", "יש לי 25 תפוחים", "םיחופת 25 יל שי" },
        { "latin run keeps its order", "שלום Tavrin 2", "Tavrin 2 םולש" },
        { "decimal number stays whole", "מחיר 12.50", "12.50 ריחמ" },
        { "brackets are mirrored", "(שלום)", "(םולש)" },
        { "hebrew point stays with its letter", "שָׁל", "לשָׁ" },
        { "each line is ordered on its own", "אב\nגד", "בא\nדג" },
        { "no right-to-left letters: unchanged", "Level 3!", "Level 3!" },
        // Numbers grouped the Arabic way have no letters: "5٬000" reversed would read 0005.
        { "arabic thousands separator keeps the number whole", "5\u066C000", "5\u066C000" },
        { "arabic decimal separator in a sentence", "سعر 2\u066B5", "2\u066B5 \uFEAE\uFECC\uFEB3" },
    };

    [Theory, MemberData(nameof(Samples))]
    public void FixesForALeftToRightRenderer(string because, string logical, string visual)
    {
        Assert.True(visual == RtlFixer.Fix(logical), $"{because}: got {Escape(RtlFixer.Fix(logical))}, want {Escape(visual)}");
    }

    [Fact]
    public void WrapsAtSpacesBeforeOrderingSoLinesStackInReadingOrder()
    {
        // "one two three" in Hebrew, at most 8 characters per line.
        var fixedText = RtlFixer.Fix("אחת שתיים שלוש", maxLineLength: 8);
        Assert.Equal("תחא\nםייתש\nשולש", fixedText);
    }

    [Fact]
    public void EmptyAndNullAreSafe()
    {
        Assert.Equal("", RtlFixer.Fix(null));
        Assert.Equal("", RtlFixer.Fix(""));
    }

    static string Escape(string s) => string.Concat(s.Select(c => c < 128 ? c.ToString() : $"\\u{(int)c:X4}"));
}
