/*
 * Plays timed interior upgrades through the main menu: starting, waiting, skipping with diamonds
 * and completing after a restart. The constructor gives each test an empty save and seeds a
 * wallet; a test may then plant a running upgrade, move the clock and call Launch, which rebuilds
 * the engine and menu but keeps the save. Two times are in play: the device clock in now, which
 * moves only when a test assigns it, and the host's stepped time, which runs the waits inside the
 * menu. Results are read back from the save, the menu's objects and the captured log.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Progression;

/// <summary>Timed interior upgrades in the main menu, through the pointer, across restarts and clock changes.</summary>
public class InteriorUpgradeTests : IDisposable
{
    const string Menu = "MenuCanvas/UpgradeMenuInterior/";
    /// <summary>
    /// Both prefixes end in a slash so that child names can be appended; looking up the node itself
    /// needs the slash trimmed off.
    /// </summary>
    const string Card = Menu + "UpgradeWindow/InfoBox/";
    const string Chairs = nameof(InteriorItemType.CustomerTime_0);
    static readonly string Map1 = ContentTables.MapId(1);
    readonly List<string> log = new();
    HeadlessHost host = null!;
    /// <summary>
    /// Stepping the host does not change this. A test that wants time to pass while the game is
    /// closed adds to it before calling Launch.
    /// </summary>
    DateTime now = new(2025, 3, 4, 10, 0, 0, DateTimeKind.Local);

    public InteriorUpgradeTests()
    {
        // xUnit creates a new instance for each test case, so this runs before each of them. The
        // static stores are emptied before Seed writes, or values from an earlier test would
        // remain.
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        MapRequirementsInfo.ResetForTests();
        SaveManager.ResetForTests();
        Log.ClearSinks();
        Log.AddSink((level, line) => { lock (log) log.Add(line); });
        ContentLoader.Install();
        Seed();
    }

    /// <summary>
    /// Kept from Seed so that Launch can put the same day back in use after resetting the engine.
    /// </summary>
    DayClock? day;

    void Seed()
    {
        SaveManager.Init();
        day = TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
        SaveManager.SetFirstOpen(true);
        SaveManager.SetTutorialDone(true);
        // The tests' expected balances are worked out from these 10000 coins and 20 diamonds.
        SaveManager.SetCoinCount(10000);
        SaveManager.SetDiamondCount(20);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>Starts the main menu (a launch of the game) with the device clock at <see cref="now"/>.</summary>
    void Launch(int width = 1280, int height = 720)
    {
        // Neither the preferences nor SaveManager are reset here, which is what makes a second
        // call act as a restart on the same save.
        Tavrin.Platform.Engine.Reset();
        ContentLoader.Install();
        TodaysBonus.Use(day!);
        // The lambda reads the field at each call, so later changes to now are seen. It is set
        // before the scene loads because overdue upgrades complete as the menu starts.
        CountDownTimer.Clock = () => now;
        host = new HeadlessHost(width, height);
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", log));
        host.Step(3);
    }

    /// <summary>
    /// Cuts the first 11 characters, so the path must begin with "MenuCanvas/". The search goes
    /// through the canvas's Transform because tests also look up hidden nodes, and a missing node
    /// fails with its path.
    /// </summary>
    static GameObject Ui(string path) => GameObject.Find("MenuCanvas")?.Transform.Find(path["MenuCanvas/".Length..])?.GameObject
        ?? throw new Xunit.Sdk.XunitException("nothing at " + path);
    static InfoBox TheCard => Ui(Card.TrimEnd('/')).GetComponent<InfoBox>()!;
    /// <summary>
    /// Gives 0 when the map has no saved upgrades or the name has no entry, which keeps a missing
    /// level distinct from the starting level of 1.
    /// </summary>
    static int Level(string name = Chairs) => SaveManager.GetMapUpgradeInfo(Map1)?.UpgradeValues.GetValueOrDefault(name) ?? 0;
    /// <summary>
    /// Only asks whether an upgrade is running; the overload with four parameters writes one into
    /// the save.
    /// </summary>
    static bool Running(string name = Chairs) => InteriorUpgrades.Contains(1, name);

    void Click(string path, float seconds = 0.6f)
    {
        // The click goes to the place where the node is drawn, and the wait after it lets menu
        // transitions finish. Pass a shorter wait when something timed must still be running
        // afterwards.
        host.Click(HeadlessHost.ScreenPointOf(Ui(path)));
        host.StepSeconds(seconds);
    }

    void OpenInteriors()
    {
        // Needs a launched menu showing the maps. Single fails the test if map 1 has no button or
        // more than one.
        var map = GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == 1);
        host.Click(HeadlessHost.ScreenPointOf(map.GameObject));
        host.StepSeconds(0.6f);
        // The popup fades out, then the interior screen fades in.
        Click("MenuCanvas/MapInfoPopup/InfoPopup/InteriorsButton", 1.5f);
    }

    [Fact]
    public void BuildingPaysAtOnceSavesTheStartAndShowsTheCountDown()
    {
        Launch();
        OpenInteriors();
        Assert.Equal(1, Level());

        Click(Card + "ButtonHolder/UpgradeButton");

        Assert.Equal(10000 - 200, SaveManager.GetCoinCount());
        Assert.Equal(now, InteriorUpgrades.StartOf(1, Chairs));
        // The payment and the start are saved at once, but the level stays at 1 until the build
        // time is over.
        Assert.Equal(1, Level());
        Assert.True(Ui(Card + "TimerInterior/Timer").ActiveInHierarchy);
        Assert.False(Ui(Card + "ButtonHolder/UpgradeButton").ActiveSelf);
        Assert.Equal("1", Ui(Card + "TimerInterior/Timer/Button/Text").GetComponent<Text>()!.Value); // 60 s: one started 5 minutes
        var island = GameObject.FindObjectsOfType<UpgradeInterior>(true).Single(d => d.mapID == 1);
        Assert.True(island.IsConstructionShown);

        // A second press while it runs charges nothing more.
        Ui(Card + "ButtonHolder/UpgradeButton").GetComponent<Button>()!.OnClick.Invoke();
        // The handler was invoked directly because the button is hidden by now and a pointer click
        // could not reach it. The balance still shows one charge of 200.
        Assert.Equal(10000 - 200, SaveManager.GetCoinCount());
    }

    [Fact]
    public void AMapWithoutInteriorTemplatesShowsEachInteriorsOwnPictureOnItsCardAndTile()
    {
        Launch();
        OpenInteriors();
        var picture = Ui(Card + "Horizontal/UpgradeImage").GetComponent<Image>()!;
        Assert.True(picture.Enabled, "the card shows a picture, not an empty box");
        Assert.Equal("interiors/chairs", picture.Sprite?.Name);
        Assert.NotNull(picture.Sprite?.File);

        // Each tile shows its interior's picture too, not a word alone.
        var tiles = Ui(Menu + "UpgradeWindow/TileArea/Tiles").GetComponentsInChildren<UpgradeObject>();
        // A missing or disabled image becomes null in the list and so fails the comparison, which
        // also fixes the order of the tiles.
        Assert.Equal(new[] { "interiors/chairs", "interiors/clock", "interiors/tip_jar" },
            tiles.Select(t => t.Transform.Find(UpgradeObject.IconName)!.GameObject.GetComponent<Image>()).Select(i => i is { Enabled: true } ? i.Sprite?.Name : null));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1080)] // wider than 1.95: the largest scale and the furthest place right
    [InlineData(1024, 768)]
    [InlineData(1000, 700)]
    public void TheWindowTakesTheScreensShapeAndKeepsTilesAndCardOnScreen(int width, int height)
    {
        Launch(width, height);
        OpenInteriors();

        var window = Ui(Menu + "UpgradeWindow").Transform;
        Assert.Equal(InteriorMenuScale.For((float)width / height).Scale, window.LocalScale);
        var canvas = Canvas.Of(window.GameObject)!;
        float s = canvas.ScaleFactor;
        // The area the 1280x720 canvas covers on screen, from its offset and scale. Corners are
        // held to this area, not to the full width and height of the device.
        var shown = new Rect(canvas.ScreenOffset.X, canvas.ScreenOffset.Y, 1280 * s, 720 * s);
        foreach (var part in new[] { "TileArea", "InfoBox" })
            foreach (var corner in ((RectTransform)Ui(Menu + "UpgradeWindow/" + part).Transform).GetWorldCorners())
            {
                var p = canvas.CanvasToScreen(corner);
                Assert.True(p.X >= shown.X && p.X <= shown.Max.X && p.Y >= shown.Y && p.Y <= shown.Max.Y,
                    $"{part} corner at {p} is off the shown {shown} at {width}x{height}");
            }

        // And the card's button still takes a click where it is drawn.
        Click(Card + "ButtonHolder/UpgradeButton");
        Assert.True(Running());
    }

    [Theory]
    // The chairs build for 60, 600 and 1800 s on their way from level 1 to 4: the last build, then the next one.
    [InlineData(1, "English", "–", "1 min")]
    [InlineData(2, "English", "1 min", "10 min")]
    [InlineData(3, "English", "10 min", "30 min")]
    [InlineData(3, "German", "10 Min.", "30 Min.")]
    [InlineData(3, "Japanese", "10分", "30分")]
    public void TheCardsBuildTimesReadAsTimes(int level, string language, string last, string next)
    {
        var info = new UpgradeInfo(1, 1);
        info.UpgradeValues[Chairs] = level;
        // Saved before Launch, so the menu finds the chairs at this level. At level 2, for
        // example, the last build was 60 s and the next is 600 s.
        SaveManager.SaveMapUpgradeInfo(Map1, info);
        try
        {
            Launch();
            // Set after Launch, which resets the engine, and before the card opens. The language
            // is static, so the finally block restores it for later tests.
            Tavrin.Platform.Localization.CurrentLanguage = language; // the card fills as it opens
            OpenInteriors();
            const string row = Card + "UpgradeInfoArea/SecondDetail/";
            Assert.True(Ui(row.TrimEnd('/')).ActiveInHierarchy);
            Assert.Equal((last, next), (Ui(row + "Current/Value").GetComponent<Text>()!.Value, Ui(row + "Next/Value").GetComponent<Text>()!.Value));
        }
        finally { Tavrin.Platform.Localization.CurrentLanguage = Tavrin.Platform.Localization.English; }
    }

    /// <summary>Saves the interior at a level and its upgrade as running since <paramref name="start"/>.</summary>
    static void Running(int map, string name, int level, DateTime start)
    {
        // Writes straight to the save and takes no coins, so call it before Launch. Other
        // interiors already saved for the map keep their levels.
        var id = ContentTables.MapId(map);
        var info = SaveManager.GetMapUpgradeInfo(id) ?? new UpgradeInfo(map, 1);
        info.UpgradeValues[name] = level;
        SaveManager.SaveMapUpgradeInfo(id, info);
        InteriorUpgrades.Add(map, name, start);
    }

    static UpgradeDone Finisher => GameObject.FindObjectsOfType<UpgradeDone>().Single();

    /// <summary>
    /// The two times add up: 570 + 29 = 599 s is one short of the 600 s build, 570 + 31 = 601 s is
    /// past it. Exactly 600 s counts as done.
    /// </summary>
    [Theory]
    // Level 2 builds for 600 s. Closed at once, opened again after the time: done as the menu starts.
    [InlineData(605, 0, true)]
    [InlineData(600, 0, true)]
    // Opened 30 s early: the finisher waits those 30 s.
    [InlineData(570, 29, false)]
    [InlineData(570, 31, true)]
    public void AnUpgradeCompletesAcrossARestartOnceItsTimeIsOver(int secondsAway, int secondsInMenu, bool done)
    {
        Running(1, Chairs, 2, now);
        now = now.AddSeconds(secondsAway);

        Launch();
        host.StepSeconds(secondsInMenu);

        Assert.Equal(done ? 3 : 2, Level());
        Assert.Equal(!done, Running());
        Assert.Equal(done ? 1 : 0, SaveManager.GetMapInfo(Map1, SaveManager.MapInfoMain)!.UpgradedInteriorCount);
        // The helper paid nothing, so these 500 coins are entered in the statistics by the
        // completion itself.
        Assert.Equal(done ? 500 : 0, SaveManager.GetMapInfo(Map1, SaveManager.MapInfoMain)!.SpentCoinsToInteriorUpgrade);
        Assert.Equal(!done, GameObject.FindObjectsOfType<UpgradeInterior>(true).Single(d => d.mapID == 1).IsConstructionShown);
    }

    [Fact]
    public void AClockSetBackNeitherCompletesEarlyNorStrandsTheUpgrade()
    {
        Running(1, Chairs, 2, now);
        now = now.AddHours(-5); // the device clock was put back five hours

        Launch();
        // The saved start is moved to the new clock's present. Left five hours ahead, it would
        // hold the upgrade back by that much.
        Assert.Equal(now, InteriorUpgrades.StartOf(1, Chairs)); // counts from now, not from a start in the future
        host.StepSeconds(300);
        Assert.Equal(2, Level());

        // The game closes and opens again five minutes later (by the new clock): 300 s are left, not five hours.
        now = now.AddSeconds(300);
        Launch();
        host.StepSeconds(299);
        Assert.Equal(2, Level());
        // 299 + 2 = 301 s, just past the 300 s that were left of the 600 s build.
        host.StepSeconds(2);
        Assert.Equal(3, Level());
        Assert.False(Running());
        Assert.Contains(log, l => l.StartsWith("InteriorUpgrades: Map01 CustomerTime_0 started in the future", StringComparison.Ordinal));
    }

    [Fact]
    public void SkippingCostsADiamondPerStartedFiveMinutesAndThePendingWaitCompletesNothing()
    {
        Running(1, Chairs, 3, now); // level 3 builds for 1800 s
        now = now.AddMinutes(10);
        Launch();
        // Shows that the finisher really is waiting for this upgrade, so the later check that its
        // wait does nothing has a wait to test.
        Assert.Equal(1, Finisher.PendingWaits);
        OpenInteriors();
        // 1800 - 600 = 1200 s remain, which is four blocks of 300 s and so four diamonds.
        Assert.Equal("4", Ui(Card + "TimerInterior/Timer/Button/Text").GetComponent<Text>()!.Value); // 1200 s left

        Click(Card + "TimerInterior/Timer/Button");

        Assert.Equal(4, Level());
        Assert.Equal(20 - 4, SaveManager.GetDiamondCount());
        Assert.False(Running());
        Assert.True(Ui(Card + "CompletedCheckImage").ActiveSelf);
        // The finisher's wait runs out later: the level rises no further.
        host.StepSeconds(1201);
        Assert.Equal(4, Level());
        // A second completion would also show here as 2, even if the level were capped.
        Assert.Equal(1, SaveManager.GetMapInfo(Map1, SaveManager.MapInfoMain)!.UpgradedInteriorCount);
    }

    [Fact]
    public void ASkipPressedJustAfterTheFinisherCompletedChargesNothing()
    {
        Running(1, Chairs, 2, now);
        now = now.AddSeconds(590);
        Launch();
        OpenInteriors();
        var skip = Ui(Card + "TimerInterior/Timer/Button").GetComponent<Button>()!;
        // Ten seconds were left at launch and opening the screens used about two, so 11 more take
        // the upgrade past its end.
        host.StepSeconds(11); // the finisher completes while the card still shows the skip button

        skip.OnClick.Invoke();

        Assert.Equal(3, Level());
        // A charge for an upgrade that is no longer running would lower this balance.
        Assert.Equal(20, SaveManager.GetDiamondCount());
        Assert.Equal(1, SaveManager.GetMapInfo(Map1, SaveManager.MapInfoMain)!.UpgradedInteriorCount);
    }

    [Theory]
    [InlineData("build")]
    [InlineData("skip")]
    public void ABuildOrASkipWhosePriceTheDiskRefusesDoesNotHappen(string press)
    {
        using var temp = new Tavrin.Tests.Platform.Storage.TempFolder();
        // Read by the store at each commit. It stays false while seeding, launching and opening
        // the menu, so only the press itself meets the full disk.
        var refusing = false;
        Prefs.Use(new SqlitePreferencesStore(temp.File("prefs.db"))
        {
            BeforeCommit = () => { if (refusing) throw new IOException("No space left on device"); },
        });
        // The constructor seeded the previous store. SaveManager is reset and the wallet seeded
        // again so that the values live in the SQLite store.
        SaveManager.ResetForTests();
        Seed();
        if (press == "skip") Running(1, Chairs, 3, now);
        Launch();
        OpenInteriors();
        refusing = true;

        Click(press == "build" ? Card + "ButtonHolder/UpgradeButton" : Card + "TimerInterior/Timer/Button");

        // Nothing is taken, so nothing is given: a kill or a restart would otherwise keep it for free.
        Assert.Equal((10000, 20), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal(press == "build" ? 1 : 3, Level());
        // A refused build leaves nothing running, while a refused skip leaves the planted upgrade
        // running as before.
        Assert.Equal(press == "skip", Running());
        // Lets go of the SQLite store before the temporary folder is disposed at the end of the
        // method.
        Prefs.Reset();
    }

    [Fact]
    public void TwoMapsDueAtStartBothRiseByExactlyOne()
    {
        Running(1, Chairs, 1, now);
        Running(2, nameof(InteriorItemType.TipAmount_0), 2, now);
        // Two hours would cover the chairs' builds of 60, 600 and 1800 s together, yet one planted
        // upgrade may raise its level only once.
        now = now.AddHours(2);

        Launch();
        host.StepSeconds(1);

        Assert.Equal(2, Level());
        Assert.Equal(3, SaveManager.GetMapUpgradeInfo(ContentTables.MapId(2))!.UpgradeValues[nameof(InteriorItemType.TipAmount_0)]);
        Assert.Null(InteriorUpgrades.Read()!.Keys.FirstOrDefault());
    }

    [Fact]
    public void ADamagedEntryIsRemovedWithALogLineAndTheOthersStillComplete()
    {
        Running(1, Chairs, 1, now);
        InteriorUpgrades.Add(1, "NoSuchInterior", now);
        now = now.AddHours(1);

        Launch();

        Assert.Equal(2, Level());
        // Both entries must be gone: the chairs' because it completed, the unknown one because it
        // was dropped. A bad entry must not stop the loop over the rest.
        Assert.Empty(InteriorUpgrades.Read()!);
        Assert.Contains("UpgradeDone: The running upgrade Map01 NoSuchInterior can't complete; it is removed", log);
    }

    [Fact]
    public void TheGuidedFirstUpgradeIsFreeAndTakesThreeSeconds()
    {
        SaveManager.SetTutorialDone(false);
        Launch();
        OpenInteriors();

        // The short wait keeps the three second build unfinished for the checks below; the default
        // 0.6 s would use up more of it.
        Click(Card + "ButtonHolder/UpgradeButton", 0.1f);
        Assert.Equal(10000, SaveManager.GetCoinCount());
        // The flag is set when the build starts, not when it completes, as the upgrade is still
        // running on the next line.
        Assert.True(SaveManager.GetTutorialDone());
        Assert.True(Running());
        host.StepSeconds(3.2f);

        Assert.Equal(2, Level());
        Assert.False(Running());
    }

    static bool SlotShown(int map) => GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == map).GameObject.ActiveInHierarchy;
    /// <summary>
    /// Finding one arrow is enough for true, so false means that neither was found.
    /// </summary>
    static bool ArrowsShown => GameObject.Find("MenuCanvas/MapsMenu/WorldMap/ScrollRight") != null || GameObject.Find("MenuCanvas/MapsMenu/WorldMap/ScrollLeft") != null;

    [Fact]
    public void UntilTheGuidedFirstUpgrade_OnlyTheFirstMapShows_ThenEveryMapComesBack()
    {
        SaveManager.SetTutorialDone(false);
        Launch();
        Assert.True(SlotShown(1));
        // The second argument of Range is a count, so this covers map 2 up to and including the
        // last map.
        Assert.All(Enumerable.Range(2, MapButton.TotalMapCount - 1), m => Assert.False(SlotShown(m), $"map {m} shows during the first run"));
        Assert.False(ArrowsShown);

        // The first map's popup leads to the guided upgrade, which ends the first run.
        OpenInteriors();
        Click(Card + "ButtonHolder/UpgradeButton", 0.1f);
        Assert.True(SaveManager.GetTutorialDone());
        Click(Menu + "BackButton", 1.5f);
        Assert.Equal(MenuSystem.MapsMenu, GameObject.Find("MenuCanvas")!.GetComponent<MenuSystem>()!.CurrentScreen!.Name);
        Assert.All(Enumerable.Range(1, MapButton.TotalMapCount), m => Assert.True(SlotShown(m), $"map {m} is still hidden"));
        Assert.True(ArrowsShown);

        // And on every later visit.
        Launch();
        Assert.All(Enumerable.Range(1, MapButton.TotalMapCount), m => Assert.True(SlotShown(m)));
    }

    [Fact]
    public void APlayerWhoHasBoughtAMap_IsPastTheFirstRun_EvenWithoutTheSavedFlag()
    {
        SaveManager.SetTutorialDone(false);
        // The purchase alone has to end the first run here, since the saved flag says the tutorial
        // is not done.
        SaveManager.SaveIsMapPurchased("Map02", true);
        Launch();
        Assert.All(Enumerable.Range(1, MapButton.TotalMapCount), m => Assert.True(SlotShown(m), $"map {m} is hidden"));
        Assert.True(ArrowsShown);
    }

    [Fact]
    public void WithoutTheCoinsTheMissingMoneyPopupShowsAndNothingStarts()
    {
        // One coin less than the 200 the first chairs upgrade costs.
        SaveManager.SetCoinCount(199);
        Launch();
        OpenInteriors();
        Assert.Equal(InfoBox.ShortPriceColor, Ui(Card + "ButtonHolder/UpgradeButton/PriceInfoArea/Coin/Text").GetComponent<Text>()!.Color);

        Click(Card + "ButtonHolder/UpgradeButton");

        Assert.Equal("NoCoinsPopupMenu", GameObject.Find("MenuCanvas")!.GetComponent<MenuSystem>()!.CurrentScreen?.Name);
        Assert.False(Running());
        Assert.Equal(199, SaveManager.GetCoinCount());
    }

    /// <summary>
    /// The price is the time left divided by 300 and rounded up: 300 s costs 1, 300.5 s already
    /// costs 2, and no time left costs nothing.
    /// </summary>
    [Theory]
    [InlineData(2400, 8)]
    [InlineData(299, 1)]
    [InlineData(300, 1)]
    [InlineData(300.5, 2)]
    [InlineData(0, 0)]
    public void TheSkipPriceIsOneDiamondPerStartedFiveMinutes(double secondsLeft, int diamonds) =>
        Assert.Equal(diamonds, InteriorUpgrades.SkipPrice(secondsLeft));

    /// <summary>
    /// The 3 matches the three interiors on map 1. With 199 coins none can be raised, so the badge
    /// is hidden and its text is not checked.
    /// </summary>
    [Theory]
    [InlineData(10000, 20, "3", true)]
    [InlineData(199, 20, "0", false)]
    public void ThePopupBadgeCountsTheInteriorsTheWalletCanRaise(int coins, int diamonds, string shown, bool visible)
    {
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(diamonds);
        Launch();
        var map = GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == 1);
        host.Click(HeadlessHost.ScreenPointOf(map.GameObject));
        host.StepSeconds(0.6f);

        var badge = Ui("MenuCanvas/MapInfoPopup/InfoPopup/InteriorsButton/Badge");
        Assert.Equal(visible, badge.ActiveSelf);
        if (visible) Assert.Equal(shown, badge.GetComponentInChildren<Text>(true)!.Value);
    }

    [Theory]
    [InlineData(12, "9+", true)]
    [InlineData(9, "9", true)]
    [InlineData(0, null, false)]
    public void ABadgeShowsItsCountUpToNine(int count, string? text, bool shown)
    {
        var badge = new GameObject("Badge", isUi: true);
        var label = new GameObject("Count", isUi: true);
        label.Transform.SetParent(badge.Transform, false);
        label.AddComponent<Text>();

        // The label is a child of the badge, so Show has to find the text below the object it is
        // given. A count of 12 is cut to "9+", and 0 hides the badge.
        InteriorNotification.Show(badge, count);

        Assert.Equal(shown, badge.ActiveSelf);
        if (text != null) Assert.Equal(text, label.GetComponent<Text>()!.Value);
    }
}
