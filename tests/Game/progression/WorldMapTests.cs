/*
 * Loads the main menu in a headless host and tests its strip of maps: the state of each map,
 * buying and starting one, scrolling, names in each language, and the show that announces a map
 * for sale. The constructor clears the shared static state and writes the save of a returning
 * player. A test then adjusts that save and calls Open, which loads the scene; this order matters
 * because the menu takes its state from the save. ClickMap and ClickIn press through the pointer,
 * and History, WindowShown and the static lookups read the result. Dispose puts back the culture,
 * the language and the log sinks.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Services;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Progression;

/// <summary>The main menu's world map through the pointer: states from the save, buying a map, starting one.</summary>
public class WorldMapTests : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can restore it, because the constructor and some tests replace the
    /// thread's culture.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Collects the log lines of the test. Open prints them if the scene fails to load, and the
    /// language test searches them for missing terms.
    /// </summary>
    readonly List<string> log = new();
    /// <summary>
    /// Stays null until Open runs, so the click helpers can only be used after it.
    /// </summary>
    HeadlessHost host = null!;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each row of a theory as
    /// well. It clears what an earlier test left in the statics.
    /// </summary>
    public WorldMapTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        MapRequirementsInfo.ResetForTests();
        SaveManager.ResetForTests();
        // A fixed culture keeps figures such as "5,000" the same on each machine.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ClearSinks();
        Log.AddSink((level, line) => log.Add(line));
        // Content has to be installed after Engine.Reset and before a scene loads; the test of the
        // unlock show repeats this pair for its second visit.
        ContentLoader.Install();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true); // a returning player stays in the main menu
        SaveManager.SetTutorialDone(true); // and has finished the first-run guidance
        // Starts at 2 because map 1 is owned from the beginning. Without these marks, a test that
        // gives map 1 its 60 stars would find the show lying over the strip.
        for (int m = 2; m <= MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m); // and seen every map come up for sale
        TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
    }

    public void Dispose()
    {
        Tavrin.Platform.Localization.Reset();
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
    }

    void Open()
    {
        // The positions in the tests assume this size: 640 is the middle of the screen and 1280
        // its right edge.
        host = new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", log));
        host.Step(2);
    }

    static MapRequirementsInfo Table => MapRequirementsInfo.Instance!;
    /// <summary>
    /// Includes inactive buttons, and fails unless exactly one button carries the id.
    /// </summary>
    static MapButton Button(int id) => GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == id);
    /// <summary>
    /// Goes through the canvas transform because the popup may be hidden, and GameObject.Find
    /// returns only what is active.
    /// </summary>
    static MapInfoSetter Popup => GameObject.Find("MenuCanvas")!.Transform.Find("MapInfoPopup")!.GameObject.GetComponent<MapInfoSetter>()!;
    static MenuSystem Menu => GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!;
    /// <summary>
    /// The open screens from the bottom up, so "MapsMenu,MapInfoPopup" means that the popup lies
    /// over the map menu.
    /// </summary>
    static string History => string.Join(",", Menu.History.Select(s => s.Name));
    /// <summary>
    /// A window that Find does not return counts as not shown, the same as one that is hidden.
    /// </summary>
    static bool WindowShown(string name) => GameObject.Find($"MenuCanvas/MapInfoPopup/{name}")?.ActiveInHierarchy == true;

    /// <summary>
    /// Replaces the map's whole saved record with a new one that holds this star total, so call it
    /// before Open and before saving anything else in that record.
    /// </summary>
    static void SaveStars(int mapID, int stars) =>
        SaveManager.SaveMapInfo(ContentTables.MapId(mapID), "main", new MapInfo(40) { TotalStarCount = stars });

    /// <summary>
    /// Scrolls first, since a button off the screen cannot be pressed, then waits for the popup to
    /// finish opening.
    /// </summary>
    void ClickMap(int id)
    {
        BringIntoView(id);
        host.Click(HeadlessHost.ScreenPointOf(Button(id).GameObject));
        host.StepSeconds(0.6f);
    }

    /// <summary>Moves the strip with its arrows, as a player would, until the map's button is well inside the screen.</summary>
    void BringIntoView(int id)
    {
        // One arrow press per map is the most it can need, so a strip that does not move ends in
        // the exception and not in an endless loop.
        for (int i = 0; i < MapButton.TotalMapCount; i++)
        {
            float x = HeadlessHost.ScreenPointOf(Button(id).GameObject).X;
            // The margin of 200 on either side keeps the button clear of the edges. A map at
            // exactly 1080 still scrolls right, and one at exactly 200 scrolls left.
            if (x is > 200 and < 1080) return;
            host.Click(HeadlessHost.ScreenPointOf(GameObject.Find("MenuCanvas/MapsMenu/WorldMap/" + (x >= 1080 ? "ScrollRight" : "ScrollLeft"))!));
            // Waits a little longer than one scroll step takes, so that the next reading is of a
            // strip at rest.
            host.StepSeconds(MapsMenuMove.StepSeconds + 0.1f);
        }
        throw new Xunit.Sdk.XunitException($"map {id} never came into view");
    }

    /// <summary>
    /// The path starts below MapInfoPopup, and its target must be visible. The tenth of a second
    /// spent here counts in the test that times the loading of a map.
    /// </summary>
    void ClickIn(string path)
    {
        host.Click(HeadlessHost.ScreenPointOf(GameObject.Find("MenuCanvas/MapInfoPopup/" + path)!));
        host.StepSeconds(0.1f);
    }

    /// <summary>
    /// Positions in a button's list of map icons, as the test of the map states checks by comparing
    /// sprites.
    /// </summary>
    const int Locked = 0, Bought = 2, ForSale = 3;

    public static TheoryData<int, bool, int, int> States => new()
    {
        // stars of map 1, map 2 bought, icon of map 2, icon of map 3
        { 0, false, Locked, Locked },
        { 59, false, Locked, Locked },    // one star short of map 2's requirement
        { 60, false, ForSale, Locked },
        { 500, true, Bought, Locked },      // map 3 counts map 2's stars, not map 1's
    };

    [Theory]
    [MemberData(nameof(States))]
    public void MapStatesComeFromTheSavedStarsOfThePreviousMapAndThePurchases(int map1Stars, bool map2Bought, int icon2, int icon3)
    {
        // The rows above are built around 60 stars. If the table changes, this fails first and
        // points to the cause.
        Assert.Equal(60, Table.GetStarByMapID(2));
        SaveStars(1, map1Stars);
        if (map2Bought) SaveManager.SaveIsMapPurchased("Map02", true);
        Open();
        Assert.Equal(19, GameObject.FindObjectsOfType<MapButton>().Count());
        // Map 1 counts as bought although no purchase of it was saved.
        Assert.Equal(Bought, Button(1).iconIndex);
        Assert.Equal((icon2, icon3), (Button(2).iconIndex, Button(3).iconIndex));
        // The last unlocked map is recorded only while map 2 is up for sale. Locked or already
        // bought, the value stays 0.
        Assert.Equal(icon2 == ForSale ? 2 : 0, SaveManager.GetLastUnlockedMapID());
        var icons = Button(2).mapIconList!.mapIcons;
        Assert.Same(icons[icon2], Button(2).buttonImage!.Sprite);
    }

    [Fact]
    public void BuyingAnUnlockedMapSpendsTheWalletMarksItBoughtAndClosesThePopup()
    {
        int coins = Table.GetCoinByMapID(2), diamonds = Table.GetDiamondByMapID(2);
        SaveStars(1, 60);
        // Seven coins too many and exactly enough diamonds, so the wallet must end at (7, 0).
        SaveManager.SetCoinCount(coins + 7);
        SaveManager.SetDiamondCount(diamonds);
        Open();
        ClickMap(2);
        Assert.Equal("MapsMenu,MapInfoPopup", History);
        Assert.True(WindowShown("BuyPopup"));
        Assert.False(WindowShown("InfoPopup"));
        ClickIn("BuyPopup/LevelWindow/MapInfoContainer/BuyButton");
        host.StepSeconds(1f);
        Assert.Equal((7, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.True(SaveManager.GetIsMapPurchased("Map02"));
        Assert.Equal(2, SaveManager.GetLastPurchasedMapID());
        Assert.Equal(Bought, Button(2).iconIndex);
        Assert.Equal("MapsMenu", History);
        // The bar at the top must follow the purchase without the menu being loaded again.
        Assert.Equal("7", TopMenuManager.Instance!.coinText!.Value);
    }

    [Theory]
    [InlineData("en-US", "5,000")]
    [InlineData("de-DE", "5.000")]
    public void MapPricesAreWrittenInTheDevicesCulture(string cultureName, string coinPrice)
    {
        // Set before Open, because the price tags are written while the menu is built.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        Assert.Equal(5000, Table.GetCoinByMapID(2));
        SaveStars(1, 60);
        Open();
        // The tag on the strip and the popup show the same figure.
        Assert.Equal(coinPrice, Button(2).priceTag!.Transform.Find("CoinText")!.GameObject.GetComponent<Text>()!.Value);
        ClickMap(2);
        var prices = "MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/MapInfoContainer/BuyButton/PriceInfoContainer/";
        Assert.Equal(coinPrice, GameObject.Find(prices + "Coin/GamePriceText")!.GetComponent<Text>()!.Value);
        Assert.Equal(Table.GetDiamondByMapID(2).ToString("n0", CultureInfo.CurrentCulture),
            GameObject.Find(prices + "Diamond/GamePriceText")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The deltas are added to the exact price: -1 coin means 4999 of 5000. When both are short,
    /// the coins popup is the one that opens.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, "NoCoinsPopupMenu")]
    [InlineData(0, -1, "NoDiamondPopupMenu")]
    [InlineData(-1, -1, "NoCoinsPopupMenu")]
    public void BuyingWithoutEnoughMoneyShowsTheMissingMoneyPopupAndChangesNothing(int coinDelta, int diamondDelta, string popup)
    {
        int coins = Table.GetCoinByMapID(2) + coinDelta, diamonds = Table.GetDiamondByMapID(2) + diamondDelta;
        SaveStars(1, 60);
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(diamonds);
        Open();
        ClickMap(2);
        ClickIn("BuyPopup/LevelWindow/MapInfoContainer/BuyButton");
        host.StepSeconds(0.6f);
        // The missing-money popup lies on top of the map's popup, which stays open below it.
        Assert.Equal("MapsMenu,MapInfoPopup," + popup, History);
        Assert.Equal((coins, diamonds), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.False(SaveManager.GetIsMapPurchased("Map02"));
        Assert.Equal(ForSale, Button(2).iconIndex);
    }

    [Fact]
    public void ALockedMapSoundsLockedAndShowsNoBuyButton()
    {
        // The wallet is large, so the missing buy button can only come from the lock and not from
        // the price.
        SaveManager.SetCoinCount(1_000_000);
        SaveManager.SetDiamondCount(1_000);
        var audio = new RecordingAudioEngine(SoundTable.Load());
        AudioMiddleware.Engine = audio;
        Open();
        // Sounds played while the menu loaded are dropped, so the count below covers the press
        // alone.
        audio.ClearCalls();
        // Pressed directly and not through ClickMap, so that the sound is checked one step after
        // the press and not after a wait of 0.6 seconds. Map 2 is on the screen from the start, so
        // no scrolling is needed.
        host.Click(HeadlessHost.ScreenPointOf(Button(2).GameObject));
        host.Step();
        // Posted under a name the sound bank holds, so it is heard.
        Assert.Equal(1, audio.CallsTo("PostEvent").Count(c => (string)c[0]! == "Level_Locked"));
        Assert.Contains("Level_Locked", audio.Playing());
        host.StepSeconds(0.6f);
        Assert.Equal((0, 60), (Button(2).levelStarsNumber, Button(2).requiredStarAmount));
        // A locked map uses the same window as one for sale, with the buy button hidden and the
        // star requirement shown in its place.
        Assert.True(WindowShown("BuyPopup"));
        Assert.False(Popup.buyButton!.GameObject.ActiveSelf);
        Assert.True(WindowShown("BuyPopup/LevelWindow/MapInfoContainer/ExperienceRequiredParent"));
    }

    [Fact]
    public void StartShowsTheLoadingPopupAndLoadsTheMapSceneAfterItsWait()
    {
        Open();
        ClickMap(1);
        Assert.True(WindowShown("InfoPopup"));
        Assert.Equal("Map01", Popup.MapID);
        ClickIn("InfoPopup/StartButton");
        Assert.Equal(MenuSystem.LoadingPopup, Menu.CurrentScreen!.Name);
        // ClickIn has already used 0.1 seconds, so the scene must still be the menu at 2.3 and be
        // the map by 2.7.
        host.StepSeconds(2.2f); // 2.3 s after the press
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        host.StepSeconds(0.4f);
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void AFirstRunPlayerStillGoesStraightToTheFirstMap()
    {
        // Undoes the constructor's flag before the menu loads, so the save looks like a first run.
        SaveManager.SetFirstOpen(false);
        Open();
        host.StepSeconds(3f);
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
    }

    static RectTransform Strip => (RectTransform)GameObject.Find("MenuCanvas/MapsMenu/WorldMap/Scroll View/Viewport/MapButtonsHolder")!.Transform;
    static MapsMenuMove Mover => GameObject.FindObjectOfType<MapsMenuMove>()!;
    static float ScreenX(int id) => HeadlessHost.ScreenPointOf(Button(id).GameObject).X;

    [Theory]
    // the last map bought, where the strip opens (null: at its right end, the formula being past it)
    [InlineData(0, -100f)]
    [InlineData(1, -100f)]
    [InlineData(3, -850f)]
    [InlineData(5, -1750f)]
    [InlineData(19, null)]
    public void TheStripOpensAtMinus100ForTheFirstMapElse500Minus450TimesTheIndex_NeverPastItsEnd(int lastBought, float? x)
    {
        // The place follows from 500 - 450 * index: map 3 gives 500 - 1350 = -850 and map 5 gives
        // -1750. Indexes 0 and 1 both open at -100. For 19 the formula gives -8050, which lies
        // past the end, so the strip stops there.
        SaveManager.SetLastPurchasedMapID(lastBought);
        Open();
        // The furthest left the strip may go: here its right edge meets the right edge of the 1280
        // wide screen.
        var end = 1280f - Strip.Rect.Width;
        Assert.Equal(x ?? end, Strip.AnchoredPosition.X, 1f);
        // Checks the data itself: only the row without a number may have a formula value past the
        // end.
        Assert.Equal(x == null, 500f - 450f * lastBought < end);
        // The arrows show only towards more maps: none to the left of the first, none to the right of the last.
        Assert.Equal(Strip.AnchoredPosition.X < -1f, GameObject.Find("MenuCanvas/MapsMenu/WorldMap/ScrollLeft") != null);
        Assert.Equal(x != null, GameObject.Find("MenuCanvas/MapsMenu/WorldMap/ScrollRight") != null);
    }

    [Fact]
    public void ALockedMapsStarsAndPriceRowsLieInsideTheStripThatClipsThem()
    {
        Open();
        var viewport = (RectTransform)GameObject.Find("MenuCanvas/MapsMenu/WorldMap/Scroll View/Viewport")!.Transform;
        // Corner 0 gives the lower edge and corner 1 the upper one, with Y growing upwards.
        float bottom = viewport.GetWorldCorners()[0].Y, top = viewport.GetWorldCorners()[1].Y;
        var locked = Button(2); // a new player's second map: locked, the stars it needs over its price
        foreach (var row in new[] { "NeedStars", "Price" })
        {
            var pill = locked.Transform.Find(row)!;
            Assert.True(pill.GameObject.ActiveInHierarchy, row + " is shown");
            var corners = ((RectTransform)pill).GetWorldCorners();
            // Both edges have to lie inside the viewport; a row that sticks out on one side would
            // be cut off.
            Assert.InRange(corners[0].Y, bottom, top);
            Assert.InRange(corners[1].Y, bottom, top);
        }
    }

    [Fact]
    public void TheMenusUpperButtonsStandAboveTheStripsCircles_WhereverItScrolls()
    {
        Open();
        // The strip only moves sideways, so the top of one circle holds for any scroll position.
        float circlesTop = ((RectTransform)Button(1).Transform).GetWorldCorners()[1].Y;
        foreach (var name in new[] { "ProfileButton", "RateUsButton", "LeaderboardButton" })
        {
            var button = (RectTransform)GameObject.Find("MenuCanvas/MapsMenu/" + name)!.Transform;
            Assert.True(button.GetWorldCorners()[0].Y > circlesTop, $"{name} reaches down onto the map circles");
        }
    }

    [Fact]
    public void TheNextMapPeeksInSoThePlayerSeesTheStripGoesOn()
    {
        Open();
        // The second map has to lie right of the middle and at least 60 units inside the right
        // edge.
        Assert.InRange(ScreenX(2), 640f, 1280f - 60f);
        // The centre less 100 is the left edge of the circle. Below 1280 it is visible, and from
        // 1100 on it only peeks in.
        Assert.InRange(ScreenX(3) - 100f, 1100f, 1279f); // the third circle's edge is on the screen
    }

    [Theory]
    // where the wheel turns (over a map, over the strip between maps, over the buttons under it), notches, map in the middle after
    [InlineData("map", -1, 2)]
    [InlineData("map", -3, 4)]
    [InlineData("between", -2, 3)]
    [InlineData("map", 2, 1)]            // back past the first map it stops at the first
    [InlineData("settings", -2, 1)]      // the wheel over something else leaves the strip alone
    public void TheMouseWheelMovesTheStripOneMapPerNotchWhileThePointerIsOverIt(string over, int notches, int centred)
    {
        Open();
        // The strip does not open with map 1 in the middle, so it is put there to give each row
        // the same starting point.
        Mover.ShowMap(1); // from the first map in the middle
        host.Step();
        var point = over switch
        {
            "map" => HeadlessHost.ScreenPointOf(Button(1).GameObject),
            "between" => HeadlessHost.ScreenPointOf(Button(1).GameObject) + new System.Numerics.Vector2(180, -150),
            _ => HeadlessHost.ScreenPointOf(GameObject.Find("MenuCanvas/MapsMenu/SettingsButton")!),
        };
        // The pointer is moved and a step taken before the wheel turns, because what lies under
        // the pointer decides whether the strip reacts.
        host.MoveTo(point);
        host.Step();
        // Each notch gets a step of its own. A negative notch goes to the next map, so -3 leads
        // from map 1 to map 4, while 2 from map 1 has nowhere to go.
        for (int i = 0; i < Math.Abs(notches); i++) { Input.AddScroll(Math.Sign(notches)); host.Step(); }
        host.StepSeconds(0.3f);
        Assert.Equal(centred, Mover.CentredPosition());
        // Being the nearest map is not enough: it must come to rest within one unit of the middle
        // of the screen.
        Assert.InRange(ScreenX(centred), 639f, 641f);
        Assert.Equal("MapsMenu", History);
    }

    [Fact]
    public void TheWheelDoesNotMoveTheStripUnderAnOpenPopup()
    {
        Open();
        ClickMap(1);
        Assert.True(WindowShown("InfoPopup"));
        var before = Strip.AnchoredPosition;
        host.MoveTo(new System.Numerics.Vector2(640, 400));
        host.Step();
        // Two notches would move the strip if the popup did not hold them back, so the position is
        // compared exactly.
        Input.AddScroll(-2);
        host.StepSeconds(0.3f);
        Assert.Equal(before, Strip.AnchoredPosition);
    }

    [Theory]
    // where the drag starts: on a map, on the strip between two maps, above the maps under the title
    [InlineData("map")]
    [InlineData("between")]
    [InlineData("above")]
    public void ADragAnywhereOnTheStripMovesIt_AndOpensNoPopup(string from)
    {
        Open();
        // Screen points count Y downwards, unlike the world corners used above, so -150 lies above
        // the map. The starting points cover a button, the gap beside it and the free area over
        // it.
        var start = from switch
        {
            "map" => HeadlessHost.ScreenPointOf(Button(2).GameObject),
            "between" => HeadlessHost.ScreenPointOf(Button(2).GameObject) + new System.Numerics.Vector2(-180, 0),
            _ => HeadlessHost.ScreenPointOf(Button(2).GameObject) + new System.Numerics.Vector2(0, -150),
        };
        var before = Strip.AnchoredPosition.X;
        host.Drag(start, start + new System.Numerics.Vector2(-300, 0));
        host.StepSeconds(1f);
        // At least 200 of the 300 units dragged must arrive; the rest is left as tolerance.
        Assert.True(Strip.AnchoredPosition.X < before - 200f, $"the strip moved only {Strip.AnchoredPosition.X - before}");
        // A drag that starts on a map button must not count as a click on it, or the map's popup
        // would be open here.
        Assert.Equal("MapsMenu", History);
    }

    public static TheoryData<int, bool, bool, bool, bool, string> Needs => new()
    {
        // stars of map 1, map 2 bought: lock, star needs, price shown on map 2, its star text
        { 0, false, true, true, true, "0/60" },
        { 59, false, true, true, true, "59/60" },
        { 60, false, false, false, true, "60/60" },
        { 500, true, false, false, false, "60/60" },
    };

    [Theory]
    [MemberData(nameof(Needs))]
    public void ALockedMapShowsItsLockAndWhatItNeeds(int map1Stars, bool map2Bought, bool locked, bool starsShown, bool priceShown, string stars)
    {
        SaveStars(1, map1Stars);
        if (map2Bought) SaveManager.SaveIsMapPurchased("Map02", true);
        Open();
        var b = Button(2);
        Assert.Equal((locked, starsShown, priceShown), (b.lockIcon!.ActiveSelf, b.needStars!.ActiveSelf, b.priceTag!.ActiveSelf));
        // The text is read even when the row is hidden. The stars shown stop at the requirement,
        // so 500 stars read "60/60" and not "500/60".
        Assert.Equal(stars, b.needStars.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(Table.GetCoinByMapID(2).ToString("N0", CultureInfo.InvariantCulture),
            b.priceTag.Transform.Find("CoinText")!.GameObject.GetComponent<Text>()!.Value);
        Assert.False(Button(1).lockIcon!.ActiveSelf);
        Assert.False(Button(1).priceTag!.ActiveSelf);
    }

    [Fact]
    public void TheLockedPopupSaysHowManyStarsInWhichRestaurantAndHowManyThePlayerHas()
    {
        SaveStars(1, 12);
        Open();
        ClickMap(2);
        var sentence = GameObject.Find("MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/MapInfoContainer/ExperienceRequiredParent/Text")!.GetComponent<Text>()!.Value;
        // The sentence takes its values in this order: the stars needed, the name of the map they
        // come from, the stars the player has. The checks below make sure that all three really
        // appear in the text.
        Assert.Equal(Tavrin.Platform.Localization.Format("MapLocked_NeedStars", 60, Tavrin.Platform.Localization.GetTerm("Map01Name"), 12), sentence);
        Assert.Contains("60", sentence);
        Assert.Contains("12", sentence);
        Assert.Contains(Tavrin.Platform.Localization.GetTerm("Map01Name"), sentence);
    }

    public static TheoryData<string> AllLanguages => new() { "English", "Turkish", "Russian", "German", "French", "Korean", "Japanese", "Arabic" };

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void EveryRestaurantHasOneNameOfItsOwnInEveryLanguage_OnTheMapAndInItsPopup(string language)
    {
        // Set and also saved before the menu loads. The check that follows makes sure the language
        // was accepted, because otherwise the test could run in another one without notice.
        Tavrin.Platform.Localization.CurrentLanguage = language;
        Assert.Equal(language, Tavrin.Platform.Localization.CurrentLanguage);
        SaveManager.SetLanguageSetting(language);
        SaveManager.SetCoinCount(0);
        Open();
        var names = new List<string>();
        for (int id = 1; id <= MapButton.TotalMapCount; id++)
        {
            var term = ContentTables.MapNameTerm(id);
            Assert.True(Tavrin.Platform.Localization.TryGetTerm(term, out var name), term);
            // A name that contains the map's id, or any digit, would be a placeholder rather than
            // a translation.
            Assert.DoesNotContain(ContentTables.MapId(id), name);
            Assert.DoesNotMatch(@"\d", name); // a real name, not "Restaurant 3"
            names.Add(name);
            var shown = Button(id).Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value;
            Assert.Equal(name, shown);
        }
        // No two restaurants may share a name within one language.
        Assert.Equal(names.Count, names.Distinct().Count());
        // Map 1 is owned and opens the info window, while 2 and 19 are not and open the buy
        // window, so both headings are covered. Map 19 also needs the strip to scroll.
        foreach (var id in new[] { 1, 2, 19 })
        {
            ClickMap(id);
            var title = GameObject.Find(id == 1 ? "MenuCanvas/MapInfoPopup/InfoPopup/HeadlineImage/MapNameText"
                : "MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/HeadlineImage/MapName")!.GetComponent<Text>()!.Value;
            Assert.Equal(Tavrin.Platform.Localization.GetTerm(ContentTables.MapNameTerm(id)), title);
            // Drawn joined and from the right, once: a second turn would show it backwards.
            if (Tavrin.Platform.Localization.IsRightToLeft)
                Assert.Contains(host.BuildDrawList().Commands, c => c.Text == RtlFixer.Fix(title));
            // Closes the popup and waits, so that the next map can be pressed on the free strip.
            Menu.GoBack(0);
            host.StepSeconds(0.6f);
        }
        Assert.DoesNotContain(log, l => l.Contains("Name\" has no") || l.Contains("Missing term"));
    }

    /// <summary>
    /// Searched through the canvas so that it is found while hidden too.
    /// </summary>
    static GameObject UnlockShow => GameObject.Find("MenuCanvas")!.Transform.Find(UnlockedAnimationController.PopupName)!.GameObject;

    public static TheoryData<int, bool, bool, bool> UnlockShows => new()
    {
        // stars of map 1, map 2 bought, its show already played, the show opens
        { 60, false, false, true },
        { 60, false, true, false },   // once per map
        { 59, false, false, false },  // still locked
        { 500, true, false, false },  // bought: open, not for sale
    };

    [Theory]
    [MemberData(nameof(UnlockShows))]
    public void AMapComingUpForSale_PopsUpOnce_AndATapSendsASparkleToItsButton(int map1Stars, bool bought, bool played, bool shows)
    {
        // The constructor marked each map's show as played. Removing the key for map 2 makes its
        // show due again, unless the row says that it has already played.
        SaveManager.DeleteKey(SaveManager.UnlockedAnimationPlayedPrefix + "2");
        if (played) SaveManager.SetUnlockedAnimationPlayed(2);
        SaveStars(1, map1Stars);
        if (bought) SaveManager.SaveIsMapPurchased("Map02", true);
        Open();
        host.StepSeconds(0.8f);
        Assert.Equal(shows, Menu.CurrentScreen?.Name == UnlockedAnimationController.PopupName);
        // It counts as played as soon as it shows.
        Assert.Equal(played || shows, SaveManager.GetUnlockedAnimationPlayed(2));
        // The rest concerns an open show, so the other rows end here.
        if (!shows) return;

        var island = UnlockShow.Transform.Find("Island")!;
        Assert.Same(Button(2).mapSprite, island.Find("Food")!.GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm(ContentTables.MapNameTerm(2)), UnlockShow.Transform.Find("MapName")!.GameObject.GetComponent<Text>()!.Value);
        // The picture grows as it appears; close to full size means that the animation has run.
        Assert.True(island.LocalScale.X > 0.9f, "the picture did not pop up");
        // A tap anywhere, even over a map button below the show, only closes the show.
        var particles = GameObject.Find("MenuCanvas/MenuParticles")!;
        // Counted before the tap, because other particle systems may already be there and only an
        // increase proves the sparkle.
        int before = particles.GetComponentsInChildren<Tavrin.Platform.Particles.ParticleSystem>().Length;
        host.Click(HeadlessHost.ScreenPointOf(Button(1).GameObject));
        host.StepSeconds(0.3f);
        Assert.True(particles.GetComponentsInChildren<Tavrin.Platform.Particles.ParticleSystem>().Length > before, "no sparkle flies");
        host.StepSeconds(0.5f);
        // The tap landed on map 1's button, yet only the map menu is left: it closed the show and
        // opened no popup.
        Assert.Equal("MapsMenu", History);
        Assert.True(SaveManager.GetUnlockedAnimationPlayed(2));
        // The map that came up is in the middle of the strip, where the sparkle lands.
        Assert.Equal(2, GameObject.FindObjectOfType<MapsMenuMove>()!.CentredPosition());

        // The next visit shows it no more.
        Tavrin.Platform.Engine.Reset();
        ContentLoader.Install();
        Open();
        host.StepSeconds(0.8f);
        Assert.Equal("MapsMenu", Menu.CurrentScreen!.Name);
    }

    /// <summary>
    /// The basket is half transparent below 60 stars and solid from 60 on, although its text counts
    /// up to 120.
    /// </summary>
    public static TheoryData<int, float> Baskets => new()
    {
        // stars of map 1, how much of its basket shows (full once map 2's 60 stars are in)
        { 0, 0.5f }, { 59, 0.5f }, { 60, 1f }, { 120, 1f },
    };

    [Theory]
    [MemberData(nameof(Baskets))]
    public void EachMapShowsItsOwnEggBasket_AndTheNextMapTheBasketToFillFirst(int map1Stars, float alpha)
    {
        SaveStars(1, map1Stars);
        Open();
        ClickMap(1);
        var basket = GameObject.Find("MenuCanvas/MapInfoPopup/InfoPopup/MapInfoContainer/HorizontalContainer/NumberOfCompletedStars/EggBasket")!.GetComponent<Image>()!;
        Assert.Equal(EggBasketList.Load().GetEggBasketSprite("Map01"), basket.SpriteName);
        // This opacity depends on map 2's requirement and not on the map's own 120, so 60 of 120
        // stars already show it in full.
        Assert.Equal(alpha, basket.Color.A);
        Assert.Equal($"{map1Stars}/120", basket.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Menu.GoBack(0);
        host.StepSeconds(0.6f);

        ClickMap(3); // locked: it asks for map 2's basket
        var needed = GameObject.Find("MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/MapInfoContainer/ExperienceRequiredParent/ExperienceRequired")!.GetComponent<Image>()!;
        Assert.True(needed.GameObject.ActiveInHierarchy);
        Assert.Equal(EggBasketList.Load().GetEggBasketSprite("Map02"), needed.SpriteName);
        // Map 3 asks for the stars of map 2, so showing map 1's basket here would send the player
        // to the wrong map.
        Assert.NotEqual(EggBasketList.Load().GetEggBasketSprite("Map01"), needed.SpriteName);
    }

    [Fact]
    public void EveryMapOnTheStripHasABasketOfItsOwn_AndAnUnknownMapNone()
    {
        var list = EggBasketList.Load();
        var pictures = Enumerable.Range(1, MapButton.TotalMapCount).Select(m => list.GetEggBasketSprite(ContentTables.MapId(m))).ToList();
        Assert.All(pictures, p => Assert.False(string.IsNullOrEmpty(p)));
        // Two maps with the same picture would make it unclear whose stars are asked for.
        Assert.Equal(pictures.Count, pictures.Distinct().Count());
        Assert.All(Enumerable.Range(1, MapButton.TotalMapCount), m => Assert.NotNull(list.GetEggBasketShadowSprite(ContentTables.MapId(m))));
        // An unknown id and an empty one both give null instead of an exception.
        Assert.Null(list.GetEggBasketSprite("Map99"));
        Assert.Null(list.GetEggBasketShadowSprite(""));
    }

    [Fact]
    public void AShowPushedAwayByTheDailyBonusHasPlayed_AndDoesNotComeBack()
    {
        SaveManager.DeleteKey(SaveManager.UnlockedAnimationPlayedPrefix + "2");
        // Both keys are removed, so the show and the daily bonus are due on the same visit.
        SaveManager.DeleteKey(SaveManager.DailyBonusDateKey); // today's bonus is due
        SaveStars(1, 60);
        Open();
        host.StepSeconds(1.5f);
        var bonus = Menu.CurrentScreen!.Name;
        // The open screen is neither the show nor the bare map menu, so the bonus has come on top.
        Assert.NotEqual(UnlockedAnimationController.PopupName, bonus);
        Assert.NotEqual("MapsMenu", bonus);
        // It was shown before the bonus came over it: it has played.
        Assert.True(SaveManager.GetUnlockedAnimationPlayed(2));

        // Closing the bonus is the moment at which the show could return, so the second after it
        // is watched.
        Menu.GoBack(0); // the player closes the bonus
        host.StepSeconds(1f);
        Assert.NotEqual(UnlockedAnimationController.PopupName, Menu.CurrentScreen!.Name);
    }
}
