/*
 * Accepts only items that carry a PlateCell, then listens for that plate's OnAllItemsPlaced, on
 * which CheckToUnlock releases the plate's item and stops listening.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>Holds a plate locked until its last topping is on.</summary>
public class PlateLockCell : LockCell
{
    [RuntimeOnly] public PlateCell? plateCell;

    public override bool CanAcceptItem(DragAndDropItem? draggedItem) =>
        base.CanAcceptItem(draggedItem) && draggedItem!.RootTransform.GetComponentInChildren<PlateCell>(true) != null;

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        // Nothing is hooked unless the base has really taken the item.
        if (!CanAcceptItem(draggedItem) || !base.PlaceItemForCells(draggedItem)) return false;
        plateCell = draggedItem!.RootTransform.GetComponentInChildren<PlateCell>(true);
        plateCell?.OnAllItemsPlaced.AddListener(CheckToUnlock);
        return true;
    }

    public virtual void CheckToUnlock()
    {
        if (plateCell == null) return;
        var plateItem = DragAndDropItem.GetMainItem(plateCell.RootTransform);
        if (plateItem != null) UnlockItem(plateItem);
        // Unhooked after one use, so a later fill of the same plate no longer reaches this cell.
        plateCell.OnAllItemsPlaced.RemoveListener(CheckToUnlock);
    }

    public override void Flushed()
    {
        base.Flushed();
        // With the plate forgotten, a late CheckToUnlock does nothing.
        plateCell = null;
    }
}
