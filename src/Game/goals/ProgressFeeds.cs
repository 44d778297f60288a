/*
 * Carries game events to the goal managers as pairs of progress key and number. Static helpers for
 * missions, map achievements and game-wide achievements build the keys, and three small interfaces
 * are what they see of the managers. A send looks the manager up in the scene by its interface,
 * updates it and then saves it. Nothing is queued or cached here: a send that finds no manager
 * logs an error and drops its values.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>The missions manager of a scene, as the feeds reach it.</summary>
public interface IMissionManager
{
    /// <summary>
    /// Maps progress keys to numbers. MissionManager implements this explicitly, because its public
    /// method of the same name returns a list.
    /// </summary>
    void UpdateMissions(Dictionary<string, int> progress);
    void SaveAchievements();
}

/// <summary>The current map's achievements manager, as the feeds and the kitchen reach it.</summary>
public interface IAchievementManager
{
    void UpdateAchievements(Dictionary<string, int> progress);
    void SaveAchievements();
}

/// <summary>The game-wide achievements manager, as the feeds reach it.</summary>
public interface IGeneralAchievementManager
{
    void UpdateGeneralAchievements(Dictionary<string, int> progress);
    void SaveAchievements();
}

/// <summary>Mission progress of the current map. With no missions manager in the scene the event is lost.</summary>
public static class MissionUpdateHelper
{
    public const string NoManager = "AchievementUpdateHelper: AchievementUpdateHelper did NOT find an achievement manager";

    /// <summary>
    /// Falls back to map 1 when no level session is running.
    /// </summary>
    static int CurrentMap => LevelSession.Current?.MapID ?? 1;

    /// <summary>
    /// The part before the first underscore matters: MissionManager reads it from a mission's key
    /// to choose the list that the mission is restored from.
    /// </summary>
    static string Prefix(int mapID) => ContentTables.MapId(mapID) + "_";

    public static void UpdateEarnedCoin(int earnedCoin) => Send(Prefix(CurrentMap) + "earnCoin", earnedCoin);
    public static void UpdateMissionDispose() => Send(Prefix(CurrentMap) + "dispose", 1);
    /// <summary>
    /// The prefix is "Common" instead of a map id, so the key is the same on whichever map the
    /// wheel is spun.
    /// </summary>
    public static void UpdateFortuneWheel() => Send("Common_spin", 1);
    /// <summary>
    /// Uses the caller's map, not the current one, so an upgrade is counted for the map it belongs
    /// to.
    /// </summary>
    public static void UpdateUpgradeKitchenOrInterior(int mapID) => Send(Prefix(mapID) + "upgrade", 1);
    /// <summary>
    /// The food's text form ends the key, so a change to that text changes the key that is sent.
    /// </summary>
    public static void UpdateServeFood(FoodTypeData servedFood) => Send(Prefix(CurrentMap) + "serve_" + servedFood, 1);

    static void Send(string key, int value)
    {
        var manager = GameObject.FindObjectOfType<IMissionManager>();
        if (manager == null)
        {
            Log.Error(NoManager);
            return;
        }
        // The save follows the update, so that it includes the progress just applied.
        manager.UpdateMissions(new Dictionary<string, int> { [key] = value });
        manager.SaveAchievements();
    }
}

/// <summary>Achievement progress of the current map.</summary>
public static class AchievementUpdateHelper
{
    public const string NoManager = "AchievementUpdateHelper: AchievementUpdateHelper did NOT find an achievement manager";
    public const string NoController = "AchievementUpdateHelper: A GamePlayController is required to perform update";

    /// <summary>The scene's per-map manager, for the kitchen's direct sends (which drop silently without one).</summary>
    public static IAchievementManager? FindManager() => GameObject.FindObjectOfType<IAchievementManager>();

    /// <summary>
    /// Recounts both totals from the stored stars of the running level's map, so a call sends whole
    /// totals and not the change since the last one. It needs a level session; without one it logs
    /// and sends nothing.
    /// </summary>
    public static void UpdateLevelAchievements()
    {
        var level = LevelSession.Current;
        if (level == null)
        {
            Log.Error(NoController);
            return;
        }
        // With no unlock info the star list is empty and both totals go out as 0.
        var stars = level.DataManager.LevelUnlockInfo?.LevelStars ?? Array.Empty<int>();
        // Stars of 3, 2, 0 and 3 give "3star" 2 and "completedlevels" 3: a level counts as
        // completed from one star up.
        Deliver(new Dictionary<string, int>
        {
            ["3star"] = stars.Count(s => s == 3),
            ["completedlevels"] = stars.Count(s => s > 0),
        });
    }

    /// <summary>
    /// Works from the data manager it is given, not from LevelSession, so it can run without a
    /// level session. It splits the upgrade values into interiors and the rest, writes one key per
    /// upgraded thing, then adds a total for each group.
    /// </summary>
    public static void UpdateUpgradeStars(DataManager? dataManager, bool isInteriror)
    {
        if (dataManager == null)
        {
            Log.Error(NoController);
            return;
        }
        // Without upgrade info there are no single entries, and both totals come out as 0.
        var values = dataManager.UpgradeInfo?.UpgradeValues ?? new SerializableDictionary<string, int>();
        // An upgrade is an interior when its key equals the text of some interior's ItemType; null
        // rows are skipped. Both loops below filter on this set, so each upgrade falls into
        // exactly one group.
        var interiorNames = new HashSet<string>(dataManager.InteriorInfoList.InteriorInfos.Where(r => r != null).Select(r => r.ItemType.ToString()));
        var progress = new Dictionary<string, int>();
        int interiorSum = 0, otherSum = 0;
        foreach (var (name, level) in values.Where(kv => interiorNames.Contains(kv.Key)))
        {
            // The value is the steps above level 1: level 1 gives 0 and level 4 gives 3.
            progress["upgrade" + name] = level - 1;
            interiorSum += level - 1;
        }
        foreach (var (name, level) in values.Where(kv => !interiorNames.Contains(kv.Key)))
        {
            progress["upgrade" + name] = level - 1;
            otherSum += level - 1;
        }
        // Items and slots are counted together, because the sum over all non-interior upgrades is
        // divided by this number.
        int records = dataManager.ItemInfoList.ItemInfos.Count + dataManager.SlotInfoList.SlotInfos.Count;
        int interiors = dataManager.InteriorInfoList.InteriorInfos.Count;
        // A map without records of a kind has nothing of that kind to complete.
        progress["upgrade_all"] = records > 0 ? otherSum / records / 3 : 0;
        // Both divisions drop the remainder, so the total reaches 1 only when the steps average
        // three per record. With 4 interiors, a sum of 11 gives 11 / 4 = 2, then 2 / 3 = 0; a sum
        // of 12 gives 3, then 1.
        progress["upgrade_all_interiors"] = interiors > 0 ? interiorSum / interiors / 3 : 0;
        if (!isInteriror) Deliver(progress);
    }

    /// <summary>
    /// Takes the whole set of keys in one update followed by one save, instead of saving once per
    /// key.
    /// </summary>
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

/// <summary>Game-wide achievement progress. With no game-wide manager in the scene the event is lost.</summary>
public static class GeneralAchievementUpdateHelper
{
    public const string NoManager = "AchievementUpdateHelper: AchievementUpdateHelper did NOT find a general achievement manager";

    /// <summary>
    /// Methods without a parameter report a single event as 1; those with one pass the caller's
    /// number on unchanged, zero and negative values included.
    /// </summary>
    public static void UpdateLoginWithFacebook() => Send("loginfacebook", 1);
    public static void UpdateCompletedMaps(int completedMapsCount) => Send("compMap", completedMapsCount);
    public static void UpdateCompleted3StarMaps(int completed3StarMapsCount) => Send("comp3StarMap", completed3StarMapsCount);
    public static void UpdateCountOfDiff3Stars(int countOfDiff3Star) => Send("diff3Star", countOfDiff3Star);
    public static void UpdateEarnedCoin(int earnedCoin) => Send("earnedCoin", earnedCoin);
    public static void UpdateMapReward(int mapReward) => Send("mapReward", mapReward);
    public static void UpdateSpendKitchenOrInterior(int spendValue) => Send("spendKitchenOrInterior", spendValue);
    public static void UpdateUnlockedMaps(int unlockedMapsCount) => Send("unlockedMap", unlockedMapsCount);
    public static void UpdateReachedLevels(int level) => Send("reachedLevel", level);
    public static void UpdateSendGifts() => Send("sendGift", 1);
    public static void UpdateReceiveGifts() => Send("receiveGift", 1);
    public static void UpdateFortuneWheel() => Send("fortuneWheel", 1);
    public static void UpdateDispose() => Send("generalDispose", 1);
    public static void UpdateBurn() => Send("generalBurn", 1);
    public static void UpdateLoseCustomers(int loseCustomers) => Send("lostCustomers", loseCustomers);
    public static void UpdateServedDrink() => Send("servedDrink", 1);
    public static void UpdateDailyBonusStreak() => Send("dayStreak", 1);
    public static void UpdateDailyBonusEarning(int value) => Send("dailyEarn", value);

    static void Send(string key, int value)
    {
        var manager = GameObject.FindObjectOfType<IGeneralAchievementManager>();
        if (manager == null)
        {
            Log.Error(NoManager);
            return;
        }
        // Update first, then save, so the saved state holds this event.
        manager.UpdateGeneralAchievements(new Dictionary<string, int> { [key] = value });
        manager.SaveAchievements();
    }
}
