using Tavrin.Analytics;
using AppInfo = Tavrin.Platform.AppInfo;
using Tavrin.Platform.Storage;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// The one gateway to the preferences store: a typed operation per saved value. The key texts are the
/// save format. Every write is flushed at once, except the fortune-wheel time.
/// </summary>
public static partial class SaveManager
{
    // Application, device and cloud bookkeeping.
    public const string AppVersionKey = "AppVersion";
    public const string DeviceIdKey = "DeviceID";
    public const string TermsApproveKey = "TermsApprove";
    public const string TimeSinceStartKey = "TimeSinceStart";
    public const string CheaterFirstTimeKey = "Cheater_FirstTime";
    public const string IsAuthenticatedUserKey = "IsAuthenticatedUser";
    public const string RemoteTimerDeltaKey = "Remote_Timer_Delta";
    public const string LoginTypeKey = "LoginType";
    // Settings.
    public const string EffectVolumeKey = "EffectVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string CurrentLanguageKey = "CurrentLanguage";
    // Money, experience and counters.
    public const string CoinKey = "Coin";
    public const string DiamondKey = "Diamond";
    public const string TicketKey = "Ticket";
    public const string ExperienceKey = "Experience";
    public const string ExperienceLevelKey = "ExperienceLevel";
    public const string EarnCoinsKey = "EarnCoins_";
    public const string SugarCountKey = "Sugar_Count";
    public const string MiniGamePaidEntryKey = "MiniGamePaidEntry";
    // Progress records.
    public const string ProgressInfoKey = "ProgressInfo";
    public const string ProfileInfoKey = "ProfileInfo";
    public const string UpgradeInfoSuffix = "_UpgradeInfo";
    public const string LevelUnlockInfoSuffix = "_LevelUnlockInfo";
    public const string MapInfoSuffix = "_MapInfo";
    public const string MapInfoMain = "main";
    public const string MapInfoPrev = "prev";
    public const string InteriorUpgradeActiveObjectsKey = "InteriorUpgradeActiveObjects";
    public const string AchievementPrefix = "Achievement_";
    // Maps and levels.
    public const string MapPurchasedSuffix = "_isMapPurchased";
    public const string LastPurchasedMapIdKey = "LastPurchasedMapID_";
    public const string LastUnlockedMapIdKey = "LastUnlockedMapID_";
    public const string ClickIslandIdKey = "ClickIslandID_";
    public const string UnlockedAnimationPlayedPrefix = "UnlockedAnimationPlayed_";
    // Missions, daily rewards and the fortune wheel.
    public const string MissionCountKey = "Mission_Count";
    public const string LastMissionIndexPrefix = "LastMissionIndex_";
    public const string MissionTimePrefix = "MissionTime_";
    public const string DailyBonusDateKey = "DateTime";
    public const string BonusIndexKey = "BonusIndex";
    public const string RewardDateSuffix = "_RewardDate";
    public const string FortuneCoinValueKey = "FortuneCoinValue";
    public const string LastFortuneVideoTimeKey = "LastFortuneVideoTime";
    /// <summary>A spin paid for and decided but not yet paid out: "slice,multiplier", empty when none.</summary>
    public const string FortunePendingSpinKey = "FortunePendingSpin";
    /// <summary>The level end's double-coin offer while it may still be watched (<see cref="DoublingOffer"/>).</summary>
    public const string DoublingOfferKey = "DoublingOffer";
    public const string LastNotificationIdKey = "LastNotificationId";
    public const string RandomDailyMissionsKey = "RandomDailyMissions";
    // Tutorial and first run.
    public const string FirstOpenKey = "FirstOpen";
    public const string TutorialDoneKey = "tutorialDone_";
    public const string GarbageTutorialKey = "GarbageTutorial";
    public const string TutorialButtonIndexPrefix = "TutorialButtonIndex_";
    // Online services and monetisation.
    public const string UserNameKey = "UserName";
    public const string InviteLinkKey = "InviteLink";
    /// <summary>The Tablemates account of the inviter, kept until the two are friends there.</summary>
    public const string PendingTablemateKey = "PendingTablemate";
    public const string AvatarIndexKey = "AvatarIndex";
    public const string IsFirstOpenLBKey = "IsFirstOpenLB";
    public const string GiftTimePrefix = "GiftTime_";
    public const string SeenLeaderboardPeriodKey = "LeaderboardPeriodSeen";
    public const string BonusPrefix = "Bonus_";
    public const string RewardsDataKey = "rewardsData";
    /// <summary>The account whose gifts the cached rows under <see cref="RewardsDataKey"/> are.</summary>
    public const string RewardsDataAccountKey = "rewardsDataAccount";
    public const string GiftClaimsKey = "giftClaims";
    public const string WatchVideoTimeKey = "WatchVideoTime";
    public const string WatchVideoIndexKey = "WatchVideoIndex";
    public const string PromotedGamesKey = "rewarded_games";
    public const string ActiveABTestsKey = "ActiveABTests";
    /// <summary>Key of a remote configuration section's saved values: "{section}_values".</summary>
    public static string ConfigValuesKey(string section) => string.Format("{0}_{1}", section, "values");

    public const float FirstStartEffectVolume = 70f;
    public const float FirstStartMusicVolume = 80f;
    public const float FortuneCoinValueAfterUpdate = -3000f;

    static readonly Platform.HostLocal<bool> isInializedPerHost = new(() => default, keptOnReset: true);
    static ref bool isInialized => ref isInializedPerHost.Value;

    // ----- store primitives -----
    // Each write answers whether it reached the disk; the store holds (and retries) what did not.

    static bool Flush() => Prefs.Save();

    /// <summary>
    /// Runs a step's writes (a payment and the marks that say it happened) as one step of the store: all reach
    /// the disk or none. The writes decline by answering false; then nothing is written (Refused).
    /// </summary>
    public static WriteOutcome Together(Func<bool> writes) => Prefs.Together(writes);

    public static WriteOutcome Together(Action writes) => Prefs.Together(writes);

    /// <summary>Inside a step: runs once the whole step is written (or refused), with its outcome.</summary>
    public static void WhenDone(Action<WriteOutcome> then) => Prefs.WhenDone(then);

    static bool WriteInt(string key, int value) { var ok = Prefs.SetInt(key, value); return Flush() && ok; }
    static bool WriteFloat(string key, float value) { var ok = Prefs.SetFloat(key, value); return Flush() && ok; }
    static bool WriteLong(string key, long value) { var ok = Prefs.SetLong(key, value); return Flush() && ok; }
    static bool WriteBool(string key, bool value) { var ok = Prefs.SetBool(key, value); return Flush() && ok; }
    static bool WriteString(string key, string? value) { var ok = Prefs.SetString(key, value ?? ""); return Flush() && ok; }

    /// <summary>One step in the store, clamped to the int range (or the given one).</summary>
    static bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue)
    {
        var ok = Prefs.AddInt(key, amount, min, max);
        return Flush() && ok;
    }

    static bool DecreaseIfEnough(string key, int amount)
    {
        if (!Prefs.TakeIfEnough([(key, amount)])) return false;
        Flush();
        return true;
    }

    /// <summary>Where the text of a record that did not read whole is kept: "{key}_Unreadable", then "_2" and on.</summary>
    public const string UnreadableSuffix = "_Unreadable";
    const int UnreadableCopies = 5;

    /// <summary>
    /// The record under the key, or null when it is absent or empty. A record with unreadable parts keeps every
    /// field that reads (the rest take the record's defaults); its text is copied aside first and logged.
    /// </summary>
    public static T? GetTheObject<T>(string key) where T : class
    {
        var text = Prefs.GetString(key);
        var record = StringSerializer.DeserializeTolerant<T>(text, out var unreadable);
        if (unreadable.Count > 0) KeepUnreadable(key, text, record != null, unreadable);
        return record;
    }

    /// <summary>
    /// Reads the record under the key on a worker while a scene is prepared, so the scene's own read of it
    /// (<see cref="GetTheObject{T}"/>, or the same text through the serializer) does not parse on the main thread.
    /// A record written in between is simply read again. Never throws.
    /// </summary>
    public static void ReadAhead<T>(string key) where T : class
    {
        try { StringSerializer.ReadAhead<T>(Prefs.GetString(key)); }
        catch (Exception) { /* a read ahead only: the real read reports its own trouble */ }
    }

    static void KeepUnreadable(string key, string text, bool partly, IReadOnlyList<string> unreadable)
    {
        var aside = AsideKeyFor(key, text);
        if (aside == null) return; // kept and reported before
        var kept = WriteString(aside, text);
        var what = partly ? $"kept what reads, defaulted {string.Join(", ", unreadable)}" : $"it reads as absent ({unreadable[0]})";
        Platform.Diagnostics.Log.Error($"SaveManager: the record \"{key}\" does not read whole: {what}; " +
            (kept ? $"its text is kept under \"{aside}\"" : $"its text could not be kept: {text}"));
    }

    /// <summary>The first free aside key of a record ("{key}_Unreadable", then "_2" and on), or null when this text is kept already.</summary>
    static string? AsideKeyFor(string key, string text)
    {
        string aside = key + UnreadableSuffix;
        for (var n = 1; n <= UnreadableCopies; n++)
        {
            aside = n == 1 ? key + UnreadableSuffix : $"{key}{UnreadableSuffix}_{n}";
            if (!Prefs.HasKey(aside)) break;
            if (Prefs.GetString(aside) == text) return null;
        }
        return aside;
    }

    /// <summary>Writes the record's XML text under the key. A serializer failure stores nothing.</summary>
    public static bool SaveTheObject<T>(string key, T? record)
    {
        var text = StringSerializer.SerializeObject(record);
        return WriteString(key, text);
    }

    public static void DeleteKey(string key)
    {
        if (!Prefs.HasKey(key)) return;
        Prefs.DeleteKey(key);
        Flush();
    }

    // ----- the store itself, for the few who ask about it rather than about a key -----

    public static bool HasKey(string key) => Prefs.HasKey(key);

    /// <summary>Whether the key holds a non-empty text.</summary>
    public static bool HasText(string key) => Prefs.HasKey(key) && Prefs.GetString(key).Length > 0;

    /// <summary>Whether the store is saving, holding writes the disk refused, or read-only this run.</summary>
    public static SaveHealth Health => Prefs.Health;

    /// <summary>Hands the store what it holds (writes the disk refused are tried again); answers whether it is all on disk.</summary>
    public static bool Save() => Flush();

    /// <summary>Deletes every saved key, progress included (a demo's fresh start).</summary>
    public static void DeleteAll() => Prefs.DeleteAll();

    // ----- start-up -----

    public static bool HasInitialized() => isInialized;

    /// <summary>First-start defaults, each only where the key is absent; runs once per process.</summary>
    public static void Init()
    {
        if (isInialized) return;
        if (!Prefs.HasKey(EffectVolumeKey)) WriteFloat(EffectVolumeKey, FirstStartEffectVolume);
        if (!Prefs.HasKey(MusicVolumeKey)) WriteFloat(MusicVolumeKey, FirstStartMusicVolume);
        if (!Prefs.HasKey(ExperienceLevelKey)) WriteInt(ExperienceLevelKey, 1);
        if (!Prefs.HasKey(DeviceIdKey)) WriteString(DeviceIdKey, Guid.NewGuid().ToString("D"));
        var firstMap = ContentTables.MapId(1) + MapPurchasedSuffix;
        if (!Prefs.HasKey(firstMap)) WriteBool(firstMap, true);
        DropLeftoverDoublingOffer();
        isInialized = true;
    }

    internal static void ResetForTests() => isInialized = false;

    /// <summary>True when the saved version is not the running one, also when none is saved.</summary>
    public static bool CheckifAnotherVersionInstalled() => GetVersion() != AppInfo.Version;

    /// <summary>Handles a changed application version (a first installation included).</summary>
    public static void UpdateVersion()
    {
        if (!CheckifAnotherVersionInstalled()) return;
        if (GetVersion().Length == 0 && CommonVariables.Instance != null) CommonVariables.Instance.IsFirstOpen = true;
        SaveFortuneCoinValue(FortuneCoinValueAfterUpdate);
        SetVersion(AppInfo.Version);
        AnalyticsBroadcaster.LogCustomEvent("Total_Money_on_Update", MoneyType.Coin.ToString(), GetCoinCount());
        AnalyticsBroadcaster.LogCustomEvent("Total_Money_on_Update", MoneyType.Diamond.ToString(), GetDiamondCount());
    }

    // ----- application, device and cloud bookkeeping -----

    public static string GetVersion() => Prefs.GetString(AppVersionKey);
    public static void SetVersion(string version) => WriteString(AppVersionKey, version);
    public static string GetDeviceID() => Prefs.GetString(DeviceIdKey);
    public static void SetDeviceID(string id) => WriteString(DeviceIdKey, id);
    public static bool GetTermsApprove() => Prefs.GetBool(TermsApproveKey);
    public static void SetTermsApprove(bool value) => WriteBool(TermsApproveKey, value);
    public static long GetAppTimeSinceStart() => Prefs.GetLong(TimeSinceStartKey);
    public static void SetAppTimeSinceStart(long date) => WriteLong(TimeSinceStartKey, date);
    public static bool GetCheaterStartedBefore() => Prefs.GetBool(CheaterFirstTimeKey);
    public static void SetCheaterStartedBefore(bool value) => WriteBool(CheaterFirstTimeKey, value);
    public static bool GetIsAuthenticatedUser() => Prefs.GetBool(IsAuthenticatedUserKey);
    public static void SetIsAuthenticatedUser(bool value) => WriteBool(IsAuthenticatedUserKey, value);
    public static float GetRemoteTimerDelta() => Prefs.GetFloat(RemoteTimerDeltaKey);
    public static void SetRemoteTimerDelta(float seconds) => WriteFloat(RemoteTimerDeltaKey, seconds);
    public static List<string>? GetLoginType() => GetTheObject<List<string>>(LoginTypeKey);
    public static void SetLoginType(List<string>? loginTypes) => SaveTheObject(LoginTypeKey, loginTypes);

    // Menus ask this every frame: the list is parsed again only when its saved text is not the one read last.
    static readonly Platform.HostLocal<string?> signedInTextPerHost = new(() => default, keptOnReset: true);
    static ref string? signedInText => ref signedInTextPerHost.Value;
    static readonly Platform.HostLocal<bool> signedInPerHost = new(() => default, keptOnReset: true);
    static ref bool signedIn => ref signedInPerHost.Value;

    /// <summary>Signed in with a cloud provider: a saved, non-empty login list without "Guest".</summary>
    public static bool HasSignedIn()
    {
        var text = Prefs.GetString(LoginTypeKey);
        if (ReferenceEquals(text, signedInText) || text == signedInText) return signedIn;
        var list = GetLoginType();
        signedIn = list != null && list.Count > 0 && !list.Contains("Guest");
        signedInText = text;
        return signedIn;
    }

    // ----- settings -----

    public static float GetAudioEffectVolume() => Prefs.GetFloat(EffectVolumeKey);
    public static void SetAudioEffectVolume(float volume) => WriteFloat(EffectVolumeKey, volume);
    public static float GetMusicVolume() => Prefs.GetFloat(MusicVolumeKey);
    public static void SetMusicVolume(float volume) => WriteFloat(MusicVolumeKey, volume);
    public static string GetLanguageSetting() => Prefs.GetString(CurrentLanguageKey);
    public static void SetLanguageSetting(string language) => WriteString(CurrentLanguageKey, language);
    public static int GetToggleSetting(string toggleName) => Prefs.GetInt(toggleName);
    public static void SetToggleSetting(string toggleName, int option) => WriteInt(toggleName, option);

    // ----- money, experience and counters -----

    public static int GetCoinCount() => Prefs.GetInt(CoinKey);
    public static bool SetCoinCount(int n) => WriteInt(CoinKey, n);
    /// <summary>Adds n coins; false when the sum is only held in memory for now (the store saves it once the disk takes it).</summary>
    public static bool AddCoins(int n) => AddInt(CoinKey, n);
    /// <summary>Takes n coins when at least n are saved and the change can be saved; otherwise changes nothing. Answers whether it took them.</summary>
    public static bool DecreaseCoins(int n) => DecreaseIfEnough(CoinKey, n);
    public static bool HasSufficientCoins(int n) => GetCoinCount() >= n;

    public static int GetDiamondCount() => Prefs.GetInt(DiamondKey);
    public static bool SetDiamondCount(int n) => WriteInt(DiamondKey, n);
    public static bool AddDiamonds(int n) => AddInt(DiamondKey, n);
    public static bool DecreaseDiamonds(int n) => DecreaseIfEnough(DiamondKey, n);
    public static bool HasSufficientDiamonds(int n) => GetDiamondCount() >= n;
    public static bool HasSufficientCoinsAndDiamonds(int coins, int diamonds) => HasSufficientCoins(coins) && HasSufficientDiamonds(diamonds);

    /// <summary>
    /// Pays a price in coins and diamonds in one step: both are taken, or (short of either, or when the change
    /// cannot be saved) neither. An amount of 0 or less is not taken.
    /// </summary>
    public static bool DecreaseCoinsAndDiamonds(int coins, int diamonds)
    {
        var amounts = new List<(string, int)>(2);
        if (coins > 0) amounts.Add((CoinKey, coins));
        if (diamonds > 0) amounts.Add((DiamondKey, diamonds));
        if (amounts.Count == 0) return true;
        if (!Prefs.TakeIfEnough(amounts)) return false;
        Flush();
        return true;
    }

    public static int GetTicketCount() => Prefs.GetInt(TicketKey);
    public static bool SetTicketCount(int n) => WriteInt(TicketKey, n);
    public static bool AddTickets(int n) => AddInt(TicketKey, n);
    public static bool DecreaseTicket(int n) => DecreaseIfEnough(TicketKey, n);

    public static int GetExperiencePoints() => Prefs.GetInt(ExperienceKey);
    public static void SetExperiencePoints(int points) => WriteInt(ExperienceKey, points);
    public static int GetExperienceLevel() => Prefs.GetInt(ExperienceLevelKey);
    public static void SetExperienceLevel(int level) => WriteInt(ExperienceLevelKey, level);

    public static int GetEarnCoins() => Prefs.GetInt(EarnCoinsKey);
    /// <summary>Adds to the coins earned in the current leaderboard period; the period's end resets it.</summary>
    public static bool SetEarnCoins(int n) => AddInt(EarnCoinsKey, n);
    public static void ResetEarnCoin() => WriteInt(EarnCoinsKey, 0);

    public static int GetSugarCount() => Prefs.GetInt(SugarCountKey);
    public static bool IncreaseSugarCount(int n) => AddInt(SugarCountKey, n);
    /// <summary>Takes sugar whole or not at all; false when there is too little (or the store holds its writes).</summary>
    public static bool DecreaseSugarIfEnough(int n) => DecreaseIfEnough(SugarCountKey, n);
    /// <summary>A mini-game entry was paid for and its round has not begun (saved with the price, cleared as the round begins).</summary>
    public static bool HasPaidMiniGameEntry() => Prefs.GetBool(MiniGamePaidEntryKey);
    public static bool SetPaidMiniGameEntry(bool paid) => WriteBool(MiniGamePaidEntryKey, paid);

    // ----- progress records -----

    public static ProgressInfo? GetProgressInfo() => GetTheObject<ProgressInfo>(ProgressInfoKey);
    public static bool SaveProgressInfo(ProgressInfo record) => SaveTheObject(ProgressInfoKey, record);
    public static ProfileInfo? GetProfileInfo() => GetTheObject<ProfileInfo>(ProfileInfoKey);
    public static bool SaveProfileInfo(ProfileInfo record) => SaveTheObject(ProfileInfoKey, record);
    public static UpgradeInfo? GetMapUpgradeInfo(string mapID) => GetTheObject<UpgradeInfo>(mapID + UpgradeInfoSuffix);
    public static void SaveMapUpgradeInfo(string mapID, UpgradeInfo record) => SaveTheObject(mapID + UpgradeInfoSuffix, record);
    public static LevelUnlockInfo? GetLevelUnlockInfo(string mapID) => GetTheObject<LevelUnlockInfo>(mapID + LevelUnlockInfoSuffix);
    public static void SaveLevelUnlockInfo(string mapID, LevelUnlockInfo record) => SaveTheObject(mapID + LevelUnlockInfoSuffix, record);
    public static MapInfo? GetMapInfo(string mapID, string version) => GetTheObject<MapInfo>(mapID + version + MapInfoSuffix);
    public static void SaveMapInfo(string mapID, string version, MapInfo record) => SaveTheObject(mapID + version + MapInfoSuffix, record);

    public static string GetAchievements(string listName) => Prefs.GetString(AchievementPrefix + listName);
    public static void SaveAchievements(string listName, string text) => WriteString(AchievementPrefix + listName, text);
    public static bool HasAchievements(string listName) => Prefs.HasKey(AchievementPrefix + listName);
    public static void EraseAchievements(string listName) { Prefs.DeleteKey(AchievementPrefix + listName); Flush(); }

    // ----- maps and levels -----

    public static bool GetIsMapPurchased(string mapID) => Prefs.GetBool(mapID + MapPurchasedSuffix);
    public static void SaveIsMapPurchased(string mapID, bool value) => WriteBool(mapID + MapPurchasedSuffix, value);
    public static int GetLastPurchasedMapID() => Prefs.GetInt(LastPurchasedMapIdKey);
    public static void SetLastPurchasedMapID(int mapIndex) => WriteInt(LastPurchasedMapIdKey, mapIndex);
    public static int GetLastUnlockedMapID() => Prefs.GetInt(LastUnlockedMapIdKey);
    public static void SetLastUnlockedMapID(int mapNumber) => WriteInt(LastUnlockedMapIdKey, mapNumber);
    public static int GetClickIslandOrderID() => Prefs.GetInt(ClickIslandIdKey);
    public static void SetClickIslandOrderID(int mapIndex) => WriteInt(ClickIslandIdKey, mapIndex);
    static string UnlockedAnimationKey(int mapNumber) =>
        UnlockedAnimationPlayedPrefix + mapNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static bool GetUnlockedAnimationPlayed(int mapNumber) => Prefs.GetBool(UnlockedAnimationKey(mapNumber));
    public static void SetUnlockedAnimationPlayed(int mapNumber) => WriteBool(UnlockedAnimationKey(mapNumber), true);

    // ----- missions, daily rewards and the fortune wheel -----

    public static int GetDailyMissionCount() => Prefs.GetInt(MissionCountKey);
    public static bool IncreaseDailyMissionCount(int n) => AddInt(MissionCountKey, n, 0, 2);
    public static int GetLastMissionIndex(string mapID) => Prefs.GetInt(LastMissionIndexPrefix + mapID);
    public static void SetLastMissionIndex(string mapID, int index) => WriteInt(LastMissionIndexPrefix + mapID, index);
    static string MissionTimeKey(int slot) => MissionTimePrefix + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static long GetMissionTime(int slot) => Prefs.GetLong(MissionTimeKey(slot));
    public static void SaveMissionTime(int slot, DateTime date) => WriteLong(MissionTimeKey(slot), date.ToBinary());
    public static long GetDailyBonusDate() => Prefs.GetLong(DailyBonusDateKey);
    public static void SetDailyBonusDate(long date) => WriteLong(DailyBonusDateKey, date);
    public static int GetBonusIndex() => Prefs.GetInt(BonusIndexKey);
    public static void SetBonusIndex(int index) => WriteInt(BonusIndexKey, index);
    public static long GetMapRewardDate(string mapID) => Prefs.GetLong(mapID + RewardDateSuffix);
    public static void SetMapRewardDate(string mapID, long date) => WriteLong(mapID + RewardDateSuffix, date);
    public static float GetFortuneCoinValue() => Prefs.GetFloat(FortuneCoinValueKey);
    public static void SaveFortuneCoinValue(float value) => WriteFloat(FortuneCoinValueKey, value);
    public static long GetLastFortuneWheelTime() => Prefs.GetLong(LastFortuneVideoTimeKey);
    public static DoublingOffer? GetDoublingOffer() => Prefs.HasKey(DoublingOfferKey) ? GetTheObject<DoublingOffer>(DoublingOfferKey) : null;
    public static bool SetDoublingOffer(DoublingOffer offer) => SaveTheObject(DoublingOfferKey, offer);

    /// <summary>Removes the offer; false when the disk refused.</summary>
    public static bool ClearDoublingOffer()
    {
        if (!Prefs.HasKey(DoublingOfferKey)) return true;
        Prefs.DeleteKey(DoublingOfferKey);
        return Flush();
    }

    // A doubling that paid removed its offer in the same step, so an offer found at a start was cut off before its
    // video finished (a kill, a crash, a quit from the level end): nothing was earned.
    static void DropLeftoverDoublingOffer()
    {
        if (!Prefs.HasKey(DoublingOfferKey)) return;
        var offer = GetDoublingOffer();
        Log.Info($"SaveManager: the double-coin offer of {offer?.ToString() ?? "a level"} ended unwatched when the game stopped; nothing is owed");
        ClearDoublingOffer();
    }

    public static string GetFortunePendingSpin() => Prefs.GetString(FortunePendingSpinKey);
    public static bool SetFortunePendingSpin(string spin) => WriteString(FortunePendingSpinKey, spin);
    /// <summary>The one write that is not flushed at once; the next flush of any other write carries it.</summary>
    public static void SetLastFortuneWheelTime(DateTime date) => Prefs.SetLong(LastFortuneVideoTimeKey, date.ToBinary());
    public static string GetLastNotificationId() => Prefs.GetString(LastNotificationIdKey);
    public static void SetLastNotificationId(string id) => WriteString(LastNotificationIdKey, id);
    public static string GetPendingTablemate() => Prefs.GetString(PendingTablemateKey);
    public static bool SetPendingTablemate(string mate) => WriteString(PendingTablemateKey, mate);
    /// <summary>Forgets the inviter's account; held writes go to the disk with the next save.</summary>
    public static void ForgetPendingTablemate() => Prefs.DeleteKey(PendingTablemateKey);
    public static string GetRewardsDataAccount() => Prefs.GetString(RewardsDataAccountKey);
    public static bool SetRewardsDataAccount(string account) => WriteString(RewardsDataAccountKey, account);

    // ----- tutorial and first run -----

    public static bool GetFirstOpen() => Prefs.GetBool(FirstOpenKey);
    public static void SetFirstOpen(bool value) => WriteBool(FirstOpenKey, value);
    public static bool GetTutorialDone() => Prefs.GetBool(TutorialDoneKey);
    public static void SetTutorialDone(bool value) => WriteBool(TutorialDoneKey, value);
    public static bool GetIsGarbageTutorialCompleted() => Prefs.GetBool(GarbageTutorialKey);
    public static void SetIsGarbageTutorialCompleted(bool value) => WriteBool(GarbageTutorialKey, value);
    public static void SetTutorialButtonIndex(string sceneName, int index) => WriteInt(TutorialButtonIndexPrefix + sceneName, index);
    /// <summary>Marks the menu tours of the main menu and the map scenes done; the argument is not used.</summary>
    public static void SetTutorialButtonIndexForAll(int ignored)
    {
        SetTutorialButtonIndex("MainMenu", 10000);
        SetTutorialButtonIndex("Map", 10000);
    }

    // ----- online services and monetisation -----

    public static string GetUserName() => Prefs.GetString(UserNameKey);
    public static void SaveUserName(string name) => WriteString(UserNameKey, name);
    public static string GetInviteLink() => Prefs.GetString(InviteLinkKey);
    public static void SetInviteLink(string link) => WriteString(InviteLinkKey, link);
    public static int GetAvatarIndex() => Prefs.GetInt(AvatarIndexKey);
    public static void SaveAvatarIndex(int index) => WriteInt(AvatarIndexKey, index);
    public static bool GetIsFirstOpenLB() => Prefs.GetBool(IsFirstOpenLBKey);
    public static void SetIsFirstOpenLB(bool value) => WriteBool(IsFirstOpenLBKey, value);
    /// <summary>The leaderboard period (its reference milliseconds) this device last saw; 0 before the first.</summary>
    public static long GetSeenLeaderboardPeriod() => Prefs.GetLong(SeenLeaderboardPeriodKey);
    public static void SetSeenLeaderboardPeriod(long referenceMs) => WriteLong(SeenLeaderboardPeriodKey, referenceMs);
    public static bool HasGiftTime(string friendId) => Prefs.HasKey(GiftTimePrefix + friendId);
    public static long GetGiftTime(string friendId) => Prefs.GetLong(GiftTimePrefix + friendId);
    public static void SaveGiftTime(string friendId, DateTime date) => WriteLong(GiftTimePrefix + friendId, date.ToBinary());
    public static bool GetBonusCollected(string bonusType) => Prefs.GetBool(BonusPrefix + bonusType);
    public static void SetBonusCollected(string bonusType, bool value) => WriteBool(BonusPrefix + bonusType, value);
    public static long GetWatchVideoDate() => Prefs.GetLong(WatchVideoTimeKey);
    public static void SetWatchVideoDate(long date) => WriteLong(WatchVideoTimeKey, date);
    public static int GetWatchVideoIndex() => Prefs.GetInt(WatchVideoIndexKey);
    public static void SetWatchVideoIndex(int index) => WriteInt(WatchVideoIndexKey, index);

    /// <summary>The saved list of promoted games; null for an absent or empty text, without parsing.</summary>
    public static T? GetPromotedGames<T>() where T : class
    {
        var text = Prefs.GetString(PromotedGamesKey);
        return string.IsNullOrEmpty(text) ? null : StringSerializer.DeserializeObject<T>(text);
    }

    public static void SetPromotedGames<T>(T? list) => SaveTheObject(PromotedGamesKey, list);

    /// <summary>The live-operations offers whose currency gift was given, one id a line.</summary>
    public const string OfferGiftsKey = "OfferGiftsGiven";

    public static bool WasOfferGiftGiven(string offerId) =>
        (Prefs.GetString(OfferGiftsKey) ?? "").Split('\n').Contains(offerId, StringComparer.Ordinal);

    /// <summary>
    /// Notes the offer's gift as given; false when it was given before. The payout writes it in the same store
    /// step as the gift, so neither a crash nor a second start pays it twice.
    /// </summary>
    public static bool MarkOfferGiftGiven(string offerId)
    {
        if (WasOfferGiftGiven(offerId)) return false;
        var given = Prefs.GetString(OfferGiftsKey);
        return WriteString(OfferGiftsKey, string.IsNullOrEmpty(given) ? offerId : given + "\n" + offerId);
    }
}
