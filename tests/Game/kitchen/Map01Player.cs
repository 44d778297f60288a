using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// A player at the first map's kitchen, wherever it was loaded from: every action goes through the pointer of
/// the given host.
/// </summary>
class Map01Player : ISteps
{
    public const float Frame = 0.02f;
    public const string Kitchen = "KitchenCanvas/GameController/";
    public static readonly FoodTypeData Bun = FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._0);
    public static readonly FoodTypeData Patty = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._0);
    public static readonly FoodTypeData Egg = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._1);
    public static readonly FoodTypeData Lettuce = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._0);
    public static readonly FoodTypeData Tomato = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._1);
    public static readonly FoodTypeData Cheese = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._2);
    public static readonly FoodTypeData Fries = FoodTypeData.Create(FoodType_Part1.SideFood, FoodType_Part2._0);
    public static readonly FoodTypeData Cola = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);
    public static readonly FoodTypeData Tea = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._1);

    /// <summary>Where each food is dragged from; cola comes out of the machine into its cups instead.</summary>
    public static readonly Dictionary<FoodTypeData, string> SourceOf = new()
    {
        [Lettuce] = "LettuceBox", [Tomato] = "TomatoBox", [Cheese] = "CheeseBox", [Fries] = "PotatoBox", [Tea] = "CupStack",
    };

    /// <summary>Foods a tap puts in place: buns on the first free counter, patties and eggs on the first free grill.</summary>
    public static readonly Dictionary<FoodTypeData, string> DispenserOf = new()
    {
        [Bun] = "BunStack", [Patty] = "PattyBox", [Egg] = "EggBox",
    };

    static readonly string[] Grills = { "Grill_0", "Grill_1" };

    public const string ColaMachine = "ColaMachine";

    /// <summary>Where a food is cooked, if it is.</summary>
    public static readonly Dictionary<FoodTypeData, string[]> CookedOn = new()
    {
        [Patty] = Grills, [Egg] = Grills, [Fries] = new[] { "Fryer" }, [Tea] = new[] { "Kettle" },
    };

    public static readonly string[] Counters = { "Counter_0", "Counter_1", "Counter_2" };

    /// <summary>The headless host the player was made with (none in the real window).</summary>
    public readonly HeadlessHost Host = null!;
    /// <summary>What the player's gestures go through.</summary>
    public readonly IHands Hands;

    public Map01Player(HeadlessHost host) : this(new HostHands(host)) => Host = host;

    public Map01Player(IHands hands) => Hands = hands;

    public GamePlayController Controller => GamePlayController.Instance ?? throw new Xunit.Sdk.XunitException("no controller");

    /// <summary>Restarts the kitchen on a level, optionally with the given customers in place of the authored ones.</summary>
    public void StartLevel(int levelID, LevelInfo? replacement = null)
    {
        var c = Controller;
        c.CallOnResetGameMechanics();
        Hands.Step(2);
        if (replacement != null) c.DataManager.LevelInfoList.LevelList[levelID] = replacement;
        c.StartTheGame(levelID);
        Hands.Step(3);
    }

    public static LevelInfo OneCustomer(params FoodTypeData[][] dishes)
    {
        var customer = new CustomerData();
        foreach (var d in dishes) customer.AcceptedItems.Add(new ItemData { NewItemTypesEnum = d.ToList() });
        var level = new LevelInfo { goalPrice = 10 };
        level.CustomerDatas.Add(customer);
        return level;
    }

    public static T Cell<T>(string station) where T : Component =>
        GameObject.Find(Kitchen + station + "/Cell")?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException("no " + station);

    public static DragAndDropCell Station(string name) => Cell<DragAndDropCell>(name);

    public IReadOnlyList<CustomerCell> Seats =>
        GameObject.FindObjectsOfType<CustomerCell>().OrderBy(s => s.RootTransform.Name).ToList();

    /// <summary>The item the player would take from a station: the topmost live one on it.</summary>
    public static DragAndDropItem? TopItem(string station)
    {
        var root = Station(station).RootTransform.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var item = DragAndDropItem.GetMainItem(root.GetChild(i).GameObject);
            if (item != null && item.IsActiveAndEnabled) return item;
        }
        return null;
    }

    public static Vector2 ScreenOf(GameObject g) => HeadlessHost.ScreenPointOf(g);

    public void Drag(DragAndDropItem item, GameObject target) => Hands.Drag(ScreenOf(item.GameObject), ScreenOf(target), 6);
    public void Drag(DragAndDropItem item, string station) => Drag(item, Station(station).GameObject);

    /// <summary>
    /// Takes a food and puts it on a station; answers the item. A dragged food goes from its source; a dispensed
    /// one is tapped out and, when it landed elsewhere than asked, carried there (a cooking one cannot be).
    /// </summary>
    public DragAndDropItem Take(FoodTypeData food, GameObject target)
    {
        if (DispenserOf.ContainsKey(food))
        {
            var made = Dispense(food);
            var place = target.GetComponent<DragAndDropCell>()?.RootTransform ?? target;
            if (made.RootTransform.Transform.Parent?.GameObject != place)
            {
                Assert.False(CookedOn.ContainsKey(food), $"the {food} went to another grill than {place.Name}");
                Drag(made, target);
            }
            return made;
        }
        var item = TopItem(SourceOf[food]) ?? throw new Xunit.Sdk.XunitException("nothing on " + SourceOf[food]);
        Drag(item, target);
        return item;
    }

    /// <summary>Taps a food's dispenser; answers the item it put in place.</summary>
    public DragAndDropItem Dispense(FoodTypeData food)
    {
        var before = GameObject.FindObjectsOfType<DragAndDropItem>().ToHashSet();
        Tap(DispenserOf[food]);
        var made = GameObject.FindObjectsOfType<DragAndDropItem>()
            .FirstOrDefault(i => !before.Contains(i) && i.initialFoodTypeID == food && DragAndDropItem.GetMainItem(i.RootTransform) == i);
        return made ?? throw new Xunit.Sdk.XunitException("the " + DispenserOf[food] + " put nothing in place");
    }

    /// <summary>A press and release on a station, then the frames its tap delay needs.</summary>
    public void Tap(string station)
    {
        Hands.Click(ScreenOf(Cell<Cell>(station).GameObject));
        Hands.Step(8);
    }

    public static SlotPreparedOneTapCell ColaMaker => Cell<SlotPreparedOneTapCell>(ColaMachine);

    /// <summary>The machine's cups, locked ones included; at the first upgrade level only the last one is open.</summary>
    public static IReadOnlyList<DragAndDropCell> ColaCups =>
        (GameObject.Find(Kitchen + "ColaCups") ?? throw new Xunit.Sdk.XunitException("no cola cups")).GetComponentsInChildren<DragAndDropCell>(true);

    /// <summary>A cola standing in an open cup, if there is one.</summary>
    public static DragAndDropItem? ReadyCola() =>
        ColaCups.Where(c => c.IsActiveAndEnabled).Select(c => c.HeldItem()).FirstOrDefault(i => i != null);

    /// <summary>A cola to hand over: one from a cup, or the machine tapped and waited for.</summary>
    public DragAndDropItem PourCola()
    {
        if (ReadyCola() is { } ready) return ready;
        if (!ColaMaker.IsWorking) Tap(ColaMachine);
        Assert.True(ColaMaker.IsWorking, "the cola machine did not start");
        Assert.True(StepUntil(() => ReadyCola() != null, 8), "no cola poured");
        Hands.Step(); // the new cup's first frame
        return ReadyCola()!;
    }

    public bool StepUntil(Func<bool> condition, float seconds) => FrameSteps.StepUntil(() => Hands.Step(), Frame, condition, seconds);

    public CustomerCell WaitForOrder(int items = 1)
    {
        CustomerCell? seat = null;
        Assert.True(StepUntil(() =>
        {
            seat = Seats.FirstOrDefault(s => s.CustomerState == CustomerCell.StateOfTheCustomer.Waiting && s.GetExpectedItems().Count >= items);
            return seat != null;
        }, 15), "no customer ordered");
        return seat!;
    }

    /// <summary>Cooks a food on the given station and waits until it is done; answers the cooked item.</summary>
    public PreparedItem Cook(FoodTypeData food, string station)
    {
        var item = (PreparedItem)Take(food, Station(station).GameObject);
        Assert.Same(Station(station).RootTransform, item.RootTransform.Transform.Parent?.GameObject);
        Assert.True(StepUntil(() => item.isPrepared, 8), "not cooked on " + station);
        Hands.Step();
        return item;
    }

    /// <summary>Builds a burger with the given toppings on a counter; answers the plate item.</summary>
    public DragAndDropItem BuildBurger(string counter, string grill, params FoodTypeData[] toppings)
    {
        var plate = Take(Bun, Station(counter).GameObject);
        Assert.Same(Station(counter).RootTransform, plate.RootTransform.Transform.Parent?.GameObject);
        var patty = Cook(Patty, grill);
        Drag(patty, plate.GameObject);
        Hands.Step();
        foreach (var t in toppings)
        {
            Take(t, plate.GameObject);
            Hands.Step();
        }
        return plate;
    }

    public static int Price(FoodTypeData food, int upgradeLevel = 1)
    {
        var table = DataManager.LoadData<ItemInfoList>(1, "ItemInfoList")!;
        return table.ItemInfos.First(i => i.ItemFoodType == food).FirstDetail[upgradeLevel - 1];
    }

    // ----- a perfect player -----

    static List<FoodTypeData> Toppings(DragAndDropItem plate) =>
        plate.RootTransform.GetComponentInChildren<PlateCell>()!.GetPlacedItems().Select(i => i.initialFoodTypeID).ToList();

    readonly Dictionary<CustomerCell, DragAndDropItem> plateFor = new();

    static IEnumerable<DragAndDropItem> OnGrills(FoodTypeData food) =>
        Grills.Select(TopItem).Where(i => i != null && i.initialFoodTypeID == food)!;

    /// <summary>One gesture towards the seat's first dish; false when there is nothing to do right now.</summary>
    bool Work(CustomerCell seat, int index)
    {
        var wanted = seat.GetExpectedItems()[0];
        var food = wanted.initialFoodTypeID;
        if (food == Cola)
        {
            if (ReadyCola() is { } cola) { Drag(cola, seat.GameObject); return true; }
            if (ColaMaker.IsWorking) return false;
            Tap(ColaMachine);
            return true;
        }
        if (food != Bun)
        {
            var station = CookedOn[food][0];
            if (TopItem(station) is PreparedItem { isPrepared: true } done) { Drag(done, seat.GameObject); return true; }
            if (TopItem(station) != null) return false;
            Take(food, Station(station).GameObject);
            return true;
        }
        var wantedParts = Toppings(wanted);
        var main = wantedParts.First(t => t.foodTypePart1 == FoodType_Part1.Food);
        if (!plateFor.TryGetValue(seat, out var plate) || !plate.IsAlive() || !plate.IsActiveAndEnabled || plate.isOnCustomer)
        {
            if (Counters.All(c => TopItem(c) != null)) return false;
            plateFor[seat] = Dispense(Bun);
            return true;
        }
        var have = Toppings(plate);
        if (!have.Contains(main))
        {
            if (OnGrills(main).FirstOrDefault(p => p is PreparedItem { isPrepared: true }) is { } cooked) { Drag(cooked, plate.GameObject); return true; }
            int waiting = plateFor.Where(kv => kv.Value.IsAlive() && kv.Value.IsActiveAndEnabled && !kv.Value.isOnCustomer)
                .Count(kv => Toppings(kv.Key.GetExpectedItems().FirstOrDefault() ?? kv.Value).Contains(main) && !Toppings(kv.Value).Contains(main));
            if (OnGrills(main).Count() >= waiting || Grills.All(g => TopItem(g) != null)) return false;
            Dispense(main);
            return true;
        }
        foreach (var t in wantedParts)
            if (!have.Contains(t) && SourceOf.ContainsKey(t)) { Take(t, plate.GameObject); return true; }
        Drag(plate, seat.GameObject);
        plateFor.Remove(seat);
        return true;
    }

    public bool ServeSomething()
    {
        if (Tavrin.Tutorial.GameTutorialManager.IsTutorialActive)
        {
            new TutorialPlayer(Host, Frame).PlayStep();
            return true;
        }
        foreach (var tip in GameObject.FindObjectsOfType<TipCell>())
            if (tip.IsActive) { Hands.Click(ScreenOf(tip.GameObject)); return true; }
        var seats = Seats;
        for (int i = 0; i < seats.Count; i++)
            if (seats[i].CustomerState == CustomerCell.StateOfTheCustomer.Waiting && seats[i].GetExpectedItems().Count > 0 && Work(seats[i], i))
                return true;
        return false;
    }

    /// <summary>What a perfect level pays, from the tables: each order's prices and a tip of size 2 on them.</summary>
    public static int PerfectEarnings(int levelID) => MapEconomy.Of(1).Perfect(levelID);

    /// <summary>Plays the running level perfectly until it is over.</summary>
    public void PlayLevel()
    {
        var c = Controller;
        int guard = 0;
        while (!c.IsGameFinished && guard++ < 30000)
            if (!ServeSomething()) Hands.Step();
    }
}
