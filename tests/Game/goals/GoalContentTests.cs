/*
 * Loads the goal tables through GoalTables and checks them against the game's other data: the
 * foods and upgrades of the same map, the progress keys and the language table. One test runs once
 * per map, the other covers the lists shared by all maps. Both rely on a log capture opened after
 * the statics are reset, since a table that reads with complaints shows up there. A failure here
 * usually points at a table's content, and the messages name the goal at fault.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Progression;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Goals;

/// <summary>The shipped goal tables: each reads whole, listens only to keys the game sends, and speaks every language.</summary>
public class GoalContentTests : IDisposable
{
    readonly LogCapture log;

    public GoalContentTests()
    {
        Statics.Reset();
        log = new LogCapture();
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Map numbers start at 1 and run up to the game's map total, so raising that constant brings
    /// new maps under test by itself.
    /// </summary>
    public static IEnumerable<object[]> Maps() => Enumerable.Range(1, CommonDataManager.TOTAL_MAP_COUNT).Select(m => new object[] { m });

    /// <summary>
    /// Message parameters are looked up as terms just like the message key, so a parameter written
    /// as plain text fails here. An empty translation counts as missing.
    /// </summary>
    static void AllTextsTranslated(GoalList list)
    {
        var table = Tavrin.Platform.Localization.Table;
        foreach (var goal in list.achievements)
            foreach (var term in new[] { goal.messageKey! }.Concat(goal.messageParameters))
                foreach (var language in table.Languages)
                    Assert.True(table.TryGet(language.Name, term, out var text) && text.Length > 0, $"{goal.id}: {term} has no {language.Name} text");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryMapHasSoundGoalsOfItsOwn(int map)
    {
        var achievements = GoalTables.LoadMapAchievements(map);
        var missions = GoalTables.LoadMapMissions(map);
        // Checked straight after the two loads, so a line logged by the food or upgrade loading
        // below is not blamed on the goal tables.
        Assert.Empty(log.Lines);
        Assert.NotNull(achievements);
        Assert.NotNull(missions);

        // The allowed keys depend on the map: a goal may name a food or an upgrade that this map
        // has, and one that exists on another map alone is refused.
        var foods = DataManager.LoadData<FoodTypeMap>(map, "FoodTypeMap")!.foodTypeEntries.Select(e => e.foodData).ToList();
        var upgrades = new UpgradeInfo();
        Assert.True(upgrades.FillUpgradeValues(map, 1));
        foreach (var goal in achievements!.achievements)
        {
            Assert.True(ProgressKeys.IsMapKey(goal.key!, foods, upgrades.UpgradeValues.Keys), $"{goal.id} listens to {goal.key}");
            // The list name or map id in front keeps goal ids from different maps apart.
            Assert.StartsWith(AchievementList.MapListName(map) + "_", goal.id, StringComparison.Ordinal);
        }
        foreach (var goal in missions!.achievements)
        {
            Assert.True(ProgressKeys.IsMissionKey(goal.key!, map, foods), $"{goal.id} listens to {goal.key}");
            Assert.StartsWith(ContentTables.MapId(map) + "_", goal.id, StringComparison.Ordinal);
        }
        Assert.True(missions.achievements.Length >= 3);
        AllTextsTranslated(achievements);
        AllTextsTranslated(missions);
        // Recounts the totals over the same records in a fresh list, so totals that were not
        // brought up to date by the loader show as a difference.
        var totals = new AchievementList { achievements = achievements.achievements };
        totals.UpdateRewardTotals();
        Assert.Equal((totals.totalCoins, totals.totalDiamonds), (achievements.totalCoins, achievements.totalDiamonds));
    }

    [Fact]
    public void TheCommonListsReadAndOfferEnoughDifferentMissions()
    {
        var general = GoalTables.LoadGeneralAchievements()!;
        var common = GoalTables.LoadRandomMissions(ProgressKeys.CommonPrefix)!;
        var slots = GoalTables.LoadSlotsList()!;
        Assert.Empty(log.Lines);
        Assert.All(general.achievements, g => Assert.True(ProgressKeys.IsGeneralKey(g.key!), g.key));
        Assert.All(common.achievements, g => Assert.Equal(ProgressKeys.CommonSpin, g.key));
        // Three slots can always be filled with three different missions.
        Assert.True(common.achievements.Select(a => a.id).Distinct().Count() >= MissionManager.SlotCount);
        // The slots list has to load, yet holds no goals of its own.
        Assert.Empty(slots.achievements);
        AllTextsTranslated(general);
        AllTextsTranslated(common);
        // Mission ids meet in the slots: no two lists share one.
        var ids = common.achievements.Select(a => a.id).Concat(Enumerable.Range(1, CommonDataManager.TOTAL_MAP_COUNT)
            .SelectMany(m => GoalTables.LoadMapMissions(m)!.achievements.Select(a => a.id))).ToList();
        // Equal counts before and after Distinct mean no id occurs twice, either inside one list
        // or between two.
        Assert.Equal(ids.Count, ids.Distinct().Count());
    }
}
