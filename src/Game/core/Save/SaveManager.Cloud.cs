using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;
using Tavrin.Platform.Storage;

namespace Tavrin.Core;

/// <summary>The cloud copy of the whole progress: fill a document from the local keys and upload it, and write a downloaded one back.</summary>
public static partial class SaveManager
{
    static readonly HostLocal<IStorageService?> remoteStoragePerHost = new(() => default, keptOnReset: true);
    static ref IStorageService? remoteStorage => ref remoteStoragePerHost.Value;
    static readonly HostLocal<string?> remoteStorageUserPerHost = new(() => default, keptOnReset: true);
    static ref string? remoteStorageUser => ref remoteStorageUserPerHost.Value;
    static readonly HostLocal<int> uploadRetriesPerHost = new(() => default, keptOnReset: true);
    static ref int uploadRetries => ref uploadRetriesPerHost.Value;
    public const int MaxUploadRetries = 6;

    /// <summary>The first wait before a failed upload is tried again; it doubles with each failure.</summary>
    static readonly HostLocal<TimeSpan> UploadRetryDelayPerHost = new(() => TimeSpan.FromSeconds(30), keptOnReset: true);
    public static TimeSpan UploadRetryDelay { get => UploadRetryDelayPerHost.Value; set => UploadRetryDelayPerHost.Value = value; }

    /// <summary>Makes the store for the cloud user signed in now; a store made for another user is dropped.</summary>
    public static void InitStorageService()
    {
        if (!OnlineServices.HasBackend) return;
        var backend = OnlineServices.Backend;
        var user = backend.Auth.CurrentUser;
        if (user == null) { remoteStorage = null; remoteStorageUser = null; return; }
        if (remoteStorage != null && remoteStorageUser == user.UserId) return;
        remoteStorageUser = user.UserId;
        // Bound to this user: uploads never reach another player's document after a change of user.
        remoteStorage = new FirebaseStorageService(backend.Database, () => backend.Auth.CurrentUser?.UserId == user.UserId ? user.UserId : null);
    }

    /// <summary>The cloud user signed in now (the one the store is bound to); null when none.</summary>
    public static string? StorageUserId => HasStorageService() ? remoteStorageUser : null;

    public static bool HasStorageService()
    {
        InitStorageService();
        return remoteStorage != null;
    }

    public static IStorageService GetStorageService() =>
        HasStorageService() ? remoteStorage! : throw new InvalidOperationException("Cannot GetStorageService without authentication!");

    internal static void ResetCloudForTests()
    {
        remoteStorage = null;
        remoteStorageUser = null;
        uploadRetries = 0;
    }

    /// <summary>The document of the local progress, as the upload sends it.</summary>
    public static IStorageData BuildUserData(IStorageService service)
    {
        var d = service.CreateEmptyData();
        d.SetDeviceID(GetDeviceID());
        d.SetExpLevels(GetExperienceLevel());
        d.SetExpPoints(GetExperiencePoints());
        d.SetCoins(GetCoinCount());
        d.SetDiamond(GetDiamondCount());
        d.SetDailyMissionCount(0);
        d.SetDailyBonusInfo(new DailyBonusInfo(EpochOf(GetDailyBonusDate()), GetBonusIndex()));
        AddSavedGoals(d, GeneralGoalList, GeneralGoalList);
        AddSavedGoals(d, MissionGoalList, MissionGoalList);
        if (Prefs.HasKey(ProgressInfoKey)) d.SetProgressInfo(GetProgressInfo());
        if (Prefs.HasKey(ProfileInfoKey))
        {
            var profile = GetProfileInfo();
            d.SetProfileInfo(profile);
            if (profile != null) Log.Info($"Storage Data Upload: {profile.TotalEarnedCoins}, {profile.TotalOrderedItems}");
        }
        for (int map = 1; map <= CommonDataManager.TOTAL_MAP_COUNT; map++)
        {
            var id = ContentTables.MapId(map);
            if (!Prefs.HasKey(id + MapPurchasedSuffix) || !GetIsMapPurchased(id)) continue;
            d.SetMapPurchased(id, true);
            if (Prefs.HasKey(LastMissionIndexPrefix + id)) d.SetLastMissionIndex(id, Prefs.GetInt(LastMissionIndexPrefix + id));
            if (Prefs.HasKey(id + LevelUnlockInfoSuffix)) d.SetLevelUnlockInfo(id, GetLevelUnlockInfo(id));
            if (Prefs.HasKey(id + UpgradeInfoSuffix)) d.SetUpgradeInfo(id, GetMapUpgradeInfo(id));
            AddSavedGoals(d, MapGoalList(map), id);
            if (Prefs.HasKey(id + MapInfoMain + MapInfoSuffix)) d.SetMapInfo(id, GetMapInfo(id, MapInfoMain));
        }
        if (Prefs.HasKey(InteriorUpgradeActiveObjectsKey) && ReadRunningUpgrades() is { } running) d.SetUpgActiveObject(running);
        return d;
    }

    public const string GeneralGoalList = "General";
    public const string MissionGoalList = "Mission";
    /// <summary>A map's goal list: "map" and the two-digit map number (the document keys it by the map id).</summary>
    public static string MapGoalList(int map) => "map" + map.ToString("D2", System.Globalization.CultureInfo.InvariantCulture);

    // A saved list that does not read goes up as nothing rather than as an empty list over the cloud's.
    static void AddSavedGoals(IStorageData d, string localList, string documentList)
    {
        if (!HasAchievements(localList)) return;
        var list = CloudAchievementList.FromSavedText(GetAchievements(localList));
        if (list == null) Log.Warning($"SaveManager: The saved goals of {localList} do not read; the cloud copy keeps what it had of them");
        d.AddAchievements(documentList, list);
    }

    static SerializableDictionary<SavedUpgradeObject, DateTime>? ReadRunningUpgrades() =>
        GetTheObject<SerializableDictionary<SavedUpgradeObject, DateTime>>(InteriorUpgradeActiveObjectsKey);

    // The bonus date is kept as a local DateTime's binary form; the document carries Unix seconds.
    static long EpochOf(long binary) =>
        binary == 0 ? 0 : (long)Math.Round((DateTime.FromBinary(binary).ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>
    /// Uploads the whole local progress. The local keys are only read; a failed upload leaves them as they are
    /// and is tried again later with the progress of that moment.
    /// </summary>
    public static void UploadUserData() => UploadUserData(null);

    /// <summary>Uploads the whole local progress; <paramref name="done"/> hears (on the main thread) whether this first try reached the cloud.</summary>
    public static void UploadUserData(Action<bool>? done)
    {
        if (!HasStorageService())
        {
            Log.Error("SaveManager - Sending saved data to Remote - Failed!");
            done?.Invoke(false);
            return;
        }
        Log.Info("SaveManager - Sending saved data to Remote");
        var service = (FirebaseStorageService)remoteStorage!;
        var doc = BuildUserData(service);
        var upload = service.UploadUserDataAsync(doc);
        Log.Info("SaveManager - Sending saved data to Remote - Done");
        if (!GetIsAuthenticatedUser())
        {
            AnalyticsBroadcaster.SetUserProperties("Authentication_Status", "Authenticated");
            AnalyticsBroadcaster.SetUserProperties("Is_Authenticated", "true");
            SetIsAuthenticatedUser(true);
        }
        upload.ContinueWith(t => MainThread.Post(() =>
        {
            UploadFinished(t);
            done?.Invoke(t.IsCompletedSuccessfully);
        }), TaskScheduler.Default);
    }

    /// <summary>Uploads only while this run's device and cloud progress are reconciled.</summary>
    public static void TryToUpload(Action<bool>? done = null)
    {
        bool synchronised = CloudSync.Reconciled;
        Log.Info("FirebaseRemoteTimeChecker - HasUserDataSynchroned: " + (synchronised ? "True" : "False"));
        if (synchronised) UploadUserData(done);
        else done?.Invoke(false);
    }

    /// <summary>Starts the periodic upload, once: an object "RemoteUploadTimeChecker" kept across scenes.</summary>
    public static FirebaseRemoteTimeChecker StartRemoteTimeChecker()
    {
        var live = GameObject.FindObjectsOfType<FirebaseRemoteTimeChecker>(true).FirstOrDefault(t => t.IsAlive());
        if (live != null) return live;
        var g = new GameObject(FirebaseRemoteTimeChecker.ObjectName);
        GameObject.DontDestroyOnLoad(g);
        return g.AddComponent<FirebaseRemoteTimeChecker>();
    }

    static void UploadFinished(Task upload)
    {
        if (upload.IsCompletedSuccessfully)
        {
            Log.Info("FirebaseStorageService: Upload User Data - DONE");
            uploadRetries = 0;
            return;
        }
        Log.Error("FirebaseStorageService: Upload User Data - FAILED!");
        if (uploadRetries >= MaxUploadRetries) { Log.Warning("SaveManager: The cloud upload keeps failing; the next timed upload tries again"); uploadRetries = 0; return; }
        var wait = TimeSpan.FromTicks(UploadRetryDelay.Ticks << Math.Min(uploadRetries, 5));
        uploadRetries++;
        Task.Delay(wait).ContinueWith(_ => MainThread.Post(() => { if (HasStorageService()) UploadUserData(); }), TaskScheduler.Default);
    }

    /// <summary>Writes a downloaded document into the local keys; keys the document does not mention stay as they are.</summary>
    public static void OverrideUserData(IStorageData d)
    {
        Log.Info("SaveManager - Setting saved data from Remote");
        SetExperiencePoints(d.GetExpPoints());
        SetExperienceLevel(d.GetExpLevels());
        SetCoinCount(d.GetCoins());
        SetDiamondCount(d.GetDiamond());
        WriteInt(MissionCountKey, Math.Clamp(Prefs.GetInt(MissionCountKey) + d.GetDailyMissionCount(), 0, 2));
        if (d.HasProgressInfo() && d.GetProgressInfo() is { } progress)
        {
            AnalyticsBroadcaster.SetUserProperties("Install_Time", $"{progress.appStartDate.Year:D4}{progress.appStartDate.Month:D2}{progress.appStartDate.Day:D2}");
            SaveProgressInfo(progress);
        }
        if (d.HasProfileInfo() && d.GetProfileInfo() is { } profile)
        {
            SaveProfileInfo(profile);
            Log.Info($"Storage Data Download: {profile.TotalEarnedCoins}, {profile.TotalOrderedItems}");
        }
        if (d.HasDailyBonusInfo() && d.GetDailyBonusInfo() is { } bonus)
        {
            SetDailyBonusDate(DateTime.UnixEpoch.AddSeconds(bonus.bonusEpochTime).ToBinary());
            SetBonusIndex(bonus.bonusIndex);
        }
        for (int map = 1; map <= CommonDataManager.TOTAL_MAP_COUNT; map++)
        {
            var id = ContentTables.MapId(map);
            if (!d.GetMapPurchased(id)) continue;
            SaveIsMapPurchased(id, true);
            if (d.HasMissionIndex(id)) WriteInt(LastMissionIndexPrefix + id, d.GetLastMissionIndex(id));
            if (d.HasLevelUnlockInfo(id) && d.GetLevelUnlockInfo(id) is { } unlock)
            {
                // Play counts are the device's own: kept from the local record, else zeros.
                var local = GetLevelUnlockInfo(id);
                unlock.PlayCountForStar = local?.PlayCountForStar ?? new int[unlock.LevelStars.Length];
                SaveLevelUnlockInfo(id, unlock);
            }
            if (d.HasUpgradeInfo(id) && d.GetUpgradeInfo(id) is { } upgrades) SaveMapUpgradeInfo(id, upgrades);
            if (d.HasMapInfo(id) && d.GetMapInfo(id) is { } info) SaveMapInfo(id, MapInfoMain, info);
            if (d.HasAchievements(id) && d.GetAchievements(id) is { } goals) SaveAchievements(MapGoalList(map), goals.ToSavedText());
            if (d.HasUpgActiveObject(id))
            {
                // The cloud's entries join the device's; an interior listed on both keeps the cloud's start.
                var running = ReadRunningUpgrades() ?? new SerializableDictionary<SavedUpgradeObject, DateTime>();
                foreach (var (typeName, start) in d.GetUpgActiveObject(id)) running[new SavedUpgradeObject(map, typeName)] = start;
                SaveTheObject(InteriorUpgradeActiveObjectsKey, running);
            }
            SetMapRewardDate(id, DateTime.Now.ToBinary());
        }
        if (d.HasAchievements(GeneralGoalList) && d.GetAchievements(GeneralGoalList) is { } general)
            SaveAchievements(GeneralGoalList, general.ToSavedText());
        if (d.HasAchievements(MissionGoalList) && d.GetAchievements(MissionGoalList) is { } missions)
        {
            SaveAchievements(MissionGoalList, missions.ToSavedText());
            // The slots' stamps are the device's own: a waiting slot waits its full time again from now.
            var now = DateTime.Now;
            for (int slot = 0; slot < missions.data.Count; slot++) SaveMissionTime(slot, now);
        }
        Log.Info("SaveManager - Setting saved data from Remote - Done");
    }
}
