using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// A map's tables as the economy of its forty levels: what a level pays, from its orders, the food prices at
/// the upgrades bought and a full tip.
/// </summary>
sealed class MapEconomy
{
    public const float TipRatio = 0.14f;

    public readonly int Map;
    public readonly LevelInfoList Levels;
    public readonly ItemInfoList Items;
    public readonly LevelBasedUpgradeInfo Unlocks;
    public readonly FoodTypeMap Foods;

    static readonly Dictionary<int, MapEconomy> Loaded = new();

    MapEconomy(int map)
    {
        Map = map;
        Levels = DataManager.LoadData<LevelInfoList>(map, "LevelInfoList")!;
        Items = DataManager.LoadData<ItemInfoList>(map, "ItemInfoList")!;
        Unlocks = DataManager.LoadData<LevelBasedUpgradeInfo>(map, "LevelBasedUpgradables")!;
        Foods = DataManager.LoadData<FoodTypeMap>(map, "FoodTypeMap")!;
    }

    public static MapEconomy Of(int map)
    {
        lock (Loaded)
        {
            if (!Loaded.TryGetValue(map, out var e)) Loaded[map] = e = new MapEconomy(map);
            return e;
        }
    }

    public ItemInfo Row(FoodTypeData t) => Items.ItemInfos.First(i => i.ItemFoodType == t);

    public bool Unlocked(FoodTypeData t, int levelID)
    {
        var u = Unlocks.LevelBasedItems.FirstOrDefault(x => x.ItemType == t);
        return u == null || u.itemValue <= levelID + 1;
    }

    /// <summary>Every order of the level served at its prices with a full tip; foods missing from the upgrades are at level 1.</summary>
    public int Perfect(int levelID, IReadOnlyDictionary<FoodTypeData, int>? upgrades = null)
    {
        int total = 0;
        foreach (var customer in Levels.LevelList[levelID].CustomerDatas)
        {
            int money = 0;
            foreach (var dish in customer.AcceptedItems)
                for (int i = 0; i < dish.NewItemTypesEnum.Count; i++)
                {
                    var t = dish.NewItemTypesEnum[i];
                    if (i > 0 && !Unlocked(t, levelID)) continue;
                    money += Row(t).FirstDetail[(upgrades?.GetValueOrDefault(t, 1) ?? 1) - 1];
                }
            total += money + TipCell.TipAmount(TipRatio, 2, money);
        }
        return total;
    }
}

/// <summary>
/// Every built map's forty levels from its tables: valid orders, and a money curve that good play can follow.
/// Good play earns a share of the perfect earnings; its coins buy the cheapest next dish upgrade between
/// levels. Every level's three stars must be within reach of good play at the upgrades bought by then.
/// </summary>
public class MapEconomyTests
{
    const float GoodPlay = 0.85f;

    /// <summary>The maps whose kitchens are built: every restaurant of the world.</summary>
    public static TheoryData<int> Maps => new(Enumerable.Range(1, 19));

    /// <summary>
    /// The maps whose last levels need upgrades and speed; the second map's were tuned for a smaller share of
    /// good play and ask about 70% of the perfect earnings.
    /// </summary>
    public static TheoryData<int> DemandingMaps => new(Enumerable.Range(1, 19).Where(m => m != 2));

    /// <summary>The later maps, played by the tests every described kitchen shares (the first two have players and tests of their own).</summary>
    public static TheoryData<int> DescribedMaps => new(Enumerable.Range(3, 17));

    /// <summary>The described maps that have level tutorials (the last maps of the world have none).</summary>
    public static TheoryData<int> MapsWithLessons => new(Enumerable.Range(3, 17)
        .Where(m => Tavrin.Tutorial.TutorialStateList.Keys.Any(k => k.StartsWith(m.ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + "_", StringComparison.Ordinal))));

    static int ThreeStars(LevelInfo level) => (int)MathF.Ceiling(level.goalPrice * level.thirdStarRatio);

    record LevelMoney(int Level, int Good, int GoodAtStart, int ThreeStars, int Perfect, int PerfectAtStart);

    static List<LevelMoney> Simulate(MapEconomy e)
    {
        var upgrades = e.Items.ItemInfos.ToDictionary(i => i.ItemFoodType, _ => 1);
        var used = new HashSet<FoodTypeData>();
        int coins = 0;
        var result = new List<LevelMoney>();
        for (int L = 0; L < e.Levels.LevelList.Count; L++)
        {
            foreach (var c in e.Levels.LevelList[L].CustomerDatas)
                foreach (var d in c.AcceptedItems) used.UnionWith(d.NewItemTypesEnum);
            while (true)
            {
                // A fixed food is never bought: it follows the food it is upgraded with.
                var next = used.Where(t => upgrades[t] < 4 && !e.Row(t).isNonUgradable)
                    .Select(t => (cost: e.Row(t).PriceInCoins[upgrades[t]], t))
                    .Where(o => o.cost <= coins).OrderBy(o => o.cost).ThenBy(o => o.t.ToString()).ToList();
                if (next.Count == 0) break;
                coins -= next[0].cost;
                var bought = next[0].t;
                upgrades[bought]++;
                foreach (var g in e.Row(bought).upgradeTogetherList) upgrades[g] = upgrades[bought];
            }
            int perfect = e.Perfect(L, upgrades), perfectAtStart = e.Perfect(L);
            int good = (int)(GoodPlay * perfect);
            result.Add(new LevelMoney(L + 1, good, (int)(GoodPlay * perfectAtStart), ThreeStars(e.Levels.LevelList[L]), perfect, perfectAtStart));
            coins += good;
        }
        return result;
    }

    [Theory, MemberData(nameof(Maps))]
    public void GoodPlayReachesThreeStarsOnEveryLevelWithTheUpgradesItCanBuy(int map)
    {
        var money = Simulate(MapEconomy.Of(map));
        Assert.Equal(40, money.Count);
        foreach (var m in money)
            Assert.True(m.ThreeStars <= m.Good, $"level {m.Level}: three stars need {m.ThreeStars}, good play earns {m.Good}");
    }

    [Theory, MemberData(nameof(DemandingMaps))]
    public void TheFirstLevelIsEasyAndTheLastOnesNeedUpgradesAndSpeed(int map)
    {
        var e = MapEconomy.Of(map);
        var money = Simulate(e);
        var first = money[0];
        Assert.True(first.ThreeStars <= 0.6f * first.PerfectAtStart, $"level 1 asks {first.ThreeStars} of {first.PerfectAtStart}");
        foreach (var m in money.Skip(35))
        {
            // Without upgrades even perfect play falls short; with them, most of the perfect earnings are needed.
            Assert.True(m.ThreeStars > m.PerfectAtStart, $"level {m.Level} can be won without upgrades");
            Assert.True(m.ThreeStars >= 0.8f * m.Perfect, $"level {m.Level} asks little: {m.ThreeStars} of {m.Perfect}");
        }
        var customers = e.Levels.LevelList.Select(l => l.CustomerDatas.Count).ToList();
        Assert.True(customers[0] < customers[^1]);
        for (int i = 1; i < customers.Count; i++) Assert.True(customers[i] >= customers[i - 1], $"level {i + 1} has fewer customers");
    }

    [Theory, MemberData(nameof(Maps))]
    public void EveryOrderIsAValidDishInTimeOrder(int map)
    {
        var e = MapEconomy.Of(map);
        WithContent(() =>
        {
            // What each plate's places take, from its template.
            var places = new Dictionary<FoodTypeData, List<FoodTypeData>>();
            foreach (var entry in e.Foods.foodTypeEntries)
            {
                var template = GamePlayController.ResourceLoad(map, GamePlayController.TemplateName(entry.prefabName, 1));
                if (template?.GetComponentInChildren<LocationHolderManager>(true) == null) continue;
                places[entry.foodData] = template.GetComponentsInChildren<LocationHolder>(true).SelectMany(l => l.GetAllAcceptedTypeDatas()).ToList();
            }
            for (int L = 0; L < e.Levels.LevelList.Count; L++)
            {
                var list = e.Levels.LevelList[L].CustomerDatas;
                for (int c = 0; c < list.Count; c++)
                {
                    if (c > 0) Assert.True(list[c].CustomerCreationTime >= list[c - 1].CustomerCreationTime, $"level {L + 1} customer {c + 1} out of order");
                    Assert.NotEmpty(list[c].AcceptedItems);
                    foreach (var dish in list[c].AcceptedItems)
                    {
                        var t = dish.NewItemTypesEnum;
                        string where = $"map {map} level {L + 1} customer {c + 1}: {string.Join(",", t)}";
                        if (!places.TryGetValue(t[0], out var takes))
                        {
                            Assert.True(t.Count == 1, where);
                            // A food the map's food table marks as served alone goes to the guest as it is.
                            var alone = e.Foods.foodTypeEntries.Any(f => f.foodData.Equals(t[0]) && f.servedAlone);
                            Assert.True(alone || t[0].foodTypePart1 is FoodType_Part1.Drink or FoodType_Part1.ReadyToServe or FoodType_Part1.SideFood, where);
                            continue;
                        }
                        // A plate made around a main food (a bun, a wrap) is always ordered with it.
                        if (takes.Any(x => x.foodTypePart1 == FoodType_Part1.Food))
                            Assert.True(t.Count >= 2 && t[1].foodTypePart1 == FoodType_Part1.Food, where);
                        foreach (var topping in t.Skip(1))
                            Assert.True(takes.Contains(topping) && e.Unlocked(topping, L), where + ": " + topping + " has no place or is locked");
                        Assert.Equal(t.Count, t.Distinct().Count());
                    }
                }
            }
        });
    }

    /// <summary>Runs the check with the content's templates loadable, on a fresh engine.</summary>
    static void WithContent(Action check)
    {
        Statics.Reset();
        try
        {
            ContentLoader.Install();
            check();
        }
        finally { Tavrin.Platform.Engine.Reset(); }
    }

    [Theory, MemberData(nameof(Maps))]
    public void EveryFoodHasATemplateAtEveryUpgradeLevelAndAPrice(int map)
    {
        var e = MapEconomy.Of(map);
        WithContent(() =>
        {
            foreach (var entry in e.Foods.foodTypeEntries)
            {
                Assert.Equal(4, e.Row(entry.foodData).FirstDetail.Count);
                for (int level = 1; level <= 4; level++)
                {
                    var template = GamePlayController.ResourceLoad(map, GamePlayController.TemplateName(entry.prefabName, level));
                    Assert.True(template != null, entry.prefabName + " " + level);
                    Assert.Equal(entry.foodData, DragAndDropItem.GetMainItem(template)!.initialFoodTypeID);
                }
                // Two copies of one template keep their own events.
                var t1 = GamePlayController.ResourceLoad(map, GamePlayController.TemplateName(entry.prefabName, 1))!;
                var a = GameObject.Instantiate(t1, null);
                var b = GameObject.Instantiate(t1, null);
                Assert.NotSame(DragAndDropItem.GetMainItem(a)!.OnShownOnCustomer, DragAndDropItem.GetMainItem(b)!.OnShownOnCustomer);
                var plateA = a.GetComponentInChildren<PlateCell>(true);
                if (plateA != null) Assert.NotSame(plateA.OnAllItemsPlaced, b.GetComponentInChildren<PlateCell>(true)!.OnAllItemsPlaced);
            }
        });
    }

    [Theory, MemberData(nameof(DescribedMaps))]
    public void WhatABoardPressesPaysWhatItsDishCosts(int map)
    {
        // A pressed item keeps the price of what went onto the board, so the two must agree at every upgrade
        // level, and upgrading the dish must upgrade the board's input with it.
        var e = MapEconomy.Of(map);
        WithContent(() =>
        {
            foreach (var entry in e.Foods.foodTypeEntries)
            {
                var template = GamePlayController.ResourceLoad(map, GamePlayController.TemplateName(entry.prefabName, 1));
                var press = template?.GetComponentInChildren<TapBehaviour>(true);
                if (press == null || press.KeepTheSameFoodType) continue;
                var input = e.Row(entry.foodData);
                var dish = e.Row(press.afterTapType);
                Assert.Equal(dish.FirstDetail, input.FirstDetail);
                Assert.Contains(entry.foodData, dish.upgradeTogetherList);
                // An input also served as it is may be bought, but then the dish is raised with it.
                Assert.True(input.isNonUgradable || input.upgradeTogetherList.Contains(press.afterTapType), entry.prefabName + " is bought on its own");
                if (!input.isNonUgradable) Assert.True(dish.isNonUgradable, "both " + entry.prefabName + " and what it is pressed into are bought");
            }
        });
    }
}
