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

namespace Tavrin.Tests.Progression;

/// <summary>The main menu's world map through the pointer: states from the save, buying a map, starting one.</summary>
[Collection("Engine")]
public class WorldMapTests : IDisposable
{
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly List<string> log = new();
    HeadlessHost host = null!;

    public WorldMapTests()
    {
        Platform.Engine.Reset();
        Prefs.Reset();
        MapRequirementsInfo.ResetForTests();
        SaveManager.ResetForTests();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ClearSinks();
        Log.AddSink((level, line) => log.Add(line));
        ContentLoader.Install();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true); // a returning player stays in the main menu
    }

    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Platform.Engine.Reset();
    }

    void Open()
    {
        host = new HeadlessHost(1280, 720);
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", log));
        host.Step(2);
    }

    static MapRequirementsInfo Table => MapRequirementsInfo.Instance!;
    static MapButton Button(int id) => GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == id);
    static MapInfoSetter Popup => GameObject.Find("MenuCanvas")!.Transform.Find("MapInfoPopup")!.GameObject.GetComponent<MapInfoSetter>()!;
    static MenuSystem Menu => GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!;
    static string History => string.Join(",", Menu.History.Select(s => s.Name));
    static bool WindowShown(string name) => GameObject.Find($"MenuCanvas/MapInfoPopup/{name}")?.ActiveInHierarchy == true;

    static void SaveStars(int mapID, int stars) =>
        SaveManager.SaveMapInfo(ContentTables.MapId(mapID), "main", new MapInfo(40) { TotalStarCount = stars });

    void ClickMap(int id)
    {
        host.Click(HeadlessHost.ScreenPointOf(Button(id).GameObject));
        host.StepSeconds(0.6f);
    }

    void ClickIn(string path)
    {
        host.Click(HeadlessHost.ScreenPointOf(GameObject.Find("MenuCanvas/MapInfoPopup/" + path)!));
        host.StepSeconds(0.1f);
    }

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
        Assert.Equal(60, Table.GetStarByMapID(2));
        SaveStars(1, map1Stars);
        if (map2Bought) SaveManager.SaveIsMapPurchased("Map02", true);
        Open();
        Assert.Equal(19, GameObject.FindObjectsOfType<MapButton>().Count());
        Assert.Equal(Bought, Button(1).iconIndex);
        Assert.Equal((icon2, icon3), (Button(2).iconIndex, Button(3).iconIndex));
        Assert.Equal(icon2 == ForSale ? 2 : 0, SaveManager.GetLastUnlockedMapID());
        var icons = Button(2).mapIconList!.mapIcons;
        Assert.Same(icons[icon2], Button(2).buttonImage!.Sprite);
    }

    [Fact]
    public void BuyingAnUnlockedMapSpendsTheWalletMarksItBoughtAndClosesThePopup()
    {
        int coins = Table.GetCoinByMapID(2), diamonds = Table.GetDiamondByMapID(2);
        SaveStars(1, 60);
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
        Assert.Equal("7", TopMenuManager.Instance!.coinText!.Value);
    }

    [Theory]
    [InlineData("en-US", "5,000")]
    [InlineData("de-DE", "5.000")]
    public void MapPricesAreWrittenInTheDevicesCulture(string cultureName, string coinPrice)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(cultureName);
        Assert.Equal(5000, Table.GetCoinByMapID(2));
        SaveStars(1, 60);
        Open();
        ClickMap(2);
        var prices = "MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/MapInfoContainer/BuyButton/PriceInfoContainer/";
        Assert.Equal(coinPrice, GameObject.Find(prices + "Coin/GamePriceText")!.GetComponent<Text>()!.Value);
        Assert.Equal(Table.GetDiamondByMapID(2).ToString("n0", CultureInfo.CurrentCulture),
            GameObject.Find(prices + "Diamond/GamePriceText")!.GetComponent<Text>()!.Value);
    }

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
        Assert.Equal("MapsMenu,MapInfoPopup," + popup, History);
        Assert.Equal((coins, diamonds), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.False(SaveManager.GetIsMapPurchased("Map02"));
        Assert.Equal(ForSale, Button(2).iconIndex);
    }

    [Fact]
    public void ALockedMapSoundsLockedAndShowsNoBuyButton()
    {
        SaveManager.SetCoinCount(1_000_000);
        SaveManager.SetDiamondCount(1_000);
        var audio = new RecordingAudioEngine(SoundTable.Load());
        AudioMiddleware.Engine = audio;
        Open();
        audio.ClearCalls();
        host.Click(HeadlessHost.ScreenPointOf(Button(2).GameObject));
        host.Step();
        // Posted under a name the sound bank holds, so it is heard.
        Assert.Equal(1, audio.CallsTo("PostEvent").Count(c => (string)c[0]! == "Level_Locked"));
        Assert.Contains("Level_Locked", audio.Playing());
        host.StepSeconds(0.6f);
        Assert.Equal((0, 60), (Button(2).levelStarsNumber, Button(2).requiredStarAmount));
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
        host.StepSeconds(2.2f); // 2.3 s after the press
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        host.StepSeconds(0.4f);
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ABoughtMapWhoseContentIsNotBuiltInIsNeverEntered()
    {
        Assert.False(SceneManager.SceneExists("Map03"));
        SaveManager.SaveIsMapPurchased("Map03", true);
        SaveManager.SetCoinCount(1_000_000);
        SaveManager.SetDiamondCount(1_000);
        Open();
        Assert.Equal(Bought, Button(3).iconIndex);
        ClickMap(3);
        Assert.True(WindowShown("BuyPopup"));
        Assert.True(WindowShown("BuyPopup/LevelWindow/MapInfoContainer/UnavailableText"));
        var buy = GameObject.Find("MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/MapInfoContainer/BuyButton")!;
        Assert.False(buy.GetComponent<Button>()!.Interactable);
        ClickIn("BuyPopup/LevelWindow/MapInfoContainer/BuyButton");
        Assert.Equal(1_000_000, SaveManager.GetCoinCount());

        // Even with the start button reached, the map's scene is not loaded.
        Popup.ListMemberActivator("InfoPopup");
        ClickIn("InfoPopup/StartButton");
        host.StepSeconds(3f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        Assert.Contains(log, l => l.Contains("MapStartButton: The scene Map03 is not in this build"));
    }

    [Fact]
    public void BuyingAMapWhoseContentIsNotBuiltInChargesOnceAndKeepsItClosed()
    {
        SaveStars(2, Table.GetStarByMapID(3));
        SaveManager.SaveIsMapPurchased("Map02", true);
        int coins = Table.GetCoinByMapID(3), diamonds = Table.GetDiamondByMapID(3);
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(diamonds);
        Open();
        Assert.Equal(ForSale, Button(3).iconIndex);
        ClickMap(3);
        ClickIn("BuyPopup/LevelWindow/MapInfoContainer/BuyButton");
        Assert.Equal((0, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.True(SaveManager.GetIsMapPurchased("Map03"));
        Assert.True(WindowShown("BuyPopup/LevelWindow/MapInfoContainer/UnavailableText"));
        Assert.Contains(log, l => l.Contains("MapInfoSetter: The content of Map03 is not in this build"));
    }

    [Fact]
    public void AFirstRunPlayerStillGoesStraightToTheFirstMap()
    {
        SaveManager.SetFirstOpen(false);
        Open();
        host.StepSeconds(3f);
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
    }
}
