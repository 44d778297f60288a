using System.Diagnostics;
using System.Globalization;
using Tavrin.Core;
using Tavrin.Desktop;
using Tavrin.Monetisation;
using Tavrin.Online;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Services;
using Tavrin.UI;
using Xunit.Abstractions;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Goals;
using Tavrin.Tests.Kitchen;
using Tavrin.Tests.Minigame;
using Tavrin.Tests.Monetisation;
using Tavrin.Tests.Monetisation.Commerce;
using Tavrin.Tests.Platform.Storage;
using Tavrin.Tests.UI.Rewards;
using Tavrin.Tests.Online;
using Tavrin.Tests.Core;
using Tavrin.Platform.Diagnostics;
using LevelRoad = Tavrin.Tests.Road.RoadFixture;

namespace Tavrin.Tests.Services.Rewards;

/// <summary>The process killed by a test: the disk takes nothing more.</summary>
sealed class KilledException : Exception
{
    public KilledException() : base("killed") { }
}

/// <summary>
/// A player's preferences file that a test kills the game on. Every life opens the file afresh, as a new start
/// would. An armed life dies at its k-th commit: that commit and every later one never land, which is what the
/// disk holds after a kill anywhere between commit k-1 and commit k (SQLite commits whole or not at all). So
/// killing at every commit in turn kills a step at every point it can be killed, however slow the disk.
/// </summary>
sealed class KilledDisk : IDisposable
{
    readonly TempFolder temp = new();
    int commits, killAt;

    public TempFolder Folder => temp;
    public string Path => temp.File("prefs.db");
    public bool Killed { get; private set; }

    /// <summary>Commits since the last arming.</summary>
    public int Commits => commits;

    /// <summary>The store of a new life on the file; it dies when armed.</summary>
    public SqlitePreferencesStore Open() => new(Path) { BeforeCommit = Commit };

    /// <summary>Dies at the k-th commit from now; 0 never.</summary>
    public void Arm(int k)
    {
        commits = 0;
        killAt = k;
        Killed = false;
    }

    void Commit()
    {
        commits++;
        if (Killed || killAt > 0 && commits >= killAt)
        {
            Killed = true;
            throw new KilledException();
        }
    }

    /// <summary>Runs a life; a kill that surfaces as an exception ends it there.</summary>
    public void Live(Action life)
    {
        try { life(); }
        catch (Exception) when (Killed) { }
    }

    /// <summary>A paying life: the game started on the file, brought to the payment, armed to die at commit k, and the payment made.</summary>
    public void Life<T>(int k, Func<KilledDisk, T> start, Action<T> ready, Action<T> pay) where T : IDisposable
    {
        using var f = start(this);
        Live(() =>
        {
            ready(f);
            Arm(k);
            pay(f);
        });
    }

    /// <summary>Reads the file as the next start would.</summary>
    public T Read<T>(Func<SqlitePreferencesStore, T> read)
    {
        using var store = new SqlitePreferencesStore(Path);
        return read(store);
    }

    public void Dispose()
    {
        Prefs.Reset();
        temp.Dispose();
    }
}

/// <summary>
/// Each paying step killed at every point it commits, then the game started again and the step taken again
/// where it is still offered: every round ends with the step paid exactly once, as an unkilled round does.
/// </summary>
public class KilledPaymentTests(ITestOutputHelper output)
{
    static readonly DateTime Now = new(2024, 9, 2, 18, 30, 0);

    /// <summary>
    /// A paying step: what the file holds before it, one life that takes it (arming the disk just before the
    /// payment), one life after a restart that takes it again if it is still offered, and what a round leaves.
    /// </summary>
    sealed record Step(string Name, Action<KilledDisk> Seed, Action<KilledDisk, int> Pay, Action<KilledDisk> Again, Func<SqlitePreferencesStore, string> Result);

    static string Wallet(SqlitePreferencesStore s)
    {
        var profile = StringSerializer.DeserializeTolerant<ProfileInfo>(s.GetString(SaveManager.ProfileInfoKey), out _);
        return string.Format(CultureInfo.InvariantCulture, "coins {0}, diamonds {1}, tickets {2}, lifetime {3}",
            s.GetInt(SaveManager.CoinKey), s.GetInt(SaveManager.DiamondKey), s.GetInt(SaveManager.TicketKey), profile?.TotalEarnedCoins ?? 0);
    }

    static void Seed(KilledDisk disk, Action writes)
    {
        using var store = disk.Open();
        Prefs.Use(store);
        writes();
        Prefs.Reset();
    }

    /// <summary>A returning player who has taken today's daily bonus (its popup stays shut), and the step's own values.</summary>
    static void SeedPlayer(KilledDisk disk, Action writes) => Seed(disk, () =>
    {
        SaveManager.SetFirstOpen(true);
        SaveManager.SetDailyBonusDate(Now.ToBinary());
        writes();
    });

    /// <summary>The life after a restart that takes the step again the way the first one did.</summary>
    static Action<KilledDisk> Retake<T>(Func<KilledDisk, T> start, Action<T> ready, Action<T> pay) where T : IDisposable => disk =>
    {
        using var f = start(disk);
        ready(f);
        pay(f);
    };

    /// <summary>A main menu on the disk with the game's clocks at <see cref="Now"/>.</summary>
    static MiniGameFixture MainMenu(KilledDisk disk, Action? more = null) => new(coins: 0, tickets: 0, beforeLoad: () =>
    {
        Prefs.Use(disk.Open());
        GoalServices.Use(new FakeClock { Time = Now }, 1);
        more?.Invoke();
    });

    // ----- the main menu's steps -----

    static RewardFixture Menu(KilledDisk disk)
    {
        var f = new RewardFixture(Now);
        Prefs.Use(disk.Open());
        return f;
    }

    const string MapWidget = "MenuCanvas/MapInfoPopup/InfoPopup/DailyMapReward";

    static void OpenMapPopup(RewardFixture f)
    {
        f.Open();
        var map1 = GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == 1);
        f.Host.Click(HeadlessHost.ScreenPointOf(map1.GameObject));
        f.Settle();
    }

    static readonly Step DailyMapReward = new("the daily map reward",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.SaveMapInfo("Map01", "main", new MapInfo(40) { TotalStarCount = 30, UpgradedSlotCount = 4 });
            SaveManager.SetMapRewardDate("Map01", Now.AddDays(-1).ToBinary());
        }),
        (disk, k) => disk.Life(k, Menu, OpenMapPopup, f =>
            {
                f.Click(MapWidget + "/ClaimButton");
                f.Host.Step(5);
            }),
        disk =>
        {
            using var f = Menu(disk);
            OpenMapPopup(f);
            var claim = RewardFixture.Find(MapWidget + "/ClaimButton");
            if (claim.ActiveInHierarchy) f.Click(claim);
            f.Host.Step(5);
        },
        s => Wallet(s) + ", claimed " + DateTime.FromBinary(s.GetLong("Map01" + SaveManager.RewardDateSuffix)).ToString("s", CultureInfo.InvariantCulture));

    static readonly Step DailyBonus = new("the daily login bonus",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.SetDailyBonusDate(Now.AddDays(-1).ToBinary());
            SaveManager.SetBonusIndex(2);
        }),
        // The bonus pays a second after the menu opens.
        (disk, k) => disk.Life(k, Menu, f => f.Open(), f => f.Host.StepSeconds(1.5f)),
        disk =>
        {
            using var f = Menu(disk);
            f.Open();
            f.Host.StepSeconds(1.5f);
        },
        s => Wallet(s) + ", day " + s.GetInt(SaveManager.BonusIndexKey) + ", claimed "
             + DateTime.FromBinary(s.GetLong(SaveManager.DailyBonusDateKey)).ToString("s", CultureInfo.InvariantCulture));

    const string MissionRows = "MenuCanvas/GeneralAndMission/MissionTab/Scroll View/Viewport/Content/ClaimContainer";

    static void OpenGoals(RewardFixture f)
    {
        f.Open();
        f.Click("MenuCanvas/MapsMenu/GoalsButton");
        f.Settle();
    }

    static void ClaimTheMission(RewardFixture f)
    {
        if (GoalListLayout.Rows(RewardFixture.Find(MissionRows)).FirstOrDefault() is { } row)
            f.Click(row.Transform.Find("MissionRow/ClaimButton")!.GameObject);
        f.Host.StepSeconds(1f);
    }

    static readonly Step MissionClaim = new("a mission's claim",
        disk => SeedPlayer(disk, () => RewardFixture.SaveGoals(MissionList.SlotsListName,
            ("Map01_earn_small", 300, "Map01_earnCoin", Achievement.Status.ACCOMPLISHED),
            ("Map01_serve_Plate_0", 0, "Map01_serve_Plate_0", Achievement.Status.UNACCOMPLISHED),
            ("Common_spin_2", 0, "Common_spin", Achievement.Status.UNACCOMPLISHED))),
        (disk, k) => disk.Life(k, Menu, OpenGoals, ClaimTheMission),
        Retake(Menu, OpenGoals, ClaimTheMission),
        s => Wallet(s) + ", slots " + string.Join(" ", StringSerializer.DeserializeTolerant<AchievementContainer>(
                 s.GetString(SaveManager.AchievementPrefix + MissionList.SlotsListName), out _)?.data.Select(a => $"{a.id}:{a.status}") ?? [])
             + ", waiting since " + DateTime.FromBinary(s.GetLong(SaveManager.MissionTimePrefix + "0")).ToString("s", CultureInfo.InvariantCulture)
             + ", missions " + s.GetInt(SaveManager.MissionCountKey));

    const string GoalPopup = "MenuCanvas/GeneralAndMission";
    const string AchievementRows = GoalPopup + "/GeneralAchievementTab/Scroll View/Viewport/Content/ClaimContainer";

    static void OpenAchievements(RewardFixture f)
    {
        OpenGoals(f);
        f.Click(GoalPopup + "/ButtonHolder/GeneralAchievementTabButton");
        f.Host.Step(2);
    }

    static void ClaimTheAchievement(RewardFixture f)
    {
        if (GoalListLayout.Rows(RewardFixture.Find(AchievementRows)).FirstOrDefault(r => r.Transform.Find("ClaimButton")!.GameObject.ActiveSelf) is { } row)
            f.Click(row.Transform.Find("ClaimButton")!.GameObject);
        f.Host.Step(3);
    }

    static readonly Step AchievementClaim = new("a game-wide achievement's claim",
        disk => SeedPlayer(disk, () => RewardFixture.SaveGoals(AchievementList.GeneralListName,
            GoalTables.LoadGeneralAchievements()!.achievements.Select((a, i) => (a.id!, 0, "", i == 0 ? Achievement.Status.ACCOMPLISHED : Achievement.Status.UNACCOMPLISHED)).ToArray())),
        (disk, k) => disk.Life(k, Menu, OpenAchievements, ClaimTheAchievement),
        Retake(Menu, OpenAchievements, ClaimTheAchievement),
        s => Wallet(s) + ", goals " + string.Join(" ", StringSerializer.DeserializeTolerant<AchievementContainer>(
                 s.GetString(SaveManager.AchievementPrefix + AchievementList.GeneralListName), out _)?.data.Take(2).Select(a => $"{a.id}:{a.status}") ?? []));

    static LocalLiveOps offers = new();

    /// <summary>The main menu with the live-operations service in place and its clock at <see cref="Now"/>.</summary>
    static RewardFixture OfferMenu(KilledDisk disk)
    {
        var f = Menu(disk);
        offers = new LocalLiveOps();
        LiveOpsServices.Sdk = offers;
        CommerceServices.Now = () => Now;
        return f;
    }

    /// <summary>The service reports an offer of 15 diamonds running now; the next main menu gives it a second after it opens.</summary>
    static void ReportTheOffer(RewardFixture f)
    {
        f.Open();
        var start = Now.AddHours(-1).ToUniversalTime();
        offers.OfferAppeared(new LiveOpsOffer { Id = "gift-1", Product = "Diamond", IsActivated = true, ActivatedAt = start, FinishedAt = start.AddHours(2) });
    }

    static void StandInTheMenu(RewardFixture f)
    {
        f.Open();
        f.Host.StepSeconds(1.5f);
    }

    static readonly Step OfferGift = new("a live offer's gift",
        disk => SeedPlayer(disk, () => { }),
        (disk, k) => disk.Life(k, OfferMenu, ReportTheOffer, StandInTheMenu),
        Retake(OfferMenu, ReportTheOffer, StandInTheMenu),
        s => Wallet(s) + ", offers given \"" + s.GetString(SaveManager.OfferGiftsKey) + "\"");

    static void OpenMap2(RewardFixture f)
    {
        f.Open();
        var map2 = GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == 2);
        f.Host.Click(HeadlessHost.ScreenPointOf(map2.GameObject));
        f.Settle();
    }

    static void Buy(RewardFixture f)
    {
        f.Click("MenuCanvas/MapInfoPopup/BuyPopup/LevelWindow/MapInfoContainer/BuyButton");
        f.Host.StepSeconds(1f);
    }

    static readonly Step MapPurchase = new("buying a map",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.SetTutorialDone(true);
            for (var m = 2; m <= MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m);
            SaveManager.SaveMapInfo("Map01", "main", new MapInfo(40) { TotalStarCount = 60 });
            SaveManager.SetCoinCount(50_000);
            SaveManager.SetDiamondCount(100);
        }),
        (disk, k) => disk.Life(k, Menu, OpenMap2, Buy),
        disk =>
        {
            using var f = Menu(disk);
            if (SaveManager.GetIsMapPurchased("Map02")) return;
            OpenMap2(f);
            Buy(f);
        },
        s => Wallet(s) + ", bought " + s.GetBool("Map02" + SaveManager.MapPurchasedSuffix) + ", last bought " + s.GetInt(SaveManager.LastPurchasedMapIdKey));

    /// <summary>The game's purchaser on the disk, its store's pending purchases delivered as at a start.</summary>
    static PurchaseRun Shop(KilledDisk disk)
    {
        var run = new PurchaseRun(disk.Folder);
        Prefs.Use(disk.Open());
        return run;
    }

    static readonly Step Purchase = new("a bought pack",
        disk => Seed(disk, () => { }),
        (disk, k) => disk.Life(k, Shop, _ => { }, run =>
        {
            run.Buy("bundle_starter");
            Tavrin.Platform.Engine.Run(3, 0.02f);
        }),
        // The store delivers a payment it has not heard answered again at the next start.
        disk => new PurchaseRun(disk.Folder).Dispose(),
        s => Wallet(s) + ", purchaser " + (StringSerializer.DeserializeTolerant<ProgressInfo>(s.GetString(SaveManager.ProgressInfoKey), out _)?.isPurchaser ?? false)
             + ", receipts " + string.Join(" ", StringSerializer.DeserializeTolerant<List<PurchaseReceipt>>(s.GetString(ReceiptJournal.Key), out _)?.Select(r => r.state) ?? []));

    // ----- the fortune wheel and the mini-game's prizes -----

    const string WheelMenu = "MenuCanvas/FortuneWheelMenu/";

    const string VideoCard = "MenuCanvas/WatchVideoMenu/Cards/Card1/WatchButton";

    /// <summary>The main menu with a video that plays to its end whenever one is asked for.</summary>
    static MiniGameFixture Videos(KilledDisk disk)
    {
        var f = MainMenu(disk, () =>
        {
            WatchVideoManager.Clock = () => Now;
            CountDownTimer.Clock = () => Now;
        });
        var ads = new FakeAds();
        for (var i = 0; i < 3; i++) ads.Answers.Enqueue([Ads.ShowAdsResult.Completed]);
        Ads.Provider = ads;
        return f;
    }

    static void OpenVideos(MiniGameFixture f)
    {
        f.Click("MenuCanvas/MapsMenu/WatchVideoButton");
        f.Host.StepSeconds(0.6f);
    }

    static void WatchTheFirst(MiniGameFixture f)
    {
        if (MiniGameFixture.Find(VideoCard).GetComponent<Button>()!.Interactable) f.Click(VideoCard);
        f.Host.Step(3);
    }

    static readonly Step VideoGift = new("a watched video's gift",
        disk => SeedPlayer(disk, () => { }),
        (disk, k) => disk.Life(k, Videos, OpenVideos, WatchTheFirst),
        Retake(Videos, OpenVideos, WatchTheFirst),
        s => Wallet(s) + ", next video " + s.GetInt(SaveManager.WatchVideoIndexKey) + " at "
             + DateTime.FromBinary(s.GetLong(SaveManager.WatchVideoTimeKey)).ToString("s", CultureInfo.InvariantCulture));

    static MiniGameFixture Wheel(KilledDisk disk) => MainMenu(disk, () =>
    {
        FortuneWheelRotater.Clock = () => Now;
        FortuneWheelRotater.Random = new FixedDraw(500_000); // slice 3: 1 diamond, x1
    });

    static void OpenWheel(MiniGameFixture f)
    {
        f.Click("MenuCanvas/MapsMenu/FortuneWheelButton");
        f.Host.StepSeconds(0.6f);
    }

    static readonly Step FortuneWheel = new("the fortune wheel's 500-coin spin",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.SetCoinCount(5000);
            SaveManager.SaveFortuneCoinValue(0f);
        }),
        (disk, k) => disk.Life(k, Wheel, OpenWheel, f =>
            {
                f.Click(WheelMenu + "Panel/SpinButton");
                f.Host.StepSeconds(4.5f);
            }),
        disk =>
        {
            // A spin cut short is paid when the wheel is there again; one never taken can be taken now.
            using var f = Wheel(disk);
            if (SaveManager.GetCoinCount() == 5000)
            {
                OpenWheel(f);
                f.Click(WheelMenu + "Panel/SpinButton");
            }
            f.Host.StepSeconds(4.5f);
        },
        s => Wallet(s) + ", balance " + s.GetFloat(SaveManager.FortuneCoinValueKey).ToString(CultureInfo.InvariantCulture)
             + ", pending \"" + s.GetString(SaveManager.FortunePendingSpinKey) + "\"");

    static readonly Step MiniGamePrize = new("a mini-game prize for sugar",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.IncreaseSugarCount(25);
            SaveManager.SetDiamondCount(2);
        }),
        (disk, k) => disk.Life(k, d => MainMenu(d), f => f.OpenEntryMenu(), f =>
            {
                f.Click("MenuCanvas/MiniGameMenu/PrizeCard/Prize3"); // 25 sugar for 3 diamonds
                f.Host.Step(3);
            }),
        disk =>
        {
            using var f = MainMenu(disk);
            f.OpenEntryMenu();
            if (SaveManager.GetSugarCount() >= 25) f.Click("MenuCanvas/MiniGameMenu/PrizeCard/Prize3");
            f.Host.Step(3);
        },
        s => Wallet(s) + ", sugar " + s.GetInt(SaveManager.SugarCountKey));

    /// <summary>Pays the coin entry if asked (a round paid for and never begun is free) and waits for the round's first cube.</summary>
    static void EnterTheRound(MiniGameFixture f)
    {
        f.OpenEntryMenu();
        f.Click("MenuCanvas/MiniGameMenu/PlayCard/CoinButton");
        f.StepUntil(() => MiniGameFixture.Current == "MiniGameCanvas" && MiniGameFixture.Round.CurrentGameState == Assets.Scripts.MiniGameState.Playing, 5f);
    }

    static int roundsBegun;

    /// <summary>The main menu, counting the mini-game rounds that begin in it.</summary>
    static MiniGameFixture RoundCounter(KilledDisk disk)
    {
        var f = MainMenu(disk);
        // A killed game shows nothing more.
        MenuSystem.OnMenuChange += s => { if (s?.Name == "MiniGameCanvas" && !disk.Killed) roundsBegun++; };
        return f;
    }

    static readonly Step MiniGameEntry = new("a mini-game entry for 1000 coins",
        disk =>
        {
            roundsBegun = 0;
            SeedPlayer(disk, () => SaveManager.SetCoinCount(1500));
        },
        (disk, k) => disk.Life(k, RoundCounter, _ => { }, EnterTheRound),
        // The player who paid and saw no round goes to play it; one who played is done.
        disk =>
        {
            using var f = RoundCounter(disk);
            if (roundsBegun == 0) EnterTheRound(f);
        },
        s => Wallet(s) + ", rounds begun " + roundsBegun + ", entry waiting " + s.GetBool(SaveManager.MiniGamePaidEntryKey));

    const string Chairs = nameof(InteriorItemType.CustomerTime_0);

    /// <summary>The main menu with the count-downs' clock at <see cref="Now"/>: its finisher completes what is due.</summary>
    static MiniGameFixture Interiors(KilledDisk disk) => MainMenu(disk, () => CountDownTimer.Clock = () => Now);

    // Level 2 of the chairs builds for 600 s; 30 s are left when the menu opens.
    static void WaitForTheFinisher(MiniGameFixture f) => f.Host.StepSeconds(31f);

    static readonly Step InteriorCompletion = new("a timed interior upgrade completing",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.SetTutorialDone(true);
            var info = new UpgradeInfo(1, 1);
            info.UpgradeValues[Chairs] = 2;
            SaveManager.SaveMapUpgradeInfo("Map01", info);
            InteriorUpgrades.Add(1, Chairs, Now.AddSeconds(-570));
        }),
        (disk, k) => disk.Life(k, Interiors, _ => { }, WaitForTheFinisher),
        disk =>
        {
            using var f = Interiors(disk);
            WaitForTheFinisher(f);
        },
        s => Wallet(s) + ", chairs at " + (StringSerializer.DeserializeTolerant<UpgradeInfo>(s.GetString("Map01" + SaveManager.UpgradeInfoSuffix), out _)?.UpgradeValues.GetValueOrDefault(Chairs) ?? 0)
             + ", running " + (s.GetString(SaveManager.InteriorUpgradeActiveObjectsKey).Contains(Chairs, StringComparison.Ordinal) ? "yes" : "no")
             + ", interiors upgraded " + (StringSerializer.DeserializeTolerant<MapInfo>(s.GetString("Map01" + SaveManager.MapInfoMain + SaveManager.MapInfoSuffix), out _)?.UpgradedInteriorCount ?? 0));

    static void OpenTheChairs(MiniGameFixture f)
    {
        f.Host.StepSeconds(0.6f);
        var map = GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == 1);
        f.Host.Click(HeadlessHost.ScreenPointOf(map.GameObject));
        f.Host.StepSeconds(0.6f);
        f.Click("MenuCanvas/MapInfoPopup/InfoPopup/InteriorsButton");
        f.Host.StepSeconds(1.5f);
    }

    const string SkipButton = "MenuCanvas/UpgradeMenuInterior/UpgradeWindow/InfoBox/TimerInterior/Timer/Button";

    static void Skip(MiniGameFixture f)
    {
        var skip = MiniGameFixture.Find(SkipButton);
        if (skip.ActiveInHierarchy) f.Click(SkipButton);
        f.Host.Step(3);
    }

    static readonly Step InteriorSkip = new("a timed interior upgrade skipped for diamonds",
        disk => SeedPlayer(disk, () =>
        {
            SaveManager.SetTutorialDone(true);
            SaveManager.SetDiamondCount(20);
            var info = new UpgradeInfo(1, 1);
            info.UpgradeValues[Chairs] = 3; // builds for 1800 s; 1200 s (4 diamonds) are left
            SaveManager.SaveMapUpgradeInfo("Map01", info);
            InteriorUpgrades.Add(1, Chairs, Now.AddSeconds(-600));
        }),
        (disk, k) => disk.Life(k, Interiors, OpenTheChairs, Skip),
        disk =>
        {
            using var f = Interiors(disk);
            if (!InteriorUpgrades.Contains(1, Chairs)) return;
            OpenTheChairs(f);
            Skip(f);
        },
        s => Wallet(s) + ", chairs at " + (StringSerializer.DeserializeTolerant<UpgradeInfo>(s.GetString("Map01" + SaveManager.UpgradeInfoSuffix), out _)?.UpgradeValues.GetValueOrDefault(Chairs) ?? 0)
             + ", running " + (s.GetString(SaveManager.InteriorUpgradeActiveObjectsKey).Contains(Chairs, StringComparison.Ordinal) ? "yes" : "no"));

    // ----- the kitchen's steps -----

    static KitchenFixture Kitchen(KilledDisk disk) => new(() => Prefs.Use(disk.Open()));

    static void StartQuietLevel(KitchenFixture k)
    {
        // No customers: the level ends by its time.
        k.Controller.DataManager.LevelInfoList.LevelList[0] = new LevelInfo { CustomerDatas = null! };
        k.StartLevel(0);
    }

    static readonly Step LevelEnd = new("the level end with its stars and 700 coins",
        disk => Seed(disk, () => SaveManager.SetExperienceLevel(1)),
        (disk, k) => disk.Life(k, Kitchen, StartLevelOf700Coins, f => PlayToTheEnd(f, disk)),
        disk =>
        {
            // A level whose result never landed is played again.
            using var f = Kitchen(disk);
            if ((SaveManager.GetLevelUnlockInfo(KitchenFixture.MapId)?.LevelStars[0] ?? 0) > 0) return;
            StartLevelOf700Coins(f);
            PlayToTheEnd(f, disk);
        },
        s => Wallet(s) + ", stars " + string.Join(",", SavedStars(s)) + ", period coins " + s.GetInt(SaveManager.EarnCoinsKey));

    static void StartLevelOf700Coins(KitchenFixture k)
    {
        StartQuietLevel(k);
        k.Controller.TotalEarnings = 700;
        k.Controller.FinalStarCount = 3;
    }

    static void PlayToTheEnd(KitchenFixture k, KilledDisk disk)
    {
        Assert.True(k.StepUntil(() => k.Controller.IsGameFinished, 45) || disk.Killed);
        k.Host.Step(10);
    }

    static IEnumerable<int> SavedStars(SqlitePreferencesStore s) =>
        StringSerializer.DeserializeTolerant<LevelUnlockInfo>(s.GetString(KitchenFixture.MapId + SaveManager.LevelUnlockInfoSuffix), out _)?.LevelStars.Take(3) ?? [];

    static void CollectPastTheGoal(KitchenFixture k)
    {
        k.Controller.SetGameExperience(0, 100, true);
        k.Host.Step(3);
    }

    static readonly Step LevelUp = new("a level-up during a level",
        disk => Seed(disk, () => SaveManager.SetExperienceLevel(1)),
        (disk, k) => disk.Life(k, Kitchen, StartQuietLevel, CollectPastTheGoal),
        disk =>
        {
            using var f = Kitchen(disk);
            if (SaveManager.GetExperienceLevel() > 1) return;
            StartQuietLevel(f);
            CollectPastTheGoal(f);
        },
        s => Wallet(s) + ", level " + s.GetInt(SaveManager.ExperienceLevelKey));

    public static TheoryData<string> Steps => new() { "wheel", "map reward", "daily bonus", "mission claim", "achievement claim", "offer gift", "map purchase", "video gift", "purchase", "interior completion", "interior skip", "level end", "level-up", "mini-game prize", "mini-game entry" };

    static Step Of(string name) => name switch
    {
        "wheel" => FortuneWheel,
        "map reward" => DailyMapReward,
        "daily bonus" => DailyBonus,
        "mission claim" => MissionClaim,
        "achievement claim" => AchievementClaim,
        "offer gift" => OfferGift,
        "interior skip" => InteriorSkip,
        "map purchase" => MapPurchase,
        "video gift" => VideoGift,
        "purchase" => Purchase,
        "interior completion" => InteriorCompletion,
        "level end" => LevelEnd,
        "level-up" => LevelUp,
        "mini-game entry" => MiniGameEntry,
        _ => MiniGamePrize,
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void AStepKilledAtAnyPointAndTakenAgainPaysExactlyOnce(string name)
    {
        var step = Of(name);
        string once, before;
        int points;
        using (var disk = new KilledDisk())
        {
            step.Seed(disk);
            before = disk.Read(step.Result);
            step.Pay(disk, 0);
            points = disk.Commits;
            once = disk.Read(step.Result);
        }
        Assert.NotEqual(before, once);
        Assert.True(points > 0, $"{step.Name} commits nothing");

        var wrong = new List<string>();
        for (var k = 1; k <= points; k++)
        {
            using var disk = new KilledDisk();
            step.Seed(disk);
            step.Pay(disk, k);
            Assert.True(disk.Killed, $"{step.Name}: the kill at commit {k} of {points} did not happen");
            disk.Arm(0);
            step.Again(disk);
            var after = disk.Read(step.Result);
            if (after != once) wrong.Add($"killed at commit {k} of {points}: {after}");
        }
        output.WriteLine($"{step.Name}: killed at each of its {points} commits; paid once: {once}");
        Assert.True(wrong.Count == 0, $"{step.Name} paid once leaves {once}; but\n" + string.Join("\n", wrong));
    }

    const string DoubleOffer = "RestartMenu/RestartWindow/VerticalContainer/DoubleCoinButton";

    /// <summary>The test kitchen as the first map, started on the disk with a video network that answers when told.</summary>
    static LevelRoad DoublingKitchen(KilledDisk disk, FakeAds ads, List<string> log)
    {
        var f = new LevelRoad();
        Log.AddSink((_, line) => { lock (log) log.Add(line); });
        Prefs.Use(disk.Open());
        SaveManager.Init();
        f.LoadKitchen();
        Ads.Provider = ads;
        return f;
    }

    /// <summary>Plays the first level to a three-star end of 700 coins and doubles them with a finished video.</summary>
    static void EndAndDouble(LevelRoad f, FakeAds ads)
    {
        f.Click("MainMenu(LevelMenu)/PlayButton");
        Assert.True(f.StepUntil(() => LevelRoad.Current == MenuSystem.GameMenu && !LevelRoad.Menu.menuChangeLock, 2f));
        var c = LevelRoad.Controller;
        c.TotalEarnings = 700;
        c.FinalStarCount = 3;
        c.EndOfTheGame();
        Assert.True(f.StepUntil(() => LevelRoad.Ui("RestartMenu").GetComponent<Tavrin.Kitchen.RestartMenu>()!.IsReady
            && LevelRoad.Ui(DoubleOffer).ActiveInHierarchy, 4f));
        f.Click(DoubleOffer);
        ads.Pending!(Ads.ShowAdsResult.Completed);
        f.Host.StepSeconds(0.5f);
    }

    static string DoublingResult(SqlitePreferencesStore s) => Wallet(s)
        + ", stars " + string.Join(",", StringSerializer.DeserializeTolerant<LevelUnlockInfo>(s.GetString(KitchenFixture.MapId + SaveManager.LevelUnlockInfoSuffix), out _)?.LevelStars.Take(2) ?? [])
        + ", offer " + (s.HasKey(SaveManager.DoublingOfferKey) ? "saved" : "none");

    /// <summary>
    /// The level end's 700 coins doubled for a video, the game killed at each commit from the level's end to the
    /// doubling and started again (a level whose result never landed is played and doubled again). The video's
    /// finish reaches the disk only as the doubling's own commit, so a kill up to it ends with the level paid once
    /// and not doubled, and the next start drops the offer and says so; any later kill leaves it doubled once.
    /// Never twice, never the level's own coins lost, never an offer left behind.
    /// </summary>
    [Fact]
    public void ADoubledLevelEndKilledAtAnyPointPaysItsCoinsOnceAndTheDoublingOnceOrNotAtAll()
    {
        string once;
        int points;
        void Seed(KilledDisk disk) => SeedPlayer(disk, () => SaveManager.SetCoinCount(100));
        using (var disk = new KilledDisk())
        {
            Seed(disk);
            var ads = new FakeAds();
            var log = new List<string>();
            disk.Life(0, d => DoublingKitchen(d, ads, log), _ => { }, f => EndAndDouble(f, ads));
            points = disk.Commits;
            once = disk.Read(DoublingResult);
        }
        Assert.Contains("coins 1500", once);
        Assert.Contains("offer none", once);

        var wrong = new List<string>();
        var dropped = 0;
        for (var k = 1; k <= points; k++)
        {
            using var disk = new KilledDisk();
            Seed(disk);
            var ads = new FakeAds();
            var log = new List<string>();
            disk.Life(k, d => DoublingKitchen(d, ads, log), _ => { }, f => EndAndDouble(f, ads));
            Assert.True(disk.Killed, $"the kill at commit {k} of {points} did not happen");
            var left = disk.Read(DoublingResult);
            disk.Arm(0);
            log.Clear();
            using (var f = DoublingKitchen(disk, ads = new FakeAds(), log))
                if (!left.Contains("stars 3", StringComparison.Ordinal)) EndAndDouble(f, ads);
            var after = disk.Read(DoublingResult);
            if (after == once) continue;
            // Killed with the offer saved and the doubling not: the level's coins once, the offer dropped aloud.
            if (left.Contains("offer saved", StringComparison.Ordinal) && after.StartsWith("coins 800, diamonds 0, tickets 0, lifetime 700, stars 3", StringComparison.Ordinal)
                && after.EndsWith("offer none", StringComparison.Ordinal) && log.Any(l => l.Contains("ended unwatched", StringComparison.Ordinal)))
            {
                dropped++;
                continue;
            }
            wrong.Add($"killed at commit {k} of {points}: {after}");
        }
        output.WriteLine($"a doubled level end: killed at each of its {points} commits; {dropped} kills cut the video's doubling off; paid once: {once}");
        Assert.True(wrong.Count == 0, $"a doubled level end paid once leaves {once}; but\n" + string.Join("\n", wrong));
        Assert.True(dropped > 0, "no kill fell between the offer and the doubling");
    }

    /// <summary>
    /// A friend's gift claimed from the cloud, the game killed at each of the claim's commits and started again
    /// (its main menu settles what the kill cut short, and the player claims again what is still listed): the
    /// gift pays exactly once and leaves the cloud, as an unkilled claim does.
    /// </summary>
    [Fact]
    public async Task AGiftClaimKilledAtAnyPointPaysExactlyOnce()
    {
        Tavrin.Platform.Engine.Reset();
        var world = await PlayersWorld.CreateAsync("embedded");
        try
        {
            var bob = world.NewDevice("bob");
            await world.SignInSocialAsync(bob, "Bob");
            var bobSocial = bob.Client.Social.CurrentToken!.UserId;
            var gift = new CurrencyReward(MoneyType.Diamond, 7);
            var menu = new MenuDriver();
            int points = 0;
            string once = "";

            for (var k = 0; k <= points; k++)
            {
                // Each round a new player of her own, befriended, with one gift from Bob waiting in the cloud.
                var ann = world.NewDevice("ann" + k);
                var annId = await world.SignInSocialAsync(ann, "Ann" + k);
                await ann.Client.Social.AddFriendAsync(bobSocial);
                world.World.Clock.Advance(TimeSpan.FromHours(25));
                var ts = (1000 + k).ToString(CultureInfo.InvariantCulture);
                await world.World.Core.Store.SetNodeAsync(["rewards", "received", annId, ts], System.Text.Json.Nodes.JsonNode.Parse($$"""{"type":"trade","ftuid":"{{bob.Uid}}"}"""), default);
                string Cloud() => ann.Client.Database.GetAsync($"rewards/received/{annId}/{ts}").Result.Exists ? "waiting" : "gone";

                using var disk = new KilledDisk();
                void Start() => StartSignedIn(disk, ann.Client, menu, signedIn: true);
                bool Listed() => RewardsManager.Instance is { } m && m.rewardsData.ContainsKey(ts);
                string Result(SqlitePreferencesStore s) => Wallet(s) + ", unsettled \"" + s.GetString(SaveManager.GiftClaimsKey) + "\", cloud " + Cloud();

                disk.Live(() =>
                {
                    Start();
                    Assert.True(menu.Until(Listed), "the gift is listed");
                    disk.Arm(k);
                    var answered = false;
                    RewardsManager.Instance!.DeleteReward(ts, gift, "Gift_trade", _ => answered = true);
                    menu.Until(() => answered || disk.Killed, 600);
                    menu.Frames(5);
                });
                if (k == 0)
                {
                    points = disk.Commits;
                    once = disk.Read(Result);
                    Assert.True(points > 0, "the claim commits nothing");
                    Assert.Contains("diamonds 7", once);
                    Assert.Contains("cloud gone", once);
                    continue;
                }
                Assert.True(disk.Killed, $"the kill at commit {k} of {points} did not happen");

                // The next start: the menu finishes a claim cut short; a gift still listed is claimed again.
                disk.Arm(0);
                Start();
                menu.Until(() => SaveManager.GetTheObject<SerializableDictionary<string, GiftClaim>>(SaveManager.GiftClaimsKey) is not { Count: > 0 }, 600);
                menu.Frames(20);
                if (Listed() && Cloud() == "waiting")
                {
                    var answered = false;
                    RewardsManager.Instance!.DeleteReward(ts, gift, "Gift_trade", _ => answered = true);
                    Assert.True(menu.Until(() => answered, 600));
                }
                menu.Frames(5);
                var after = disk.Read(Result);
                Assert.True(after == once, $"killed at commit {k} of {points}: {after}; paid once leaves {once}");
            }
            output.WriteLine($"a gift claim: killed at each of its {points} commits; paid once: {once}");
        }
        finally
        {
            Prefs.Reset();
            await world.DisposeAsync();
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>
    /// A gift claim cut short by a kill after the cloud took the gift, then a sign-out (the progress wiped) and
    /// another account signing in on the device, with a gift of its own under the same key. With the progress
    /// reconciled the sign-out settles the claim first, so its payment leaves in the account's cloud copy; without,
    /// the claim waits across the wipe and settles, paying once, when the account is back. Either way it never
    /// settles for the other account (its gift stays, nothing is paid to it).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AnUnsettledGiftClaimIsNeverSettledForAnotherAccountNorLost(bool reconciled)
    {
        Tavrin.Platform.Engine.Reset();
        var world = await PlayersWorld.CreateAsync("embedded");
        try
        {
            var bob = world.NewDevice("bob");
            await world.SignInSocialAsync(bob, "Bob");
            var bobSocial = bob.Client.Social.CurrentToken!.UserId;
            var device = world.NewDevice("shared");
            var social = device.Client.Social;
            async Task<(Tavrin.Platform.Online.SocialAccount Account, string Uid)> NewPlayer(string name)
            {
                var account = await social.CreateAccountAsync(name, 0);
                return (account, await SignIn(account));
            }
            async Task<string> SignIn(Tavrin.Platform.Online.SocialAccount account)
            {
                var token = (await social.LoginAsAsync(account, ["public_profile", "user_friends"])).AccessToken!;
                await device.Client.Auth.SignInWithCredentialAsync(new Tavrin.Platform.Online.Credential(Tavrin.Platform.Online.CredentialKind.SocialNetwork, token.TokenString));
                await social.AddFriendAsync(bobSocial);
                return device.Uid!;
            }
            const string Ts = "1700000000";
            async Task GiftWaiting(string uid) => await world.World.Core.Store.SetNodeAsync(["rewards", "received", uid, Ts],
                System.Text.Json.Nodes.JsonNode.Parse($$"""{"type":"trade","ftuid":"{{bob.Uid}}"}"""), default);
            string Cloud(string uid) => world.World.Core.Store.GetNodeAsync($"rewards/received/{uid}/{Ts}", default).Result is null ? "gone" : "waiting";
            var menu = new MenuDriver();
            using var disk = new KilledDisk();
            void Start(bool signedIn = true) => StartSignedIn(disk, device.Client, menu, signedIn);
            bool Unsettled() => SaveManager.GetTheObject<SerializableDictionary<string, GiftClaim>>(SaveManager.GiftClaimsKey) is { Count: > 0 };

            var ann = await NewPlayer("Ann");
            world.World.Clock.Advance(TimeSpan.FromHours(25));
            await GiftWaiting(ann.Uid);
            // Ann claims it; the game dies at the claim's settling, after the cloud gave the gift to this claim.
            disk.Live(() =>
            {
                Start();
                Assert.True(menu.Until(() => RewardsManager.Instance is { } m && m.rewardsData.ContainsKey(Ts)), "the gift is listed");
                disk.Arm(2);
                var answered = false;
                RewardsManager.Instance!.DeleteReward(Ts, new CurrencyReward(MoneyType.Diamond, 7), "Gift_trade", _ => answered = true);
                menu.Until(() => answered || disk.Killed);
            });
            Assert.True(disk.Killed);
            Assert.Equal("gone", Cloud(ann.Uid));
            disk.Arm(0);

            // The next start: Ann signs out before anything settles; the progress is wiped.
            Start(signedIn: reconciled);
            CloudSync.Reconciled = reconciled;
            var signedOut = false;
            CloudSignOut.Run(() => signedOut = true, nextScene: null);
            Assert.True(menu.Until(() => signedOut), "the sign-out ends");
            int CloudDiamonds() => world.World.Core.Store.GetNodeAsync($"users/{ann.Uid}/sum/3", default).Result?.GetValue<int>() ?? 0;
            if (reconciled)
            {
                Assert.False(Unsettled(), "the claim settles before the sign-out");
                Assert.Equal(7, CloudDiamonds());
            }
            else Assert.True(Unsettled(), "the claim outlives the sign-out wipe");

            // Carl signs in on the device, with a gift of his own under the same key.
            var carl = await NewPlayer("Carl");
            await GiftWaiting(carl.Uid);
            Start();
            Assert.True(menu.Until(() => RewardsManager.Instance is { } m && m.rewardsData.ContainsKey(Ts)), "Carl's gift is listed");
            menu.Frames(40);
            Assert.Equal("waiting", Cloud(carl.Uid));
            Assert.Equal(0, SaveManager.GetDiamondCount());
            Assert.Equal(!reconciled, Unsettled());
            Assert.Null(RewardsManager.PendingReward(Ts)); // Carl's row draws its own reward

            // Ann is back: a claim still waiting settles and pays her, once; one settled before is not paid again.
            device.Client.Auth.SignOut();
            social.LogOut();
            await SignIn(ann.Account);
            Start();
            Assert.True(menu.Until(() => !Unsettled()), "Ann's claim settles");
            menu.Frames(20);
            var paidHere = reconciled ? 0 : 7;
            Assert.Equal(paidHere, SaveManager.GetDiamondCount());
            Assert.Equal("waiting", Cloud(carl.Uid));
            Start();
            menu.Frames(40);
            Assert.Equal(paidHere, SaveManager.GetDiamondCount());
        }
        finally
        {
            Prefs.Reset();
            await world.DisposeAsync();
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>
    /// A real process paying through the game's payout on a disk whose commits each take 20 ms, killed at random
    /// moments (mostly inside a commit) and started again on the same file: whatever the kill, every round on the
    /// file is paid exactly once and every round reported paid is on it.
    /// </summary>
    [Fact]
    public async Task APayerKilledAtRandomMomentsOnASlowDiskPaysEveryRoundOnce()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.db");
        var random = new Random(33);
        int reported = 0, kills = 0;
        for (; kills < 6; kills++)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { typeof(PayerTool).Assembly.Location, PayerTool.Argument, path, "100000", "20" }) start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                for (var n = random.Next(1, 4); n > 0;)
                {
                    var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                    if (line == null) Assert.Fail("the payer ended early: " + await child.StandardError.ReadToEndAsync());
                    if (!line.StartsWith("paid ", StringComparison.Ordinal)) continue;
                    reported = int.Parse(line["paid ".Length..], CultureInfo.InvariantCulture);
                    n--;
                }
                await Task.Delay(random.Next(0, 45));
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                await child.WaitForExitAsync();
            }

            using var store = new SqlitePreferencesStore(path);
            var day = store.GetInt(SaveManager.BonusIndexKey);
            var lifetime = StringSerializer.DeserializeTolerant<ProfileInfo>(store.GetString(SaveManager.ProfileInfoKey), out _)?.TotalEarnedCoins ?? 0;
            Assert.True(day >= reported, $"kill {kills + 1}: round {reported} was reported paid, the file holds {day}");
            Assert.Equal((day * PayerTool.Coins, day * PayerTool.Diamonds, day * PayerTool.Coins, (long)day),
                (store.GetInt(SaveManager.CoinKey), store.GetInt(SaveManager.DiamondKey), lifetime, store.GetLong(SaveManager.DailyBonusDateKey)));
        }
        output.WriteLine($"{kills} kills, {reported} rounds reported paid");
    }

    /// <summary>A start of the game on the killed disk: a returning player with the terms taken, signed in to the cloud or not, on the main menu.</summary>
    static void StartSignedIn(KilledDisk disk, Tavrin.Platform.Online.IOnlineBackend client, MenuDriver menu, bool signedIn)
    {
        Statics.Reset();
        Tavrin.Platform.Content.ContentLoader.Install();
        Prefs.Use(disk.Open());
        SaveManager.ResetForTests();
        SaveManager.ResetCloudForTests();
        SaveManager.Init();
        OnlineBoot.Install(client);
        SaveManager.SetTermsApprove(true);
        ReturningPlayer.Mark();
        SaveManager.SetLoginType(signedIn ? [LoginTypes.Facebook] : []);
        menu.Load();
    }
}
