/*
 * Loads the common tables and the player's saved progress and profile when the component awakes,
 * and serves them from memory. Awake copies the tables into the fields, then reads both records
 * through SaveManager, creating and saving a new one where none could be read, and widens progress
 * arrays that are too short for the map count. After that the scene event reports the install date
 * once, taken from the loaded progress. Other code reads the data through the properties and
 * GetExperienceValue, which are filled only after Awake.
 */
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// The map-independent tables and the in-memory progress and profile records. The first created manager
/// is the instance while it lives; later copies still load for themselves.
/// </summary>
public class CommonDataManager : Component
{
    public const int TOTAL_MAP_COUNT = 19;

    static readonly HostLocal<CommonDataManager?> instancePerHost = new(() => default, keptOnReset: true);
    static ref CommonDataManager? instance => ref instancePerHost.Value;

    public static CommonDataManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>
    /// These start as empty objects, so a missing table leaves an object without loaded data rather
    /// than null.
    /// </summary>
    ExperienceInfo experienceInfo = new();
    PrizeList prizeList = new();
    GiftList giftList = new();
    ProgressInfo commonProgressInfo = new();
    ProfileInfo profileInfo = new();
    /// <summary>
    /// Kept per component, so each living copy has its own flag.
    /// </summary>
    bool doesInstallTimeLogged;

    public ExperienceInfo ExperienceInfo => experienceInfo;
    public PrizeList PrizeList => prizeList;
    public GiftList GiftList => giftList;
    public ProfileInfo CommonProfileInfo { get => profileInfo; set => profileInfo = value; }
    public ProgressInfo CommonProgressInfo { get => commonProgressInfo; set => commonProgressInfo = value; }

    protected internal override void Awake()
    {
        // A later copy does not take over a living instance but still loads for itself.
        Singleton.FirstWins(ref instance, this, destroyDuplicate: false);
        SceneManager.SceneLoaded += OnSceneLoaded;

        var exp = Required<ExperienceInfo>("ExperienceInfo");
        if (exp != null) experienceInfo.Clone(exp);
        var gifts = Required<GiftList>("GiftList");
        if (gifts != null) giftList.Clone(gifts);
        var prizes = Required<PrizeList>("PrizeList");
        if (prizes != null) prizeList.Clone(prizes);

        var progress = SaveManager.GetProgressInfo();
        var profile = SaveManager.GetProfileInfo();
        if (profile == null)
        {
            // Must come before the save, which writes the same key and would make a first run look
            // like an unreadable record.
            WarnIfUnreadable(SaveManager.ProfileInfoKey);
            profile = new ProfileInfo();
            SaveManager.SaveProfileInfo(profile);
        }
        if (progress == null)
        {
            WarnIfUnreadable(SaveManager.ProgressInfoKey);
            progress = new ProgressInfo(TOTAL_MAP_COUNT);
            SaveManager.SaveProgressInfo(progress);
        }
        // A null array counts as length 0, and one short array is enough to rebuild both. With 15
        // saved entries, the first 15 are kept and entries 15 to 18 become 0; the result is saved
        // at once.
        if ((progress.CompletedLevelCounts?.Length ?? 0) < TOTAL_MAP_COUNT || (progress.TotalStarCounts?.Length ?? 0) < TOTAL_MAP_COUNT)
        {
            progress.CompletedLevelCounts = Widen(progress.CompletedLevelCounts);
            progress.TotalStarCounts = Widen(progress.TotalStarCounts);
            SaveManager.SaveProgressInfo(progress);
        }
        commonProgressInfo = progress;
        profileInfo = profile;
    }

    protected internal override void OnDestroy()
    {
        // The scene event would otherwise keep calling, and keep alive, a destroyed manager.
        SceneManager.SceneLoaded -= OnSceneLoaded;
        Singleton.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;

    void OnSceneLoaded(Scene scene) => OnSceneLoaded(scene.Name);

    /// <summary>Reports the install date once, on the first main-menu scene.</summary>
    public void OnSceneLoaded(string sceneName)
    {
        // Any scene whose name contains "MainMenu", in that exact case, will do; other scenes
        // leave the flag unset, so a later one can still report.
        if (doesInstallTimeLogged || !sceneName.Contains("MainMenu", StringComparison.Ordinal)) return;
        var d = commonProgressInfo.appStartDate;
        // Zero padding keeps the parts at fixed places: month 3 is written as 03. The invariant
        // culture keeps the text independent of the device's language.
        AnalyticsBroadcaster.SetUserProperties("Install_Time", string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0:D4}{1:D2}{2:D2}", d.Year, d.Month, d.Day));
        doesInstallTimeLogged = true;
    }

    /// <summary>Experience points needed at the level; levels above 30 use the entry of 30.</summary>
    public int GetExperienceValue(int level)
    {
        var list = experienceInfo.LevelExperienceInfo;
        // Level 45 gives index 30 and level -2 gives 0. If the list has only 25 entries, index 30
        // then falls back to 24, with an error logged.
        int index = Math.Clamp(level, 0, 30);
        if (list == null || list.Count == 0)
        {
            Log.Error("CommonDataManager: ExperienceInfo has no entries");
            return 0;
        }
        if (index >= list.Count)
        {
            Log.Error($"CommonDataManager: ExperienceInfo has no entry {index}; using its last one");
            index = list.Count - 1;
        }
        return list[index];
    }

    /// <summary>
    /// Never shortens: null gives 19 zeros, while an array of 20 entries is copied at its full
    /// length.
    /// </summary>
    static int[] Widen(int[]? old)
    {
        var wider = new int[Math.Max(TOTAL_MAP_COUNT, old?.Length ?? 0)];
        old?.CopyTo(wider, 0);
        return wider;
    }

    /// <summary>
    /// Called when loading gave null: a key that exists then means a record that could not be read,
    /// while a first run has no key and stays silent.
    /// </summary>
    static void WarnIfUnreadable(string key)
    {
        if (SaveManager.HasKey(key)) Log.Warning($"CommonDataManager: Saved {key} is unreadable; it starts anew");
    }

    /// <summary>
    /// Logs a missing table and returns null instead of throwing, so Awake goes on with the
    /// remaining tables and records.
    /// </summary>
    static T? Required<T>(string table) where T : class
    {
        var t = ContentTables.LoadCommonTable<T>(table);
        if (t == null) Log.Error($"CommonDataManager: Missing table Data/Common/{table}");
        return t;
    }
}
