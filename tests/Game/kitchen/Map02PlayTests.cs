/*
 * Drives a headless kitchen with taps, drags and swipes, checking the spit's gesture hints and
 * whole levels from first guest to last. The level test calls ServeSomething over and over; each
 * call does at most one job, a tip or one item for one waiting guest, and a frame is stepped when
 * it found none. The cooking helpers reuse what already lies ready, otherwise work the station and
 * step until the food is done, then return the live item to be dragged. Stations are looked up by
 * name at each use, so a fixture must be loaded and a level started before any helper runs.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using static Tavrin.Tests.Kitchen.Map02Fixture;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Kitchen;

/// <summary>The second map's first level played to its end through the pointer: wraps from the board and the spit, tea from the pot.</summary>
public class Map02PlayTests
{
    /// <summary>
    /// Listed from left to right, because MakeWrap takes the first free name as the counter the
    /// basket will fill.
    /// </summary>
    static readonly string[] Counters = { "Counter_0", "Counter_1", "Counter_2" };
    /// <summary>
    /// Station paths as TopItem expects them, without the trailing "/Cell". A topping with no entry
    /// here throws in AddMeatAndToppings.
    /// </summary>
    static readonly Dictionary<FoodTypeData, string> ToppingBox = new()
    {
        [Lettuce] = "LettuceBox",
        [FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._1)] = "TomatoBox",
        [FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._2)] = "OnionBox/OnionStand",
    };

    static DragAndDropCell[] Group(string name) => GameObject.Find(KitchenPath + name)!.GetComponent<SlotUpgrader>()!.CellList;

    /// <summary>
    /// Takes the first held item in cell order, skipping disabled cells, and gives null when there
    /// is none. It does not look at whether the item is prepared.
    /// </summary>
    static DragAndDropItem? Ready(string group) =>
        Group(group).Where(c => c.IsActiveAndEnabled).Select(c => c.HeldItem()).FirstOrDefault(i => i != null);

    /// <summary>The juice in the jug's glasses, ready or not.</summary>
    static IEnumerable<DragAndDropItem> JuiceGlasses() =>
        new[] { "JuiceGlass_0", "JuiceGlass_1" }.Select(TopItem).Where(i => i != null)!;

    /// <summary>
    /// The frame after the drop lets the kitchen act on it before the next lookup.
    /// </summary>
    static void Serve(Map02Fixture k, DragAndDropItem item, CustomerCell seat)
    {
        k.Host.Drag(ScreenOf(item.GameObject), ScreenOf(seat.GameObject), 6);
        k.Host.Step();
    }

    /// <summary>A kofte from the tray, grilled; the grill is left empty again once it is taken.</summary>
    static DragAndDropItem GrilledKofte(Map02Fixture k)
    {
        // A kofte already on the grill is used instead of laying another.
        if (TopItem("Grills/Grill_0") == null) k.Tap("KofteTray");
        PreparedItem? kofte = null;
        // The condition looks the grill up again each frame and assigns the local, so on success
        // it holds the very item that was prepared. An empty grill gives null, which fails the
        // pattern.
        Assert.True(k.StepUntil(() => (kofte = TopItem("Grills/Grill_0") as PreparedItem) is { isPrepared: true }, 10), "the kofte did not grill");
        // The wait ends on the first frame the kofte is prepared, so this mainly catches one left
        // on the grill too long before the call.
        Assert.False(((BurnableItem)kofte!).isBurned);
        return kofte;
    }

    static DragAndDropItem DonerPortion(Map02Fixture k)
    {
        // A portion left from an earlier cut is used before the spit is touched.
        if (Ready("Portions") == null)
        {
            var spit = Cell<DonerMachine>("Spit");
            Assert.True(k.StepUntil(() => spit.IsCooked, 15), "the spit did not cook");
            // The gestures have an order: left turns the cooked spit, and the cut is swiped only
            // once it reports ready. Screen y grows downwards, so (0, 1) is a swipe down.
            k.Swipe("Spit", new Vector2(-1, 0));
            k.WaitUntil(() => spit.IsReadyToCut, 2);
            k.Swipe("Spit", new Vector2(0, 1));
            Assert.True(k.StepUntil(() => Ready("Portions") != null, 2), "no portion");
        }
        return Ready("Portions")!;
    }

    /// <summary>A wrap on a free counter: bread pressed from dough on the board, or taken from the basket, then its meat and toppings.</summary>
    static DragAndDropItem MakeWrap(Map02Fixture k, FoodTypeData meat, IEnumerable<FoodTypeData> toppings, bool fromBasket)
    {
        // Taken before any bread is laid, so free[0] still names the bread's counter afterwards.
        // With Counter_0 occupied, the bread is expected on Counter_1.
        var free = Counters.Where(c => TopItem(c) == null).ToList();
        Assert.NotEmpty(free);
        if (fromBasket)
        {
            k.Tap("BreadBasket");
            // The basket lays its bread on the first free counter from the left.
            Assert.Equal(Flatbread, TopItem(free[0])?.CurrentTypeID);
            var basketBread = TopItem(free[0])!;
            AddMeatAndToppings(k, basketBread, meat, toppings);
            return basketBread;
        }
        var board = Cell<TapBoardCell>("DoughBoard");
        k.Drag(TopItem("DoughCrate")!, "DoughBoard");
        k.Host.Step();
        while (TopItem("DoughBoard") is { } d && d.CurrentTypeID == Dough) k.Host.Click(ScreenOf("DoughBoard"));
        // The clicks stop once the top item is no longer dough, so this is the pressed bread.
        var bread = TopItem("DoughBoard")!;
        var counter = free[0];
        k.Drag(bread, counter);
        k.Host.Step();
        // The drag must move the same object, since the meat and toppings are dropped on this
        // reference.
        Assert.Same(bread, TopItem(counter));
        AddMeatAndToppings(k, bread, meat, toppings);
        return bread;
    }

    static void AddMeatAndToppings(Map02Fixture k, DragAndDropItem bread, FoodTypeData meat, IEnumerable<FoodTypeData> toppings)
    {
        // Anything but kofte is taken as doner; the caller passes only these two.
        var piece = meat == Kofte ? GrilledKofte(k) : DonerPortion(k);
        k.Host.Drag(ScreenOf(piece.GameObject), ScreenOf(bread.GameObject), 6);
        k.Host.Step();
        Assert.Contains(bread.RootTransform.GetComponentInChildren<PlateCell>()!.GetPlacedItems(), i => i.initialFoodTypeID == meat);
        foreach (var t in toppings)
        {
            k.Host.Drag(ScreenOf(TopItem(ToppingBox[t])!.GameObject), ScreenOf(bread.GameObject), 6);
            k.Host.Step();
        }
    }

    /// <summary>Serves the next waiting guest or takes a tip; false when there was nothing to do.</summary>
    internal static bool ServeSomething(Map02Fixture k, ref int wraps)
    {
        foreach (var tip in GameObject.FindObjectsOfType<TipCell>())
        {
            if (!tip.IsActive) continue;
            k.Host.Click(ScreenOf(tip.GameObject));
            return true;
        }
        foreach (var seat in GameObject.FindObjectsOfType<CustomerCell>())
        {
            if (seat.CustomerState != CustomerCell.StateOfTheCustomer.Waiting) continue;
            // Copied because serving changes the kitchen while the list is in use. Only the first
            // wanted item is handled before returning.
            foreach (var wanted in seat.GetExpectedItems().ToList())
            {
                var type = wanted.initialFoodTypeID;
                if (type == Tea)
                {
                    if (Ready("Cups") == null)
                    {
                        k.Tap("TeaPot");
                        Assert.True(k.StepUntil(() => Ready("Cups") != null, 8), "no tea");
                    }
                    Serve(k, Ready("Cups")!, seat);
                }
                else if (type == Juice)
                {
                    DragAndDropItem? juice = null;
                    // Nothing is tapped for juice: the glasses are looked up again each frame
                    // until one is prepared.
                    Assert.True(k.StepUntil(() => (juice = JuiceGlasses().FirstOrDefault(j => j is PreparedItem { isPrepared: true })) != null, 8), "no juice");
                    Serve(k, juice!, seat);
                }
                else if (type == Ayran)
                {
                    // No wait follows, as Tap itself steps 8 frames, 0.16 game seconds, after the
                    // click.
                    if (Ready("AyranGlasses") == null) k.Tap("AyranTap");
                    Serve(k, Ready("AyranGlasses")!, seat);
                }
                else if (type == Lahmacun)
                {
                    if (TopItem("Ovens/Oven_0") == null) k.Tap("LahmacunTray");
                    PreparedItem? baked = null;
                    Assert.True(k.StepUntil(() => (baked = TopItem("Ovens/Oven_0") as PreparedItem) is { isPrepared: true }, 10), "the lahmacun did not bake");
                    Serve(k, baked!, seat);
                }
                else if (type == Flatbread)
                {
                    // The wanted wrap is itself a plate whose placed items spell out the order,
                    // inactive children included.
                    var plate = wanted.RootTransform.GetComponentInChildren<PlateCell>(true)!;
                    var placed = plate.GetPlacedItems().Select(i => i.initialFoodTypeID).ToList();
                    // Single throws unless the order holds exactly one meat.
                    var meat = placed.Single(t => t == Kofte || t == Doner);
                    // Every other wrap takes its bread from the basket, the rest is pressed on the board.
                    Serve(k, MakeWrap(k, meat, placed.Where(t => t != meat), fromBasket: wraps++ % 2 == 1), seat);
                }
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void TheSpitShowsTheGestureItWaitsFor_AndNoneWhileItCooks()
    {
        using var k = new Map02Fixture();
        var c = k.Controller;
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        c.StartTheGame(0);
        k.Host.Step(3);
        var spit = Cell<DonerMachine>("Spit");
        var hint = spit.Transform.Find("Hint")!.GameObject.GetComponent<SpitSwipeHint>()!;
        (bool, bool) Shown() => (hint.Transform.Find(SpitSwipeHint.LeftName)!.GameObject.ActiveSelf,
                                 hint.Transform.Find(SpitSwipeHint.DownName)!.GameObject.ActiveSelf);
        Assert.Equal((false, false), Shown()); // cooking
        Assert.True(k.StepUntil(() => spit.IsCooked, 15), "the spit did not cook");
        // One more frame lets the hint catch up with the spit's state.
        k.Host.Step();
        Assert.Equal((true, false), Shown()); // turn it: swipe left
        k.Swipe("Spit", new Vector2(-1, 0));
        k.WaitUntil(() => spit.IsReadyToCut, 2);
        k.Host.Step();
        Assert.Equal((false, true), Shown()); // cut it: swipe down
        k.Swipe("Spit", new Vector2(0, 1));
        k.WaitUntil(() => !spit.IsCooked, 2);
        k.Host.Step();
        Assert.Equal((false, false), Shown());
        Assert.Empty(k.Problems);
    }

    /// <summary>
    /// Level indexes count from zero, so 39 is the fortieth level.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]  // onions join the wraps
    [InlineData(39)]
    public void ALevelIsPlayedToItsEndServingEveryCustomer(int levelID)
    {
        // The levels before it are won, so the level and its machines are open.
        using var k = new Map02Fixture(beforeLoad: () =>
        {
            // This save replaces the fixture's own. For level 0 all stars stay 0, so the tutorial
            // runs; for level 10 the entries 0 to 9 get three stars.
            var stars = new int[40];
            for (int i = 0; i < levelID; i++) stars[i] = 3;
            SaveManager.SaveLevelUnlockInfo("Map02", new Tavrin.Core.LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        // Loading has already opened the first level, so the kitchen is reset before the wanted
        // one starts.
        var c = k.Controller;
        c.CallOnResetGameMechanics();
        k.Host.Step(2);
        c.StartTheGame(levelID);
        k.Host.Step(3);
        if (levelID == 0)
        {
            // The first level opens with its tutorial: the first two guests are served as it asks.
            Assert.True(Tavrin.Tutorial.GameTutorialManager.IsTutorialActive, string.Join("\n", k.Problems));
            new TutorialPlayer(k.Host, Frame).PlayToTheEnd();
            Assert.Equal(2, c.CustomersServed);
        }
        // The guard counts calls: 20000 idle ones are 400 game seconds at 0.02 each. If it runs
        // out, the finished check below fails with the logged problems.
        int guard = 0, wraps = 0;
        while (!c.IsGameFinished && guard++ < 20000)
            if (!ServeSomething(k, ref wraps)) k.Host.Step();

        Assert.True(c.IsGameFinished, string.Join("\n", k.Problems));
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Assert.True(c.TotalCustomers >= 3);
        Assert.True(c.TotalEarnings > 0);
        Assert.True(c.GameTime < c.TotalMapTime, "a served level ends before its time-out");
        Assert.Empty(k.Problems);
    }
}
