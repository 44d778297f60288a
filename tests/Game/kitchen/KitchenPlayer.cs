using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// How quickly a player acts: the time to decide on and reach each gesture, the frames a drag takes and the time
/// between the repeated taps of one board. The machine acts on the frame it sees; a person takes about a second to
/// choose and reach, and 0.4 s to carry.
/// </summary>
sealed record Pace(float Reach, int DragFrames, float TapGap)
{
    public static readonly Pace Machine = new(0f, 6, 0f);
    public static readonly Pace Human = new(1f, (int)MathF.Round(0.4f / KitchenPlayer.Frame), 0.25f);
}

/// <summary>
/// A player for any kitchen, who learns it from the scene: where each food is taken (sources), tapped out
/// (one-tap stations and machines), pressed (tap boards) and prepared (stoves, ovens, pots), and makes one
/// order at a time from those, in the order the guests came, every gesture through the pointer at its pace. It
/// never looks ahead: nothing is made before the guest it is for is served. A food the kitchen has no way to
/// make fails the test with its name.
/// </summary>
sealed class KitchenPlayer : ISteps
{
    public const float Frame = 0.02f;
    readonly HeadlessHost host;
    readonly int mapNumber;
    readonly Pace pace;

    public KitchenPlayer(HeadlessHost host, int mapNumber, Pace? pace = null)
    {
        this.host = host;
        this.mapNumber = mapNumber;
        this.pace = pace ?? Pace.Machine;
    }

    /// <summary>The time to decide on the next gesture and reach where it starts; the level may end meanwhile.</summary>
    void Reach()
    {
        if (pace.Reach <= 0) return;
        host.StepSeconds(pace.Reach);
        if (Controller.IsGameFinished) throw new LevelOver();
    }

    /// <summary>The level ended while the player was on the way to a gesture.</summary>
    sealed class LevelOver : Exception;

    static GamePlayController Controller => GamePlayController.Instance ?? throw new Xunit.Sdk.XunitException("no controller");
    static Vector2 ScreenOf(GameObject g) => HeadlessHost.ScreenPointOf(g);

    /// <summary>Steps until the condition holds; a wait cut short by the end of the level leaves the level.</summary>
    public bool StepUntil(Func<bool> condition, float seconds) =>
        FrameSteps.StepUntil(() => host.Step(), Frame, condition, seconds, beforeStep: () =>
        {
            if (GamePlayController.Instance is { IsGameFinished: true }) throw new LevelOver();
        });

    static IEnumerable<T> Live<T>() where T : Component => GameObject.FindObjectsOfType<T>().Where(c => c.IsActiveAndEnabled);

    /// <summary>The station cell an item root sits on: the "Cell" beside it under the station root.</summary>
    static DragAndDropCell? StationOf(DragAndDropItem item)
    {
        var parent = item.RootTransform.Transform.Parent;
        return parent?.Find("Cell")?.GameObject.GetComponent<DragAndDropCell>();
    }

    static bool IsMain(DragAndDropItem i) => DragAndDropItem.GetMainItem(i.RootTransform) == i;

    /// <summary>Preparation stations that take the food, whatever state they are in.</summary>
    static List<PreparedItemCell> PreparersOf(FoodTypeData food) =>
        Live<PreparedItemCell>().Where(p => p.acceptedFoodTypeDatas.Contains(food)).ToList();

    static bool Ready(DragAndDropItem i, FoodTypeData food) =>
        i.IsActiveAndEnabled && !i.IsOnCustomer && IsMain(i) && i.CurrentTypeID == food && !i.RaycastLock
        && (i is not PreparedItem p || p.isPrepared || PreparersOf(food).Count == 0);

    /// <summary>An item of the food standing ready on a station (not a source's, not a board's, no toppings yet), if there is one.</summary>
    static DragAndDropItem? ReadyOnAStation(FoodTypeData food, ICollection<DragAndDropItem> taken) =>
        Live<DragAndDropItem>().FirstOrDefault(i => !taken.Contains(i) && Ready(i, food) && StationOf(i) is { } s
            && s is not IngredientCell && s is not TapBoardCell && !HasToppings(i));

    static bool HasToppings(DragAndDropItem i) => i.RootTransform.GetComponentInChildren<PlateCell>(true) is { } p && p.GetPlacedItems().Count > 0;

    DragAndDropItem Drop(DragAndDropItem item, GameObject target)
    {
        Reach();
        host.Drag(ScreenOf(item.GameObject), ScreenOf(target), pace.DragFrames);
        host.Step();
        return item;
    }

    void Tap(GameObject cell)
    {
        Reach();
        host.Click(ScreenOf(cell));
        host.Step(8);
    }

    /// <summary>
    /// An item of the food made through the pointer and left where it was made, before the cooking, baking or
    /// boiling of its own (what goes into it is prepared); none of the taken items.
    /// </summary>
    public DragAndDropItem MakeUnprepared(FoodTypeData food, ICollection<DragAndDropItem> taken) => Obtain(food, taken, prepare: false);

    /// <summary>A prepared item of the food (unless told not to prepare it): taken from where it waits, or made from the start.</summary>
    DragAndDropItem Obtain(FoodTypeData food, ICollection<DragAndDropItem> taken, bool prepare = true)
    {
        DragAndDropItem Done(DragAndDropItem made) => prepare ? Prepare(made, food) : made;
        if (ReadyOnAStation(food, taken) is { } ready) return ready;
        var source = Live<IngredientCell>().FirstOrDefault(s => s.foodTypeID == food);
        if (source != null)
        {
            var top = TopItem(source) ?? throw new Xunit.Sdk.XunitException("nothing on the source of " + food);
            return Done(top);
        }
        // Fed by hand: a juicer takes its fruit once a glass is free, a fryer its raw piece once it is empty.
        var machine = Live<IngredientDrinkMachineCell>().FirstOrDefault(m => m.foodTypeID == food);
        if (machine != null) return Feed(machine, machine.acceptedFoodTypeDatas[0], () => machine.FreeGlass() != null, food, taken);
        var spit = Live<DonerMachine>().FirstOrDefault(m => m.foodTypeID == food);
        if (spit != null) return Done(CutFrom(spit, food, taken));
        var fryers = Live<FryerCell>().Where(f => f.friedFoodTypeID == food).ToList();
        if (fryers.Count > 0)
        {
            var free = fryers.FirstOrDefault(f => TopItem(f) == null) ?? fryers[0];
            return Feed(free, free.acceptedFoodTypeDatas[0], () => TopItem(free) == null, food, taken);
        }
        var tap = Live<OneTapCell>().FirstOrDefault(t => t.foodTypeID == food && t is not DonerMachine);
        if (tap != null)
        {
            if (tap is not SlotPreparedOneTapCell { IsWorking: true }) Tap(tap.GameObject);
            return Done(Made(food, taken, tap.RootTransform.Name));
        }
        var board = Live<TapBoardCell>().FirstOrDefault(b => b.acceptedFoodTypeDatas.Any(input => BoardResult(input) == food));
        if (board != null)
        {
            var input = Obtain(board.acceptedFoodTypeDatas.First(x => BoardResult(x) == food), taken);
            Drop(input, board.GameObject);
            Assert.Same(board.RootTransform, input.RootTransform.Transform.Parent?.GameObject);
            Reach();
            for (int i = 0; i < 20 && TopItem(board) is { } d && d.CurrentTypeID != food; i++) TapAgain(board.GameObject);
            host.Step();
            var result = TopItem(board);
            Assert.True(result != null && result.CurrentTypeID == food, $"{board.RootTransform.Name} made no {food}");
            return Done(result!);
        }
        throw new Xunit.Sdk.XunitException($"the kitchen has no way to make {food}");
    }

    /// <summary>Makes the input, waits until the station can take it, drops it in and answers what the station made of it.</summary>
    DragAndDropItem Feed(DragAndDropCell station, FoodTypeData input, Func<bool> canTake, FoodTypeData food, ICollection<DragAndDropItem> taken)
    {
        var item = Obtain(input, taken);
        Assert.True(StepUntil(canTake, 20), $"{station.RootTransform.Name} cannot take the {input}");
        Drop(item, station.GameObject);
        return Prepare(Made(food, taken, station.RootTransform.Name), food);
    }

    /// <summary>The item of the food a machine just put on one of its stations.</summary>
    DragAndDropItem Made(FoodTypeData food, ICollection<DragAndDropItem> taken, string machine)
    {
        DragAndDropItem? made = null;
        Assert.True(StepUntil(() => (made = Live<DragAndDropItem>().FirstOrDefault(i => !taken.Contains(i) && IsMain(i)
            && i.CurrentTypeID == food && !i.IsOnCustomer && StationOf(i) != null && StationOf(i) is not IngredientCell)) != null, 15),
            $"{machine} made no {food}");
        return made!;
    }

    /// <summary>Waits for the spit's meat, turns it with a left swipe and cuts it with a down swipe; answers a portion.</summary>
    DragAndDropItem CutFrom(DonerMachine spit, FoodTypeData food, ICollection<DragAndDropItem> taken)
    {
        var at = ScreenOf(spit.GameObject);
        Assert.True(StepUntil(() => spit.IsCooked, 30), "the spit did not cook its " + food);
        if (!spit.IsReadyToCut)
        {
            Reach();
            host.Drag(at, at + new Vector2(-60, 0), 3);
            Assert.True(StepUntil(() => spit.IsReadyToCut, 5), "the left swipe did not turn the spit");
        }
        Reach();
        host.Drag(at, at + new Vector2(0, 60), 3);
        DragAndDropItem? portion = null;
        Assert.True(StepUntil(() => (portion = ReadyOnAStation(food, taken)) != null, 5), "the down swipe cut no " + food);
        return portion!;
    }

    /// <summary>One more tap of a run on the same place.</summary>
    void TapAgain(GameObject cell)
    {
        if (pace.TapGap > 0) host.StepSeconds(pace.TapGap);
        host.Click(ScreenOf(cell));
    }

    FoodTypeData? BoardResult(FoodTypeData input)
    {
        var name = Controller.DataManager.GetFoodTypeString(input);
        var template = name == null ? null : GamePlayController.ResourceLoad(mapNumber, GamePlayController.TemplateName(name, 1));
        return template?.GetComponentInChildren<TapBehaviour>(true)?.afterTapType;
    }

    /// <summary>Cooks, bakes or boils the item where the kitchen does that, and waits until it can be carried.</summary>
    DragAndDropItem Prepare(DragAndDropItem item, FoodTypeData food)
    {
        // A plate to roll is prepared by its roll, once its fillings are on.
        if (RollOf(item) is { rolled: false }) return item;
        // So is a plate whose station waits until it is full.
        if (WaitsUntilFull(item)) return item;
        // And a plate its oven takes only with its filling in: the filling goes in first.
        if (FilledBeforeItBakes(item, food)) return item;
        if (item is PreparedItem p && !p.isPrepared)
        {
            var here = StationOf(item) as PreparedItemCell;
            if (here == null)
            {
                PreparedItemCell? free = null;
                Assert.True(StepUntil(() => (free = PreparersOf(food).FirstOrDefault(c => !c.isAutomatic && c.HeldItem() == null
                    && c.cellType is DragAndDropCell.CellType.DragAndDrop or DragAndDropCell.CellType.DropOnly)) != null, 20), "nowhere to prepare " + food);
                Drop(item, free!.GameObject);
                Assert.Same(free.RootTransform, item.RootTransform.Transform.Parent?.GameObject);
            }
            Assert.True(StepUntil(() => p.isPrepared && !p.RaycastLock, 20), food + " was not prepared");
            // A station that slid away while it worked comes back first.
            host.StepSeconds(OvenShovelCell.MoveTime + 0.1f);
        }
        Assert.True(StepUntil(() => !item.RaycastLock, 5), food + " stays locked");
        return item;
    }

    static bool WaitsUntilFull(DragAndDropItem item) =>
        item is PreparedItem { isPrepared: false } && StationOf(item) is PreparedItemCell station
        && station.GetComponent<DelayedPreparationCell>() != null;

    static bool FilledBeforeItBakes(DragAndDropItem item, FoodTypeData food) =>
        item is PreparedItem { isPrepared: false } && StationOf(item) is not PreparedItemCell
        && item.RootTransform.GetComponentInChildren<PlateCell>(true) is { } plate && plate.GetPlacedItems().Count == 0
        && PreparersOf(food).Any(c => c.requirementForPreparations is PreparedItemCell.RequirementForPreparations.RequireAtLeastOneLocation
            or PreparedItemCell.RequirementForPreparations.RequireAllLocations);

    /// <summary>A filled plate still waiting for its oven goes in now.</summary>
    DragAndDropItem BakeIfWaiting(DragAndDropItem item, FoodTypeData food) =>
        item is PreparedItem { isPrepared: false } && StationOf(item) is not PreparedItemCell && !WaitsUntilFull(item) ? Prepare(item, food) : item;

    static RollablePlateCell? RollOf(DragAndDropItem plate) => plate.RootTransform.GetComponentInChildren<RollablePlateCell>(true);

    /// <summary>A swipe across the plate rolls it; then it can be carried again.</summary>
    void Roll(DragAndDropItem plate)
    {
        Reach();
        var at = ScreenOf(plate.GameObject);
        host.Drag(at, at + new Vector2(60, 0), 4);
        Assert.True(RollOf(plate)!.rolled, "the swipe did not roll the " + plate.initialFoodTypeID);
        Assert.True(StepUntil(() => !plate.RaycastLock, 3), "the rolled " + plate.initialFoodTypeID + " stays locked");
    }

    static DragAndDropItem? TopItem(DragAndDropCell cell)
    {
        var root = cell.RootTransform.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var item = DragAndDropItem.GetMainItem(root.GetChild(i).GameObject);
            if (item != null && item.IsActiveAndEnabled) return item;
        }
        return null;
    }

    /// <summary>Makes what the seat waits for first and hands it over.</summary>
    void Serve(CustomerCell seat, DragAndDropItem wanted)
    {
        var taken = new List<DragAndDropItem>();
        var food = wanted.initialFoodTypeID;
        var item = Obtain(food, taken);
        taken.Add(item);
        var order = wanted.RootTransform.GetComponentInChildren<PlateCell>(true);
        if (order != null)
        {
            var plate = item.RootTransform.GetComponentInChildren<PlateCell>(true)!;
            // What goes in before a roll or a bake first, then the roll or the bake, then what goes on top. A part
            // of the dish that holds foods of its own (basil pounded into a sauce) gets them on its board first.
            var placed = order.GetPlacedItems();
            var inner = placed.Where(t => placed.Any(o => o != t && t.RootTransform.Transform.IsChildOf(o.RootTransform.Transform))).ToList();
            var toppings = placed.Except(inner)
                .OrderBy(t => plate.LocationHolderManager!.GetLocationHolderForFoodType(t.initialFoodTypeID, false) != null ? 0 : 1).ToList();
            foreach (var part in toppings)
            {
                var topping = part.initialFoodTypeID;
                if (plate.LocationHolderManager!.GetLocationHolderForFoodType(topping, false) == null)
                {
                    if (RollOf(item) is { rolled: false }) Roll(item);
                    else BakeIfWaiting(item, food);
                }
                var t = Obtain(topping, taken);
                var within = inner.Where(x => x.RootTransform.Transform.IsChildOf(part.RootTransform.Transform)).Select(x => x.initialFoodTypeID).ToList();
                if (within.Count > 0) FillOnItsBoard(t, within, taken);
                Drop(t, item.GameObject);
                Assert.True(t.IsOnPlate(), $"{topping} did not go on the {food}");
            }
            if (RollOf(item) is { rolled: false })
            {
                host.StepSeconds(1.1f); // the last filling settles first
                Roll(item);
            }
            BakeIfWaiting(item, food);
            if (item is PreparedItem { isPrepared: false } full)
                Assert.True(StepUntil(() => full.isPrepared && !full.RaycastLock, 20), food + " was not prepared once full");
        }
        Drop(item, seat.GameObject);
    }

    /// <summary>A part of a dish that holds foods of its own: on the board that takes it, those foods go on, then the taps.</summary>
    void FillOnItsBoard(DragAndDropItem part, IReadOnlyList<FoodTypeData> within, ICollection<DragAndDropItem> taken)
    {
        var board = Live<TapBoardCell>().FirstOrDefault(b => b.acceptedFoodTypeDatas.Contains(part.CurrentTypeID))
            ?? throw new Xunit.Sdk.XunitException($"no board takes the {part.CurrentTypeID} for what goes into it");
        Drop(part, board.GameObject);
        foreach (var food in within)
        {
            var x = Obtain(food, taken);
            Drop(x, part.GameObject);
            Assert.True(x.IsOnPlate(), $"{food} did not go into the {part.CurrentTypeID}");
        }
        Reach();
        for (int i = 0; i < 20 && board.TapCounter < board.TapAmount; i++)
        {
            TapAgain(board.GameObject);
            host.Step();
        }
        host.Step(2);
    }

    /// <summary>Plays the running level until it ends: tips first, then the waiting guests in the order they came.</summary>
    public void PlayLevel(float seconds = 400)
    {
        var c = Controller;
        var arrivals = c.DataManager.LevelInfo?.CustomerDatas ?? new List<CustomerData>();
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames && !c.IsGameFinished; i++)
        {
            try
            {
                if (Live<TipCell>().FirstOrDefault(t => t.IsActive) is { } tip)
                {
                    Reach();
                    host.Click(ScreenOf(tip.GameObject));
                    continue;
                }
                var seat = Live<CustomerCell>().Where(s => s.CustomerState == CustomerCell.StateOfTheCustomer.Waiting && s.GetExpectedItems().Count > 0)
                    .OrderBy(s => s.CurrentCustomerData is { } d ? arrivals.IndexOf(d) : int.MaxValue).ThenBy(s => s.RootTransform.Name).FirstOrDefault();
                if (seat != null) { Serve(seat, seat.GetExpectedItems()[0]); continue; }
            }
            catch (LevelOver) { break; }
            host.Step();
        }
    }
}

static class KitchenPlayerItems
{
    /// <summary>Whether a topping went onto a plate (it then sits in one of the plate's places).</summary>
    public static bool IsOnPlate(this DragAndDropItem item) => item.RootTransform.Transform.Parent?.GameObject.GetComponent<LocationHolder>() != null;
}
