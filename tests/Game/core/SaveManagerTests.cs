/*
 * Pins down how SaveManager stores the player's state: under which key, as which kind of value,
 * and when it is flushed. Statics.Reset supplies a SpyStore that records writes and flushes, and
 * each test starts with a fresh one. Tests call SaveManager and inspect the spy, or put raw values
 * in through Prefs to set up states that the setters would not produce. The later tests follow
 * whole sequences: Init, UpdateVersion, sign-in and the removal of progress.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using AppInfo = Tavrin.Platform.AppInfo;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Core;

public class SaveManagerTests
{
    readonly SpyStore store = Statics.Reset();

    /// <summary>
    /// Each row holds a label, the call, the key and the kind of value expected. Keys are spelled
    /// out instead of taken from constants, because a renamed key would make existing saves
    /// unreadable. Some are put together from arguments: "Map02" and "main" give
    /// "Map02main_MapInfo". The calls are lambdas, so they run in the test body, after the store
    /// has been reset.
    /// </summary>
    public static TheoryData<string, Action, string, string> Writes => new()
    {
        { "version", () => SaveManager.SetVersion("1.2"), "AppVersion", "text" },
        { "device", () => SaveManager.SetDeviceID("id"), "DeviceID", "text" },
        { "terms", () => SaveManager.SetTermsApprove(true), "TermsApprove", "bool" },
        { "since start", () => SaveManager.SetAppTimeSinceStart(5), "TimeSinceStart", "long" },
        { "cheater", () => SaveManager.SetCheaterStartedBefore(true), "Cheater_FirstTime", "bool" },
        { "authenticated", () => SaveManager.SetIsAuthenticatedUser(true), "IsAuthenticatedUser", "bool" },
        { "timer delta", () => SaveManager.SetRemoteTimerDelta(3f), "Remote_Timer_Delta", "float" },
        { "login", () => SaveManager.SetLoginType(new() { "Guest" }), "LoginType", "text" },
        { "effects", () => SaveManager.SetAudioEffectVolume(1), "EffectVolume", "float" },
        { "music", () => SaveManager.SetMusicVolume(1), "MusicVolume", "float" },
        { "language", () => SaveManager.SetLanguageSetting("en"), "CurrentLanguage", "text" },
        { "toggle", () => SaveManager.SetToggleSetting("SpeedToggles", 2), "SpeedToggles", "int" },
        { "coins", () => SaveManager.SetCoinCount(1), "Coin", "int" },
        { "diamonds", () => SaveManager.AddDiamonds(1), "Diamond", "int" },
        { "tickets", () => SaveManager.AddTickets(1), "Ticket", "int" },
        { "experience", () => SaveManager.SetExperiencePoints(1), "Experience", "int" },
        { "experience level", () => SaveManager.SetExperienceLevel(2), "ExperienceLevel", "int" },
        { "earned coins", () => SaveManager.SetEarnCoins(5), "EarnCoins_", "int" },
        { "earned coins reset", () => SaveManager.ResetEarnCoin(), "EarnCoins_", "int" },
        { "sugar", () => SaveManager.IncreaseSugarCount(5), "Sugar_Count", "int" },
        { "progress", () => SaveManager.SaveProgressInfo(new ProgressInfo()), "ProgressInfo", "text" },
        { "profile", () => SaveManager.SaveProfileInfo(new ProfileInfo()), "ProfileInfo", "text" },
        { "upgrades", () => SaveManager.SaveMapUpgradeInfo("Map03", new UpgradeInfo()), "Map03_UpgradeInfo", "text" },
        { "level stars", () => SaveManager.SaveLevelUnlockInfo("Map03", new LevelUnlockInfo()), "Map03_LevelUnlockInfo", "text" },
        { "map statistics", () => SaveManager.SaveMapInfo("Map02", "main", new MapInfo()), "Map02main_MapInfo", "text" },
        { "map snapshot", () => SaveManager.SaveMapInfo("Map02", "prev", new MapInfo()), "Map02prev_MapInfo", "text" },
        { "achievements", () => SaveManager.SaveAchievements("map02", "<x/>"), "Achievement_map02", "text" },
        { "purchased", () => SaveManager.SaveIsMapPurchased("Map04", true), "Map04_isMapPurchased", "bool" },
        { "last purchased", () => SaveManager.SetLastPurchasedMapID(3), "LastPurchasedMapID_", "int" },
        { "last unlocked", () => SaveManager.SetLastUnlockedMapID(3), "LastUnlockedMapID_", "int" },
        { "clicked island", () => SaveManager.SetClickIslandOrderID(3), "ClickIslandID_", "int" },
        { "unlock animation", () => SaveManager.SetUnlockedAnimationPlayed(12), "UnlockedAnimationPlayed_12", "bool" },
        { "mission count", () => SaveManager.IncreaseDailyMissionCount(1), "Mission_Count", "int" },
        { "mission index", () => SaveManager.SetLastMissionIndex("Map02", 4), "LastMissionIndex_Map02", "int" },
        { "mission time", () => SaveManager.SaveMissionTime(1, DateTime.Now), "MissionTime_1", "long" },
        { "daily bonus date", () => SaveManager.SetDailyBonusDate(1), "DateTime", "long" },
        { "bonus index", () => SaveManager.SetBonusIndex(1), "BonusIndex", "int" },
        { "map reward date", () => SaveManager.SetMapRewardDate("Map05", 1), "Map05_RewardDate", "long" },
        { "fortune value", () => SaveManager.SaveFortuneCoinValue(1), "FortuneCoinValue", "float" },
        { "fortune time", () => SaveManager.SetLastFortuneWheelTime(DateTime.Now), "LastFortuneVideoTime", "long" },
        { "notification", () => SaveManager.SetLastNotificationId("n"), "LastNotificationId", "text" },
        { "first open", () => SaveManager.SetFirstOpen(true), "FirstOpen", "bool" },
        { "tutorial done", () => SaveManager.SetTutorialDone(true), "tutorialDone_", "bool" },
        { "garbage tutorial", () => SaveManager.SetIsGarbageTutorialCompleted(true), "GarbageTutorial", "bool" },
        { "tour step", () => SaveManager.SetTutorialButtonIndex("MainMenu", 3), "TutorialButtonIndex_MainMenu", "int" },
        { "user name", () => SaveManager.SaveUserName("n"), "UserName", "text" },
        { "invite link", () => SaveManager.SetInviteLink("l"), "InviteLink", "text" },
        { "avatar", () => SaveManager.SaveAvatarIndex(2), "AvatarIndex", "int" },
        { "leaderboard first", () => SaveManager.SetIsFirstOpenLB(true), "IsFirstOpenLB", "bool" },
        { "gift time", () => SaveManager.SaveGiftTime("f1", DateTime.Now), "GiftTime_f1", "long" },
        { "rate bonus", () => SaveManager.SetBonusCollected("RateUs", true), "Bonus_RateUs", "bool" },
        { "video date", () => SaveManager.SetWatchVideoDate(1), "WatchVideoTime", "long" },
        { "video index", () => SaveManager.SetWatchVideoIndex(1), "WatchVideoIndex", "int" },
        { "running interiors", () => SaveManager.SaveTheObject(SaveManager.InteriorUpgradeActiveObjectsKey,
            new SerializableDictionary<SavedUpgradeObject, DateTime>()), "InteriorUpgradeActiveObjects", "text" },
        { "config values", () => SaveManager.SaveTheObject(SaveManager.ConfigValuesKey("general"),
            new SerializableDictionary<string, string>()), "general_values", "text" },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void EachSetterWritesItsKeyWithItsKind(string what, Action write, string key, string kind)
    {
        write();
        // Exactly one write, so a setter that also touches a second key fails here; the label
        // names the row in the failure message.
        Assert.True(store.Writes.Count == 1, what);
        Assert.Equal((key, kind), store.Writes[0]);
        Assert.True(store.HasKey(key));
    }

    [Fact]
    public void EverySetterFlushesExceptTheFortuneWheelTime()
    {
        SaveManager.SetCoinCount(5);
        Assert.Equal(1, store.Flushes);
        // This write stays unflushed, so the count remains at 1.
        SaveManager.SetLastFortuneWheelTime(DateTime.Now);
        Assert.Equal(1, store.Flushes);
        // Two more flushes follow from this one call, taking the count from 1 to 3. The value
        // stored for Map is 10000 although 0 was passed.
        SaveManager.SetTutorialButtonIndexForAll(0);
        Assert.Equal(3, store.Flushes);
        Assert.Equal(10000, Prefs.GetInt("TutorialButtonIndex_Map"));
    }

    [Fact]
    public void NeverWrittenValuesReadAsDefaults()
    {
        // Numbers read as zero, flags as false, text as "", and records as null, so callers of the
        // record getters must expect null.
        Assert.Equal(0, SaveManager.GetCoinCount());
        Assert.Equal(0f, SaveManager.GetMusicVolume());
        Assert.Equal(0L, SaveManager.GetDailyBonusDate());
        Assert.False(SaveManager.GetTutorialDone());
        Assert.Equal("", SaveManager.GetVersion());
        Assert.Null(SaveManager.GetProgressInfo());
        Assert.Null(SaveManager.GetMapInfo("Map01", "main"));
    }

    [Fact]
    public void InitOnAFreshStoreWritesTheFirstStartDefaults()
    {
        SaveManager.Init();

        // The order of the writes is checked as well. Coins, diamonds, tickets and experience are
        // absent from the list: they read as 0 below without having been written.
        Assert.Equal(new[] { "EffectVolume", "MusicVolume", "ExperienceLevel", "DeviceID", "Map01_isMapPurchased" },
            store.Writes.Select(w => w.Key));
        Assert.Equal(70f, SaveManager.GetAudioEffectVolume());
        Assert.Equal(80f, SaveManager.GetMusicVolume());
        Assert.Equal(1, SaveManager.GetExperienceLevel());
        // A GUID in lower-case hexadecimal with hyphens.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", SaveManager.GetDeviceID());
        Assert.True(SaveManager.GetIsMapPurchased("Map01"));
        Assert.False(SaveManager.GetIsMapPurchased("Map02"));
        Assert.Equal((0, 0, 0, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount(), SaveManager.GetTicketCount(), SaveManager.GetExperiencePoints()));
        Assert.True(SaveManager.HasInitialized());
    }

    [Fact]
    public void InitRunsOncePerProcessAndKeepsWhatIsThere()
    {
        // Both values exist before Init, so their keys must be missing from its writes while the
        // other three defaults are still filled in.
        SaveManager.SetDeviceID("kept-device");
        SaveManager.SetMusicVolume(15);
        store.Writes.Clear();

        SaveManager.Init();
        Assert.Equal(new[] { "EffectVolume", "ExperienceLevel", "Map01_isMapPurchased" }, store.Writes.Select(w => w.Key));
        Assert.Equal("kept-device", SaveManager.GetDeviceID());
        Assert.Equal(15f, SaveManager.GetMusicVolume());

        // Deleting a default shows that the second Init does nothing at all: it does not look for
        // gaps, since it has already run in this process.
        Prefs.DeleteKey("ExperienceLevel");
        store.Writes.Clear();
        SaveManager.Init();
        Assert.Empty(store.Writes);
    }

    [Fact]
    public void UpdateVersionOnFirstLaunchMarksTheFirstOpen()
    {
        // UpdateVersion reports the first open through this component, so it has to exist before
        // the call.
        var flags = new Tavrin.Platform.GameObject("Flags").AddComponent<CommonVariables>();
        SaveManager.SetCoinCount(120);
        SaveManager.SetDiamondCount(7);
        var events = new List<(string, string, float)>();
        // The handler keeps the first three arguments, enough to show that the coin and diamond
        // balances are reported once each, in that order.
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, _, _) => events.Add((e, item, v));

        SaveManager.UpdateVersion();

        Assert.True(flags.IsFirstOpen);
        Assert.Equal(-3000f, SaveManager.GetFortuneCoinValue());
        Assert.Equal(AppInfo.Version, SaveManager.GetVersion());
        Assert.False(SaveManager.CheckifAnotherVersionInstalled());
        Assert.Equal(new[] { ("Total_Money_on_Update", "Coin", 120f), ("Total_Money_on_Update", "Diamond", 7f) }, events);
    }

    [Fact]
    public void UpdateVersionAfterAnUpdateAndOnTheSameVersion()
    {
        var flags = new Tavrin.Platform.GameObject("Flags").AddComponent<CommonVariables>();
        // A stored version that differs from the running one means an update, not a first launch:
        // the fortune value is reset to -3000, but IsFirstOpen stays false.
        SaveManager.SetVersion("0.0.1-old");
        Assert.True(SaveManager.CheckifAnotherVersionInstalled());

        SaveManager.UpdateVersion();
        Assert.False(flags.IsFirstOpen);
        Assert.Equal(-3000f, SaveManager.GetFortuneCoinValue());

        // The version was stored by the call above, so the next call finds it unchanged and writes
        // nothing. The value 55 would be lost if the reset ran on every start.
        SaveManager.SaveFortuneCoinValue(55);
        store.Writes.Clear();
        SaveManager.UpdateVersion();
        Assert.Empty(store.Writes);
        Assert.Equal(55f, SaveManager.GetFortuneCoinValue());
    }

    [Fact]
    public void UpdateVersionWithoutRunFlagsStillRecordsTheVersion()
    {
        // No CommonVariables object exists here; the missing component must not stop the version
        // from being saved.
        SaveManager.UpdateVersion();
        Assert.Equal(AppInfo.Version, SaveManager.GetVersion());
    }

    /// <summary>
    /// Asking for 11 of 10 takes nothing, not the 10 that are there. Asking for all of it leaves 0,
    /// and asking for 0 of 0 succeeds.
    /// </summary>
    [Theory]
    [InlineData(10, 11, false, 10)]
    [InlineData(10, 10, true, 0)]
    [InlineData(10, 3, true, 7)]
    [InlineData(0, 0, true, 0)]
    public void DecreaseTakesOnlyWhatIsThere(int stored, int asked, bool taken, int left)
    {
        // Written through Prefs, which does not flush, so the flush count at the end belongs to
        // the three decreases alone.
        Prefs.SetInt("Coin", stored);
        Prefs.SetInt("Diamond", stored);
        Prefs.SetInt("Ticket", stored);
        Assert.Equal(!taken, !SaveManager.HasSufficientCoins(asked));
        Assert.Equal(taken, SaveManager.HasSufficientDiamonds(asked));

        Assert.Equal(taken, SaveManager.DecreaseCoins(asked));
        Assert.Equal(taken, SaveManager.DecreaseDiamonds(asked));
        Assert.Equal(taken, SaveManager.DecreaseTicket(asked));

        Assert.Equal((left, left, left), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount(), SaveManager.GetTicketCount()));
        // A refused decrease must not flush; a granted one flushes once per currency, even when
        // the amount is 0.
        Assert.Equal(taken ? 3 : 0, store.Flushes);
    }

    /// <summary>
    /// The second and third cases are each one short in a single currency, which is enough to
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 100, 5, true)]
    [InlineData(100, 5, 101, 5, false)]
    [InlineData(100, 5, 100, 6, false)]
    public void HasEnoughCoinsAndDiamondsNeedsBoth(int coins, int diamonds, int askCoins, int askDiamonds, bool enough)
    {
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(diamonds);
        Assert.Equal(enough, SaveManager.HasSufficientCoinsAndDiamonds(askCoins, askDiamonds));
    }

    /// <summary>
    /// The sum is held between 0 and 2: 1 + 5 = 6 becomes 2, and 1 - 3 = -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2)]
    [InlineData(1, -3, 0)]
    [InlineData(0, 1, 1)]
    public void DailyMissionCountStaysWithinTwo(int stored, int added, int result)
    {
        Prefs.SetInt("Mission_Count", stored);
        SaveManager.IncreaseDailyMissionCount(added);
        Assert.Equal(result, SaveManager.GetDailyMissionCount());
    }

    [Fact]
    public void AddsTakeNegativeAmountsAndSaturateInsteadOfWrapping()
    {
        SaveManager.SetEarnCoins(300);
        // The earned coins are added to rather than replaced, despite the setter's name: 300 - 120
        // = 180.
        SaveManager.SetEarnCoins(-120);
        Assert.Equal(180, SaveManager.GetEarnCoins());

        // 2147483646 + 10 does not fit in an int and would wrap to -2147483640, leaving a rich
        // player in debt; the sum stops at int.MaxValue instead.
        SaveManager.SetCoinCount(int.MaxValue - 1);
        SaveManager.AddCoins(10);
        Assert.Equal(int.MaxValue, SaveManager.GetCoinCount());
    }

    /// <summary>
    /// Null stands for a login list that was never stored and "" for a stored empty list. Guest
    /// outweighs a provider beside it, so "Facebook,Guest" is not signed in.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("Guest", false)]
    [InlineData("Facebook,Guest", false)]
    [InlineData("Facebook", true)]
    [InlineData("GameServicesOfOS,Facebook", true)]
    public void SignedInMeansACloudProviderAndNoGuest(string? types, bool signedIn)
    {
        if (types != null) SaveManager.SetLoginType(types.Length == 0 ? new List<string>() : types.Split(',').ToList());
        Assert.Equal(signedIn, SaveManager.HasSignedIn());
    }

    [Fact]
    public void SignedInFollowsEverySignInAndOutWithoutParsingEachAsk()
    {
        Assert.False(SaveManager.HasSignedIn());
        SaveManager.SetLoginType(new() { "Facebook" });
        Assert.True(SaveManager.HasSignedIn());
        SaveManager.SetLoginType(new() { "Guest" });
        Assert.False(SaveManager.HasSignedIn());
        // A restored save writes the text itself, not through the list.
        Prefs.SetString(SaveManager.LoginTypeKey, StringSerializer.SerializeObject(new List<string> { "Facebook" }));
        // The answer must follow the stored text, not just calls to SetLoginType; a remembered
        // result that is renewed in the setter alone would still say false here.
        Assert.True(SaveManager.HasSignedIn());
        SaveManager.SetLoginType(new() { "GameServicesOfOS" });
        Assert.True(SaveManager.HasSignedIn());

        // Asked on every frame: an unchanged list is not read again.
        SaveManager.HasSignedIn();
        // The call before this one lets any first-time work happen outside the measurement. Fewer
        // than 1000 bytes for 1000 asks is under one byte each, which rules out an allocation per
        // call.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) SaveManager.HasSignedIn();
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1000, "the login list was parsed on an unchanged ask");

        // Removing everything must also drop the remembered answer.
        SaveManager.DeleteAll();
        Assert.False(SaveManager.HasSignedIn());
    }

    [Fact]
    public void DatesAreStoredInTheSixtyFourBitForm()
    {
        var local = new DateTime(2025, 7, 8, 9, 10, 11, DateTimeKind.Local);
        SaveManager.SaveMissionTime(0, local);
        long stored = SaveManager.GetMissionTime(0);
        // DateTime.ToBinary keeps the kind in the top two bits. The mask picks those bits out, and
        // a local time has the pattern 10, which is the sign bit alone.
        Assert.Equal(1L << 63, stored & unchecked((long)0xC000_0000_0000_0000UL));
        // The lower 62 bits hold the ticks in UTC even for a local time, so the stored number
        // names the same instant if the device's time zone changes.
        Assert.Equal(local.ToUniversalTime().Ticks, stored & 0x3FFF_FFFF_FFFF_FFFFL);
        Assert.Equal(local, DateTime.FromBinary(stored));

        var utc = new DateTime(2025, 7, 8, 9, 10, 11, DateTimeKind.Utc);
        SaveManager.SaveGiftTime("f", utc);
        // A UTC time has the pattern 01 in the top bits, with its ticks unchanged below.
        Assert.Equal(utc.Ticks | (1L << 62), SaveManager.GetGiftTime("f"));
        Assert.Equal(utc, DateTime.FromBinary(SaveManager.GetGiftTime("f")));

        SaveManager.SetDailyBonusDate(local.ToBinary());
        Assert.Equal(local, DateTime.FromBinary(SaveManager.GetDailyBonusDate()));
        // A date never written reads as 0, which callers can tell from a stored one.
        Assert.Equal(0L, SaveManager.GetMapRewardDate("Map09"));
    }

    [Fact]
    public void RecordsReadBackAndBrokenOnesReadAsNothing()
    {
        var stars = new LevelUnlockInfo(3);
        stars.LevelStars[1] = 2;
        SaveManager.SaveLevelUnlockInfo("Map02", stars);
        Assert.Equal(new[] { 0, 2, 0 }, SaveManager.GetLevelUnlockInfo("Map02")!.LevelStars);

        // A text that breaks off is put in place of the good record; the getter gives null, so
        // damaged data looks the same as no data.
        Prefs.SetString("Map02_LevelUnlockInfo", "<LevelUnlockInfo><LevelStars>");
        Assert.Null(SaveManager.GetLevelUnlockInfo("Map02"));
        Prefs.SetString("rewarded_games", "");
        Assert.Null(SaveManager.GetPromotedGames<List<string>>());
    }

    [Fact]
    public void AchievementTextsCanBeTestedAndErased()
    {
        Assert.False(SaveManager.HasAchievements("General"));
        SaveManager.SaveAchievements("General", "<AchievementContainer />");
        Assert.True(SaveManager.HasAchievements("General"));
        Assert.Equal("<AchievementContainer />", SaveManager.GetAchievements("General"));
        SaveManager.EraseAchievements("General");
        Assert.False(SaveManager.HasAchievements("General"));

        // Deleting a key that does not exist must leave the flush count as it is.
        int flushes = store.Flushes;
        SaveManager.DeleteKey("never-written");
        Assert.Equal(flushes, store.Flushes);
    }
}

public class ProgressWipeTests
{
    /// <summary>
    /// Fills the store with progress, settings and identity, removes the progress, and checks both
    /// sides: what must be gone and what must remain. Keys built from a map or mission number are
    /// included, since each of them has to be found by the removal.
    /// </summary>
    [Fact]
    public void RemovingTheProgressLeavesTheDeviceTheLoginAndTheSettings()
    {
        var store = Statics.Reset();
        SaveManager.Init();
        SaveManager.SetCoinCount(500);
        SaveManager.SetExperienceLevel(7);
        SaveManager.SaveMissionTime(2, new DateTime(2024, 1, 1));
        SaveManager.SaveAchievements("Mission", "<x/>");
        SaveManager.SaveAchievements("map07", "<x/>");
        SaveManager.SetLastMissionIndex("Map07", 3);
        SaveManager.SaveIsMapPurchased("Map19", true);
        SaveManager.IncreaseDailyMissionCount(2);
        SaveManager.SetLoginType(new List<string> { "Guest" });
        SaveManager.SetMusicVolume(12);
        // The map snapshot under MapInfoPrev is the one per-map record here that is expected to
        // survive, as the star count of 9 shows further down.
        SaveManager.SaveMapInfo("Map07", SaveManager.MapInfoPrev, new MapInfo(40) { TotalStarCount = 9 });
        var device = SaveManager.GetDeviceID();
        // Taken after all the set-up writes, so the difference below belongs to the removal alone.
        int flushes = store.Flushes;

        SaveManager.RemoveUserProgress();

        foreach (var key in new[] { "Coin", "MissionTime_2", "Achievement_Mission", "Achievement_map07", "LastMissionIndex_Map07",
                     "Map19_isMapPurchased", "Map01_isMapPurchased", "Mission_Count" })
            Assert.False(store.HasKey(key), key);
        Assert.Equal(9, SaveManager.GetMapInfo("Map07", SaveManager.MapInfoPrev)!.TotalStarCount);
        // The level goes from 7 back to the starting value of 1, not to 0.
        Assert.Equal(1, SaveManager.GetExperienceLevel());
        Assert.Equal(device, SaveManager.GetDeviceID());
        Assert.Equal(new List<string> { "Guest" }, SaveManager.GetLoginType());
        Assert.Equal(12f, SaveManager.GetMusicVolume());
        // However many keys are deleted, the store is flushed once.
        Assert.Equal(flushes + 1, store.Flushes);
        // The start-up that follows the sign-out buys the first map again, as on a new installation.
        Assert.False(SaveManager.HasInitialized());
        SaveManager.Init();
        Assert.True(SaveManager.GetIsMapPurchased("Map01"));
    }
}
