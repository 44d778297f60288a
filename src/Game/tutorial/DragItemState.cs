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

    public const float SearchStep = 0.1f;

    Routine? search;
    bool searching;

    public override void StartState(GameObject? source, GameObject? destination)
    {
        StopSearch();
        if (Show(source, destination, true)) return;
        // What the step names may appear a moment later (a station that opens with the level fills its
        // source on its first frame): keep looking while this step runs.
        var runner = Runner;
        if (runner != null) search = runner.StartRoutine(SearchAgain());
    }

    void StopSearch()
    {
        Runner?.StopRoutine(search);
        search = null;
    }

    IEnumerator SearchAgain()
    {
        while (true)
        {
            yield return Wait.Seconds(SearchStep);
            if (!ReferenceEquals(Runner?.GetCurrentState(), this)) break;
            searching = true;
            bool shown = Show(null, null, false);
            searching = false;
            if (shown) break;
        }
        search = null;
    }

    bool Show(GameObject? source, GameObject? destination, bool report)
    {
        ChangeRaycast(sourceFoodType, destinationSlotType, true);
        var from = GetSourceObj(source, report);
        var to = from == null ? null : destinationSlotType == SlotType.Customer ? GetCustomer(from) : GetDestination(destination);
        if (from == null || to == null)
        {
            if (report) Log.Warning($"DragItemState: SourceItem or DestinationCell is NULL (Source? {from != null}, Dest? {to != null}); looking again while the step runs");
            return false;
        }
        var tutor = Overlay;
        if (tutor == null) return true;
        tutor.ActivateTutorPerson(true);
        tutor.SetTutorPositionAccordingToPointer(from, to);
        tutor.SetText(GetTutorText(to));
        tutor.AnimateDrag(PositionOf(from), PositionOf(to));
        return true;
    }

    bool IsSource(GameObject? g) => MainItem(g) is { } item && item.initialFoodTypeID == sourceFoodType;

    public virtual GameObject? GetSourceObj(GameObject? previousSource) => GetSourceObj(previousSource, true);

    GameObject? GetSourceObj(GameObject? previousSource, bool report)
    {
        if (IsAdmitted(previousSource) && Exists(previousSource) && IsSource(previousSource)) return previousSource;
        foreach (var g in Admitted)
            if (Exists(g) && MainItem(g) is { } item && item.initialFoodTypeID == sourceFoodType && !item.isOnCustomer) return g;
        if (report) Log.Warning("DragItemState: SourceObj could NOT be found!");
        return null;
    }

    public GameObject? GetDestination(GameObject? previousCell)
    {
        if (IsAdmitted(previousCell) && HeldOfKind<DragAndDropCell>(previousCell, destinationSlotType) != null) return previousCell;
        foreach (var g in Admitted)
            if (HeldOfKind<DragAndDropCell>(g, destinationSlotType) != null) return g;
        if (!searching) Log.Error("DragItemState: DestinationObj could NOT be found!");
        return null;
    }

    /// <summary>The seat whose order awaits the very item being dragged, else the first admitted seat.</summary>
    public GameObject? GetCustomer(GameObject? sourceItem)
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
        if (first == null && !searching) Log.Error("DragItemState: CustomerObj could NOT be found!");
        return first;
    }

    public string GetTutorText(GameObject destination)
    {
        string where;
        if (destinationSlotType == SlotType.Customer) where = Localization.GetTerm("Customer");
        else if (MainItem(destination) is { } held) where = FoodName(held.initialFoodTypeID);
        else where = SlotName(destinationSlotType);
        return Localization.Format("Tutorial_Drag", FoodName(sourceFoodType), where);
    }

    public override bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        if (tutorialEvent != TutorialEvent.ItemDropped || source == null || destination == null) return false;
        var item = MainItem(source);
        if (item == null || destination.GetComponentInChildren<DragAndDropCell>(true) == null) return false;
        if (!IsAdmitted(source) || !IsAdmitted(destination)) return false;
        bool done = item.initialFoodTypeID == sourceFoodType && HeldOfKind<DragAndDropCell>(destination, destinationSlotType) != null;
        if (done) StopSearch();
        return done;
    }
}
