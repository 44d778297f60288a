using System.Collections;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Tutorial.TutorialLookup;

namespace Tavrin.Tutorial;

/// <summary>Drag an item of one food onto a station of one kind.</summary>
public class DragItemState : TutorialState
{
    public FoodTypeData sourceFoodType;
    public SlotType destinationSlotType;

    public DragItemState(FoodTypeData source, SlotType destination)
    {
        sourceFoodType = source;
        destinationSlotType = destination;
    }

    public override string Notation => $"Drag {sourceFoodType} → {destinationSlotType}";

    public override IEnumerable<TutorialNeed> Needs
    {
        get
        {
            yield return TutorialNeed.FoodCode(sourceFoodType);
            if (destinationSlotType != SlotType.Customer) yield return TutorialNeed.StationKind(destinationSlotType);
        }
    }

    /// <summary>How often a running step checks that its hint still points at the right things.</summary>
    public const float LookAgain = 0.1f;

    [NonSerialized] public Routine? waitRoutine;

    /// <summary>Where this run of the step points the item to; none until the hint shows.</summary>
    [NonSerialized] public GameObject? hintedDestination;

    public override void StartState(GameObject? source, GameObject? destination)
    {
        // A step started again must not leave the last run's look-again loop behind.
        Runner?.StopRoutine(waitRoutine);
        waitRoutine = null;
        hintedDestination = null;
        ChangeRaycast(sourceFoodType, destinationSlotType, true);
        var runner = Runner;
        if (runner == null)
        {
            TryShow(source, destination, log: true);
            return;
        }
        TryShow(source, destination, log: false);
        // What the step names may still be in the making (a tortilla in its press), and what it pointed at may
        // turn out to be something else (an order plate just spawned): the step looks again until it ends.
        waitRoutine = runner.StartRoutine(KeepTheHintTrue(source, destination));
    }

    IEnumerator KeepTheHintTrue(GameObject? source, GameObject? destination)
    {
        while (true)
        {
            yield return Wait.Seconds(LookAgain);
            if (!ReferenceEquals(Runner?.GetCurrentState(), this) || !GameTutorialManager.IsTutorialActive) break;
            if (hintedDestination != null && StillTrue(hintedDestination)) continue;
            GameTutorialManager.tutorializedObjects.Clear();
            ChangeRaycast(sourceFoodType, destinationSlotType, true);
            TryShow(source, destination, log: false);
        }
        waitRoutine = null;
    }

    bool StillTrue(GameObject hinted)
    {
        if (!hinted.IsAlive() || !hinted.ActiveInHierarchy) return false;
        if (destinationSlotType == SlotType.Customer) return true;
        var from = GetSourceObj(null, log: false);
        return Takes(hinted, MainItem(from));
    }

    bool TryShow(GameObject? source, GameObject? destination, bool log)
    {
        var from = GetSourceObj(source, log);
        var to = destinationSlotType == SlotType.Customer ? GetCustomer(from, log) : GetDestination(destination, MainItem(from), log);
        if (from == null || to == null)
        {
            if (log) Log.Error($"DragItemState: SourceItem or DestinationCell is NULL (Source? {from != null}, Dest? {to != null})");
            return false;
        }
        hintedDestination = to;
        var tutor = Overlay;
        if (tutor == null) return true;
        tutor.ActivateTutorPerson(true);
        tutor.SetTutorPositionAccordingToPointer(from, to);
        tutor.SetText(GetTutorText(to, from));
        tutor.AnimateDrag(PositionOf(from), PositionOf(to));
        return true;
    }

    bool IsSource(GameObject? g) => MainItem(g) is { } item && item.initialFoodTypeID == sourceFoodType;

    public virtual GameObject? GetSourceObj(GameObject? previousSource, bool log = true)
    {
        if (IsAdmitted(previousSource) && Exists(previousSource) && IsSource(previousSource)) return previousSource;
        foreach (var g in Admitted)
            if (Exists(g) && MainItem(g) is { } item && item.initialFoodTypeID == sourceFoodType && !item.isOnCustomer) return g;
        if (log) Log.Error("DragItemState: SourceObj could NOT be found!");
        return null;
    }

    /// <summary>
    /// The admitted station of the step's kind that would take the item (a plate with a free place for it rather
    /// than the empty mat beside it), else the first of that kind.
    /// </summary>
    public GameObject? GetDestination(GameObject? previousCell, DragAndDropItem? item = null, bool log = true)
    {
        if (IsAdmitted(previousCell) && Takes(previousCell, item)) return previousCell;
        GameObject? first = null;
        foreach (var g in Admitted)
        {
            if (HeldOfKind<DragAndDropCell>(g, destinationSlotType) == null || MainItem(g) is { isOnCustomer: true }) continue;
            first ??= g;
            if (Takes(g, item)) return g;
        }
        if (first == null && log) Log.Error("DragItemState: DestinationObj could NOT be found!");
        return first;
    }

    bool Takes(GameObject? g, DragAndDropItem? item)
    {
        var cell = HeldOfKind<DragAndDropCell>(g, destinationSlotType);
        if (cell == null) return false;
        // A plate in a customer's order is what to make, never where to put things.
        if (MainItem(g) is { isOnCustomer: true }) return false;
        if (item == null) return true;
        return cell is PlateCell plate ? plate.LocationHolderManager?.CanItemBeAccepted(item, false) ?? false : cell.CanDrop(item);
    }

    /// <summary>The seat whose order awaits the very item being dragged, else the first admitted seat.</summary>
    public GameObject? GetCustomer(GameObject? sourceItem, bool log = true)
    {
        var item = MainItem(sourceItem);
        GameObject? first = null;
        foreach (var g in Admitted)
        {
            var seat = Held<CustomerCell>(g);
            if (seat == null) continue;
            first ??= seat.RootTransform;
            if (item != null && seat.GetExpectedItems().Any(wanted => wanted.Equals(item))) return seat.RootTransform;
        }
        if (first == null && log) Log.Error("DragItemState: CustomerObj could NOT be found!");
        return first;
    }

    public string GetTutorText(GameObject destination, GameObject? source = null)
    {
        string where;
        if (destinationSlotType == SlotType.Customer) where = Localization.GetTerm("Customer");
        else if (MainItem(destination) is { } held) where = NameAsItIs(destination, held.initialFoodTypeID);
        else where = SlotName(destinationSlotType);
        return Localization.Format("Tutorial_Drag", NameAsItIs(source, sourceFoodType), where);
    }

    /// <summary>
    /// An item by what it is now: a plate with something on it is no longer its bare base (a bun with a patty is
    /// the order being made, not a bun); anything else goes by its food's name.
    /// </summary>
    public static string NameAsItIs(GameObject? item, FoodTypeData food) =>
        Held<PlateCell>(item) is { } plate && plate.GetPlacedItems().Count > 0 ? Localization.GetTerm(OrderTerm) : FoodName(food);

    public const string OrderTerm = "Tutorial_Order";

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        if (tutorialEvent != TutorialEvent.ItemDropped || source == null || destination == null) return false;
        var item = MainItem(source);
        if (item == null || destination.GetComponentInChildren<DragAndDropCell>(true) == null) return false;
        if (!IsAdmitted(source) || !IsAdmitted(destination)) return false;
        if (item.initialFoodTypeID != sourceFoodType || HeldOfKind<DragAndDropCell>(destination, destinationSlotType) == null) return false;
        Runner?.StopRoutine(waitRoutine);
        waitRoutine = null;
        return true;
    }
}
