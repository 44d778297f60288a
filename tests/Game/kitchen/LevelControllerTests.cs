/*
 * Drives the level controller through a headless kitchen, mostly with level 0 replaced by a small
 * scripted one. Each test builds its own fixture, edits the level data or seats before starting,
 * then advances the host by frames or until a condition holds. Orders are served by dragging the
 * drink station's top item onto an occupied seat. The results are read from the controller's
 * counters, its static events and a recording goals component.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Tests.Kitchen;

/// <summary>Seating, the level clock, the end and the level events.</summary>
public class LevelControllerTests
{
    static readonly FoodTypeData Drink = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);

    /// <summary>Replaces level 0 with drink customers arriving at the given times.</summary>
    static void Script(KitchenFixture k, params float[] arrivals)
    {
        // This swaps the level in the loaded data, so it must run before the level starts.
        // Arrivals are added in the order given, and the tests pass them in ascending time.
        var level = new LevelInfo { goalPrice = 10 };
        foreach (var t in arrivals)
            level.CustomerDatas.Add(new CustomerData
            {
                CustomerCreationTime = t,
                AcceptedItems = { new ItemData { NewItemTypesEnum = { Drink } } },
            });
        k.Controller.DataManager.LevelInfoList.LevelList[0] = level;
    }

    /// <summary>
    /// A seat counts as busy as soon as it is taken, which can be before its customer has an order
    /// to serve.
    /// </summary>
    static int Busy(KitchenFixture k) => k.Seats.Count(s => !s.IsCellAvailable);

    [Fact]
    public void ACustomerDueAtZeroIsSeatedOnTheThirdStepAndTwoDueTogetherInConsecutiveFrames()
    {
        using var k = new KitchenFixture();
        Script(k, 0f, 0f, 5f);
        // StartTheGame is called directly because frames are counted from here; after the
        // fixture's StartLevel other tests already find a seat taken. The first step seats nobody,
        // the second one customer, the third the other.
        k.Controller.StartTheGame(0);
        Assert.Equal(0, Busy(k));
        k.Host.Step();
        Assert.Equal(0, Busy(k));
        k.Host.Step();
        Assert.Equal(1, Busy(k));
        k.Host.Step();
        Assert.Equal(2, Busy(k));
        // Ten more steps stay short of the third customer's arrival at 5, so the count must hold
        // at two.
        k.Host.Step(10);
        Assert.Equal(2, Busy(k));
        Assert.Equal(2, k.Controller.UsedPrefabIndexes.Distinct().Count());
        // The last arrival at 5 plus 40 gives the level's length.
        Assert.Equal(45f, k.Controller.TotalMapTime);
    }

    [Fact]
    public void ADueCustomerWaitsForAFreeSeatAndLaterOnesQueueBehindIt()
    {
        using var k = new KitchenFixture();
        foreach (var s in k.Seats) s.baseCustomerWaitingTime = 1; // +5 on the first level: 6 s
        Script(k, 0f, 0f, 0f, 0.5f, 0.6f);
        k.StartLevel(0);
        // Three customers fill the three seats, so the index stops at 3 and points at the fourth,
        // who is not seated yet.
        k.Host.Step(5);
        Assert.Equal(3, Busy(k));
        Assert.Equal(3, k.Controller.CurrentCustomerDataIndex);
        // The fourth and fifth are overdue by now, but the 6 s patience has not run out and no
        // seat is free. The index must not skip them.
        k.Host.StepSeconds(3f);
        Assert.Equal(3, k.Controller.CurrentCustomerDataIndex);
        // The first seat to free up takes the fourth customer, the next one the fifth.
        k.WaitUntil(() => k.Controller.CurrentCustomerDataIndex == 4, 20);
        k.WaitUntil(() => k.Controller.CurrentCustomerDataIndex == 5, 20);
        Assert.True(k.Controller.NoCustomerLeft);
        k.WaitUntil(() => k.Controller.IsGameFinished, 40);
        // The level ended because the last customers ran out of patience, not because the clock
        // sent them away.
        Assert.False(k.Controller.IsCustomerSentOut);
    }

    [Fact]
    public void ALevelWithoutCustomersEndsByTimeOut()
    {
        using var k = new KitchenFixture();
        // A null customer list must be tolerated like an empty one. With no arrival to add, the
        // level lasts the bare 40, and only the time-out can end it.
        k.Controller.DataManager.LevelInfoList.LevelList[0] = new LevelInfo { CustomerDatas = null! };
        k.StartLevel(0);
        Assert.Equal(40f, k.Controller.TotalMapTime);
        k.WaitUntil(() => k.Controller.IsGameFinished, 45);
        Assert.True(k.Controller.IsCustomerSentOut);
    }

    [Fact]
    public void TheLevelEventsFollowTheLevelAndTheEndRunsItsBookkeepingOnce()
    {
        using var k = new KitchenFixture();
        Script(k, 0f);
        var seen = new List<string>();
        GamePlayController.OnGameStart += () => seen.Add("start");
        GamePlayController.OnGamePause += () => seen.Add("pause");
        GamePlayController.OnGameResume += () => seen.Add("resume");
        GamePlayController.OnEndOfGame += () => seen.Add("end");
        GamePlayController.OnResetGameMechanics += () => seen.Add("reset");
        // The total is captured when the bookkeeping runs. Its place before "reset" in the
        // expected list shows that the result is read before the mechanics are reset.
        GamePlayController.LevelEndBookkeeping = c => seen.Add("books " + c.TotalEarnings);
        k.StartLevel(0);
        k.Controller.PauseTheGame();
        Assert.Equal(0f, GameTime.Scale);
        k.Controller.ResumeTheGame();
        var seat = k.Seats.First(s => !s.IsCellAvailable);
        // A taken seat has no order at first, so the drag has to wait until the seat expects
        // something.
        k.WaitUntil(() => seat.GetExpectedItems().Count > 0, 10);
        var item = KitchenFixture.TopItem(k.Station("DrinkStation"))!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        k.WaitUntil(() => k.Controller.IsGameFinished, 20);
        // Extra frames after the finish would expose an end sequence that runs twice.
        k.Host.Step(5);
        // The 8 is the drink's 6 plus a tip of ceil(0.14 x 2 x 6) = ceil(1.68) = 2.
        Assert.Equal(new[] { "start", "pause", "resume", "books 8", "reset", "end" }, seen);
        Assert.Equal(8, k.Controller.TotalEarnings); // the reset leaves the level's result alone
    }

    /// <summary>
    /// Plays all three goal managers at once and writes to one list, so the order between the
    /// managers is visible as well as the content. The prefix tells which interface was called.
    /// Load listeners run immediately, as if the data were already loaded.
    /// </summary>
    sealed class RecordingGoals : Component, IMissionManager, IAchievementManager, IGeneralAchievementManager
    {
        public readonly List<string> Events = new();
        public int Saves;
        public void UpdateMissions(Dictionary<string, int> p) => Events.AddRange(p.Select(e => "mission " + e.Key + "=" + e.Value));
        public void UpdateAchievements(Dictionary<string, int> p) => Events.AddRange(p.Select(e => "map " + e.Key + "=" + e.Value));
        public void UpdateGeneralAchievements(Dictionary<string, int> p) => Events.AddRange(p.Select(e => "general " + e.Key + "=" + e.Value));
        public void SaveAchievements() => Saves++;
        public void RegisterOnLoadListener(Action listener) => listener();
    }

    [Fact]
    public void ServingFeedsTheGoalsInOrder()
    {
        using var k = new KitchenFixture();
        Script(k, 0f);
        var goals = new GameObject("Goals").AddComponent<RecordingGoals>();
        k.StartLevel(0);
        var seat = k.Seats.First(s => !s.IsCellAvailable);
        k.WaitUntil(() => seat.GetExpectedItems().Count > 0, 10);
        var item = KitchenFixture.TopItem(k.Station("DrinkStation"))!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        Assert.Equal(new[] { "map serve_Drink_0=1", "mission Map20_serve_Drink_0=1", "general servedDrink=1" }, goals.Events);
        Assert.Equal(2, goals.Saves); // the feeds save; the kitchen's direct send does not
    }
}

/// <summary>
/// Covers a tip still lying on the counter when the clock runs out: it must be paid into the total
/// before the level finishes, and only once.
/// </summary>
public class TimeOutTipTests
{
    [Fact]
    public void TheTimeOutCollectsAWaitingTipOnceAndTheLevelEnds()
    {
        using var k = new KitchenFixture();
        var level = new LevelInfo();
        level.CustomerDatas.Add(new CustomerData { AcceptedItems = { new ItemData { NewItemTypesEnum = { FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0) } } } });
        k.Controller.DataManager.LevelInfoList.LevelList[0] = level;
        // Pushes automatic pickup far beyond the level's length, so nothing but the time-out can
        // collect the tip.
        foreach (var tip in GameObject.FindObjectsOfType<Tip>(true)) tip.tipAutomatickPickUpIn = 1000f;
        k.StartLevel(0);
        var seat = k.Seats.First(s => !s.IsCellAvailable);
        k.WaitUntil(() => seat.GetExpectedItems().Count > 0, 10);
        var item = KitchenFixture.TopItem(k.Station("DrinkStation"))!;
        k.Drag(KitchenFixture.ScreenOf(item.GameObject), KitchenFixture.ScreenOf(seat.GameObject));
        Assert.True(seat.TipCell!.IsActive);
        // The only customer has been served, yet the level runs on to its time-out because the tip
        // is still waiting. The limit of 50 leaves room beyond the 40 that follow the last
        // arrival.
        k.WaitUntil(() => k.Controller.IsGameFinished, 50);
        Assert.True(k.Controller.IsCustomerSentOut);
        // Counting the tip twice would show here as 4 and 10 instead of 2 and 8.
        Assert.Equal((6, 2, 8), (k.Controller.InGameEarnings, k.Controller.TipEarnings, k.Controller.TotalEarnings));
    }
}
