using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Kitchen;

/// <summary>
/// A drink machine fed by hand (fruit into a juicer): an accepted ingredient dropped into it is used up and one
/// drink appears in a free glass of its group, where the glass's own station prepares it. With every glass
/// taken the machine refuses the ingredient, so nothing is lost.
/// </summary>
public class IngredientDrinkMachineCell : DragAndDropCell
{
    /// <summary>The drink it makes.</summary>
    public FoodTypeData foodTypeID;
    public List<FoodTypeData> acceptedFoodTypeDatas = new();
    /// <summary>The group of glasses it fills.</summary>
    public SlotUpgrader? targetSlotParent;

    protected internal override void Start()
    {
        base.Start();
        GamePlayController.Instance?.SpawnNewPool(foodTypeID);
    }

    public override bool CanDrop(DragAndDropItem? draggedItem) =>
        base.CanDrop(draggedItem) && draggedItem != null && acceptedFoodTypeDatas.Contains(draggedItem.CurrentTypeID) && FreeGlass() != null;

    /// <summary>The last open, empty glass of the group (the last ones first, as a one-tap machine fills them).</summary>
    public ItemHolderCell? FreeGlass()
    {
        var cells = targetSlotParent?.CellList;
        if (cells == null) return null;
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            var cell = cells[i];
            if (cell == null || !cell.IsActiveAndEnabled || cell == DragAndDropItem.attachedCell) continue;
            if (cell.RootTransform.GetComponentInChildren<DragAndDropItem>(true) != null) continue;
            if (cell.RootTransform.GetComponentInChildren<ItemHolderCell>(true) is { } holder) return holder;
        }
        return null;
    }

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        if (draggedItem == null || !CanDrop(draggedItem)) return false;
        var glass = FreeGlass();
        var made = GamePlayController.Instance?.SpawnNewItem(foodTypeID);
        var drink = made == null ? null : DragAndDropItem.GetMainItem(made);
        if (glass == null || drink == null)
        {
            Log.Error($"IngredientDrinkMachineCell: no {foodTypeID} to pour on {Name}; the {draggedItem.CurrentTypeID} stays in hand");
            if (made != null && !ObjectPool.Return(made)) GameObject.Destroy(made);
            return false;
        }
        // The drink goes in first: a glass that refuses it leaves the ingredient with the player.
        if (!glass.PlaceItemForCells(drink))
        {
            drink.RemoveTheItem();
            return false;
        }
        TutorialSurface.UpdateState(TutorialEvent.ItemDropped, draggedItem.RootTransform, RootTransform);
        draggedItem.OnPlaceItemSound();
        DragAndDropItem.isDropped = true;
        draggedItem.EndDragJob();
        draggedItem.RemoveTheItem();
        return true;
    }
}
