/*
 * Plays the shop from the player's side with clicks on a headless host, then checks the wallet,
 * the save and the analytics files. Each test starts with Boot, which sets the game up on a store
 * inside the temporary folder; At finds objects, Click presses them and Lines counts reports. The
 * folder outlives a Boot, so a second Boot on it acts as a restart of the game. Static state is
 * set up in Boot and cleared in Dispose.
 */
using System.Globalization;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Road;

public class ShopRoadTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// Filled by the sink that Boot adds, from warnings up. It carries on across the boots of one
    /// test, and its lines become the failure message when the main menu does not load.
    /// </summary>
    readonly List<string> problems = new();
    HeadlessHost host = null!;

    /// <summary>
    /// The tests compare formatted text such as $0.99 and 2,234, which depends on the culture, so
    /// it is pinned here and put back in Dispose.
    /// </summary>
    public ShopRoadTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        UserData.Reset();
        // The folder goes last, after Prefs and UserData have been reset away from it.
        folder.Dispose();
    }

    /// <summary>A run of the game on the folder's store, opened on the main menu the way a returning player finds it.</summary>
    void Boot(bool firstRun)
    {
        // The statics are reset first, because the store chosen on the next line has to stay in
        // force.
        Statics.Reset();
        Prefs.Use(new SqlitePreferencesStore(folder.File("prefs.db")));
        UserData.Root = folder.Path;
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level >= LogLevel.Warning) lock (problems) problems.Add(line); });
        ContentLoader.Install();
        CommerceBoot.Install();
        host = new HeadlessHost(1280, 720, 0.02f);
        StoreConfirmCard.Install();
        // Only a first run writes the starting state. A restart must read what the first run left:
        // setting 1234 again would hide the credited coins.
        if (firstRun)
        {
            SaveManager.SetCoinCount(1234);
            SaveManager.SetFirstOpen(true);
            TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
        }
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", problems));
        host.Step(3);
    }

    /// <summary>
    /// Clicks at the object's place on the screen, then runs 0.6 s, which is 30 frames of 0.02 s,
    /// so the screen can react before the next check.
    /// </summary>
    void Click(GameObject target)
    {
        host.Click(HeadlessHost.ScreenPointOf(target));
        host.StepSeconds(0.6f);
    }

    static GameObject At(string path) => RoadFixture.Find(path);

    /// <summary>
    /// Counts the lines that hold the name in quotes, so "purchase" does not match a line that has
    /// only "af_purchase". A missing file counts as 0, which lets the cancel test ask for no
    /// reports at all.
    /// </summary>
    int Lines(string file, string call) =>
        File.Exists(folder.File($"analytics/{file}.jsonl"))
            ? File.ReadAllLines(folder.File($"analytics/{file}.jsonl")).Count(l => l.Contains($"\"{call}\"", StringComparison.Ordinal))
            : 0;

    [Fact]
    public void BuyingACoinPackFromTheShopCreditsTheWalletTheSaveAndEachServiceOnce()
    {
        Boot(firstRun: true);
        Click(At("MenuCanvas/MapsMenu/ShopButton"));
        Assert.Equal("InAppMenu", At(MenuSystem.CanvasName).GetComponent<MenuSystem>()!.CurrentScreen!.Name);
        var pack = At("MenuCanvas/InAppMenu/Window/Pages/CoinPage/coins_small");
        Assert.Equal("$0.99", pack.Transform.Find("BuyButton/RealPriceText")!.GetComponent<Tavrin.Platform.UI.Text>()!.Value);
        Assert.Equal("1,000", pack.Transform.Find("Coins/GamePriceText")!.GetComponent<Tavrin.Platform.UI.Text>()!.Value);
        Assert.False(pack.Transform.Find("Diamonds/GamePriceText")!.GameObject.ActiveSelf);

        Click(pack.Transform.Find("BuyButton")!.GameObject);
        var card = StoreConfirmCard.Instance!;
        Assert.True(card.IsShowing);
        Assert.Equal("Test purchase: Handful of coins for $0.99", card.Message);
        Assert.Equal(1234, SaveManager.GetCoinCount()); // nothing happens before the answer
        Click(card.Transform.Find("Card/Panel/BuyButton")!.GameObject);
        host.StepSeconds(1f);

        Assert.False(card.IsShowing);
        // 1234 from Boot plus the pack's 1000.
        Assert.Equal(2234, SaveManager.GetCoinCount());
        Assert.Equal("2,234", TopMenuManager.Instance!.coinText!.Value);
        // The earned total holds the pack's 1000 alone; the 1234 set in Boot does not count as
        // earned.
        Assert.Equal(1000, CommonDataManager.Instance!.CommonProfileInfo.TotalEarnedCoins);
        Assert.True(SaveManager.GetProgressInfo()!.isPurchaser);
        // Runs after the purchase and again after the restart. The report files stay in the
        // folder, so a replayed report would raise a count from 1 to 2.
        void OnceEach()
        {
            Assert.Equal(1, Lines("live_operations", "in_app_purchase"));
            Assert.Equal(1, Lines("live_operations", "acquired"));
            Assert.Equal(1, Lines("attribution", "af_purchase"));
            Assert.Equal(1, Lines("cloud_analytics", "add_to_cart"));
            Assert.Equal(1, Lines("social_app_events", "purchase"));
            Assert.Equal(1, Lines("game_analytics", "resource"));
        }
        OnceEach();
        Assert.Empty(problems);

        // The next start replays nothing: the wallet and the reports stay as they are.
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        Boot(firstRun: false);
        // Asks for a restore explicitly, so the checks below cover that as well as the plain
        // start.
        TavrinPurchaser.RestorePurchases();
        host.Step(2);
        Assert.Equal(2234, SaveManager.GetCoinCount());
        OnceEach();
    }

    [Fact]
    public void TheTopBarsDiamondCounterOpensTheShopOnTheDiamondTab_CancelBuysNothing()
    {
        Boot(firstRun: true);
        Click(At("MenuCanvas/TopMenuMainMenu/ButtonHolder/DiamondContainerButton"));
        Assert.True(At("MenuCanvas/InAppMenu/Window/Pages/DiamondPage").ActiveSelf);
        Assert.False(At("MenuCanvas/InAppMenu/Window/Pages/CoinPage").ActiveSelf);
        Click(At("MenuCanvas/InAppMenu/Window/Tabs/BundleTab"));
        Assert.True(At("MenuCanvas/InAppMenu/Window/Pages/BundlePage").ActiveSelf);
        Assert.False(At("MenuCanvas/InAppMenu/Window/Pages/DiamondPage").ActiveSelf);

        Click(At("MenuCanvas/InAppMenu/Window/Pages/BundlePage/bundle_chef/BuyButton"));
        var card = StoreConfirmCard.Instance!;
        Assert.Equal("Test purchase: Chef's bundle for $14.99", card.Message);
        Click(card.Transform.Find("Card/Panel/CancelButton")!.GameObject);
        Assert.False(card.IsShowing);
        // The coins still stand at Boot's 1234 and the diamonds at 0, so showing and cancelling
        // the card moves no balance.
        Assert.Equal((1234, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal(0, Lines("live_operations", "in_app_purchase"));
    }
}
