/*
 * Plays complete levels from the map's own data, once with a perfect player and once with an idle
 * one. The perfect player repeats ServeSomething and steps the host only when there is nothing to
 * do, and its earnings are compared with a sum worked out separately from the level and price
 * tables. The idle player only lets time pass, which covers both ways a level can end without
 * service.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Tests.Kitchen;

/// <summary>Whole levels played headless through the pointer.</summary>
public class LevelPlayTests
{
    static readonly string[] StationNames = { "DrinkStation", "PlateStation", "FoodStation" };

    /// <summary>Serves every waiting order at once and touches every tip; one gesture per call.</summary>
    static bool ServeSomething(KitchenFixture k)
    {
        // Tips come before orders, and the method returns after a single gesture, so the next call
        // looks at seats and tips afresh instead of continuing over a changed scene.
        foreach (var tip in k.Tips)
        {
            if (!tip.IsActive) continue;
            k.Host.Click(KitchenFixture.ScreenOf(tip.GameObject));
            return true;
        }
        foreach (var seat in k.Seats)
        {
            if (seat.CustomerState != CustomerCell.StateOfTheCustomer.Waiting) continue;
            foreach (var wanted in seat.GetExpectedItems())
            {
                // Stations are matched by the initial food type of the wanted item. A missing
                // station or one with nothing on top is skipped, and the next wanted item is
                // tried.
                var station = StationNames.Select(k.Station).FirstOrDefault(s => s.foodTypeID == wanted.initialFoodTypeID);
                var item = station == null ? null : KitchenFixture.TopItem(station);
                if (item == null) continue;
                k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
                return true;
            }
        }
        return false;
    }

    /// <summary>What a perfect level earns, from the tables: each order's prices and its size-2 tip.</summary>
    static int PerfectEarnings(int levelID, float tipRatio)
    {
        var levels = DataManager.LoadData<LevelInfoList>(KitchenFixture.MapNumber, "LevelInfoList")!;
        var prices = DataManager.LoadData<ItemInfoList>(KitchenFixture.MapNumber, "ItemInfoList")!;
        // An item missing from the price table counts as 0 rather than failing.
        int Price(FoodTypeData t) => prices.ItemInfos.FirstOrDefault(i => i.ItemFoodType == t)?.FirstDetail[0] ?? 0;
        int total = 0;
        foreach (var customer in levels.LevelList[levelID].CustomerDatas)
        {
            int money = customer.AcceptedItems.Sum(d => Price(d.NewItemTypesEnum[0]));
            if (money == 0) continue;
            // The tip is rounded per customer, not on the level's sum, and in single precision
            // like the game's rule. An order of 6 gives ceil(1.68) = 2, so 8 in total.
            float tip = tipRatio * (2 * money);
            total += money + (int)MathF.Ceiling(tip);
        }
        return total;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void APerfectLevelServesEveryoneAndEarnsThePricesPlusBigTips(int levelID)
    {
        using var k = new KitchenFixture();
        k.StartLevel(levelID);
        var c = k.Controller;
        // Bounds the loop so that a stuck level fails the assertion below, with the logged
        // problems, instead of hanging.
        int guard = 0;
        while (!c.IsGameFinished && guard++ < 20000)
        {
            if (!ServeSomething(k)) k.Host.Step();
        }
        Assert.True(c.IsGameFinished, string.Join("\n", k.Problems));
        Assert.Empty(k.Problems);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        int expected = PerfectEarnings(levelID, 0.14f);
        // Without this, empty tables would let a level that earns nothing pass.
        Assert.True(expected > 0);
        Assert.Equal(expected, c.TotalEarnings);
        Assert.Equal(c.TotalEarnings, c.InGameEarnings + c.TipEarnings);
        Assert.True(c.GameTime < c.TotalMapTime, "a perfect level ends before its time-out");
    }

    [Theory]
    [InlineData(24, false)]  // patience runs out: each customer leaves on its own
    [InlineData(200, true)]  // patience outlasts the level: the time-out sends everyone away
    public void AnIdlePlayerLosesEveryoneAndTheLevelStillEnds(int patience, bool byTimeOut)
    {
        using var k = new KitchenFixture();
        foreach (var seat in k.Seats) seat.baseCustomerWaitingTime = patience;
        k.StartLevel(0);
        var c = k.Controller;
        Assert.True(k.StepUntil(() => c.IsGameFinished, 120), string.Join("\n", k.Problems));
        Assert.Empty(k.Problems);
        Assert.Equal(0, c.CustomersServed);
        Assert.Equal(0, c.TotalEarnings);
        // Even unserved, every customer must have entered before the level ended.
        Assert.Equal(c.TotalCustomers, c.CurrentCustomerDataIndex);
        Assert.Equal(byTimeOut, c.IsCustomerSentOut);
        // Exact equality: the clock must stop on the limit, not a frame past it.
        if (byTimeOut) Assert.Equal(c.TotalMapTime, c.GameTime);
        Assert.All(k.Seats, s => Assert.True(s.IsCellAvailable));
        Assert.Empty(GameObject.FindObjectsOfType<Customer>());
    }
}
