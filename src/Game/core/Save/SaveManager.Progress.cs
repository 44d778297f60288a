using Tavrin.Platform.Storage;

namespace Tavrin.Core;

public static partial class SaveManager
{
    /// <summary>The mission slots the game keeps; each has its emptying stamp under "MissionTime_" + index.</summary>
    public const int MissionSlotCount = 3;

    /// <summary>
    /// Wipes the player's progress at sign-out: money, experience, the progress and profile records, the mission
    /// slots and their stamps, every map's records and goal lists, the cached gift rows. The device id, the login types, the settings,
    /// tickets, sugar, the reward dates, running interior upgrades and the previous map statistics stay. Every map's
    /// purchase goes, the first included: the next start-up buys it again with the other first-start defaults, as a
    /// new installation has it. The cloud store of the signed-out user is dropped.
    /// </summary>
    public static void RemoveUserProgress()
    {
        remoteStorage = null;
        remoteStorageUser = null;
        var keys = new List<string>
        {
            ExperienceKey, ExperienceLevelKey, CoinKey, DiamondKey, ProgressInfoKey, ProfileInfoKey,
            AchievementPrefix + "General", AchievementPrefix + "Mission", RandomDailyMissionsKey, MissionCountKey,
            RewardsDataKey, RewardsDataAccountKey,
        };
        for (int slot = 0; slot < MissionSlotCount; slot++) keys.Add(MissionTimeKey(slot));
        for (int m = 1; m <= CommonDataManager.TOTAL_MAP_COUNT; m++)
        {
            var id = ContentTables.MapId(m);
            keys.Add(id + MapPurchasedSuffix);
            keys.Add(id + LevelUnlockInfoSuffix);
            keys.Add(id + UpgradeInfoSuffix);
            keys.Add(AchievementPrefix + "map" + id[3..]);
            keys.Add(id + MapInfoMain + MapInfoSuffix);
            keys.Add(LastMissionIndexPrefix + id);
        }
        foreach (var key in keys) Prefs.DeleteKey(key);
        Prefs.SetInt(ExperienceLevelKey, 1);
        Flush();
        // The next start-up lays the first-start defaults again (the first map bought among them), as on a new installation.
        isInialized = false;
    }

    /// <summary>Keeps the saved goals of a list under their aside key and deletes them under their own.</summary>
    public static void MoveAchievementsAside(string listName)
    {
        var key = AchievementPrefix + listName;
        if (!Prefs.HasKey(key)) return;
        var text = Prefs.GetString(key);
        var aside = AsideKeyFor(key, text);
        if (aside != null) Prefs.SetString(aside, text);
        Prefs.DeleteKey(key);
        Flush();
    }
}
