using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>A cell that takes part in drag and drop; every station kind derives from it.</summary>
public class DragAndDropCell : Cell, ITutorialize
{
    /// <summary>What the cell does with items. The numbers are authored in scenes.</summary>
    public enum CellType
    {
        DropOnly = 0,
        DragOnly = 1,
        UnlimitedSource = 2,
        DragAndDrop = 3,
    }

    public CellType cellType;
    public bool PlaceItemEnabled = true;
    public bool isUneffectedByTutorialRaycast;
    public UiEvent? OnItemDropped;
    [RuntimeOnly] public DragAndDropItem? scaledItem;

    Subscriptions? cellHooks;

    Subscriptions CellHooks => cellHooks ??= new Subscriptions()
        .On(() => TutorialSurface.OnTutorialize += StartOrEndTutorial, () => TutorialSurface.OnTutorialize -= StartOrEndTutorial)
        .On(() => GamePlayController.OnResetGameMechanics += Flushed, () => GamePlayController.OnResetGameMechanics -= Flushed);

    protected internal override void Start() => OnItemDropped ??= new UiEvent();

    protected internal override void OnEnable()
    {
        CellHooks.SubscribeAll();
        raycastLock = false;
    }

    protected internal override void OnDisable()
    {
        CellHooks.UnsubscribeAll();
    }

    /// <summary>Whether the cell accepts the dragged item at all.</summary>
    public virtual bool CanDrop(DragAndDropItem? draggedItem) =>
        cellType == CellType.DropOnly || cellType == CellType.DragAndDrop;

    /// <summary>Places the dropped item; the base cell takes one item when it holds none.</summary>
    public virtual bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        if (draggedItem == null) return false;
        if (RootTransform.GetComponentInChildren<DragAndDropItem>(true) != null) return false;
        draggedItem.OnPlaceItemSound();
        ArrangeTransformSettings(draggedItem.RootTransform, RootTransform);
        return true;
    }

    /// <summary>Step one of every placement: report it, then seat the item root on the parent.</summary>
    public virtual void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        TutorialSurface.UpdateState(TutorialEvent.ItemDropped, itemRoot, RootTransform);
        var t = itemRoot.Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        t.Rotation = parent.Transform.Rotation;
        if (t is RectTransform rt && parent.Transform is RectTransform prt)
            rt.SetSize(prt.Rect.Size);
    }

    /// <summary>The drop step, called by the dragged item when it is released over this cell.</summary>
    public void OnDrop()
    {
        var item = DragAndDropItem.draggedItem;
        if (item == null || !CanDrop(item)) return;
        if (!PlaceItemEnabled)
        {
            TutorialSurface.UpdateState(TutorialEvent.ItemDropped, item.RootTransform, RootTransform);
        }
        else if (PlaceItemForCells(item) && DragAndDropItem.draggedItem == item)
        {
            // A cell that consumed the item has already ended the drag.
            DragAndDropItem.isDropped = true;
        }
        OnItemDropped?.Invoke();
    }

    public void OnPointerEnter() => OnPointerEnterJobs();
    public void OnPointerExit() => OnPointerExitJobs();

    public void OnPointerEnterJobs()
    {
        if ((cellType == CellType.DropOnly || cellType == CellType.DragAndDrop) && DragAndDropItem.draggedItem != null)
            OnPointerEnterScaleJobs();
    }

    /// <summary>
    /// The item the station holds: the main item of the first item root placed on the cell root (an item
    /// root carries its item one level down).
    /// </summary>
    public DragAndDropItem? HeldItem()
    {
        var root = RootTransform.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).GameObject;
            if (child == GameObject) continue;
            var item = child.GetComponent<DragAndDropItem>() ?? DragAndDropItem.GetMainItem(child);
            if (item != null) return item;
        }
        return null;
    }

    public virtual void OnPointerEnterScaleJobs()
    {
        scaledItem = HeldItem();
        scaledItem?.MultiplyScale(1.1f);
    }

    public virtual void OnPointerExitJobs()
    {
        if (!IsActiveAndEnabled || scaledItem == null) return;
        if (scaledItem.IsAlive()) scaledItem.MultiplyScale(1f);
        scaledItem = null;
    }

    /// <summary>Called on the origin cell when one of its items is picked up.</summary>
    public virtual void OnItemPicked() { }

    /// <summary>Called on the origin when its item went elsewhere, and on every cell when the kitchen resets.</summary>
    public virtual void Flushed() { }

    public virtual void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        var main = HeldItem();
        bool go = (!isUneffectedByTutorialRaycast && main == null)
                  || (main != null && IsActiveAndEnabled && !main.IsOnCustomer);
        if (!go) return;
        if (!IsOfKind(slotType))
        {
            MakeRaycast(!condition);
            return;
        }
        MakeRaycast(condition);
        if (condition) TutorialSurface.tutorializedObjects.Add(RootTransform);
    }
}
