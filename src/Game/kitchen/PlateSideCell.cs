using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>
/// A second drop target on a plate, of its own station kind, that hands whatever it gets to the plate's own
/// cell: the plate keeps one set of places, one price and one answer to "is this the ordered dish".
/// </summary>
public class PlateSideCell : DragAndDropCell
{
    [RuntimeOnly] public PlateCell? plate;
    [RuntimeOnly] public DragAndDropItem? plateItem;

    Action? onBeforeDrag, onAfterDrag;

    protected internal override void Awake()
    {
        base.Awake();
        plate = RootTransform.GetComponentInChildren<PlateCell>(true);
        plateItem = DragAndDropItem.GetMainItem(RootTransform);
        if (plateItem == null) return;
        // A plate being carried must not catch itself under the finger.
        onBeforeDrag = () => MakeRaycast(false);
        onAfterDrag = () => MakeRaycast(true);
        plateItem.OnBeforeDrag.Add(onBeforeDrag);
        plateItem.OnAfterDrag.Add(onAfterDrag);
    }

    protected internal override void OnDestroy()
    {
        if (plateItem == null) return;
        if (onBeforeDrag != null) plateItem.OnBeforeDrag.Remove(onBeforeDrag);
        if (onAfterDrag != null) plateItem.OnAfterDrag.Remove(onAfterDrag);
    }

    /// <summary>Only while the plate itself would take the item: never on an order, nor on a plate fixed on another.</summary>
    public override bool CanDrop(DragAndDropItem? draggedItem) =>
        draggedItem != null && plate != null && plateItem is { IsOnCustomer: false } && !plate.RaycastLock && plate.CanDrop(draggedItem)
        && (plate.LocationHolderManager?.CanItemBeAccepted(draggedItem, false) ?? false);

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem) =>
        CanDrop(draggedItem) && plate!.PlaceItemForCells(draggedItem);

    public override void OnPointerEnterScaleJobs() => plate?.OnPointerEnterScaleJobs();

    public override void OnPointerExitJobs() => plate?.OnPointerExitJobs();
}
