/*
 * Covers term lookup, language switching, bound texts and the reading of tab-separated term
 * tables. Most tests install a small fixture table through UseFixture, set the current language
 * and compare the text they get back, while the last one checks the shipped tables. The
 * localization state and the log sinks are static, so the constructor resets them and Dispose puts
 * them back. Log lines are collected in a list, because several rules concern what is reported and
 * how often.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Tests.Platform.Localization;

public class LocalizationTests : IDisposable
{
    /// <summary>
    /// Each row serves a case: an empty cell forces the fallback to English, the backslash and n in
    /// Greeting must be read as a line break, and Timer has number formats. Broken holds an
    /// unclosed brace in English and a second argument in German that the tests do not supply.
    /// </summary>
    const string Fixture =
        "# test terms\n" +
        "Key\tEnglish [en]\tGerman [de]\tArabic [ar]\n" +
        "LevelCompleted\tLevel {0} Completed!\tLevel {0} geschafft!\tاكتمل المستوى {0}!\n" +
        "OnlyEnglish\tEnglish only\t\t\n" +
        "Greeting\tHello\\nthere\tHallo\tمرحبا\n" +
        "Timer\t{0:D2}:{1:D2}\t\t\n" +
        "Broken\tOops {\tKaputt {1}\t\n";

    /// <summary>
    /// Filled by the sink that the constructor adds; xUnit makes a new instance for each test, so
    /// it starts empty.
    /// </summary>
    readonly List<string> log = new();

    public LocalizationTests()
    {
        Tavrin.Platform.Localization.Reset();
        Log.ClearSinks();
        Log.AddSink((_, line) => log.Add(line));
    }

    /// <summary>
    /// Resets the shared static state and the sinks, so that tests in other classes do not inherit
    /// this class's table, language or log sink.
    /// </summary>
    public void Dispose()
    {
        Tavrin.Platform.Localization.Reset();
        Log.ResetSinks();
    }

    /// <summary>
    /// Replaces the table in use, so it must run after the constructor's reset and before the terms
    /// are read.
    /// </summary>
    static void UseFixture()
    {
        var table = new TermTable();
        table.Read(Fixture, "fixture.tsv");
        Tavrin.Platform.Localization.Use(table);
    }

    [Fact]
    public void LooksUpInTheCurrentLanguageThenEnglishThenTheKeyLoggingEachGapOnce()
    {
        UseFixture();
        Tavrin.Platform.Localization.CurrentLanguage = "German";

        Assert.Equal("Hallo", Tavrin.Platform.Localization.GetTerm("Greeting"));
        Assert.Equal("English only", Tavrin.Platform.Localization.GetTerm("OnlyEnglish"));
        Assert.Equal("NoSuchTerm", Tavrin.Platform.Localization.GetTerm("NoSuchTerm"));
        // Asked a second time on purpose: the checks below allow only one log line for each
        // missing term.
        Assert.Equal("NoSuchTerm", Tavrin.Platform.Localization.GetTerm("NoSuchTerm"));

        Assert.Single(log, l => l.StartsWith("Localization: ") && l.Contains("\"NoSuchTerm\""));
        Assert.Single(log, l => l.StartsWith("Localization: ") && l.Contains("\"OnlyEnglish\""));

        // Text found through the English fallback counts as found, whereas a term that could only
        // be answered with its own key does not.
        Assert.True(Tavrin.Platform.Localization.TryGetTerm("OnlyEnglish", out var text));
        Assert.Equal("English only", text);
        Assert.False(Tavrin.Platform.Localization.TryGetTerm("NoSuchTerm", out _));

        Tavrin.Platform.Localization.CurrentLanguage = "English";
        Assert.Equal("Hello\nthere", Tavrin.Platform.Localization.GetTerm("Greeting"));
    }

    /// <summary>
    /// Timer pads each number to two digits, so 5 and 7 give 05:07. The German Broken text asks for
    /// argument 1, but only argument 0 is passed, so it comes back as written.
    /// </summary>
    [Theory]
    [InlineData("English", "LevelCompleted", "Level 4 Completed!", new object[] { 4 })]
    [InlineData("German", "LevelCompleted", "Level 4 geschafft!", new object[] { 4 })]
    [InlineData("English", "Timer", "05:07", new object[] { 5, 7 })]
    // A translation that is not a valid format for the arguments shows unfilled instead of failing.
    [InlineData("English", "Broken", "Oops {", new object[] { 1 })]
    [InlineData("German", "Broken", "Kaputt {1}", new object[] { 1 })]
    public void FillsNumberedPlaceholders(string language, string key, string expected, object[] args)
    {
        UseFixture();
        Tavrin.Platform.Localization.CurrentLanguage = language;
        Assert.Equal(expected, Tavrin.Platform.Localization.Format(key, args));
    }

    /// <summary>
    /// Format does not throw on a malformed text; it reports the text in the log. No language is
    /// set here, and the expected line holds the English text.
    /// </summary>
    [Fact]
    public void BrokenFormatIsLogged()
    {
        UseFixture();
        Tavrin.Platform.Localization.Format("Broken", 1);
        Assert.Contains(log, l => l.StartsWith("Localization: ") && l.Contains("Oops {"));
    }

    [Fact]
    public void LanguageAvailabilityAndChangesByNameOrCode()
    {
        UseFixture();
        var changes = new List<string>();
        Tavrin.Platform.Localization.LanguageChanged += changes.Add;

        Assert.True(Tavrin.Platform.Localization.HasLanguage("German"));
        Assert.True(Tavrin.Platform.Localization.HasLanguage("de"));
        Assert.False(Tavrin.Platform.Localization.HasLanguage("Turkish"));
        Assert.False(Tavrin.Platform.Localization.HasLanguage(""));

        // The code and the name select the same language, so the second assignment is no change
        // and raises no event. With the later fallback to English that makes two events, German
        // and English, always reported by full name.
        Tavrin.Platform.Localization.CurrentLanguage = "de";
        Tavrin.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal("German", Tavrin.Platform.Localization.CurrentLanguage);

        // An unknown language falls back to English, with a warning.
        Tavrin.Platform.Localization.CurrentLanguage = "Klingon";
        Assert.Equal("English", Tavrin.Platform.Localization.CurrentLanguage);
        Assert.Contains(log, l => l.StartsWith("Localization: ") && l.Contains("Klingon"));

        Assert.Equal(new[] { "German", "English" }, changes);
    }

    /// <summary>
    /// The region is dropped, so de-AT gives German. Italian is reported although the fixture has
    /// no such column: the device language does not depend on the table.
    /// </summary>
    [Theory]
    [InlineData("de-AT", "German")]
    [InlineData("ar-EG", "Arabic")]
    [InlineData("it-IT", "Italian")]
    [InlineData("", "Unknown")]
    public void DeviceLanguageIsTheEnglishNameOfTheDeviceCulture(string culture, string expected)
    {
        UseFixture();
        Tavrin.Platform.Localization.DeviceCultureOverride = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, Tavrin.Platform.Localization.DeviceLanguage);
    }

    [Fact]
    public void RightToLeftTermsComeInReadingOrder()
    {
        // The text lays right-to-left letters out itself; a term fixed here would be turned twice.
        UseFixture();
        Tavrin.Platform.Localization.CurrentLanguage = "Arabic";

        Assert.True(Tavrin.Platform.Localization.IsRightToLeft);
        Assert.Equal("مرحبا", Tavrin.Platform.Localization.GetTerm("Greeting"));

        Tavrin.Platform.Localization.CurrentLanguage = "German";
        // The direction follows the current language, so switching to German turns it off again.
        Assert.False(Tavrin.Platform.Localization.IsRightToLeft);
    }

    [Fact]
    public void BoundTermFollowsLanguageChangesWhileAttached()
    {
        UseFixture();
        var shown = "";
        var binding = new LocalizedTerm(t => shown = t, "Greeting");

        // Attaching writes the current text at once, without waiting for a language change.
        binding.Attach();
        Assert.Equal("Hello\nthere", shown);

        Tavrin.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal("Hallo", shown);

        Tavrin.Platform.Localization.CurrentLanguage = "Arabic";
        Assert.Equal("مرحبا", shown);

        // Changing the term of an attached binding also refreshes the text at once. Arabic has no
        // text for this term, so the English one is shown.
        binding.Term = "OnlyEnglish";
        Assert.Equal("English only", shown);

        binding.Detach();
        Tavrin.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal("English only", shown);
    }

    /// <summary>
    /// With NoTerm neither attaching nor a language change calls the setter, so text set by code is
    /// not overwritten.
    /// </summary>
    [Fact]
    public void NoTermBindingLeavesTheTextToTheCode()
    {
        UseFixture();
        var shown = "set by code";
        var binding = new LocalizedTerm(t => shown = t, Tavrin.Platform.Localization.NoTerm);
        binding.Attach();
        Tavrin.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal("set by code", shown);
    }

    [Fact]
    public void BrokenTablesAreSkippedWithALogLine()
    {
        var table = new TermTable();
        table.Read("Term\tEnglish\n", "bad-header.tsv");
        table.Read("Key\tEnglish [en]\n\tno key\nA\tfirst\nA\tsecond\nB\tb\textra\n", "rows.tsv");

        Assert.Contains(log, l => l.StartsWith("TermTable: bad-header.tsv"));
        Assert.Contains(log, l => l.StartsWith("TermTable: rows.tsv line 2"));
        Assert.Contains(log, l => l.StartsWith("TermTable: rows.tsv line 4") && l.Contains("first text kept"));
        Assert.True(table.TryGet("English", "A", out var a));
        Assert.Equal("first", a);
        Assert.True(table.TryGet("English", "B", out var b));
        Assert.Equal("b", b);
    }

    // The shipped tables: every language the settings offer, plus Arabic for devices set to it.
    [Fact]
    public void ContentTablesHoldEveryTermInEveryLanguageWithTheEnglishPlaceholders()
    {
        var table = Tavrin.Platform.Localization.Table;
        // Compared as a sequence, so the order of the languages matters too. English has to stay
        // first, because the loop below skips the first entry as its reference.
        var expected = new[] { "English", "Turkish", "Russian", "German", "French", "Korean", "Japanese", "Arabic" };
        Assert.Equal(expected, table.Languages.Select(l => l.Name));
        // Reading the shipped tables must not log anything, so a skipped or repeated row fails
        // here.
        Assert.Empty(log);

        // Group 1 captures only the number: both {0} and {0:D2} give 0, so a translation may use
        // another number format.
        var placeholder = new Regex(@"\{(\d+)(:[^}]*)?\}");
        var problems = new List<string>();
        foreach (var key in table.Keys)
        {
            Assert.True(table.TryGet("English", key, out var english), key);
            // Duplicates are removed and the numbers sorted, so a translation may reorder or
            // repeat placeholders: "{1} {0}" matches "{0} {1}". Only a missing or an additional
            // number is a difference.
            var wanted = placeholder.Matches(english).Select(m => m.Groups[1].Value).Distinct().Order();
            foreach (var lang in expected.Skip(1))
            {
                // Problems are collected instead of asserted one by one, so a single run lists
                // every gap in the tables.
                if (!table.TryGet(lang, key, out var text)) { problems.Add($"{key}: no {lang} text"); continue; }
                var got = placeholder.Matches(text).Select(m => m.Groups[1].Value).Distinct().Order();
                if (!wanted.SequenceEqual(got)) problems.Add($"{key}: {lang} placeholders differ");
            }
        }
        Assert.Empty(problems);
        // With no keys at all the loop would find no problems, so one known key is required as
        // well.
        Assert.Contains("Tutorial_Drag", table.Keys);
    }
}
