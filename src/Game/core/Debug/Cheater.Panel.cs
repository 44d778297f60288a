#if DEVELOPER_BUILD
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.UI;

namespace Tavrin.Core;

// The panel of developer builds: created before the first scene, kept across scenes. A player's build has none of this.
public partial class Cheater
{
    public const string TemplatePath = "Prefabs/Utils/Cheater";
    /// <summary>"1" creates the panel even when its template leaves it off; "0" keeps it away.</summary>
    public const string PanelVariable = "TAVRIN_DEBUG_PANEL";
    public const string ActiveLabelText = "Cheater is ACTIVE!!!";
    public const int LevelsPerMap = 40;
    public const float BlinkOn = 0.5f, BlinkOff = 0.5f, BlinkPause = 30f;
    public const int BlinkTimes = 3;

    public int InitialCoin = 100000;
    public int InitialDiamond = 100;
    public int InitialTicket = 100;
    public int InitialExp = 10;
    public int initialLevelStar = 1;
    public int MinItemUpgradeStars;
    public int coin = 1000;
    public int diamond = 5;
    public int exp = 5;
    [RuntimeOnly] public bool HasNotAuthenticated;
    [RuntimeOnly] public LevelUnlockInfo? levelInfo;
    [RuntimeOnly] public int levelInfoMap;
    [RuntimeOnly] public bool onGUIEnabled;
    /// <summary>The ad and store stand-ins' fault switches, by name.</summary>
    public List<FaultSwitch> faultSwitches = new();
    /// <summary>The black box with the active label; the frame-rate and connection overlays (set in the template).</summary>
    public GameObject? activeLabel, frameRateOverlay, connectionOverlay;

    /// <summary>Whether a cloud storage service exists; none until the online services are in.</summary>
    static readonly HostLocal<Func<bool>?> HasStorageServicePerHost = new(() => default);
    public static Func<bool>? HasStorageService { get => HasStorageServicePerHost.Value; set => HasStorageServicePerHost.Value = value; }
    /// <summary>The cloud copy's upload and removal, set by the online services; without them the buttons only say so.</summary>
    static readonly HostLocal<Action?> UploadUserDataHookPerHost = new(() => default);
    public static Action? UploadUserDataHook { get => UploadUserDataHookPerHost.Value; set => UploadUserDataHookPerHost.Value = value; }
    static readonly HostLocal<Action?> RemoveUserDataHookPerHost = new(() => default);
    public static Action? RemoveUserDataHook { get => RemoveUserDataHookPerHost.Value; set => RemoveUserDataHookPerHost.Value = value; }

    /// <summary>
    /// Runs once before the first scene: creates the panel from its template when the template allows it (or the
    /// environment asks for it) and none exists. Answers the panel, or null.
    /// </summary>
    public static Cheater? OnRuntimeLoad(Func<string, string?>? environment = null)
    {
        if (Instance != null) return Instance;
        var template = Templates.Load(TemplatePath)?.GetComponent<Cheater>();
        if (template == null) return null;
        var wanted = (environment ?? Environment.GetEnvironmentVariable)(PanelVariable);
        bool create = wanted == "1" || (wanted != "0" && template.CheaterOptions.EnableSelfInstantiate);
        if (!create) return null;
        // The cloud copy's buttons work on the signed-in player's store.
        HasStorageService ??= SaveManager.HasStorageService;
        UploadUserDataHook ??= SaveManager.UploadUserData;
        RemoveUserDataHook ??= () => SaveManager.GetStorageService().RemoveUserData();
        var made = GameObject.Instantiate(template.GameObject);
        made.Name = "Cheater";
        GameObject.DontDestroyOnLoad(made);
        made.SetActive(true);
        return made.GetComponent<Cheater>();
    }

    protected internal override void Awake()
    {
        if (Instance != null && !ReferenceEquals(Instance, this))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (CheaterOptions.EnableDemoMode)
        {
            // Every launch starts as a first one: the whole store goes, progress included.
            SaveManager.DeleteAll();
            Log.Info("Cheater: Demo mode: every saved key deleted");
        }
    }

    protected internal override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (CheaterOptions.EnableUnlockLevels) UnlockLevels();
        frameRateOverlay?.SetActive(CheaterOptions.EnableFPSCounter);
        connectionOverlay?.SetActive(CheaterOptions.EnableConnectionText);
        if (MinItemUpgradeStars > 0) RaiseUpgrades(MinItemUpgradeStars);
        activeLabel?.SetActive(false);
        if (CheaterOptions.EnableCheaterIsActiveText) StartRoutine(BlinkLabel());
        if (!SaveManager.GetCheaterStartedBefore())
        {
            SaveManager.AddCoins(InitialCoin);
            SaveManager.AddDiamonds(InitialDiamond);
            SaveManager.AddTickets(InitialTicket);
            SaveManager.SetExperienceLevel(InitialExp);
            SaveManager.SetCheaterStartedBefore(true);
            WalletView.Current?.SetTopMenuData();
        }
    }

    protected internal override void Update()
    {
        HasNotAuthenticated = !(HasStorageService?.Invoke() ?? false);
        activeLabel?.SetActive(onGUIEnabled);
    }

    IEnumerator BlinkLabel()
    {
        while (true)
        {
            for (int i = 0; i < BlinkTimes; i++)
            {
                onGUIEnabled = true;
                yield return Wait.Seconds(BlinkOn);
                onGUIEnabled = false;
                yield return Wait.Seconds(BlinkOff);
            }
            yield return Wait.Seconds(BlinkPause);
        }
    }

    /// <summary>Gives every level of every map at least the start stars and counts every map as completed.</summary>
    public void UnlockLevels() => UnlockEveryLevel(initialLevelStar);

    /// <summary>Gives every level of every map at least <paramref name="stars"/> stars and counts every map as completed.</summary>
    public static void UnlockEveryLevel(int stars)
    {
        var progress = SaveManager.GetProgressInfo() ?? new ProgressInfo();
        int maps = progress.CompletedLevelCounts?.Length ?? 0;
        for (int m = 1; m <= maps; m++)
        {
            var id = ContentTables.MapId(m);
            var unlock = SaveManager.GetLevelUnlockInfo(id) ?? new LevelUnlockInfo(LevelsPerMap);
            var info = MainMapInfo(id);
            int sum = 0;
            for (int i = 0; i < unlock.LevelStars.Length; i++)
            {
                if (unlock.LevelStars[i] < stars) unlock.LevelStars[i] = stars;
                sum += unlock.LevelStars[i];
            }
            info.CompletedLevelCount = LevelsPerMap;
            info.TotalStarCount = sum;
            progress.CompletedLevelCounts![m - 1] = LevelsPerMap;
            if (progress.TotalStarCounts != null && m - 1 < progress.TotalStarCounts.Length) progress.TotalStarCounts[m - 1] = sum;
            SaveManager.SaveMapInfo(id, SaveManager.MapInfoMain, info);
            SaveManager.SaveLevelUnlockInfo(id, unlock);
        }
        SaveManager.SaveProgressInfo(progress);
    }

    /// <summary>
    /// Raises every upgradable of every map (dishes, stations, interiors) to at least <paramref name="minStars"/> + 1,
    /// never past the top level 4, and counts the new levels in the map's statistics.
    /// </summary>
    public void RaiseUpgrades(int minStars) => RaiseEveryUpgrade(minStars);

    public static void RaiseEveryUpgrade(int minStars)
    {
        int floor = Math.Clamp(minStars + 1, 1, LevelDataRules.UpgradeLevels);
        for (int m = 1; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
        {
            var id = ContentTables.MapId(m);
            var info = MainMapInfo(id);
            var upgrades = SaveManager.GetMapUpgradeInfo(id) ?? new UpgradeInfo(m, floor);
            foreach (var key in upgrades.UpgradeValues.Keys.ToList())
            {
                int raised = Math.Min(LevelDataRules.UpgradeLevels, Math.Max(upgrades.UpgradeValues[key], floor));
                upgrades.UpgradeValues[key] = raised;
                info.UpgradedItemCount += raised;
            }
            SaveManager.SaveMapInfo(id, SaveManager.MapInfoMain, info);
            SaveManager.SaveMapUpgradeInfo(id, upgrades);
        }
    }

    // The map's statistics, made for 40 levels and saved when it has none.
    static MapInfo MainMapInfo(string mapId)
    {
        var info = SaveManager.GetMapInfo(mapId, SaveManager.MapInfoMain);
        if (info != null) return info;
        info = new MapInfo(LevelsPerMap);
        SaveManager.SaveMapInfo(mapId, SaveManager.MapInfoMain, info);
        return info;
    }

    public void AddCoin()
    {
        SaveManager.AddCoins(coin);
        WalletView.Current?.UpdateMoney(MoneyType.Coin);
    }

    public void AddDiamond()
    {
        SaveManager.AddDiamonds(diamond);
        WalletView.Current?.UpdateMoney(MoneyType.Diamond);
    }

    /// <summary>Sets the experience level to <see cref="exp"/>, whatever it was.</summary>
    public void AddExp()
    {
        SaveManager.SetExperienceLevel(exp);
        WalletView.Current?.SetTopMenuData();
    }

    /// <summary>Takes the level stars of the running kitchen's map (map 1 outside a kitchen) for editing.</summary>
    public void GetLevelInfo()
    {
        levelInfoMap = LevelSession.Current?.MapID is > 0 and var m ? m : 1;
        levelInfo = SaveManager.GetLevelUnlockInfo(ContentTables.MapId(levelInfoMap)) ?? new LevelUnlockInfo(LevelsPerMap);
    }

    public void SaveLevelInfo()
    {
        if (levelInfo == null || levelInfoMap <= 0) return;
        SaveManager.SaveLevelUnlockInfo(ContentTables.MapId(levelInfoMap), levelInfo);
    }

    public void UploadUserData() => OnUploadClick();
    public void RemoveUserData() => OnRemoveClick();

    public void OnUploadClick()
    {
        if (UploadUserDataHook == null) Log.Warning("Cheater: No cloud storage service; nothing uploaded");
        else UploadUserDataHook();
    }

    public void OnRemoveClick()
    {
        if (HasStorageService?.Invoke() == true) RemoveUserDataHook?.Invoke();
        else Log.Warning("Cheater: No cloud storage service; no cloud copy to delete");
    }
}
#endif
