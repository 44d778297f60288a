/*
 * Places an item on a plate and raises a second event when the location numbered LocationNumber is
 * filled. PlaceTheItem first asks the location holder manager for acceptance and a location, then
 * locks, prices, positions and redraws the item, and finally raises the events. It serves drags
 * and automatic placements alike, with isDragged telling them apart.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>A plate that raises an extra event whenever a chosen place holds an item.</summary>
public class SpecialInteractionPlateCell : PlateCell
{
    public int LocationNumber;
    [RuntimeOnly] public UiEvent OnItemPlacedOnCertainLocation = new();

    public override bool PlaceTheItem(DragAndDropItem? draggedItem, bool isDragged)
    {
        var manager = locationHolderManager;
        if (draggedItem == null || manager == null || !manager.CanItemBeAccepted(draggedItem, !isDragged)) return false;
        var location = manager.GetLocationHolderForFoodType(draggedItem.CurrentTypeID, !isDragged);
        if (location == null)
        {
            Log.Warning("SpecialInterationPlateCell: There is no space for the dragged Item in Here");
            return false;
        }
        manager.DecreaseRemainingLocationItemCount();
        OnPointerExitJobs();
        LockPlateOf(draggedItem);
        int price = draggedItem.GetPriceOfTheItem();
        if (price > 0) AddItemPriceToPlate(price);
        ArrangeTransformSettings(draggedItem.RootTransform, location.GameObject);
        if (draggedItem is SpriteChangableItem s)
        {
            // The index must be set first: it selects the serve sprite that the next call shows.
            s.SetSpriteIndex(location.spriteIndex);
            s.ChangeSpriteOnEndDrag(true);
        }
        if (isDragged)
        {
            draggedItem.OnPlaceItemSound();
            // This shared flag makes the item's EndDragJob choose the serve sprite instead of the
            // one from before the drag.
            DragAndDropItem.isDropped = true;
        }
        draggedItem.MakeRaycast(false);
        draggedItem.RaycastLock = true;
        if (item == null || !item.IsOnCustomer) OnItemPlaced.Invoke();
        // Tested after each successful placement, whichever location this item took.
        if (manager.IsTheSpecificLocationFilled(LocationNumber)) OnItemPlacedOnCertainLocation.Invoke();
        return true;
    }
}
