/*
 * Turns mission events into a progress key and a value and hands them to the scene's missions
 * manager. Each public method builds one key, from the current map, a map given by the caller or a
 * map-independent constant, and passes it to Send, which looks up the manager, updates it and then
 * saves.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>Mission progress, sent from the map scenes. With no missions manager in the scene the event is lost.</summary>
public static class MissionUpdateHelper
{
    public const string NoManager = "AchievementUpdateHelper: AchievementUpdateHelper did NOT find an achievement manager";

    /// <summary>
    /// With no level session running, events count for map 1.
    /// </summary>
    static int CurrentMap => LevelSession.Current?.MapID ?? 1;

    public static void UpdateEarnedCoin(int earnedCoin) => Send(ProgressKeys.Mission(CurrentMap, ProgressKeys.MissionEarnCoin), earnedCoin);
    public static void UpdateMissionDispose() => Send(ProgressKeys.Mission(CurrentMap, ProgressKeys.MissionDispose), 1);
    public static void UpdateFortuneWheel() => Send(ProgressKeys.CommonSpin, 1);
    /// <summary>
    /// The map comes from the caller, so the upgrade counts for that map even when another one is
    /// current.
    /// </summary>
    public static void UpdateUpgradeKitchenOrInterior(int mapID) => Send(ProgressKeys.Mission(mapID, ProgressKeys.MissionUpgrade), 1);
    public static void UpdateServeFood(FoodTypeData servedFood) => Send(ProgressKeys.MissionServe(CurrentMap, servedFood), 1);

    static void Send(string key, int value)
    {
        var manager = GameObject.FindObjectOfType<IMissionManager>();
        if (manager == null)
        {
            Log.Error(NoManager);
            return;
        }
        // The update must come before the save, or the new progress would not be in what is saved.
        manager.UpdateMissions(new Dictionary<string, int> { [key] = value });
        manager.SaveAchievements();
    }
}
