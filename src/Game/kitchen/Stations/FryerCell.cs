using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Kitchen;

/// <summary>
/// A deep fryer: a raw ingredient dropped in is taken from the hand and the fried food it becomes goes into the
/// oil in its place, where it cooks and, left too long, burns like anything on a burning station.
/// </summary>
public class FryerCell : BurnableItemCell
{
    /// <summary>What a raw ingredient becomes in the oil.</summary>
    public FoodTypeData friedFoodTypeID;

    protected internal override void Start()
    {
        base.Start();
        // The fried food must have a pool before the first raw piece goes in.
        GamePlayController.Instance?.SpawnNewPool(friedFoodTypeID);
    }

    /// <summary>The raw ingredients it lists, and the fried food they become (placed by the fryer itself).</summary>
    public override bool CanAcceptItem(DragAndDropItem? draggedItem) =>
        base.CanAcceptItem(draggedItem) || draggedItem is BurnableItem && draggedItem.CurrentTypeID == friedFoodTypeID;

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        // A fried piece brought back (or anything already prepared) is handled as on any burning station.
        if (draggedItem == null || draggedItem is PreparedItem) return base.PlaceItemForCells(draggedItem);
        if (!CanAcceptItem(draggedItem) || HeldItem() != null) return false;
        var made = GamePlayController.Instance?.SpawnNewItem(friedFoodTypeID);
        var fried = made != null ? DragAndDropItem.GetMainItem(made) as BurnableItem : null;
        if (fried == null)
        {
            // No fried food to make: the raw piece stays in the hand rather than vanishing.
            Log.Error("FryerCell: No burnable item for " + friedFoodTypeID + "; the raw item stays");
            if (made != null && !ObjectPool.Return(made)) GameObject.Destroy(made);
            return false;
        }
        // The drop is the raw piece's, for whoever listens (the lesson waits for the raw piece in the fryer).
        TutorialSurface.UpdateState(TutorialEvent.ItemDropped, draggedItem.RootTransform, RootTransform);
        if (DragAndDropItem.draggedItem == draggedItem)
        {
            // Ends the drag as a drop, so an endless source refills and the origin is flushed.
            DragAndDropItem.isDropped = true;
            draggedItem.EndDragJob();
        }
        draggedItem.RemoveTheItem();
        if (base.PlaceItemForCells(fried)) return true;
        Log.Error("FryerCell: The fryer refused its own " + friedFoodTypeID);
        fried.RemoveTheItem();
        return false;
    }
}
