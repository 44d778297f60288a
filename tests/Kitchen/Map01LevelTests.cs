/*
 * Plays level 1 with a simple automatic player and compares the result with earnings worked out
 * from the data tables. The test loop calls ServeSomething, which makes at most one gesture
 * through Work or a tip click; when nothing can be done, the loop steps one frame so that cooking
 * and customers move on. No plan is kept between calls: each one reads the next step from what
 * stands on the stations.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Progression;
using static Tavrin.Tests.Kitchen.Map01Fixture;

namespace Tavrin.Tests.Kitchen;

/// <summary>The first map's first level played from its first customer to its end, through the pointer.</summary>
[Collection("Engine")]
public class Map01LevelTests
{
    /// <summary>
    /// The list includes the patty as well as the vegetables and cheese, and works for a plate
    /// being built and for an ordered dish alike.
    /// </summary>
    static List<FoodTypeData> Toppings(DragAndDropItem plate) =>
        plate.RootTransform.GetComponentInChildren<PlateCell>()!.GetPlacedItems().Select(i => i.initialFoodTypeID).ToList();

    /// <summary>One gesture towards the seat's first dish; false when there is nothing to do right now.</summary>
    static bool Work(Map01Fixture k, CustomerCell seat, int index)
    {
        var wanted = seat.GetExpectedItems()[0];
        var food = wanted.initialFoodTypeID;
        if (food == Cola)
        {
            if (ReadyCola() is { } cola) { k.Drag(cola, seat.GameObject); return true; }
            if (ColaMaker.IsWorking) return false;
            k.Tap(ColaMachine);
            return true;
        }
        if (food != Bun)
        {
            // Any dish that is neither cola nor a burger must have an entry in CookedOn.
            var station = CookedOn[food][0];
            if (TopItem(station) is PreparedItem { isPrepared: true } done) { k.Drag(done, seat.GameObject); return true; }
            // The food is still cooking, so the seat has to wait.
            if (TopItem(station) != null) return false;
            k.Take(food, Station(station).GameObject);
            return true;
        }
        var counter = Counters[index];
        // Each seat has its own counter, but seats 0 and 2 share Grill_0 while seat 1 uses
        // Grill_1.
        var grill = CookedOn[Patty][index % 2];
        var plate = TopItem(counter);
        if (plate == null) { k.Take(Bun, Station(counter).GameObject); return true; }
        var have = Toppings(plate);
        if (!have.Contains(Patty))
        {
            if (TopItem(grill) is PreparedItem { isPrepared: true } patty) { k.Drag(patty, plate.GameObject); return true; }
            if (TopItem(grill) != null) return false;
            k.Take(Patty, Station(grill).GameObject);
            return true;
        }
        // The ordered patty is already on the plate here, so only missing toppings are fetched,
        // one for each call.
        foreach (var t in Toppings(wanted))
            if (!have.Contains(t)) { k.Take(t, plate.GameObject); return true; }
        k.Drag(plate, seat.GameObject);
        return true;
    }

    static bool ServeSomething(Map01Fixture k)
    {
        foreach (var tip in GameObject.FindObjectsOfType<TipCell>())
            if (tip.IsActive) { k.Host.Click(ScreenOf(tip.GameObject)); return true; }
        var seats = k.Seats;
        // i counts all seats, waiting or not, because it also picks the counter where that seat's
        // burger is built.
        for (int i = 0; i < seats.Count; i++)
            if (seats[i].CustomerState == CustomerCell.StateOfTheCustomer.Waiting && seats[i].GetExpectedItems().Count > 0 && Work(k, seats[i], i))
                return true;
        return false;
    }

    /// <summary>What a perfect level pays, from the tables: each order's prices and a tip of size 2 on them.</summary>
    static int PerfectEarnings(int levelID)
    {
        var levels = DataManager.LoadData<LevelInfoList>(1, "LevelInfoList")!;
        var unlocks = DataManager.LoadData<LevelBasedUpgradeInfo>(1, "LevelBasedUpgradables")!;
        int total = 0;
        foreach (var customer in levels.LevelList[levelID].CustomerDatas)
        {
            int money = 0;
            foreach (var dish in customer.AcceptedItems)
                for (int i = 0; i < dish.NewItemTypesEnum.Count; i++)
                {
                    var t = dish.NewItemTypesEnum[i];
                    var unlock = unlocks.LevelBasedItems.FirstOrDefault(u => u.ItemType == t);
                    // A dish's first item always counts; extras not yet unlocked are left out. For
                    // levelID 0, an itemValue of 1 is paid and 2 is skipped.
                    if (i > 0 && unlock != null && unlock.itemValue > levelID + 1) continue;
                    money += Price(t);
                }
            total += money + TipCell.TipAmount(0.14f, 2, money);
        }
        return total;
    }

    [Fact]
    public void TheFirstLevelPlayedWellEndsWithEveryoneServedAndThreeStars()
    {
        using var k = new Map01Fixture();
        var c = k.Controller;
        Assert.Equal(0, c.LastPlayedLevelID); // a first run starts it at once
        int guard = 0;
        // Each pass makes one gesture or steps one frame, and the guard ends a stuck game after
        // 30000 passes.
        while (!c.IsGameFinished && guard++ < 30000)
            if (!ServeSomething(k)) k.Host.Step();

        Assert.True(c.IsGameFinished, string.Join("\n", k.Problems));
        Assert.Empty(k.Problems);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        // Keeps the equality above from passing on a level with no customers.
        Assert.True(c.TotalCustomers >= 3);
        Assert.Equal(PerfectEarnings(0), c.TotalEarnings);
        Assert.Equal(3, c.FinalStarCount);
        Assert.True(c.GameTime < c.TotalMapTime, "served before the time-out");
    }
}
