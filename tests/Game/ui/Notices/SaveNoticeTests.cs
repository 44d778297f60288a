/*
 * Checks the save banner against stores in different states: a database whose commits can be made
 * to fail, a memory store that reports it cannot save this run, and a healthy one. Start puts the
 * store in place, installs the notice and loads a scene, in that order. The tests then step the
 * host and read both the notice's current term and the text in the draw list, so they cover what
 * it decides and what is drawn. Waits are built from the notice's own constants plus half a
 * second, to land just past each change.
 */
using Microsoft.Data.Sqlite;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.Storage;
using Tavrin.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.UI.Notices;

/// <summary>The banner that tells the player progress is not being saved, over whichever scene is up.</summary>
public class SaveNoticeTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<string> problems = new();
    readonly HeadlessHost host = new(1280, 720);
    /// <summary>
    /// Read by the database store before each commit: while it is set every commit throws it, and
    /// null lets writes through again.
    /// </summary>
    Exception? fault;

    public SaveNoticeTests()
    {
        Statics.Reset();
        Tavrin.Platform.Localization.Reset();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level != LogLevel.Info) lock (problems) problems.Add(line); });
        ContentLoader.Install();
        // Both scenes hold a single bare object, so the texts found in the draw list come from the
        // notice.
        SceneManager.RegisterScene("First", () => new GameObject("FirstRoot"));
        SceneManager.RegisterScene("Second", () => new GameObject("SecondRoot"));
    }

    public void Dispose()
    {
        // Cleared first, so that a store still holding writes is not refused while it is being let
        // go. The temporary folder goes last, after Prefs has dropped the database inside it.
        fault = null;
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        Log.ResetSinks();
        temp.Dispose();
    }

    /// <summary>
    /// Line breaks become spaces, so a banner wrapped over several lines still equals its term.
    /// </summary>
    List<string> ShownTexts() =>
        host.BuildDrawList().Commands.Where(c => c.Kind == DrawKind.Text).Select(c => (c.Text ?? "").Replace('\n', ' ')).ToList();

    SaveNotice Start(IPreferencesStore store)
    {
        Prefs.Use(store);
        var notice = SaveNotice.Install();
        Assert.NotNull(notice);
        Assert.True(host.LoadScene("First"));
        return notice!;
    }

    [Fact]
    public void OneBannerWhileTheDiskRefusesThenItGoesOnceTheHeldWritesAreSaved()
    {
        var path = temp.File("prefs.db");
        var store = new SqlitePreferencesStore(path) { BeforeCommit = () => { if (fault != null) throw fault; } };
        var notice = Start(store);
        var message = Tavrin.Platform.Localization.GetTerm(SaveNotice.RetryingTerm);
        host.Step();
        Assert.False(notice.IsShowing);
        Assert.DoesNotContain(message, ShownTexts());

        fault = new SqliteException("database or disk is full", 13);
        // Five refused saves must still give a single banner, and their 50 coins are what the
        // reopened file has to hold at the end.
        for (var i = 0; i < 5; i++) SaveManager.AddCoins(10);
        host.Step();
        Assert.Equal(SaveNotice.RetryingTerm, notice.ShownTerm);
        Assert.Single(ShownTexts(), t => t == message);

        // It stays over the next scene, still one.
        Assert.True(host.LoadScene("Second"));
        Assert.Single(ShownTexts(), t => t == message);
        Assert.Single(GameObject.FindObjectsOfType<SaveNotice>(true));

        // Room again: the notice's own retry saves the coins and the banner goes.
        fault = null;
        // Nothing is written after the fault clears, so the coins can only be saved by the retry
        // that falls within this wait.
        host.StepSeconds(SaveNotice.RetrySeconds + 0.5f);
        Assert.False(notice.IsShowing);
        Assert.DoesNotContain(message, ShownTexts());
        // Lets go of the store before the file is opened again, so the 50 is read from disk and
        // not from memory.
        Prefs.Reset();
        using var reopened = new SqlitePreferencesStore(path);
        Assert.Equal(50, reopened.GetInt(SaveManager.CoinKey));
        // The store may log its own refusals, but a line from anywhere else fails the test.
        Assert.DoesNotContain(problems, p => !p.StartsWith("SqlitePreferencesStore: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoreThatCannotBeWrittenThisRunSaysSoForTheWholeRun()
    {
        var notice = Start(new MemoryPreferencesStore(SaveHealth.NotThisRun));
        // Much time passes without a change: this state has no retry to wait for, and it logs no
        // problem.
        host.StepSeconds(10f);
        Assert.Equal(SaveNotice.NotThisRunTerm, notice.ShownTerm);
        Assert.Single(ShownTexts(), t => t == Tavrin.Platform.Localization.GetTerm(SaveNotice.NotThisRunTerm));
        Assert.Empty(problems);
    }

    [Fact]
    public void PostedNoticesShowOneAfterAnotherOnceEachAndWaitWhileSavesAreInTrouble()
    {
        var store = new MemoryPreferencesStore(SaveHealth.NotThisRun);
        var notice = Start(store);
        // The repeated post must be dropped. The retrying term is posted here as an ordinary
        // notice, only to have a second, different one in the queue.
        PlayerNotices.Post("StoreNotice_PurchaseUnreadable");
        PlayerNotices.Post("StoreNotice_PurchaseUnreadable");
        PlayerNotices.Post(SaveNotice.RetryingTerm);
        host.StepSeconds(1f);
        // The save trouble comes first; the posted notices wait for it.
        Assert.Equal(SaveNotice.NotThisRunTerm, notice.ShownTerm);
        // A healthy store ends the trouble, so the next step shows the first posted notice. Its
        // display time starts here, not when it was posted.
        Prefs.Use(new MemoryPreferencesStore());
        host.Step();
        Assert.Equal("StoreNotice_PurchaseUnreadable", notice.ShownTerm);
        Assert.Single(ShownTexts(), t => t == Tavrin.Platform.Localization.GetTerm("StoreNotice_PurchaseUnreadable"));
        host.StepSeconds(SaveNotice.NoticeSeconds + 0.5f);
        Assert.Equal(SaveNotice.RetryingTerm, notice.ShownTerm);
        host.StepSeconds(SaveNotice.NoticeSeconds + 0.5f);
        // Two display periods empty the queue, which shows that the duplicate never got a turn of
        // its own.
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void TheBannerNeverTakesAClick()
    {
        var notice = Start(new MemoryPreferencesStore(SaveHealth.NotThisRun));
        host.Step();
        Assert.True(notice.IsShowing);
        // A graphic that is a raycast target would catch clicks meant for the menu beneath, so
        // each one in the banner has to be switched off.
        Assert.All(notice.GameObject.GetComponentsInChildren<Tavrin.Platform.UI.Graphic>(true), g => Assert.False(g.RaycastTarget));
    }
}
