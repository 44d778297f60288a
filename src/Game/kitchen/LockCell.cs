/*
 * Extends placing with a lock: once the base cell has taken the item, its raycast is turned off
 * and RaycastLock is set. UnlockItem reverses both steps in the opposite order, then reports
 * ItemUnlocked to the tutorial.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A holder that locks what is placed on it until something unlocks it.</summary>
public class LockCell : ItemHolderCell
{
    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        if (!base.PlaceItemForCells(draggedItem)) return false;
        LockItem(draggedItem!);
        return true;
    }

    public virtual void LockItem(DragAndDropItem draggedItem)
    {
        draggedItem.MakeRaycast(false);
        draggedItem.RaycastLock = true;
    }

    public virtual void UnlockItem(DragAndDropItem draggedItem)
    {
        draggedItem.RaycastLock = false;
        draggedItem.MakeRaycast(true);
        TutorialSurface.UpdateState(TutorialEvent.ItemUnlocked, draggedItem.RootTransform, RootTransform);
    }
}
