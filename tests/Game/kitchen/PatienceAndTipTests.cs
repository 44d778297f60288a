/*
 * Drives running levels through KitchenFixture by stepping its host frame by frame, and checks
 * waiting, tipping, pausing and restarting on the seats and the controller. A test builds its own
 * fixture, changes seats, pools or level data before StartLevel where it needs to, then waits on a
 * condition with a limit. The helpers find a seat that has an order, read the face its customer
 * shows and serve a drink by dragging it. Money is checked in two stages: a served item first sits
 * in the seat's tip cell, and reaches the controller's totals only once that tip is collected.
 */
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Tests.Kitchen;

/// <summary>Patience, pause, tips and restart in a running level.</summary>
public class PatienceAndTipTests
{
    /// <summary>
    /// A seat can be taken before its order is known, so this waits for expected items and not
    /// merely for an occupied seat.
    /// </summary>
    static CustomerCell FirstWaiting(KitchenFixture k)
    {
        k.WaitUntil(() => k.Seats.Any(s => s.GetExpectedItems().Count > 0), 10);
        return k.Seats.First(s => s.GetExpectedItems().Count > 0);
    }

    /// <summary>
    /// The mood is the index of the first active face in moodsArray, 0 being the one shown at full
    /// patience; -1 means no face is active.
    /// </summary>
    static int Mood(CustomerCell seat)
    {
        var moods = seat.SeatedCustomer!.moodsArray;
        return Array.FindIndex(moods, m => m.GameObject.ActiveSelf);
    }

    /// <summary>The patience values in order: full, then 0.1 taken off in single precision.</summary>
    static float FirstAtOrBelow(float full, float threshold)
    {
        // Repeating the subtraction reproduces the rounding error that builds up over the steps,
        // so callers can compare floats exactly. From 24 with a threshold of 12 it takes about 120
        // steps and may end slightly under 12, which a plain 24 / 2 would not match.
        float l = full;
        while (l > threshold) l -= 0.1f;
        return l;
    }

    [Fact]
    public void PatienceFallsInTenthsWithMoodsAtAHalfAndAQuarterAndTheCustomerLeavesWithoutATip()
    {
        using var k = new KitchenFixture();
        foreach (var s in k.Seats) s.baseCustomerWaitingTime = 19; // +5 on the first level: 24 s
        k.StartLevel(0);
        var seat = FirstWaiting(k);
        Assert.Equal(24, seat.customerWaitingTime);
        Assert.Equal(0, Mood(seat));

        // The faces change at 12 and 6 of the 24 seconds. The exact comparison that follows holds
        // only because the wait stops before another tenth is taken off.
        k.WaitUntil(() => Mood(seat) == 1, 30);
        Assert.Equal(FirstAtOrBelow(24f, 12f), seat.WaitingTimeLeft);
        k.WaitUntil(() => Mood(seat) == 2, 30);
        Assert.Equal(FirstAtOrBelow(24f, 6f), seat.WaitingTimeLeft);

        k.WaitUntil(() => seat.CustomerState != CustomerCell.StateOfTheCustomer.Waiting, 30);
        Assert.Equal(CustomerCell.StateOfTheCustomer.Leaving, seat.CustomerState);
        Assert.False(seat.TipCell!.IsActive);
        k.WaitUntil(() => seat.IsCellAvailable, 10);
        // Nothing was served, so the freed seat must have added no money.
        Assert.Equal(0, k.Controller.TotalEarnings);
    }

    [Fact]
    public void PauseFreezesPatienceAndTheClockAndResumeGoesOn()
    {
        using var k = new KitchenFixture();
        k.StartLevel(0);
        var seat = FirstWaiting(k);
        k.Host.Step(30);
        var c = k.Controller;
        c.PauseTheGame();
        // Both values are read after the pause has begun, so 500 further frames must leave them
        // exactly equal.
        float left = seat.WaitingTimeLeft, clock = c.GameTime;
        k.Host.Step(500);
        Assert.Equal(left, seat.WaitingTimeLeft);
        Assert.Equal(clock, c.GameTime);
        c.ResumeTheGame();
        k.Host.Step(30);
        Assert.True(seat.WaitingTimeLeft < left);
        Assert.True(c.GameTime > clock);
    }

    /// <summary>
    /// Serves one drink to the first seat that wants it and returns that seat, so the caller can
    /// follow its tip. The order is matched by the station's food type, and the drop goes through
    /// the pointer like a player's.
    /// </summary>
    static CustomerCell ServeDrink(KitchenFixture k)
    {
        k.WaitUntil(() => k.Seats.Any(s => s.GetExpectedItems().Any(i => i.initialFoodTypeID == k.Station("DrinkStation").foodTypeID)), 40);
        var seat = k.Seats.First(s => s.GetExpectedItems().Any(i => i.initialFoodTypeID == k.Station("DrinkStation").foodTypeID));
        var item = KitchenFixture.TopItem(k.Station("DrinkStation"))!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        return seat;
    }

    [Fact]
    public void AnUntouchedTipIsCollectedTwoGameSecondsAfterItShowsAndAPauseDelaysIt()
    {
        using var k = new KitchenFixture();
        k.StartLevel(0);
        var seat = ServeDrink(k);
        var tip = seat.TipCell!;
        Assert.True(tip.IsActive);
        Assert.Equal(2, tip.LastActivatedTipId);
        Assert.Equal(6, tip.InGameEarnings);
        Assert.Equal(2, tip.TipEarnings);
        // The 6 for the drink and the tip of 2 are still held by the tip cell, and the seat stays
        // taken until they are collected.
        Assert.Equal(0, k.Controller.TotalEarnings);
        Assert.False(seat.IsCellAvailable);

        k.Host.StepSeconds(1f);
        k.Controller.PauseTheGame();
        k.Host.StepSeconds(5f);
        Assert.True(tip.IsActive);
        k.Controller.ResumeTheGame();
        // Only unpaused time counts: 1 + 0.9 = 1.9 seconds leaves the tip up, and 0.2 more makes
        // 2.1, past the limit of two. The 5 paused seconds add nothing.
        k.Host.StepSeconds(0.9f);
        Assert.True(tip.IsActive);
        k.Host.StepSeconds(0.2f);
        Assert.False(tip.IsActive);
        Assert.Equal(8, k.Controller.TotalEarnings);
        Assert.Equal((6, 2), (k.Controller.InGameEarnings, k.Controller.TipEarnings));
        k.WaitUntil(() => seat.IsCellAvailable, 10);
    }

    [Fact]
    public void RestartClearsEveryCounterSeatTipAndItemThenStartsTheLevelAgain()
    {
        using var k = new KitchenFixture();
        k.StartLevel(0);
        var served = ServeDrink(k);
        var tip = served.TipCell!;
        // A click collects the tip at once, which gives the restart a total of 8 to clear.
        k.Host.Click(KitchenFixture.ScreenOf(tip.GameObject));
        Assert.Equal(8, k.Controller.TotalEarnings);
        var c = k.Controller;
        // Some seat must still be taken here, or the checks for emptied seats would prove nothing.
        Assert.Contains(k.Seats, s => !s.IsCellAvailable);

        c.RestartTheLevel();
        // Exactly one step, because the emptied kitchen is visible only before the following
        // frames put fresh items on the stations.
        k.Host.Step(); // the reset frame
        Assert.All(k.Seats, s =>
        {
            Assert.True(s.IsCellAvailable);
            Assert.Empty(s.GetExpectedItems());
            Assert.False(s.orderBox!.ActiveSelf);
            Assert.Equal(0, s.orderDropArea!.Transform.ChildCount); // hidden order items go back to their pools too
            Assert.False(s.TipCell!.IsActive);
            Assert.Equal((0, 0), (s.TipCell.InGameEarnings, s.TipCell.TipEarnings));
        });
        Assert.Empty(GameObject.FindObjectsOfType<Customer>());
        Assert.Empty(GameObject.FindObjectsOfType<DragAndDropItem>());
        Assert.Empty(c.UsedPrefabIndexes);

        k.Host.Step(2);
        Assert.Equal(0, c.TotalEarnings);
        Assert.Equal((0, 0, 0), (c.InGameEarnings, c.TipEarnings, c.CustomersServed));
        Assert.False(c.IsGameFinished);
        Assert.Equal(3, GameObject.FindObjectsOfType<DragAndDropItem>().Length); // one fresh item per station
        k.WaitUntil(() => k.Seats.Any(s => s.GetExpectedItems().Count > 0), 10);
    }

    [Fact]
    public void ASeatWhoseCustomerCannotBeMadeDoesNotHoldTheLevel()
    {
        using var k = new KitchenFixture();
        // Without a pool for its customer templates the controller cannot seat anybody, yet the
        // level must count those customers as dealt with and finish before its time runs out.
        foreach (var t in k.Controller.CustomerPrefabs) ObjectPool.RemovePool(t);
        k.StartLevel(0);
        k.WaitUntil(() => k.Controller.IsGameFinished, 30);
        Assert.Contains(k.Problems, p => p.Contains("There is a problem with Customer Object Pool"));
        Assert.True(k.Controller.GameTime < k.Controller.TotalMapTime);
    }
}

/// <summary>
/// Covers an order of two items of which only one is served before the customer's patience ends.
/// </summary>
public class PartlyServedTests
{
    [Fact]
    public void ACustomerLeavingWithPartOfTheOrderLeavesNoOrderItemsBehind()
    {
        using var k = new KitchenFixture();
        var drink = Tavrin.Core.FoodTypeData.Create(Tavrin.Core.FoodType_Part1.Drink, Tavrin.Core.FoodType_Part2._0);
        var level = new Tavrin.Core.LevelInfo();
        level.CustomerDatas.Add(new Tavrin.Core.CustomerData { AcceptedItems = { new Tavrin.Core.ItemData { NewItemTypesEnum = { drink } }, new Tavrin.Core.ItemData { NewItemTypesEnum = { drink } } } });
        // The level data is replaced before StartLevel(0) reads it, leaving a single customer who
        // wants two drinks.
        k.Controller.DataManager.LevelInfoList.LevelList[0] = level;
        k.StartLevel(0);
        var seat = k.Seats.First(s => !s.IsCellAvailable);
        k.WaitUntil(() => seat.GetExpectedItems().Count == 2, 10);
        var item = KitchenFixture.TopItem(k.Station("DrinkStation"))!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        Assert.Single(seat.GetExpectedItems());
        // The second drink is never served, so the level can finish only after the customer gives
        // up and leaves.
        k.WaitUntil(() => k.Controller.IsGameFinished, 60);
        Assert.Equal(0, seat.orderDropArea!.Transform.ChildCount);
        // An incomplete order does not count as a served customer, although its delivered drink is
        // still paid for.
        Assert.Equal(0, k.Controller.CustomersServed);
        Assert.Equal(6, k.Controller.InGameEarnings); // the one served drink, with a size-0 tip
    }
}
