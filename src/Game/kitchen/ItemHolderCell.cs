/*
 * Accepts an item only if its current food type is listed, then marks itself occupied and plays a
 * short placement wiggle. CanDrop answers whether a drop is allowed, while PlaceItemForCells
 * repeats the type check and does the placing. ArrangeTransformSettings fits the item to the cell
 * and turns the cell's raycast off; Flushed undoes the occupied state and also runs on every
 * enable.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A station that holds one item at a time and accepts only some food types.</summary>
public class ItemHolderCell : DragAndDropCell
{
    public List<FoodTypeData> acceptedFoodTypeDatas = new();
    [RuntimeOnly] public bool holdsItem;
    public bool showItemPlacementEffectOnCell = true;

    public bool HoldsItem => holdsItem;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Flushed();
    }

    /// <summary>Whether the item's current type is one this holder takes.</summary>
    public virtual bool CanAcceptItem(DragAndDropItem? draggedItem)
    {
        // A missing item is refused, and an empty acceptedFoodTypeDatas list accepts nothing.
        if (draggedItem == null) return false;
        var type = draggedItem.CurrentTypeID;
        foreach (var t in acceptedFoodTypeDatas)
            if (t == type) return true;
        return false;
    }

    public override bool CanDrop(DragAndDropItem? draggedItem) => base.CanDrop(draggedItem) && CanAcceptItem(draggedItem);

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        // The type check comes before the base call, so an unsuitable item is never handed to the
        // base placement, and holdsItem changes only after that placement succeeds.
        if (!CanAcceptItem(draggedItem) || !base.PlaceItemForCells(draggedItem)) return false;
        holdsItem = true;
        StartRoutine(ItemPlacedAnimation(draggedItem!, showItemPlacementEffectOnCell));
        return true;
    }

    public override void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        base.ArrangeTransformSettings(itemRoot, parent);
        MakeRaycast(false);
        // The item root is scaled so that its item fits the holder's width.
        var main = DragAndDropItem.GetMainItem(itemRoot);
        if (main == null) return;
        float parentWidth = (parent.Transform as RectTransform)?.Rect.Width ?? 0f;
        float itemWidth = (main.Transform as RectTransform)?.Rect.Width ?? 0f;
        // A parent 120 wide with an item 80 wide gives a scale of 1.5. A zero width, or a
        // transform that is not a RectTransform, leaves the scale alone and avoids dividing by
        // zero.
        if (parentWidth > 0f && itemWidth > 0f) main.SetInitialScale(MathF.Abs(parentWidth / itemWidth));
    }

    public override void Flushed()
    {
        // Only cell types that take drops get their raycast back; other types stay off.
        MakeRaycast(cellType == CellType.DragAndDrop || cellType == CellType.DropOnly);
        holdsItem = false;
    }

    /// <summary>A short wiggle of the placed item, with the map's placement effect.</summary>
    public IEnumerator ItemPlacedAnimation(DragAndDropItem item, bool canShowEffect)
    {
        if (!canShowEffect) yield break;
        var effect = GamePlayController.Instance?.GetInMapWideParticles();
        if (effect != null) ParticleManager.Instance?.CreateTheAnimation(effect, Transform.Position, true);
        var t = item.Transform;
        // The item can be destroyed while the routine still runs, so both setters check that its
        // transform is alive.
        Action<float> scale = s => { if (t.IsAlive()) t.LocalScale = new Vector3(s, s, 1f); };
        Action<Quaternion> rotate = q => { if (t.IsAlive()) t.LocalRotation = q; };
        // Not yielded, so the growth to 1.2 runs beside the first two 0.1 second turns. The turn
        // values -5, 10 and -5 add up to zero.
        StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.2f, 1f, 1.2f, scale, 0f));
        yield return TavrinLerpLikePro.LerpIEnumerator(0.1f, t.LocalRotation, new Vector3(0, 0, -5f), rotate);
        yield return TavrinLerpLikePro.LerpIEnumerator(0.1f, t.LocalRotation, new Vector3(0, 0, 10f), rotate);
        StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.2f, 1.2f, 1f, scale, 0f));
        yield return TavrinLerpLikePro.LerpIEnumerator(0.1f, t.LocalRotation, new Vector3(0, 0, -5f), rotate);
    }
}
