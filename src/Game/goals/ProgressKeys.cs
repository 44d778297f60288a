using Tavrin.Core;

namespace Tavrin.Goals;

/// <summary>
/// The keys of progress events, the words in which goals are authored. A goal whose key no sender produces
/// never advances, so the authored tables are checked against this list.
/// </summary>
public static class ProgressKeys
{
    // Per-map achievements.
    public const string ServePrefix = "serve_";
    public const string Roll = "roll";
    public const string Tap = "tap";
    public const string Dispose = "dispose";
    public const string ItemBurned = "itemburned";
    public const string ThreeStar = "3star";
    public const string CompletedLevels = "completedlevels";
    public const string Served = "served";
    public const string NonServed = "nonserved";
    public const string UpgradePrefix = "upgrade";
    public const string UpgradeAll = "upgrade_all";
    public const string UpgradeAllInteriors = "upgrade_all_interiors";

    // Game-wide achievements.
    public const string LoginFacebook = "loginfacebook";
    public const string CompMap = "compMap";
    public const string Comp3StarMap = "comp3StarMap";
    public const string Diff3Star = "diff3Star";
    public const string EarnedCoin = "earnedCoin";
    public const string MapReward = "mapReward";
    public const string SpendKitchenOrInterior = "spendKitchenOrInterior";
    public const string UnlockedMap = "unlockedMap";
    public const string ReachedLevel = "reachedLevel";
    public const string SendGift = "sendGift";
    public const string ReceiveGift = "receiveGift";
    public const string FortuneWheel = "fortuneWheel";
    public const string GeneralDispose = "generalDispose";
    public const string GeneralBurn = "generalBurn";
    public const string LostCustomers = "lostCustomers";
    public const string ServedDrink = "servedDrink";
    public const string DayStreak = "dayStreak";
    public const string DailyEarn = "dailyEarn";

    // Missions: the map id and an underscore, then one of these verbs; one key for every map.
    public const string MissionEarnCoin = "earnCoin";
    public const string MissionDispose = "dispose";
    public const string MissionUpgrade = "upgrade";
    public const string MissionServePrefix = "serve_";
    public const string CommonSpin = "Common_spin";
    public const string CommonPrefix = "Common";

    /// <summary>The keys the level end hands to both achievement managers.</summary>
    public static readonly string[] LevelEnd = { ThreeStar, Served, NonServed, CompletedLevels };

    public static readonly string[] GeneralFixed =
    {
        LoginFacebook, CompMap, Comp3StarMap, Diff3Star, EarnedCoin, MapReward, SpendKitchenOrInterior, UnlockedMap,
        ReachedLevel, SendGift, ReceiveGift, FortuneWheel, GeneralDispose, GeneralBurn, LostCustomers, ServedDrink,
        DayStreak, DailyEarn,
    };

    public static readonly string[] MapFixed = { Roll, Tap, Dispose, ItemBurned, ThreeStar, CompletedLevels, Served, NonServed, UpgradeAll, UpgradeAllInteriors };

    public static string Serve(FoodTypeData food) => ServePrefix + food;

    public static string Upgrade(string upgradeName) => UpgradePrefix + upgradeName;

    public static string MissionPrefix(int mapNumber) => ContentTables.MapId(mapNumber) + "_";

    public static string Mission(int mapNumber, string verb) => MissionPrefix(mapNumber) + verb;

    public static string MissionServe(int mapNumber, FoodTypeData food) => Mission(mapNumber, MissionServePrefix + food);

    /// <summary>Whether a game-wide achievement can listen to the key (the level end's keys reach it too).</summary>
    public static bool IsGeneralKey(string key) => GeneralFixed.Contains(key) || LevelEnd.Contains(key);

    /// <summary>Whether a map's achievement can listen to the key, given the map's foods and upgrade names.</summary>
    public static bool IsMapKey(string key, IEnumerable<FoodTypeData> foods, IEnumerable<string> upgradeNames) =>
        MapFixed.Contains(key)
        || foods.Any(f => key == Serve(f))
        || upgradeNames.Any(n => key == Upgrade(n));

    /// <summary>Whether a mission of the map's list can listen to the key.</summary>
    public static bool IsMissionKey(string key, int mapNumber, IEnumerable<FoodTypeData> foods) =>
        key == Mission(mapNumber, MissionEarnCoin) || key == Mission(mapNumber, MissionDispose) || key == Mission(mapNumber, MissionUpgrade)
        || foods.Any(f => key == MissionServe(mapNumber, f));

    /// <summary>Whether any sender of the game produces the key (composed keys by their form).</summary>
    public static bool IsKnown(string key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        if (GeneralFixed.Contains(key) || MapFixed.Contains(key) || key == CommonSpin) return true;
        if (key.Length > ServePrefix.Length && key.StartsWith(ServePrefix, StringComparison.Ordinal)) return true;
        if (key.Length > UpgradePrefix.Length && key.StartsWith(UpgradePrefix, StringComparison.Ordinal)) return true;
        // "Map07_earnCoin", "Map07_serve_Drink_1"...
        if (key.Length > 6 && key.StartsWith("Map", StringComparison.Ordinal) && char.IsAsciiDigit(key[3]) && char.IsAsciiDigit(key[4]) && key[5] == '_')
        {
            var verb = key[6..];
            return verb is MissionEarnCoin or MissionDispose or MissionUpgrade
                   || verb.Length > MissionServePrefix.Length && verb.StartsWith(MissionServePrefix, StringComparison.Ordinal);
        }
        return false;
    }
}
