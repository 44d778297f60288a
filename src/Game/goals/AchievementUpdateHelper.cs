using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>
/// Achievement progress of the current map. The upgrade event and the level counts are saved at once; the
/// kitchen's own sends (serving, rolling, tapping, throwing away, burning) ride along until the manager's
/// next save and are dropped without a word in a scene without one.
/// </summary>
public static class AchievementUpdateHelper
{
    public const string NoManager = "AchievementUpdateHelper: AchievementUpdateHelper did NOT find an achievement manager";
    public const string NoController = "AchievementUpdateHelper: A GamePlayController is required to perform update";
    public const string NoAchievementManager = "GamePlayController: AchievementManager is missing in the map!";

    /// <summary>The scene's per-map manager, or null.</summary>
    public static IAchievementManager? FindManager() => GameObject.FindObjectOfType<IAchievementManager>();

    public static void UpdateServe(FoodTypeData served) => SendUnsaved(ProgressKeys.Serve(served));
    public static void UpdateRoll() => SendUnsaved(ProgressKeys.Roll);
    public static void UpdateTap() => SendUnsaved(ProgressKeys.Tap);
    public static void UpdateDispose() => SendUnsaved(ProgressKeys.Dispose);
    public static void UpdateItemBurned() => SendUnsaved(ProgressKeys.ItemBurned);

    static void SendUnsaved(string key) => FindManager()?.UpdateAchievements(new Dictionary<string, int> { [key] = 1 });

    /// <summary>The level's counts to the map's and the game-wide achievements, both saved; a missing one is logged.</summary>
    public static void UpdateLevelEnd(int threeStarLevels, int served, int nonServed, int completedLevels)
    {
        Dictionary<string, int> Totals() => new()
        {
            [ProgressKeys.ThreeStar] = threeStarLevels,
            [ProgressKeys.Served] = served,
            [ProgressKeys.NonServed] = nonServed,
            [ProgressKeys.CompletedLevels] = completedLevels,
        };
        var perMap = FindManager();
        if (perMap == null) Log.Error(NoAchievementManager);
        else
        {
            perMap.UpdateAchievements(Totals());
            perMap.SaveAchievements();
        }
        var general = GameObject.FindObjectOfType<IGeneralAchievementManager>();
        if (general == null) Log.Error(NoAchievementManager);
        else
        {
            general.UpdateGeneralAchievements(Totals());
            general.SaveAchievements();
        }
    }

    public static void UpdateLevelAchievements()
    {
        var controller = LevelSession.Current;
        if (controller == null)
        {
            Log.Error(NoController);
            return;
        }
        var stars = controller.DataManager.LevelUnlockInfo?.LevelStars ?? Array.Empty<int>();
        Deliver(new Dictionary<string, int>
        {
            [ProgressKeys.ThreeStar] = stars.Count(s => s == 3),
            [ProgressKeys.CompletedLevels] = stars.Count(s => s > 0),
        });
    }

    /// <summary>
    /// Every upgrade's level − 1, and whether all dish and station upgrades and all interior upgrades are at the
    /// top. Delivered only for a dish or station upgrade; an interior's counts wait for the level list.
    /// </summary>
    public static void UpdateUpgradeStars(DataManager? dataManager, bool isInteriror)
    {
        if (dataManager == null)
        {
            Log.Error(NoController);
            return;
        }
        var progress = UpgradeEvent(dataManager);
        if (!isInteriror) Deliver(progress);
    }

    public static Dictionary<string, int> UpgradeEvent(DataManager dataManager)
    {
        var values = dataManager.UpgradeInfo?.UpgradeValues ?? new SerializableDictionary<string, int>();
        var interiors = dataManager.InteriorInfoList.InteriorInfos.Where(r => r != null).ToList();
        var interiorNames = new HashSet<string>(interiors.Select(r => r.ItemType.ToString()), StringComparer.Ordinal);
        // A dish that never upgrades stays at level 1: counting it would keep "all at the top" out of reach.
        var items = dataManager.ItemInfoList.ItemInfos.Where(r => r != null).ToList();
        var fixedNames = new HashSet<string>(items.Where(r => r.isNonUgradable).Select(r => r.ItemFoodType.ToString()), StringComparer.Ordinal);
        var progress = new Dictionary<string, int>();
        int interiorSum = 0, otherSum = 0;
        foreach (var (name, level) in values.Where(kv => interiorNames.Contains(kv.Key)))
        {
            progress[ProgressKeys.Upgrade(name)] = level - 1;
            interiorSum += level - 1;
        }
        foreach (var (name, level) in values.Where(kv => !interiorNames.Contains(kv.Key)))
        {
            progress[ProgressKeys.Upgrade(name)] = level - 1;
            if (!fixedNames.Contains(name)) otherSum += level - 1;
        }
        int records = items.Count(r => !r.isNonUgradable) + dataManager.SlotInfoList.SlotInfos.Count;
        // A map without records of a kind has nothing of that kind to complete.
        progress[ProgressKeys.UpgradeAll] = records > 0 ? otherSum / records / 3 : 0;
        progress[ProgressKeys.UpgradeAllInteriors] = interiors.Count > 0 ? interiorSum / interiors.Count / 3 : 0;
        return progress;
    }

    static void Deliver(Dictionary<string, int> progress)
    {
        var manager = FindManager();
        if (manager == null)
        {
            Log.Error(NoManager);
            return;
        }
        manager.UpdateAchievements(progress);
        manager.SaveAchievements();
    }
}
