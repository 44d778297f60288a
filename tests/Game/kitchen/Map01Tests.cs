/*
 * Plays single situations in the first map's kitchen, from building and serving dishes to
 * refusals, the bin, the cola machine and pausing. Each test loads its own Map01Fixture, which
 * opens on the first level, and most then call StartLevel to swap in a level with just the
 * customers they need. Gestures go through the pointer helpers of Map01Player, and the results are
 * read from the controller, the seats and the stations after a few more frames. Disposing the
 * fixture resets the log sinks and the engine, also when an assertion fails.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using static Tavrin.Tests.Kitchen.Map01Player;

namespace Tavrin.Tests.Kitchen;

/// <summary>The first map's dishes built and served headless through the pointer.</summary>
public class Map01Tests
{
    /// <summary>
    /// Level indices are zero-based, so this is the fortieth level.
    /// </summary>
    const int LastLevel = 39; // every topping is unlocked there

    /// <summary>
    /// The order inside each array matters: the base comes first, a burger's patty second and its
    /// toppings after that, which Make and the price check rely on. An unknown name throws.
    /// </summary>
    static FoodTypeData[] Dish(string name) => name switch
    {
        "burger" => new[] { Bun, Patty },
        "burger lettuce" => new[] { Bun, Patty, Lettuce },
        "burger tomato cheese" => new[] { Bun, Patty, Tomato, Cheese },
        "burger lettuce tomato cheese" => new[] { Bun, Patty, Lettuce, Tomato, Cheese },
        "fries" => new[] { Fries },
        "cola" => new[] { Cola },
        "tea" => new[] { Tea },
        _ => throw new ArgumentException(name),
    };

    /// <summary>Makes a dish from its sources the way a player would; answers what to hand over.</summary>
    static DragAndDropItem Make(Map01Fixture k, FoodTypeData[] dish, string counter = "Counter_0")
    {
        // BuildBurger makes the bun and the patty itself, so only the items after those two are
        // passed on as toppings.
        if (dish[0] == Bun) return k.BuildBurger(counter, "Grill_0", dish.Skip(2).ToArray());
        // Has to come before the source lookup: fries and tea also have a source, but what lies
        // there is still raw.
        if (CookedOn.TryGetValue(dish[0], out var stations)) return k.Cook(dish[0], stations[0]);
        if (dish[0] == Cola) return k.PourCola();
        return TopItem(SourceOf[dish[0]])!;
    }

    [Fact]
    public void AFirstRunOpensStraightOnTheFirstLevel()
    {
        using var k = new Map01Fixture();
        Assert.Equal(0, k.Controller.LastPlayedLevelID);
        var seat = k.WaitForOrder();
        // The expected item is the plate itself, so a burger order shows up as its bun.
        Assert.Equal(Bun, seat.GetExpectedItems()[0].initialFoodTypeID);
        Assert.Empty(k.Problems);
    }

    [Theory]
    [InlineData("burger")]
    [InlineData("burger lettuce")]
    [InlineData("burger tomato cheese")]
    [InlineData("burger lettuce tomato cheese")]
    [InlineData("fries")]
    [InlineData("cola")]
    [InlineData("tea")]
    public void EachDishIsBuiltFromItsStationsAndServed(string name)
    {
        using var k = new Map01Fixture();
        var dish = Dish(name);
        k.StartLevel(LastLevel, OneCustomer(dish));
        var seat = k.WaitForOrder();
        var served = Make(k, dish);
        int price = served.GetPriceOfTheItem();
        // The item's own price must equal the sum of its parts in the table, all at upgrade level
        // 1.
        Assert.Equal(dish.Sum(f => Price(f)), price);

        k.Drag(served, seat.GameObject);
        k.Host.Step();
        Assert.Empty(seat.GetExpectedItems());
        Assert.Equal(1, k.Controller.CustomersServed);
        // The seat holds exactly the dish's price, with no tip mixed in.
        Assert.Equal(price, seat.TipCell!.InGameEarnings);
        // The source is refilled (the cola machine waits for the next tap); nothing is left in hand.
        if (dish[0] == Cola) Assert.Null(ReadyCola());
        else if (SourceOf.TryGetValue(dish[0], out var source)) Assert.NotNull(TopItem(source));
        Assert.Null(DragAndDropItem.draggedItem);
        Assert.Empty(k.Problems);
    }

    [Theory]
    [InlineData("burger lettuce", "burger tomato")]  // the wrong topping
    [InlineData("burger lettuce", "burger")]         // a topping missing
    [InlineData("burger", "burger cheese")]          // one too many
    public void APlateWithOtherToppingsIsRefusedAndGoesBackToItsCounter(string ordered, string built)
    {
        using var k = new Map01Fixture();
        k.StartLevel(LastLevel, OneCustomer(Dish(ordered)));
        var seat = k.WaitForOrder();
        // Drops the word "burger" and maps the rest; a plain "burger" gives an empty list and so a
        // plate with only its patty.
        var toppings = built.Split(' ').Skip(1).Select(t => t switch { "lettuce" => Lettuce, "tomato" => Tomato, _ => Cheese }).ToArray();
        // A new bun lands on the first free counter and is then carried to Counter_1. The refused
        // plate must return there, which shows that its home is the last counter it was put on.
        var plate = k.BuildBurger("Counter_1", "Grill_0", toppings);

        k.Drag(plate, seat.GameObject);
        k.Host.Step();
        Assert.Single(seat.GetExpectedItems());
        Assert.Equal(0, k.Controller.CustomersServed);
        Assert.Same(Station("Counter_1").RootTransform, plate.RootTransform.Transform.Parent?.GameObject);
    }

    [Fact]
    public void UnfinishedFoodIsRefusedByTheCustomerAndARawPattyByThePlate()
    {
        using var k = new Map01Fixture();
        // Both dishes belong to one customer, so the wait below asks for two expected items.
        k.StartLevel(LastLevel, OneCustomer(Dish("fries"), Dish("burger")));
        var seat = k.WaitForOrder(2);

        // Raw potatoes are not fries: they go back to their box.
        var raw = TopItem("PotatoBox")!;
        k.Drag(raw, seat.GameObject);
        k.Host.Step();
        Assert.Equal(2, seat.GetExpectedItems().Count);
        Assert.Same(Station("PotatoBox").RootTransform, raw.RootTransform.Transform.Parent?.GameObject);

        // Raw food does not go on a bun either.
        var plate = k.Take(Bun, Station("Counter_0").GameObject);
        // Looked up afresh, as the potato refused by the customer is back in its box.
        var potato = TopItem("PotatoBox")!;
        k.Drag(potato, plate.GameObject);
        k.Host.Step();
        Assert.Same(Station("PotatoBox").RootTransform, potato.RootTransform.Transform.Parent?.GameObject);
        Assert.Empty(plate.RootTransform.GetComponentInChildren<PlateCell>()!.GetPlacedItems());

        // A patty taken off the grill too early is not possible: it is locked while it cooks.
        var cooking = k.Take(Patty, Station("Grill_0").GameObject);
        // One second is well short of the grill's four, so the patty is still cooking when the
        // drag is tried.
        k.Host.StepSeconds(1f);
        k.Drag(cooking, plate.GameObject);
        Assert.Same(Station("Grill_0").RootTransform, cooking.RootTransform.Transform.Parent?.GameObject);
        Assert.False(((PreparedItem)cooking).isPrepared);
    }

    [Theory]
    [InlineData(10, "cola", 7)]     // price 6 costs 3
    [InlineData(3, "cola", 0)]      // exactly the penalty: down to 0
    [InlineData(2, "cola", 0)]      // more than the earnings: still 0, never below
    [InlineData(0, "lettuce", 0)]
    [InlineData(30, "burger lettuce", 21)] // a plate costs half of itself and its toppings: 4 + 10 + 3 = 17, rounded up 9
    public void TheBinTakesHalfThePriceRoundedUpAndNeverGoesBelowZero(int earnings, string what, int left)
    {
        using var k = new Map01Fixture();
        // A level with no customers added, so nothing but the bin changes the earnings.
        k.StartLevel(LastLevel, new LevelInfo { goalPrice = 10 });
        DragAndDropItem item = what switch
        {
            "cola" => k.PourCola(),
            "lettuce" => TopItem("LettuceBox")!,
            _ => k.BuildBurger("Counter_2", "Grill_0", Lettuce),
        };
        // Set after the food is made, right before the drop, so the bin starts from exactly the
        // amount of the case.
        k.Controller.TotalEarnings = earnings;
        var text = GameObject.Find(Map01Fixture.Kitchen + "Bin/TrashText")!.GetComponent<Tavrin.Platform.UI.Text>()!;

        k.Drag(item, "Bin");
        k.Host.Step();
        Assert.Equal(left, k.Controller.TotalEarnings);
        Assert.False(item.IsActiveAndEnabled);
        int price = what switch { "cola" => Price(Cola), "lettuce" => Price(Lettuce), _ => Price(Bun) + Price(Patty) + Price(Lettuce) };
        // Integer division after adding 1 rounds the half up: 17 gives 18 / 2 = 9, while 6 gives 7
        // / 2 = 3.
        Assert.Equal("-" + (price + 1) / 2, text.Value); // the full penalty, also when the earnings stopped at 0
        Assert.Null(DragAndDropItem.draggedItem);
    }

    [Fact]
    public void ATapOnTheColaMachineWhosePressAndReleaseShareAFrameStartsThePour()
    {
        using var k = new Map01Fixture();
        k.StartLevel(LastLevel, new LevelInfo { goalPrice = 10 });
        // The ordinary Tap helper is not used here, since the point is a press and release that
        // fall within the same frame.
        k.Host.QuickClick(ScreenOf(Cell<Cell>(ColaMachine).GameObject), 3);
        k.Host.Step(8); // the machine waits a moment to tell a tap from the start of a drag
        Assert.True(ColaMaker.IsWorking);
        Assert.True(k.StepUntil(() => ReadyCola() != null, 8), "no cola poured");
        Assert.Empty(k.Problems);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheColaMachinePoursIntoEveryOpenCupAfterItsTimeAtEachUpgradeLevel(int level)
    {
        using var k = new Map01Fixture();
        k.StartLevel(LastLevel, new LevelInfo { goalPrice = 10 });
        var id = ContentTables.MapId(1);
        var info = SaveManager.GetMapUpgradeInfo(id)!;
        // The level is written to the save first and the station refreshed afterwards; the refresh
        // is told only which upgradable changed, not its new level.
        info.UpgradeValues["DrinkMachine"] = level;
        SaveManager.SaveMapUpgradeInfo(id, info);
        k.Controller.ChangePrefabsOfUpgradable("DrinkMachine");
        var row = k.Controller.DataManager.SlotInfoList.SlotInfos.First(r => r.SlotType == SlotType.DrinkMachine);
        // The cups open from the last one on.
        int open = row.FirstDetail[level - 1];
        // With one open cup the expected pattern is false, false, true. Comparing whole sequences
        // also proves that there are exactly three cups.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i >= 3 - open), ColaCups.Select(c => c.IsActiveAndEnabled));
        Assert.All(ColaCups, c => Assert.Null(c.HeldItem()));

        // The clock starts before the tap, so the measured time includes the moment the machine
        // waits to recognise it. That is why the window lies 0.1 to 0.3 seconds above the table's
        // time: a 3 second pour must end after 3.1 to 3.3.
        double start = GameTime.Elapsed;
        k.Tap(ColaMachine);
        Assert.True(ColaMaker.IsWorking);
        k.Tap(ColaMachine); // a tap while it pours changes nothing
        Assert.True(k.StepUntil(() => ReadyCola() != null, 8), "no cola poured");
        Assert.InRange(GameTime.Elapsed - start, row.SecondDetail[level - 1] + 0.1, row.SecondDetail[level - 1] + 0.3);
        Assert.False(ColaMaker.IsWorking);
        Assert.Equal(open, ColaCups.Count(c => c.HeldItem() is { initialFoodTypeID: var f } && f == Cola));
        Assert.All(ColaCups.Where(c => !c.IsActiveAndEnabled), c => Assert.Null(c.HeldItem()));

        // Full cups: the next pour makes nothing more.
        k.Tap(ColaMachine);
        k.Host.StepSeconds(row.SecondDetail[level - 1] + 0.5f);
        // Counts all active drinks under the cups instead of asking each cup for its held item, so
        // a second cola stacked in a full cup would be noticed.
        Assert.Equal(open, GameObject.Find(Map01Fixture.Kitchen + "ColaCups")!.GetComponentsInChildren<SpriteChangableItem>(true).Count(i => i.IsActiveAndEnabled));
        Assert.Empty(k.Problems);
    }

    [Fact]
    public void APreparationPausedHalfwayKeepsItsTime()
    {
        using var k = new Map01Fixture();
        k.StartLevel(LastLevel, new LevelInfo { goalPrice = 10 });
        var grill = Cell<PreparedItemCell>("Grill_0");
        var patty = (PreparedItem)k.Take(Patty, grill.GameObject);
        Assert.Equal(4f, grill.timerDivider);
        k.Host.StepSeconds(2f);
        float left = grill.GetWaitingTime();
        // Half of the four seconds should remain; the tolerance covers the frames that taking the
        // patty has already used.
        Assert.InRange(left, 1.85f, 2.15f);

        k.Controller.PauseTheGame();
        Assert.Equal(0f, GameTime.Scale);
        // Far longer than the time left, so a timer that ignored the pause would have finished.
        // The remaining time must be exactly equal, not merely close.
        k.Host.StepSeconds(10f);
        Assert.Equal(left, grill.GetWaitingTime());
        Assert.False(patty.isPrepared);
        Assert.True(grill.preparationTimerClockParent!.ActiveSelf);

        k.Controller.ResumeTheGame();
        // Stops 0.3 seconds before the expected end, then allows 0.6 more, so the patty has to
        // finish within about 0.3 seconds either side of the time read before the pause.
        k.Host.StepSeconds(left - 0.3f);
        Assert.False(patty.isPrepared);
        k.WaitUntil(() => patty.isPrepared, 0.6f);
        Assert.False(grill.preparationTimerClockParent.ActiveSelf);
    }
}
