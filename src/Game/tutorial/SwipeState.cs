/*
 * Teaches a swipe on a target chosen in one of two ways: by station kind when slotType is set,
 * otherwise by the food of the item it holds. StartState first opens the target with
 * ConfigureRaycast, then ConfigureTutor looks through Admitted for it, names it in the text and
 * slides the hand across it. EndState applies the same choice to the swiped object, so the hint
 * and the test have to change together.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using static Tavrin.Tutorial.TutorialLookup;

namespace Tavrin.Tutorial;

/// <summary>Swipe a station (the turning spit) in one direction.</summary>
public class SwipeState : TutorialState
{
    public enum Direction { UP = 0, DOWN = 1, LEFT = 2, RIGHT = 3 }

    /// <summary>
    /// ConfigureTutor indexes this by direction, and a missing key throws, so a new Direction needs
    /// an entry here as well as its own case in the switch there, whose default slides to the
    /// right.
    /// </summary>
    public static readonly IReadOnlyDictionary<Direction, string> DIRECTION_LANG_KEY = new Dictionary<Direction, string>
    {
        [Direction.UP] = "Direction_Up", [Direction.DOWN] = "Direction_Down",
        [Direction.LEFT] = "Direction_Left", [Direction.RIGHT] = "Direction_Right",
    };

    public FoodTypeData? foodType;
    /// <summary>
    /// Null means the target is found by foodType; a value takes precedence over the food in
    /// ConfigureTutor and EndState.
    /// </summary>
    public SlotType? slotType;
    public Direction direction;

    public SwipeState(Direction direction, FoodTypeData foodType)
    {
        this.direction = direction;
        this.foodType = foodType;
    }

    public SwipeState(Direction direction, FoodTypeData foodType, SlotType slotType) : this(direction, foodType) => this.slotType = slotType;

    public override string Notation => $"Swipe {direction} {foodType}" + (slotType is { } s ? $" at {s}" : "");

    public override IEnumerable<TutorialNeed> Needs
    {
        get { yield return new TutorialNeed(TutorialNeed.Kind.Spit, foodType ?? default, slotType ?? SlotType.None); }
    }

    public void ConfigureRaycast() => ChangeRaycast(foodType ?? GameTutorialManager.LiftFood, slotType ?? SlotType.None, true);

    public override void StartState(GameObject? source, GameObject? destination)
    {
        ConfigureRaycast();
        ConfigureTutor();
    }

    public void ConfigureTutor()
    {
        var tutor = Overlay;
        if (tutor == null) return;
        string name = "";
        Vector3 at = Vector3.Zero;
        foreach (var g in Admitted)
        {
            if (slotType is { } kind)
            {
                var cell = HeldOfKind<Cell>(g, kind);
                if (cell == null) continue;
                name = SlotName(kind);
                at = PositionOf(cell.GameObject);
                break;
            }
            if (MainItem(g) is { } item && item.CurrentTypeID == foodType)
            {
                name = FoodName(item.CurrentTypeID);
                at = PositionOf(item.GameObject);
                break;
            }
        }
        // This call also shows the figure, as nothing here calls ActivateTutorPerson; it keeps the
        // text as it is.
        tutor.SetTutorPositionAccordingToPointer(at);
        tutor.SetText(Localization.Format("Tutorial_Swipe", name, Localization.GetTerm(DIRECTION_LANG_KEY[direction])));
        // Half a stroke to each side of the centre makes the whole stroke one UnitPixels long. UP
        // runs from -h to +h in y, and at Tutor.SlideSpeed of 10 units per second the hand takes 1
        // / 10 = 0.1 s.
        var h = 0.5f * UnitPixels;
        var (from, to) = direction switch
        {
            Direction.UP => (new Vector3(0, -h, 0), new Vector3(0, h, 0)),
            Direction.DOWN => (new Vector3(0, h, 0), new Vector3(0, -h, 0)),
            Direction.LEFT => (new Vector3(h, 0, 0), new Vector3(-h, 0, 0)),
            _ => (new Vector3(-h, 0, 0), new Vector3(h, 0, 0)),
        };
        tutor.AnimateDrag(at + from, at + to);
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        if (tutorialEvent != TutorialEvent.Swiped || source == null) return false;
        // With a station kind set, the food is not compared.
        if (slotType is { } kind) return HeldOfKind<Cell>(source, kind) != null;
        return MainItem(source) is { } item && item.CurrentTypeID == foodType;
    }
}
