using System.Globalization;
using System.Text;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Monetisation.Campaigns;
using Tavrin.Tests.Platform.Storage;
using Tavrin.Tests.Goals;
using Tavrin.Goals;

namespace Tavrin.Tests.Road;

/// <summary>The device's answers to "is this installed?", per package (not installed unless said).</summary>
sealed class InstalledApps : IInstalledApps
{
    /// <summary>
    /// Filled during a test to change the answer while the game is running, as an install from the
    /// store would.
    /// </summary>
    public readonly Dictionary<string, InstallAnswer> Answers = new();
    /// <summary>
    /// One entry for each query, so a count that stays the same over time shows that the watch has
    /// stopped.
    /// </summary>
    public readonly List<string> Asked = new();

    public InstallAnswer IsInstalled(string package)
    {
        Asked.Add(package);
        return Answers.GetValueOrDefault(package, InstallAnswer.NotInstalled);
    }
}

/// <summary>A messaging service with one token, remembering its topics.</summary>
sealed class OneTokenMessaging : Tavrin.Platform.Online.IMessaging
{
    /// <summary>
    /// Distinct enough to be searched for in the log, where it must not appear.
    /// </summary>
    public const string Token = "tok-secret-123";
    public readonly List<string> Topics = new();
    public event Action<string>? TokenReceived;
    /// <summary>
    /// Already completed when returned, so the token needs no frame or delay of its own.
    /// </summary>
    public Task<string> GetTokenAsync(CancellationToken ct = default) => Task.FromResult(Token);
    public Task SubscribeAsync(string topic, CancellationToken ct = default)
    {
        // Locked because the subscription may come from another thread than the test's; readers of
        // Topics take the same lock.
        lock (Topics) Topics.Add(topic);
        return Task.CompletedTask;
    }
    public void Raise() => TokenReceived?.Invoke(Token);
}

/// <summary>Our other games promoted on the main menu, and the live-operations gift, played through the pointer.</summary>
public class PromotionRoadTests : IDisposable
{
    readonly MenuRun run = new();
    readonly List<string> problems;
    readonly GatedFiles files = new();
    readonly InstalledApps installed = new();
    readonly List<string> opened = new();
    readonly LocalLiveOps sdk = new();
    /// <summary>
    /// Null until Boot has run, so a test must call Boot before it steps or clicks.
    /// </summary>
    HeadlessHost host = null!;
    TempFolder folder => run.Folder;

    /// <summary>
    /// Three entries, each for one rule: the game's own package, which must not be offered; one
    /// with a proper web address; and one whose store link is a local file, which must not be
    /// opened.
    /// </summary>
    const string Games = """
        { "games": [
          { "name": "Us", "package": "com.tavrin.kitchen", "image": "Promotion/us.png", "message": "", "playStore": "https://tavrin.example/kitchen", "iosStore": "" },
          { "name": "Bakery", "package": "com.tavrin.bakery", "image": "Promotion/bakery.png", "message": "Bake!", "playStore": "https://tavrin.example/bakery", "iosStore": "x" },
          { "name": "Noodles", "package": "com.tavrin.noodles", "image": "Promotion/noodles.png", "message": "Slurp!", "playStore": "file:///etc/passwd", "iosStore": "y" }
        ] }
        """;

    public PromotionRoadTests()
    {
        problems = run.Problems;
        // Set here and not in Boot, so that a test can replace or remove the list before its first
        // start.
        files.Objects["Promotion/games.json"] = Encoding.UTF8.GetBytes(Games);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The order matters: run.Start resets static state, so the services are given after it, and
    /// the menu is loaded last so that its components wake with all of them in place.
    /// </summary>
    void Boot()
    {
        run.Start();
        host = run.Host;
        LiveOpsServices.Files = files;
        LiveOpsServices.InstalledApps = installed;
        LiveOpsServices.Sdk = sdk;
        // Store links are collected in a list instead of being opened in a browser.
        LiveOpsServices.OpenUrl = opened.Add;
        CommerceServices.Now = () => new DateTime(2025, 3, 4, 12, 0, 0);
        SaveManager.SetFirstOpen(true);
        for (int m = 2; m <= Tavrin.Progression.MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m); // every map's sale show seen
        // The day's clock pinned to the same noon, so today's bonus stays taken (its popup shut) at any hour of the run.
        GoalServices.Use(new FakeClock { Time = CommerceServices.Now() }, 7);
        // The bonus date is saved as the binary form of the same noon the clock shows, so the day
        // counts as already paid.
        SaveManager.SetDailyBonusDate(CommerceServices.Now().ToBinary());
        LoadMainMenu();
    }

    void LoadMainMenu() => run.Load();

    static GameObject At(string path) => RoadFixture.Find(path);
    static GameObject Button => At("MenuCanvas/MapsMenu/Promotion/PromotionButton");
    static GamePromotionManager Manager => GameObject.FindObjectOfType<GamePromotionManager>()!;

    void Click(GameObject target) => run.Click(target, 0.3f);

    [Fact]
    public void TheOfferedGameIsShownUntilItIsInstalled_ThenSavedAsDoneAndTheNextIsOfferedAnIntervalLater()
    {
        Boot();
        // The list arrives off the frame, so the test polls for it and does not count steps.
        Pictures.Until(() => Manager.Loaded && Button.ActiveSelf);
        Assert.DoesNotContain(Manager.gameList, g => g.package == LiveOpsServices.OwnPackage);
        Assert.Equal("com.tavrin.bakery", Manager.GetPendingGame()!.package);
        // The list is asked for off the frame that wakes the menu.
        Assert.NotEmpty(files.ReadThreads);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, files.ReadThreads);

        // Its picture lands while the button waits; the panel shows it with the message.
        Pictures.Until(() => files.Asked.Count == 2);
        // The picture is held back until this call, which lets the test see the button first
        // without its picture and then with it.
        files.Finish("Promotion/bakery.png", 120, 120);
        Pictures.Until(() => Manager.GetPendingGame()!.imageSprite != null);
        Click(Button);
        Assert.True(At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel").ActiveSelf);
        Assert.Equal("Bake!", At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel/Window/Message").GetComponent<Text>()!.Value);
        Assert.Equal("campaign/com_tavrin_bakery", At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel/Window/GameImage").GetComponent<Image>()!.Sprite!.Name);
        Click(At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel/Window/InstallButton"));
        Assert.Equal(new[] { "https://tavrin.example/bakery" }, opened);

        installed.Answers["com.tavrin.bakery"] = InstallAnswer.Installed;
        // Just over five seconds lets one round of the watch go by. That round finds the game
        // installed, closes the panel, hides the button and saves; the next offer comes a round
        // later, after the second 5.1 s.
        host.StepSeconds(5.1f);
        Assert.False(At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel").ActiveSelf);
        Assert.False(Button.ActiveSelf);
        Assert.Null(Manager.GetPendingGame());
        var saved = Prefs.GetString(SaveManager.PromotedGamesKey);
        Assert.Contains("<PromotionList", saved);
        Assert.Contains("<games>", saved);
        Assert.Contains("<PromotedGame>", saved);
        Assert.Contains("<package>com.tavrin.bakery</package>", saved);
        // The game's own package is saved among the finished ones too, beside the game that was
        // just installed.
        Assert.Contains("<package>com.tavrin.kitchen</package>", saved);
        Assert.DoesNotContain("imageSprite", saved);

        host.StepSeconds(5.1f);
        Assert.Equal("com.tavrin.noodles", Manager.GetPendingGame()!.package);
        Assert.True(Button.ActiveSelf);
        // A store link that is no web address is never opened.
        Click(Button);
        Click(At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel/Window/InstallButton"));
        // The list still holds the bakery link alone, so the file link was turned away without a
        // new entry.
        Assert.Single(opened);
        Click(At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel/Window/CloseButton"));
        Assert.False(At("MenuCanvas/MapsMenu/Promotion/GameInfoPanel").ActiveSelf);

        // The next start never offers the installed game again.
        LoadMainMenu();
        Pictures.Until(() => Manager.Loaded && Manager.GetPendingGame() != null);
        Assert.Equal(new[] { "com.tavrin.noodles" }, Manager.gameList.Select(g => g.package));

        // A query that fails ends the watch: the offered game stays, nothing more is asked.
        installed.Answers["com.tavrin.noodles"] = InstallAnswer.Failed;
        host.StepSeconds(5.1f);
        // The count is taken after the failed query, and 10.2 s is two more rounds: a watch still
        // running would have asked again.
        int asked = installed.Asked.Count;
        host.StepSeconds(10.2f);
        Assert.Equal(asked, installed.Asked.Count);
        Assert.Equal("com.tavrin.noodles", Manager.GetPendingGame()!.package);
        Assert.Contains(problems, p => p.Contains("the watch stops"));
    }

    [Theory]
    [InlineData("all done")]
    [InlineData("unreadable list")]
    [InlineData("no list")]
    public void NothingToOfferKeepsTheButtonHidden(string how)
    {
        if (how == "all done")
        {
            // The finished list has to be on disk before the menu first loads, so the run's store
            // file is opened early, written and let go. Boot then opens the same file and finds
            // both games done.
            Prefs.Use(new SqlitePreferencesStore(folder.File("prefs.db")));
            SaveManager.SetPromotedGames(new PromotionList { games = new() { new() { package = "com.tavrin.bakery" }, new() { package = "com.tavrin.noodles" } } });
            Prefs.Reset();
        }
        else if (how == "unreadable list") files.Objects["Promotion/games.json"] = Encoding.UTF8.GetBytes("{ \"games\": 7 }");
        else files.Objects.Clear();
        Boot();
        host.StepSeconds(6f);
        Assert.Null(Manager.GetPendingGame());
        Assert.False(Button.ActiveSelf);
    }

    [Fact]
    public void AnActiveCurrencyOfferGivesItsGiftOnceInTheMainMenu_AnEndedOneStays()
    {
        Boot();
        // The menu's clock stands at 12:00 local time. The first offer runs from 11:00 to 13:00
        // and is active; the second ran from two days to one day before 11:00 and is over.
        var start = new DateTime(2025, 3, 4, 11, 0, 0, DateTimeKind.Local).ToUniversalTime();
        sdk.OfferAppeared(new LiveOpsOffer { Id = "gift-1", Product = "Diamond", IsActivated = true, ActivatedAt = start, FinishedAt = start.AddHours(2) });
        sdk.OfferAppeared(new LiveOpsOffer { Id = "gift-2", Product = "Coin", IsActivated = true, ActivatedAt = start.AddDays(-2), FinishedAt = start.AddDays(-1) });
        int diamonds = SaveManager.GetDiamondCount(), coins = SaveManager.GetCoinCount();

        LoadMainMenu();
        host.StepSeconds(0.5f);
        // Half a second after the load the gift is not yet paid, so it comes with a delay and is
        // polled for below.
        Assert.Equal(diamonds, SaveManager.GetDiamondCount());
        Pictures.Until(() => SaveManager.GetDiamondCount() != diamonds);
        Assert.Equal(diamonds + 15, SaveManager.GetDiamondCount());
        Assert.Equal(coins, SaveManager.GetCoinCount());
        // The paid offer leaves the dictionary, while the ended one stays in it unpaid, as the
        // unchanged coin count shows.
        Assert.True(GameOfWhalesSpecialOffer.ActivatedSpecialOffers!.ContainsKey("Coin"));
        Assert.False(GameOfWhalesSpecialOffer.ActivatedSpecialOffers.ContainsKey("Diamond"));

        // Again in this run, and after the service reports the same offer at the next start: nothing more.
        LoadMainMenu();
        host.StepSeconds(1.5f);
        // The same offer id is reported again as still active. The balance after the reload must
        // not move, so a paid offer has to be remembered beyond its entry in the dictionary.
        sdk.OfferAppeared(new LiveOpsOffer { Id = "gift-1", Product = "Diamond", IsActivated = true, ActivatedAt = start, FinishedAt = start.AddHours(2) });
        LoadMainMenu();
        host.StepSeconds(1.5f);
        Assert.Equal(diamonds + 15, SaveManager.GetDiamondCount());
    }

    [Fact]
    public void TheCrossPromotionButtonShowsWhileAnAdvertisementIsLoaded_TheLiveServiceStartsWithItsPushes()
    {
        sdk.HasCrossPromo = true;
        var messaging = new OneTokenMessaging();
        LiveOpsServices.Messaging = () => messaging;
        var lines = new List<string>();
        Boot();
        // Boot resets static state and clears the log sinks, so the messaging is given again and
        // the sink added only now. The reload then starts the live service with both in place.
        LiveOpsServices.Messaging = () => messaging;
        Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        LoadMainMenu();
        Pictures.Until(() => sdk.Token != null);
        // The topic is subscribed on its own after the token arrives: wait for that subscription itself.
        Pictures.Until(() => { lock (messaging.Topics) return messaging.Topics.Contains("all"); });
        lock (messaging.Topics) Assert.Contains("all", messaging.Topics);
        Assert.Equal((OneTokenMessaging.Token, "fcm"), sdk.Token);
        lock (lines) Assert.DoesNotContain(lines, l => l.Contains(OneTokenMessaging.Token, StringComparison.Ordinal));
        var button = At("MenuCanvas/MapsMenu/Promotion/CrossPromoButton");
        Assert.True(button.ActiveSelf);
        Assert.True(GameOfWhalesCrossPromotion.IsAdLoaded);
        Click(button);
        // One click shows the advertisement once and uses it up: the button hides and IsAdLoaded
        // turns false.
        Assert.Equal(1, sdk.CrossPromoShows);
        Assert.False(button.ActiveSelf);
        Assert.False(GameOfWhalesCrossPromotion.IsAdLoaded);

        Assert.Equal("DESKTOP", sdk.InitializedWith);
        Assert.True(sdk.NotificationsRegistered && sdk.PushEnabled);
        // A delivered push must be answered with its own campaign id, which the service records.
        sdk.DeliverPush("offer", "camp-9", "Hello", "A message");
        Assert.Equal(new[] { "camp-9" }, sdk.ReactedCampaigns);
    }
}
