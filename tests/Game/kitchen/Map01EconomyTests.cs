/*
 * Replays the first map's money curve from its data tables, then checks its orders and food
 * templates. Simulate walks the levels in order, spending the coins of earlier levels on upgrades
 * before it prices the next one with Perfect, and the two money tests read its results. The order
 * test reads only the tables, while the template test installs the content and so has to reset the
 * engine afterwards. Level indices are zero-based in the code and one-based in results and
 * messages. Sharing the "Engine" collection keeps these tests from running in parallel with others
 * in it.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Tests.Data;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// The first map's forty levels from its tables: valid orders, and a money curve that good play can follow.
/// Good play earns a share of the perfect earnings; its coins buy the cheapest next dish upgrade between
/// levels. Every level's three stars must be within reach of good play at the upgrades bought by then.
/// </summary>
[Collection("Engine")]
public class Map01EconomyTests
{
    /// <summary>
    /// The share of the perfect earnings that good play is taken to make.
    /// </summary>
    const float GoodPlay = 0.85f;
    const float TipRatio = 0.14f;

    static readonly LevelInfoList Levels = DataManager.LoadData<LevelInfoList>(1, "LevelInfoList")!;
    static readonly ItemInfoList Items = DataManager.LoadData<ItemInfoList>(1, "ItemInfoList")!;
    static readonly LevelBasedUpgradeInfo Unlocks = DataManager.LoadData<LevelBasedUpgradeInfo>(1, "LevelBasedUpgradables")!;
    static readonly FoodTypeMap Foods = DataManager.LoadData<FoodTypeMap>(1, "FoodTypeMap")!;

    /// <summary>
    /// Throws when a food has no row, so a gap in the item table fails the test that asks for it.
    /// </summary>
    static ItemInfo Row(FoodTypeData t) => Items.ItemInfos.First(i => i.ItemFoodType == t);

    /// <summary>
    /// The table holds one-based level numbers and levelID is zero-based: a value of 3 is locked at
    /// levelID 1 (3 &lt;= 2 fails) and open from levelID 2. A food without a row is open from the
    /// start.
    /// </summary>
    static bool Unlocked(FoodTypeData t, int levelID)
    {
        var u = Unlocks.LevelBasedItems.FirstOrDefault(x => x.ItemType == t);
        return u == null || u.itemValue <= levelID + 1;
    }

    /// <summary>
    /// Sums what every customer of a level pays at the given upgrade levels. The tip is worked out
    /// once per customer, on the total of all their dishes.
    /// </summary>
    static int Perfect(int levelID, Dictionary<FoodTypeData, int> upgrades)
    {
        int total = 0;
        foreach (var customer in Levels.LevelList[levelID].CustomerDatas)
        {
            int money = 0;
            foreach (var dish in customer.AcceptedItems)
                for (int i = 0; i < dish.NewItemTypesEnum.Count; i++)
                {
                    var t = dish.NewItemTypesEnum[i];
                    // Toppings that are still locked add nothing to the price. The first item of a
                    // dish is its base and is counted without this check.
                    if (i > 0 && !Unlocked(t, levelID)) continue;
                    // Upgrade levels start at 1 and the price list at 0, hence the -1; a food
                    // missing from the dictionary is priced at level 1.
                    money += Row(t).FirstDetail[upgrades.GetValueOrDefault(t, 1) - 1];
                }
            total += money + TipCell.TipAmount(TipRatio, 2, money);
        }
        return total;
    }

    /// <summary>
    /// Rounds up, because earnings are whole coins: a goal of 25 with a ratio of 1.5 gives 37.5 and
    /// needs 38.
    /// </summary>
    static int ThreeStars(LevelInfo level) => (int)MathF.Ceiling(level.goalPrice * level.thirdStarRatio);

    /// <summary>
    /// Good and Perfect use the upgrades bought by that level; the two AtStart values price the
    /// same level with every food at upgrade level 1.
    /// </summary>
    record LevelMoney(int Level, int Good, int GoodAtStart, int ThreeStars, int Perfect, int PerfectAtStart);

    static List<LevelMoney> Simulate()
    {
        var upgrades = Items.ItemInfos.ToDictionary(i => i.ItemFoodType, _ => 1);
        var start = upgrades.ToDictionary(p => p.Key, _ => 1);
        var used = new HashSet<FoodTypeData>();
        int coins = 0;
        var result = new List<LevelMoney>();
        for (int L = 0; L < Levels.LevelList.Count; L++)
        {
            // Foods of the coming level join before the shopping, so a dish can be upgraded ahead
            // of the first level that orders it.
            foreach (var c in Levels.LevelList[L].CustomerDatas)
                foreach (var d in c.AcceptedItems) used.UnionWith(d.NewItemTypesEnum);
            // Buys one upgrade per round and then looks again, since each purchase changes both
            // the coins and that food's next price. It ends when nothing is affordable or every
            // used food has reached level 4.
            while (true)
            {
                // The current level serves as index for the price of the next one: a food at level
                // 1 reads entry 1, the cost of level 2. Ties are broken by name, so the result
                // does not hang on the set's order.
                var next = used.Where(t => upgrades[t] < 4)
                    .Select(t => (cost: Row(t).PriceInCoins[upgrades[t]], t))
                    .Where(o => o.cost <= coins).OrderBy(o => o.cost).ThenBy(o => o.t.ToString()).ToList();
                if (next.Count == 0) break;
                coins -= next[0].cost;
                upgrades[next[0].t]++;
            }
            int perfect = Perfect(L, upgrades), perfectAtStart = Perfect(L, start);
            int good = (int)(GoodPlay * perfect);
            result.Add(new LevelMoney(L + 1, good, (int)(GoodPlay * perfectAtStart), ThreeStars(Levels.LevelList[L]), perfect, perfectAtStart));
            // Added only after the level is priced, so its earnings can pay for upgrades from the
            // next level on.
            coins += good;
        }
        return result;
    }

    [Fact]
    public void GoodPlayReachesThreeStarsOnEveryLevelWithTheUpgradesItCanBuy()
    {
        var money = Simulate();
        Assert.Equal(40, money.Count);
        foreach (var m in money)
            Assert.True(m.ThreeStars <= m.Good, $"level {m.Level}: three stars need {m.ThreeStars}, good play earns {m.Good}");
    }

    [Fact]
    public void TheFirstLevelIsEasyAndTheLastOnesNeedUpgradesAndSpeed()
    {
        var money = Simulate();
        var first = money[0];
        // Measured against perfect play without upgrades: if that earns 100, three stars may ask
        // for 60 at most.
        Assert.True(first.ThreeStars <= 0.6f * first.PerfectAtStart, $"level 1 asks {first.ThreeStars} of {first.PerfectAtStart}");
        // Skipping 35 of the forty levels leaves levels 36 to 40.
        foreach (var m in money.Skip(35))
        {
            // Without upgrades even perfect play falls short; with them, most of the perfect earnings are needed.
            Assert.True(m.ThreeStars > m.PerfectAtStart, $"level {m.Level} can be won without upgrades");
            // Together with the good-play test this leaves a narrow band: for perfect earnings of
            // 1000, three stars must ask for 800 to 850.
            Assert.True(m.ThreeStars >= 0.8f * m.Perfect, $"level {m.Level} asks little: {m.ThreeStars} of {m.Perfect}");
        }
        var customers = Levels.LevelList.Select(l => l.CustomerDatas.Count).ToList();
        Assert.True(customers[0] < customers[^1]);
        // Neighbouring levels may have equally many customers; only a drop fails.
        for (int i = 1; i < customers.Count; i++) Assert.True(customers[i] >= customers[i - 1], $"level {i + 1} has fewer customers");
    }

    [Fact]
    public void EveryOrderIsAValidDishInTimeOrder()
    {
        for (int L = 0; L < Levels.LevelList.Count; L++)
        {
            var list = Levels.LevelList[L].CustomerDatas;
            for (int c = 0; c < list.Count; c++)
            {
                if (c > 0) Assert.True(list[c].CustomerCreationTime >= list[c - 1].CustomerCreationTime, $"level {L + 1} customer {c + 1} out of order");
                Assert.NotEmpty(list[c].AcceptedItems);
                foreach (var dish in list[c].AcceptedItems)
                {
                    var t = dish.NewItemTypesEnum;
                    string where = $"level {L + 1} customer {c + 1}: {string.Join(",", t)}";
                    // The first item decides the kind of dish: anything but a plate has to be a
                    // single drink, side or ready-made food.
                    bool plate = t[0].foodTypePart1 is FoodType_Part1.Plate or FoodType_Part1.BurnablePlate;
                    if (!plate)
                    {
                        Assert.True(t.Count == 1, where);
                        Assert.True(t[0].foodTypePart1 is FoodType_Part1.Drink or FoodType_Part1.ReadyToServe or FoodType_Part1.SideFood, where);
                        continue;
                    }
                    // A plate needs its main food in second position, unlocked by this level.
                    // Later toppings may still be locked, as Perfect leaves those out of the
                    // price.
                    Assert.True(t.Count >= 2 && t[1].foodTypePart1 == FoodType_Part1.Food && Unlocked(t[1], L), where);
                    Assert.Equal(t.Count, t.Distinct().Count());
                }
            }
        }
    }

    [Fact]
    public void EveryFoodHasATemplateAtEveryUpgradeLevelAndAPrice()
    {
        Statics.Reset();
        try
        {
            ContentLoader.Install();
            foreach (var entry in Foods.foodTypeEntries)
            {
                Assert.Equal(4, Row(entry.foodData).FirstDetail.Count);
                for (int level = 1; level <= 4; level++)
                {
                    var template = GamePlayController.ResourceLoad(1, GamePlayController.TemplateName(entry.prefabName, level));
                    Assert.True(template != null, entry.prefabName + " " + level);
                    Assert.Equal(entry.foodData, DragAndDropItem.GetMainItem(template)!.initialFoodTypeID);
                }
                // Two copies of one template keep their own events.
                var t1 = GamePlayController.ResourceLoad(1, GamePlayController.TemplateName(entry.prefabName, 1))!;
                // Instances must not share event objects, or a handler added to one dish would
                // also run for another. The plate event is compared only where the template has a
                // PlateCell.
                var a = GameObject.Instantiate(t1, null);
                var b = GameObject.Instantiate(t1, null);
                Assert.NotSame(DragAndDropItem.GetMainItem(a)!.OnShownOnCustomer, DragAndDropItem.GetMainItem(b)!.OnShownOnCustomer);
                var plateA = a.GetComponentInChildren<PlateCell>(true);
                if (plateA != null) Assert.NotSame(plateA.OnAllItemsPlaced, b.GetComponentInChildren<PlateCell>(true)!.OnAllItemsPlaced);
            }
        }
        finally { Platform.Engine.Reset(); }
    }
}
