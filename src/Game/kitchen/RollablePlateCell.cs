/*
 * Lets a plate with its fillings be rolled into a finished item by a swipe. Placing a filling
 * records it and may swap the roll frames; a press stores where the swipe begins, and a drag that
 * passes CanBeSwiped sets rolled and calls Roll. Roll hides the placed items and starts
 * AnimateRoll, which ends in OnAnimationCompleted, where the plate is unlocked and marked as
 * prepared. The rolled flag links these steps: while it is false the item is locked after a
 * placement and the plate fails Equals, and once true it blocks another roll until OnEnable clears
 * it.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Sandrovale;

namespace Tavrin.Kitchen;

/// <summary>A plate whose base the player rolls up with a swipe once the fillings are on.</summary>
public class RollablePlateCell : PlateCell, IPointerPressHandler, IPointerDragHandler
{
    public float frameRate = 12f;
    public List<Sprite> rollFrames = new();
    [RuntimeOnly] public bool rolled;
    [RuntimeOnly] public Vector2 swipeBeginPosition;
    [RuntimeOnly] public PreparedItem? plateItem;
    [RuntimeOnly] public DragAndDropItem? placedItem;
    [RuntimeOnly] public UiEvent OnRolled = new();
    [RuntimeOnly] public SoundEffectHolder? soundEffectHolder;
    [RuntimeOnly] public AmbientEmitter? rollSound;

    /// <summary>
    /// Copied in Awake because ChangeRollFrames replaces rollFrames to suit a filling; OnEnable
    /// restores the list from here.
    /// </summary>
    List<Sprite> authoredRollFrames = new();

    public bool Rolled => rolled;

    protected internal override void Awake()
    {
        base.Awake();
        if (item != null)
        {
            // Only the roll-aware equality counts for this plate.
            item.OnEquals.Clear();
            item.OnEquals.Add(Equals);
        }
        ShowItemsOnCustomer = false;
        soundEffectHolder = RootTransform.GetComponentInChildren<SoundEffectHolder>(true);
        rollSound = soundEffectHolder?.itemRollSound;
        authoredRollFrames = new List<Sprite>(rollFrames);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        plateItem = RootTransform.GetComponentInChildren<PreparedItem>();
        rolled = false;
        rollFrames = new List<Sprite>(authoredRollFrames);
    }

    public void OnPointerPress(PointerEventData data) => swipeBeginPosition = data.Position;

    public void OnPointerDrag(PointerEventData data)
    {
        if (!CanBeSwiped(data)) return;
        // Set before Roll so that further drag events of the same swipe fail CanBeSwiped and
        // cannot start a second animation.
        rolled = true;
        Roll();
    }

    public bool CanBeSwiped(PointerEventData data)
    {
        // A holder blocks the swipe only if it lists accepted types and is empty. With two such
        // holders, one filled and one empty, the result is false; holders without accepted types
        // are optional.
        if (locationHolderManager != null)
            foreach (var l in locationHolderManager.GetLocationHolders())
                if (l is LocationHolderDiffPrepared d && d.acceptedTypeDatas.Count > 0 && !d.HoldsItem()) return false;
        if (rolled) return false;
        // Movement in any direction counts, with no minimum length.
        return Vector2.Distance(data.Position, swipeBeginPosition) > 0f;
    }

    public void Roll()
    {
        HidePlacedItems();
        StartRoutine(AnimateRoll());
        OnRolled.Invoke();
    }

    IEnumerator AnimateRoll()
    {
        if (rollSound != null && soundEffectHolder != null) soundEffectHolder.PlaySound(rollSound);
        var shown = plateItem as SpriteChangableItem ?? item as SpriteChangableItem;
        // At 12 frames per second each sprite stays for 1/12, about 0.083 seconds. A rate of zero
        // or less gives no wait instead of a division by zero.
        float wait = frameRate > 0f ? 1f / frameRate : 0f;
        foreach (var frame in rollFrames)
        {
            shown?.ChangeImage(frame);
            yield return Wait.Seconds(wait);
        }
        OnAnimationCompleted();
    }

    void OnAnimationCompleted()
    {
        if (item != null)
        {
            // Lifts the lock that RunAnimationAndArrangePlacement left on the unrolled item.
            item.RaycastLock = false;
            item.MakeRaycast(true);
        }
        if (plateItem != null)
        {
            locationHolderManager?.SetLocationHoldersPrepareCondition(true);
            plateItem.SetItemAsPrepared();
        }
        else
        {
            // With no PreparedItem under the root there is nothing to mark as prepared, so the
            // cell itself stops taking input.
            MakeRaycast(false);
            raycastLock = true;
        }
        if (placedItem != null && placedItem.OnShownOnCustomer.ListenerCount > 0) placedItem.OnShownOnCustomer.Invoke();
        TutorialSurface.UpdateState(TutorialEvent.ItemUnlocked, RootTransform, null);
        AchievementUpdateHelper.UpdateRoll();
    }

    public override bool PlaceTheItem(DragAndDropItem? draggedItem, bool isDragged)
    {
        ChangeRollFrames(draggedItem);
        if (!base.PlaceTheItem(draggedItem, isDragged)) return false;
        placedItem = draggedItem;
        return true;
    }

    public void ChangeRollFrames(DragAndDropItem? dragAndDropItem)
    {
        if (dragAndDropItem is not SpriteChangableItem s || s.additionalRollFrames.Count == 0) return;
        rollFrames = new List<Sprite>(s.additionalRollFrames);
        if (s.additionalServeSprites.Count > 0 && plateItem != null)
        {
            var first = s.additionalServeSprites[0];
            plateItem.preparedInHandSprite = first;
            plateItem.preparedSprite = first;
            plateItem.readyToServeSprite = first;
        }
    }

    public override void ChangeTheSpriteOfTheItem(DragAndDropItem draggedItem)
    {
        base.ChangeTheSpriteOfTheItem(draggedItem);
        (item as SpriteChangableItem)?.ChangeSpriteOnEndDrag(true);
    }

    /// <summary>
    /// The cell takes no input while the base animation runs. Afterwards it opens again for the
    /// swipe, but an unrolled item stays locked until OnAnimationCompleted frees it.
    /// </summary>
    public override IEnumerator RunAnimationAndArrangePlacement(DragAndDropItem draggedItem, LocationHolder locHolder)
    {
        MakeRaycast(false);
        raycastLock = true;
        yield return base.RunAnimationAndArrangePlacement(draggedItem, locHolder);
        if (!rolled && item != null)
        {
            item.MakeRaycast(false);
            item.RaycastLock = true;
        }
        raycastLock = false;
        MakeRaycast(true);
    }

    public override bool Equals(DragAndDropItem? other)
    {
        if (other == null) return false;
        // The search includes inactive children. An item with no RollablePlateCell under its root
        // is left to the base comparison.
        var served = other.RootTransform.GetComponentInChildren<RollablePlateCell>(true);
        if (served != null && !served.rolled) return false;
        return base.Equals(other);
    }
}
