/*
 * Turns a finished level into saved records, banked coins and analytics reports. RecordLevelResult
 * is the entry point, called by FinishTheLevel: inside one SaveManager.Together step it runs
 * UpgradeMapInfoOnEndOfTheGame, then BankLevelEarnings, then sets or clears the doubling offer.
 * These steps read the fields the level has filled, namely lastPlayedLevelID, finalStarCount,
 * totalEarnings, customersServed and the times, so they must run before the next StartTheGame
 * resets them. A better star result rebuilds the map's totals from the per-level stars, and the
 * progress reports are built from those totals.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Kitchen;

// The level's result: the map statistics, best stars and progress, and the level's coins banked. It runs
// once per finished level, from the controller's end step, whatever the menus do.
public partial class GamePlayController
{
    public const string NoAchievementManager = AchievementUpdateHelper.NoAchievementManager;
    public const string BadLevelStars = "GamePlayController: There is a nonacceptable value in LevelUnlockInfo - LevelStars element";
    /// <summary>The map-end report always says 40 levels, whatever the map holds.</summary>
    public const int MapEndCompletedLevels = 40;
    /// <summary>
    /// The range name in After5LevelCompletedAnalytics subtracts a literal 4 to reach the first
    /// level of a group of five, so the two numbers must change together.
    /// </summary>
    public const int ProgressReportEvery = 5;

    /// <summary>How many times the level-end bookkeeping ran since the controller was created (diagnostics and tests).</summary>
    public int BookkeepingRuns { get; private set; }

    string MapIdText => ContentTables.MapId(mapID);

    /// <summary>
    /// Event and property names are built with the invariant culture, so the same map and level
    /// give the same name on each device: map 3 gives "Map03".
    /// </summary>
    static string Invariant(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// Both parts of the level's result, in order: the map records, then the coins, with the double-coin offer
    /// of a level with stars. One store step, so a kill keeps the stars with the coins, the lifetime earnings
    /// and the offer, or none of them; the offer doubles only coins that were banked.
    /// </summary>
    void RecordLevelResult()
    {
        BookkeepingRuns++;
        var outcome = SaveManager.Together(() =>
        {
            UpgradeMapInfoOnEndOfTheGame();
            BankLevelEarnings();
            if (finalStarCount > 0 && totalEarnings > 0)
                return SaveManager.SetDoublingOffer(new DoublingOffer { map = MapIdText, level = lastPlayedLevelID, coins = totalEarnings });
            // A level without stars or without coins clears the offer, so one left by an earlier
            // level cannot be taken up after this one.
            return SaveManager.ClearDoublingOffer();
        });
        if (outcome != Platform.Storage.WriteOutcome.Saved)
            Log.Error($"GamePlayController: the result of {LevelName(mapID, lastPlayedLevelID)} could not be saved ({outcome})");
    }

    /// <summary>
    /// The level's coins into the saved coins and the lifetime earnings, with their reports. Done here rather
    /// than by the level-end screen so that a screen that never shows cannot lose them.
    /// </summary>
    public void BankLevelEarnings()
    {
        // One local copy feeds the payout, the achievement, the mission, the leaderboard sum and
        // the analytics event, so they all carry the same amount.
        int earnings = totalEarnings;
        RewardPayout.Save([(MoneyType.Coin, earnings)], $"the coins of {LevelName(mapID, lastPlayedLevelID)}", () =>
        {
            GeneralAchievementUpdateHelper.UpdateEarnedCoin(earnings);
            MissionUpdateHelper.UpdateEarnedCoin(earnings);
            // The leaderboard's sum of coins not yet reported gets the level's full amount.
            SaveManager.SetEarnCoins(earnings);
            return true;
        });
        AnalyticsBroadcaster.LogEarnVirtualCurrency("End_Game", LevelName(mapID, lastPlayedLevelID), MoneyType.Coin.ToString(), earnings);
    }

    public void UpgradeMapInfoOnEndOfTheGame()
    {
        var unlock = dataManager.LevelUnlockInfo;
        // Purchases made between levels are saved by the upgrade card; the level adds to them.
        dataManager.ReloadMapInfo();
        var map = dataManager.MapInfo;
        var common = CommonDataManager.Instance;
        // The shared instance's record is used first, then the saved one, and a new one only when
        // neither exists.
        var progress = common?.CommonProgressInfo ?? SaveManager.GetProgressInfo() ?? new ProgressInfo();
        var profile = common?.CommonProfileInfo ?? SaveManager.GetProfileInfo() ?? new ProfileInfo();
        int level = lastPlayedLevelID;
        // The level index counts from zero and must fit both arrays. The -1 that Awake sets before
        // a level has started is caught here as well. The return leaves only this method, so
        // RecordLevelResult still goes on to bank the coins.
        if (unlock == null || map == null || level < 0 || level >= unlock.LevelStars.Length || level >= unlock.PlayCountForStar.Length)
        {
            Log.Error("GamePlayController: No level records for " + LevelName(mapID, level) + "; the level's statistics are not saved");
            return;
        }
        int stars = finalStarCount;
        string levelName = LevelName(mapID, level);

        // The play is counted before the stars are compared, so the count reported below includes
        // this play. A level that already holds three stars is no longer counted.
        if (unlock.LevelStars[level] <= 2) unlock.PlayCountForStar[level] += 1;
        map.TotalServedCustomers += customersServed;
        map.EarnedMoney += totalEarnings;

        // Customers who were never called count as failed too, because the total is the whole list
        // of the level. Time_Left is 0 when the time ran out, since the main loop clamps gameTime
        // to totalMapTime.
        AnalyticsBroadcaster.LogCustomEvent("Level_End", levelName, totalEarnings, new Dictionary<string, double>
        {
            ["Successful_Customers"] = customersServed,
            ["Failed_Customers"] = totalCustomers - customersServed,
            ["Time_Left"] = totalMapTime - gameTime,
        }, null);

        // Only a better result than the stored one changes the stars. A replay with equal or fewer
        // stars still adds its customers and coins to the map, but leaves the star totals and
        // PlayCountForExp alone.
        if (unlock.LevelStars[level] < stars)
        {
            int old = unlock.LevelStars[level];
            unlock.LevelStars[level] = stars;
            // The new star value must already be in LevelStars, because the totals are counted
            // from that array. Counting afresh keeps a rise from 1 to 3 stars from counting the
            // level twice.
            RebuildStarStatistics(map, unlock);
            // Maps are numbered from 1 and the progress arrays from 0, so map 1 uses index 0. An
            // index outside an array skips only that array.
            int mapIndex = mapID - 1;
            if (mapIndex >= 0 && mapIndex < progress.CompletedLevelCounts.Length) progress.CompletedLevelCounts[mapIndex] = map.CompletedLevelCount;
            if (mapIndex >= 0 && mapIndex < progress.TotalStarCounts.Length) progress.TotalStarCounts[mapIndex] = map.TotalStarCount;
            progress.PlayCountForExp += 1;

            AnalyticsBroadcaster.SetUserProperties(new Dictionary<string, double>
            {
                [Invariant("Map{0:D2}_Completed_Levels", mapID)] = map.CompletedLevelCount,
                [Invariant("Map{0:D2}_Earned_Money", mapID)] = map.EarnedMoney,
                [Invariant("Map{0:D2}_Total_Stars", mapID)] = map.TotalStarCount,
                [Invariant("Map{0:D2}_Served_Customers", mapID)] = map.TotalServedCustomers,
            });

            // No stars before means this is the level's first pass, so CompletedLevelCount has
            // just grown and each multiple of five is reported when it is reached.
            if (old <= 0)
            {
                if (map.CompletedLevelCount % ProgressReportEvery == 0) After5LevelCompletedAnalytics(map);
                PlayedLevelCountAnalytics("ToPass", level, unlock.PlayCountForStar[level]);
                AnalyticsBroadcaster.SetUserProperties(Invariant("Map{0:D2}_Level{1:D2}_Passed", mapID, level + 1), "true");
                // The count restarts after the first pass, so later reports give the plays since
                // then. Passing at the third try with two stars reports "ToPass" with 3 and then
                // "For2Stars" with 0.
                unlock.PlayCountForStar[level] = 0;
                // Passing the last level of the array for the first time sends the map-end report,
                // even if earlier levels have no stars.
                if (level >= unlock.LevelStars.Length - 1) After40LevelCompletedAnalytics(map);
            }
            if (stars == 2) PlayedLevelCountAnalytics("For2Stars", level, unlock.PlayCountForStar[level]);
            else if (stars == 3) PlayedLevelCountAnalytics("For3Stars", level, unlock.PlayCountForStar[level]);
        }

        SaveManager.SaveProgressInfo(progress);
        SaveManager.SaveProfileInfo(profile);
        SaveManager.SaveMapInfo(MapIdText, SaveManager.MapInfoMain, map);
        SaveManager.SaveLevelUnlockInfo(MapIdText, unlock);
        UpdateAchievements(map);
    }

    /// <summary>
    /// Counts the map's totals anew from the stars of each level. StarCountForLevels is indexed by
    /// star value, and slot 0 holds the levels without stars: stars 3, 1, 0, 2 give one level in
    /// each slot, 3 completed levels and 6 stars in total.
    /// </summary>
    static void RebuildStarStatistics(MapInfo map, LevelUnlockInfo unlock)
    {
        map.CompletedLevelCount = 0;
        map.TotalStarCount = 0;
        map.StarCountForLevels = new int[4];
        for (int i = 0; i < unlock.LevelStars.Length; i++)
        {
            int v = unlock.LevelStars[i];
            // A value outside 0 to 3 has no slot in the four-element array, so it is logged with
            // its index and left out of all the totals.
            if (v < 0 || v > 3)
            {
                Log.Error(BadLevelStars + i.ToString(CultureInfo.InvariantCulture));
                continue;
            }
            map.StarCountForLevels[v] += 1;
            if (v > 0)
            {
                map.CompletedLevelCount += 1;
                map.TotalStarCount += v;
            }
        }
    }

    public void PlayedLevelCountAnalytics(string goalStars, int levelId, int playCount) =>
        AnalyticsBroadcaster.LogCustomEvent("Level_Replay", LevelName(mapID, levelId), playCount,
            new Dictionary<string, double>(), new Dictionary<string, string> { ["Goal_Star_Count"] = goalStars });

    /// <summary>
    /// Weights each slot by its star value: counts 5, 1, 2, 3 give 1 + 4 + 9 = 14. A missing array
    /// gives 0, and a short one is summed as far as it goes.
    /// </summary>
    static int StarsOf(MapInfo m)
    {
        int sum = 0;
        var counts = m.StarCountForLevels ?? Array.Empty<int>();
        for (int k = 1; k <= 3 && k < counts.Length; k++) sum += k * counts[k];
        return sum;
    }

    /// <summary>
    /// Reports what changed since the snapshot saved under MapInfoPrev. Only the coin value of the
    /// event, EarnedMoney, is the map's running total. At 10 completed levels the range in the name
    /// is 06 to 10.
    /// </summary>
    public void After5LevelCompletedAnalytics(MapInfo mapInfo)
    {
        var previous = SaveManager.GetMapInfo(MapIdText, SaveManager.MapInfoPrev);
        if (previous == null)
        {
            // The first report of a map has no snapshot, so a new MapInfo serves as the baseline.
            previous = new MapInfo(dataManager.LevelInfoList.LevelList.Count);
            SaveManager.SaveMapInfo(MapIdText, SaveManager.MapInfoPrev, previous);
        }
        var numbers = new Dictionary<string, double>
        {
            ["Completed_Levels"] = ProgressReportEvery,
            ["Earned_Stars"] = StarsOf(mapInfo) - StarsOf(previous),
        };
        AddUpgradeNumbers(numbers, mapInfo, previous);
        AnalyticsBroadcaster.LogCustomEvent("Progress_Info",
            Invariant("Map{0:D2}_Level{1:D2}_to_{2:D2}", mapID, mapInfo.CompletedLevelCount - 4, mapInfo.CompletedLevelCount),
            mapInfo.EarnedMoney, numbers, null);
        // The snapshot moves forward only after the differences are taken. Saving it earlier would
        // lose the baseline that the next report is measured against.
        SaveManager.SaveMapInfo(MapIdText, SaveManager.MapInfoPrev, mapInfo);
    }

    public void After40LevelCompletedAnalytics(MapInfo mapInfo)
    {
        var numbers = new Dictionary<string, double>
        {
            ["Completed_Levels"] = MapEndCompletedLevels,
            ["Earned_Stars"] = StarsOf(mapInfo),
        };
        AddUpgradeNumbers(numbers, mapInfo, null);
        AnalyticsBroadcaster.LogCustomEvent("Progress_Info", Invariant("Map{0:D2}_End", mapID), mapInfo.EarnedMoney, numbers, null);
    }

    /// <summary>
    /// Without a record to subtract, the numbers are the map's full totals, which is how the
    /// map-end report uses it.
    /// </summary>
    static void AddUpgradeNumbers(Dictionary<string, double> numbers, MapInfo m, MapInfo? minus)
    {
        numbers["Served_Customers"] = m.TotalServedCustomers - (minus?.TotalServedCustomers ?? 0);
        numbers["Coins_Item_Upg"] = m.SpentCoinsToItemUpgrade - (minus?.SpentCoinsToItemUpgrade ?? 0);
        numbers["Diamonds_Item_Upg"] = m.SpentDiamondsToItemUpgrade - (minus?.SpentDiamondsToItemUpgrade ?? 0);
        numbers["Coins_Slot_Upg"] = m.SpentCoinsToSlotUpgrade - (minus?.SpentCoinsToSlotUpgrade ?? 0);
        numbers["Diamonds_Slot_Upg"] = m.SpentDiamondsToSlotUpgrade - (minus?.SpentDiamondsToSlotUpgrade ?? 0);
        numbers["Item_Upgrades"] = m.UpgradedItemCount - (minus?.UpgradedItemCount ?? 0);
        numbers["Slot_Upgrades"] = m.UpgradedSlotCount - (minus?.UpgradedSlotCount ?? 0);
    }

    /// <summary>
    /// Slot 3 holds the number of three-star levels; a missing or shorter array counts as 0.
    /// </summary>
    public void UpdateAchievements(MapInfo mapInfo) =>
        AchievementUpdateHelper.UpdateLevelEnd(mapInfo.StarCountForLevels is { Length: > 3 } c ? c[3] : 0,
            customersServed, totalCustomers - customersServed, mapInfo.CompletedLevelCount);
}
