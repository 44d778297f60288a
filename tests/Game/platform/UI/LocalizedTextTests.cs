/*
 * Checks that a LocalizedText writes the current language's term into the Text beside it, and when
 * it must leave that text alone. The constructor installs a small term table after resetting the
 * engine, and MakeText builds the pair of components. Tests then switch the static current
 * language and read the text straight away, with no frame in between.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class LocalizedTextTests
{
    /// <summary>
    /// Tab-separated, with a header row that names the languages. The tests select a column by the
    /// name alone, such as "German", without the bracketed code.
    /// </summary>
    const string Terms =
        "Key\tEnglish [en]\tGerman [de]\tArabic [ar]\n" +
        "Settings\tSettings\tEinstellungen\tالإعدادات\n" +
        "Play\tPlay\tSpielen\tالعب\n";

    readonly Canvas canvas;

    public LocalizedTextTests()
    {
        Tavrin.Platform.Engine.Reset();
        _ = new HeadlessHost(1280, 720);
        canvas = Canvas("C");
        var table = new TermTable();
        table.Read(Terms, "widgets.tsv");
        Tavrin.Platform.Localization.Use(table);
    }

    (Text text, LocalizedText loc) MakeText(string term)
    {
        var g = Node("Title", canvas, Vector2.Zero, new Vector2(300, 40));
        var text = g.AddComponent<Text>();
        var loc = g.AddComponent<LocalizedText>();
        loc.Term = term;
        return (text, loc);
    }

    [Fact]
    public void TheTextFollowsLanguageChangesWhileEnabled()
    {
        var (text, loc) = MakeText("Settings");
        Assert.Equal("Settings", text.Value);

        Tavrin.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal("Einstellungen", text.Value);

        Tavrin.Platform.Localization.CurrentLanguage = "Arabic";
        Assert.Equal("الإعدادات", text.Value); // in reading order: the text orders it when it is laid out

        loc.Enabled = false;
        Tavrin.Platform.Localization.CurrentLanguage = "English";
        // While disabled, the component ignores the switch and the Arabic text stays. The term set
        // next is only checked after enabling, which must bring the text up to date by itself.
        Assert.NotEqual("Settings", text.Value);
        loc.Term = "Play";
        loc.Enabled = true;
        Assert.Equal("Play", text.Value);
    }

    [Fact]
    public void NoTermLeavesTheTextToTheCode_AndADestroyedTextStopsListening()
    {
        var (text, loc) = MakeText(Tavrin.Platform.Localization.NoTerm);
        // A secondary term on its own must not cause the text to be written either.
        loc.SecondaryTerm = "CarterOne";
        text.Value = "12:30";
        Tavrin.Platform.Localization.CurrentLanguage = "German";
        Assert.Equal("12:30", text.Value);

        loc.Term = "Play";
        Assert.Equal("Spielen", text.Value);

        GameObject.Destroy(text.GameObject);
        // Runs a frame so the destruction is carried through before the language changes.
        Tavrin.Platform.Engine.Step(0.016f);
        Tavrin.Platform.Localization.CurrentLanguage = "English"; // must not reach the destroyed text
        // A listener left behind would have turned this into "Play".
        Assert.Equal("Spielen", text.Value);
    }
}
