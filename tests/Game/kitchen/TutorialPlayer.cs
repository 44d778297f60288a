using System.Numerics;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Tutorial;

namespace Tavrin.Tests.Kitchen;

/// <summary>A player who does what the level tutorial asks, step by step, through the pointer only.</summary>
sealed class TutorialPlayer
{
    /// <summary>How long a player reads a message before tapping on.</summary>
    public const float ReadingTime = 1f;

    readonly HeadlessHost host;
    readonly float frame;

    public TutorialPlayer(HeadlessHost host, float frame)
    {
        this.host = host;
        this.frame = frame;
    }

    public static GameTutorialManager Runner => GameTutorialManager.Instance ?? throw new Xunit.Sdk.XunitException("no tutorial runner");
    public static TutorialState? Step => GameTutorialManager.Instance?.GetCurrentState();
    public static Tutor Overlay => Runner.Tutor ?? throw new Xunit.Sdk.XunitException("no tutor overlay");
    static IReadOnlyList<GameObject> Admitted => GameTutorialManager.tutorializedObjects;

    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (float t = 0; t < seconds; t += frame)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }

    static Vector2 ScreenOf(GameObject g) => HeadlessHost.ScreenPointOf(g);

    public static GameObject SourceOf(FoodTypeData food) =>
        Admitted.FirstOrDefault(g => g.IsAlive() && DragAndDropItem.GetMainItem(g) is { isOnCustomer: false } i && i.initialFoodTypeID == food)
        ?? throw new Xunit.Sdk.XunitException("nothing of " + food + " to drag");

    public static GameObject DestinationOf(DragItemState drag, GameObject source)
    {
        if (drag.destinationSlotType == SlotType.Customer)
        {
            var item = DragAndDropItem.GetMainItem(source);
            return Admitted.Select(g => g.GetComponentInChildren<CustomerCell>()).Where(c => c != null)
                       .FirstOrDefault(c => c!.GetExpectedItems().Any(e => e.Equals(item)))?.RootTransform
                   ?? throw new Xunit.Sdk.XunitException("no seat wants the " + item?.initialFoodTypeID);
        }
        return Admitted.FirstOrDefault(g => TutorialLookup.HeldOfKind<DragAndDropCell>(g, drag.destinationSlotType) != null)
               ?? throw new Xunit.Sdk.XunitException("no " + drag.destinationSlotType + " to drop on");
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
                host.Click(ScreenOf(station.GameObject));
                break;
            case DragItemState drag:
                // What is to be dragged may be laid out a moment after the step starts.
                StepUntil(() => Admitted.Any(g => g.IsAlive() && DragAndDropItem.GetMainItem(g) is { isOnCustomer: false } i && i.initialFoodTypeID == drag.sourceFoodType), 2f);
                var source = SourceOf(drag.sourceFoodType);
                // Customers walk in before they order.
                if (drag.destinationSlotType == SlotType.Customer)
                    Assert.True(StepUntil(() => Admitted.Any(g => g.GetComponentInChildren<CustomerCell>() is { CustomerState: CustomerCell.StateOfTheCustomer.Waiting }), 10f), "no customer waiting");
                var item = DragAndDropItem.GetMainItem(source)!;
                host.Drag(ScreenOf(item.GameObject), ScreenOf(DestinationOf(drag, source)), 6);
                // A station still at work refuses the drop: the player waits a moment and tries again.
                for (int i = 0; i < 10 && !StepUntil(() => !ReferenceEquals(Step, step), 1f); i++)
                    host.Drag(ScreenOf(item.GameObject), ScreenOf(DestinationOf(drag, source)), 6);
                break;
            case TipState:
                Assert.True(StepUntil(() => GameObject.FindObjectsOfType<TipCell>().Any(t => t.IsActive), 10f), "no tip to take");
                host.Click(ScreenOf(GameObject.FindObjectsOfType<TipCell>().First(t => t.IsActive).GameObject));
                break;
            case TapBoardState:
                var board = Admitted.Select(g => g.GetComponentInChildren<TapBoardCell>()).First(b => b != null)!;
                for (int i = 0; i < 20 && ReferenceEquals(Step, step); i++)
                {
                    host.Click(ScreenOf(board.GameObject));
                    host.Step();
                }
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
