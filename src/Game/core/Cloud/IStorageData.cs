/*
 * Defines how game progress is put into and taken out of a player's cloud document without
 * exposing its JSON form. FirebaseStorageService creates an empty document to be filled through
 * the setters, and answers a parsed one to be read through the getters. Its uploads accept only
 * its own FirebaseStorageData, so another implementation of this interface is refused with an
 * ArgumentException.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Progression;

namespace Tavrin.Core;

/// <summary>The cloud save document: the whole progress of one player, as the cloud keeps it under "users/{uid}".</summary>
public interface IStorageData
{
    bool HasProgressInfo();
    bool HasProfileInfo();
    bool HasLevelUnlockInfo(string mapID);
    bool HasUpgradeInfo(string mapID);
    bool HasMapInfo(string mapID);
    bool HasAchievements(string mapID);
    bool HasMissionIndex(string mapID);
    bool HasUpgActiveObject(string mapID);
    bool HasDailyBonusInfo();

    void SetDailyBonusInfo(DailyBonusInfo? bonusInfo);
    void SetDeviceID(string? id);
    void SetExpPoints(int expPoints);
    void SetExpLevels(int expLevels);
    void SetCoins(int coins);
    void SetDiamond(int diamond);
    void SetProgressInfo(ProgressInfo? progressInfo);
    void SetProfileInfo(ProfileInfo? profileInfo);
    void SetMapPurchased(string mapID, bool isPurchased);
    void SetLevelUnlockInfo(string mapID, LevelUnlockInfo? levelUnlockInfo);
    void SetUpgradeInfo(string mapID, UpgradeInfo? upgradeInfo);
    void SetMapInfo(string mapID, MapInfo? mapInfo);
    /// <summary>
    /// Takes no map id, although the matching getter asks for one, and the getter answers type
    /// names instead of SavedUpgradeObject keys.
    /// </summary>
    void SetUpgActiveObject(IEnumerable<KeyValuePair<SavedUpgradeObject, DateTime>> upgActiveObject);
    void AddAchievements(string listname, CloudAchievementList? data);
    void SetLastMissionIndex(string randomMap, int lastIndex);
    void SetDailyMissionCount(int count);

    DailyBonusInfo? GetDailyBonusInfo();
    /// <summary>
    /// RetrieveDeviceID also reads this value alone, from users/{uid}/devID, and expects JSON text
    /// there.
    /// </summary>
    string? GetDeviceID();
    int GetExpPoints();
    int GetExpLevels();
    int GetCoins();
    int GetDiamond();
    bool GetMapPurchased(string mapID);
    int GetDailyMissionCount();
    int GetLastMissionIndex(string randomMap);
    MapInfo? GetMapInfo(string mapID);
    UpgradeInfo? GetUpgradeInfo(string mapID);
    ProgressInfo? GetProgressInfo();
    ProfileInfo? GetProfileInfo();
    LevelUnlockInfo? GetLevelUnlockInfo(string mapID);
    CloudAchievementList? GetAchievements(string mapID);
    /// <summary>The map's running interior upgrades: type name and start time (local).</summary>
    IReadOnlyList<KeyValuePair<string, DateTime>> GetUpgActiveObject(string mapID);
}
