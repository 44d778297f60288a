using System.Numerics;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Tutorial;

namespace Tavrin.Tests.Kitchen;

/// <summary>A player who does what the level tutorial asks, step by step, through the pointer only.</summary>
sealed class TutorialPlayer : ISteps
{
    /// <summary>How long a player reads a message before tapping on.</summary>
    public const float ReadingTime = 1f;

    readonly IHands host;
    readonly float frame;
    readonly Pace pace;

    public TutorialPlayer(HeadlessHost host, float frame, Pace? pace = null) : this(new HostHands(host), frame, pace) { }

    public TutorialPlayer(IHands hands, float frame, Pace? pace = null)
    {
        host = hands;
        this.frame = frame;
        this.pace = pace ?? Pace.Machine;
    }

    /// <summary>The time to decide on the gesture the step asks for and reach where it starts.</summary>
    void Reach()
    {
        if (pace.Reach > 0) host.StepSeconds(pace.Reach);
    }

    public static GameTutorialManager Runner => GameTutorialManager.Instance ?? throw new Xunit.Sdk.XunitException("no tutorial runner");
    public static TutorialState? Step => GameTutorialManager.Instance?.GetCurrentState();
    public static Tutor Overlay => Runner.Tutor ?? throw new Xunit.Sdk.XunitException("no tutor overlay");
    static IReadOnlyList<GameObject> Admitted => GameTutorialManager.tutorializedObjects;

    public bool StepUntil(Func<bool> condition, float seconds) => FrameSteps.StepUntil(() => host.Step(), frame, condition, seconds);

    static Vector2 ScreenOf(GameObject g) => HeadlessHost.ScreenPointOf(g);

    public static GameObject? TrySourceOf(FoodTypeData food) =>
        Admitted.FirstOrDefault(g => g.IsAlive() && DragAndDropItem.GetMainItem(g) is { isOnCustomer: false } i && i.initialFoodTypeID == food);

    public static GameObject SourceOf(FoodTypeData food) => TrySourceOf(food) ?? throw new Xunit.Sdk.XunitException("nothing of " + food + " to drag");

    static string Where(GameObject? g) => g == null ? "nothing" : g.Name + " on " + g.Transform.Parent?.GameObject.Name;

    public static GameObject DestinationOf(DragItemState drag, GameObject source) =>
        TryDestinationOf(drag, source) ?? throw new Xunit.Sdk.XunitException("no " + drag.destinationSlotType + " to drop on");

    /// <summary>Where a player puts the item: the seat that ordered it, a plate with a free place for it, a station that takes it.</summary>
    public static GameObject? TryDestinationOf(DragItemState drag, GameObject source)
    {
        if (drag.destinationSlotType == SlotType.Customer)
        {
            var item = DragAndDropItem.GetMainItem(source);
            return Admitted.Select(g => g.GetComponentInChildren<CustomerCell>()).Where(c => c != null)
                       .FirstOrDefault(c => c!.GetExpectedItems().Any(e => e.Equals(item)))?.RootTransform;
        }
        var item2 = DragAndDropItem.GetMainItem(source);
        var kind = Admitted.Where(g => g.IsAlive() && TutorialLookup.HeldOfKind<DragAndDropCell>(g, drag.destinationSlotType) != null
            && DragAndDropItem.GetMainItem(g) is not { isOnCustomer: true }).ToList();
        // A plate with a free place for the item, or a station that takes it, before an empty one beside it.
        return kind.FirstOrDefault(g => TutorialLookup.HeldOfKind<DragAndDropCell>(g, drag.destinationSlotType) is var c
                   && (c is PlateCell p ? p.LocationHolderManager?.CanItemBeAccepted(item2, false) == true : c!.CanDrop(item2)))
               ?? kind.FirstOrDefault();
    }

    /// <summary>Does what the current step asks and waits until the next one starts; answers the step done.</summary>
    public TutorialState PlayStep(float timeout = 15f)
    {
        var step = Step ?? throw new Xunit.Sdk.XunitException("no tutorial step");
        // A screen still changing over the kitchen takes the pointer.
        Assert.True(StepUntil(() => GamePlayController.Instance?.MenuSystem is not { menuChangeLock: true }, 3f), "the menus kept changing");
        switch (step)
        {
            case WelcomeState or TapContinueState:
                Assert.True(Overlay.tapToContinueObj!.GameObject.ActiveInHierarchy, "no tap-to-continue on " + step.Notation);
                host.StepSeconds(ReadingTime); // the message is read first
                host.Click(new Vector2(640, 300));
                break;
            case OneTapCellState tap:
                var station = Admitted.Select(g => g.GetComponentInChildren<OneTapCell>()).First(c => c != null && c.foodTypeID == tap.foodType)!;
                Reach();
                host.Click(ScreenOf(station.GameObject));
                break;
            case DragItemState drag:
                // Customers walk in before they order.
                if (drag.destinationSlotType == SlotType.Customer)
                    Assert.True(StepUntil(() => Admitted.Any(g => g.GetComponentInChildren<CustomerCell>() is { CustomerState: CustomerCell.StateOfTheCustomer.Waiting }), 10f), "no customer waiting");
                // The hint shows once what the step names is there (a tortilla still in its press, say), and it
                // must point at the place that takes the item.
                GameObject? source = null, target = null;
                Assert.True(StepUntil(() => Overlay.DragTarget != null && (source = TrySourceOf(drag.sourceFoodType)) != null
                    && (target = TryDestinationOf(drag, source)) != null && ReferenceEquals(target, drag.hintedDestination), 15f),
                    $"the hint for {drag.Notation} points at {Where(drag.hintedDestination)}, not at {Where(target)}");
                var item = DragAndDropItem.GetMainItem(source!)!;
                if (drag.destinationSlotType != SlotType.Customer)
                {
                    // A plate that takes its toppings only once baked or boiled is waited for, as a player would.
                    var cell = TutorialLookup.HeldOfKind<DragAndDropCell>(target!, drag.destinationSlotType)!;
                    Assert.True(StepUntil(() => !cell.RaycastLock && !item.RaycastLock, 25f), $"the {drag.destinationSlotType} never opened for the {drag.sourceFoodType}");
                    // An oven peel that slid in comes back out first.
                    host.StepSeconds(OvenShovelCell.MoveTime + 0.1f);
                }
                Reach();
                host.Drag(ScreenOf(item.GameObject), ScreenOf(target!), pace.DragFrames);
                // A station still at work refuses the drop: the player waits a moment and tries again.
                for (int i = 0; i < 10 && !StepUntil(() => !ReferenceEquals(Step, step), 1f); i++)
                    host.Drag(ScreenOf(item.GameObject), ScreenOf(target!), pace.DragFrames);
                break;
            case TapBoardState:
                var board = Admitted.Select(g => g.GetComponentInChildren<TapBoardCell>()).First(b => b != null)!;
                // One tap at a time until the board's item is done.
                Reach();
                for (int i = 0; i < 20 && ReferenceEquals(Step, step); i++)
                {
                    if (i > 0 && pace.TapGap > 0) host.StepSeconds(pace.TapGap);
                    host.Click(ScreenOf(board.GameObject));
                    host.Step();
                }
                break;
            case RollState:
                var roll = Admitted.Select(g => g.GetComponentInChildren<RollablePlateCell>()).First(p => p != null)!;
                host.StepSeconds(Math.Max(1.1f, pace.Reach)); // the last filling settles before the plate takes the swipe
                var at = ScreenOf(roll.GameObject);
                host.Drag(at, at + new Vector2(60, 0), 4);
                break;
            case SwipeState swipe:
                // A quick move across the spit in the step's direction (screen y grows downwards).
                var spit = Admitted.Select(g => g.GetComponentInChildren<DonerMachine>()).First(m => m != null)!;
                Reach();
                var from = ScreenOf(spit.GameObject);
                var way = swipe.direction switch
                {
                    SwipeState.Direction.LEFT => new Vector2(-60, 0), SwipeState.Direction.RIGHT => new Vector2(60, 0),
                    SwipeState.Direction.UP => new Vector2(0, -60), _ => new Vector2(0, 60),
                };
                host.Drag(from, from + way, 3);
                break;
            case TipState:
                Assert.True(StepUntil(() => GameObject.FindObjectsOfType<TipCell>().Any(t => t.IsActive), 10f), "no tip to take");
                Reach();
                host.Click(ScreenOf(GameObject.FindObjectsOfType<TipCell>().First(t => t.IsActive).GameObject));
                break;
            case WaitPrepareState or WaitNewCustomer:
                break;
            default:
                throw new Xunit.Sdk.XunitException("no gesture for " + step.Notation);
        }
        Assert.True(StepUntil(() => !ReferenceEquals(Step, step), timeout), $"the step \"{step.Notation}\" did not end");
        return step;
    }

    /// <summary>Plays the running tutorial to its end; answers the steps in the order they ran.</summary>
    public List<string> PlayToTheEnd(Action<TutorialState>? beforeEachStep = null)
    {
        var done = new List<string>();
        while (GameTutorialManager.IsTutorialActive && Step != null && done.Count < 40)
        {
            host.Step();
            var step = Step!;
            beforeEachStep?.Invoke(step);
            if (!ReferenceEquals(step, Step)) continue;
            done.Add(PlayStep().Notation);
        }
        return done;
    }
}
