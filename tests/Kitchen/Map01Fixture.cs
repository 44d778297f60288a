using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Tests.Data;

namespace Tavrin.Tests.Kitchen;

/// <summary>The first map's kitchen loaded headless; every action goes through the pointer.</summary>
sealed class Map01Fixture : IDisposable
{
    public const float Frame = 0.02f;
    public const string Kitchen = "KitchenCanvas/GameController/";
    public static readonly FoodTypeData Bun = FoodTypeData.Create(FoodType_Part1.Plate, FoodType_Part2._0);
    public static readonly FoodTypeData Patty = FoodTypeData.Create(FoodType_Part1.Food, FoodType_Part2._0);
    public static readonly FoodTypeData Lettuce = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._0);
    public static readonly FoodTypeData Tomato = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._1);
    public static readonly FoodTypeData Cheese = FoodTypeData.Create(FoodType_Part1.Ingredient, FoodType_Part2._2);
    public static readonly FoodTypeData Fries = FoodTypeData.Create(FoodType_Part1.SideFood, FoodType_Part2._0);
    public static readonly FoodTypeData Cola = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);
    public static readonly FoodTypeData Tea = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._1);

    /// <summary>Where each food is taken from; cola comes out of the machine into its cups instead.</summary>
    public static readonly Dictionary<FoodTypeData, string> SourceOf = new()
    {
        [Bun] = "BunStack", [Patty] = "PattyBox", [Lettuce] = "LettuceBox", [Tomato] = "TomatoBox",
        [Cheese] = "CheeseBox", [Fries] = "PotatoBox", [Tea] = "CupStack",
    };

    public const string ColaMachine = "ColaMachine";

    /// <summary>Where a food is cooked, if it is.</summary>
    public static readonly Dictionary<FoodTypeData, string[]> CookedOn = new()
    {
        [Patty] = new[] { "Grill_0", "Grill_1" }, [Fries] = new[] { "Fryer" }, [Tea] = new[] { "Kettle" },
    };

    public static readonly string[] Counters = { "Counter_0", "Counter_1", "Counter_2" };

    public readonly HeadlessHost Host;
    public readonly List<string> Problems = new();
    readonly Action<LogLevel, string> sink;

    public Map01Fixture()
    {
        Statics.Reset();
        Log.ClearSinks();
        sink = (level, line) =>
        {
            // The goal managers are not part of the kitchen yet.
            if (level >= LogLevel.Error && !line.StartsWith("AchievementUpdateHelper:", StringComparison.Ordinal)
                && line != GamePlayController.NoAchievementManager)
                lock (Problems) Problems.Add(line);
        };
        Log.AddSink(sink);
        ContentLoader.Install();
        Host = new HeadlessHost(1280, 720, Frame);
        Assert.True(Host.LoadScene("Map01"), string.Join("\n", Problems));
        // A first run opens straight on level 1 with the HUD showing once the menus are ready.
        Assert.True(StepUntil(() => Controller.LastPlayedLevelID == 0 && Controller.MenuSystem?.CurrentScreen?.Name == Tavrin.UI.MenuSystem.GameMenu
            && !Controller.MenuSystem.menuChangeLock, 3f), "the first level did not open");
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Platform.Engine.Reset();
    }

    public GamePlayController Controller => GamePlayController.Instance ?? throw new Xunit.Sdk.XunitException("no controller");

    /// <summary>Restarts the kitchen on a level, optionally with the given customers in place of the authored ones.</summary>
    public void StartLevel(int levelID, LevelInfo? replacement = null)
    {
        var c = Controller;
        c.CallOnResetGameMechanics();
        Host.Step(2);
        if (replacement != null) c.DataManager.LevelInfoList.LevelList[levelID] = replacement;
        c.StartTheGame(levelID);
        Host.Step(3);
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

    public void Drag(DragAndDropItem item, GameObject target) => Host.Drag(ScreenOf(item.GameObject), ScreenOf(target), 6);
    public void Drag(DragAndDropItem item, string station) => Drag(item, Station(station).GameObject);

    /// <summary>Takes a food from its source and drops it on a station; answers the item taken.</summary>
    public DragAndDropItem Take(FoodTypeData food, GameObject target)
    {
        var item = TopItem(SourceOf[food]) ?? throw new Xunit.Sdk.XunitException("nothing on " + SourceOf[food]);
        Drag(item, target);
        return item;
    }

    /// <summary>A press and release on a station, then the frames its tap delay needs.</summary>
    public void Tap(string station)
    {
        Host.Click(ScreenOf(Cell<Cell>(station).GameObject));
        Host.Step(8);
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
        Host.Step(); // the new cup's first frame
        return ReadyCola()!;
    }

    public bool StepUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.Step();
        }
        return condition();
    }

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
        Host.Step();
        return item;
    }

    /// <summary>Builds a burger with the given toppings on a counter; answers the plate item.</summary>
    public DragAndDropItem BuildBurger(string counter, string grill, params FoodTypeData[] toppings)
    {
        var plate = Take(Bun, Station(counter).GameObject);
        Assert.Same(Station(counter).RootTransform, plate.RootTransform.Transform.Parent?.GameObject);
        var patty = Cook(Patty, grill);
        Drag(patty, plate.GameObject);
        Host.Step();
        foreach (var t in toppings)
        {
            Take(t, plate.GameObject);
            Host.Step();
        }
        return plate;
    }

    public static int Price(FoodTypeData food, int upgradeLevel = 1)
    {
        var table = DataManager.LoadData<ItemInfoList>(1, "ItemInfoList")!;
        return table.ItemInfos.First(i => i.ItemFoodType == food).FirstDetail[upgradeLevel - 1];
    }
}
