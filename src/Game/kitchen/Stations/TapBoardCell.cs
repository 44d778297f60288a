/*
 * Runs a tap station from drop to finished item. LockItem resets the counters and opens the board
 * for taps, at once for a plain item or after OnAllItemsPlaced when the item carries a plate.
 * OnPointerClick then counts taps, advances the picture every tapDivider taps and, at tapAmount,
 * calls CreateAfterTapItem and unlocks the result. Upgrade sets tapAmount and tapDivider together
 * from the slot's level data. Flushed drops the pending plate listener and the item's references.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A cutting board or dough board: an item dragged onto it is locked and tapped a number of times; its picture
/// changes in steps, and after the last tap it becomes what it turns into, at the same price.
/// </summary>
public class TapBoardCell : LockCell, IUpgradable, IPointerClickHandler
{
    public Image? upgradeImage;
    [RuntimeOnly] public TapBehaviour? tapBehaviour;
    public Animator? TapAnimator;
    /// <summary>
    /// Set only when the animator came from the item rather than from the board's own setup;
    /// Flushed uses this to decide whether TapAnimator must be cleared.
    /// </summary>
    [RuntimeOnly] public Animator? foundAnimator;
    [RuntimeOnly] public int tapCounter;
    [RuntimeOnly] public bool readyToStartTap;
    public AmbientEmitter? tapBoardSoundEffect;
    [RuntimeOnly] public int tapAmount = 1;
    [RuntimeOnly] public int tapDivider;
    /// <summary>
    /// Index of the next picture to show, not of the one on display.
    /// </summary>
    [RuntimeOnly] public int spriteIndex;

    PlateCell? waitingPlate;
    /// <summary>
    /// Kept in a field because RemoveListener needs the same delegate that was added.
    /// </summary>
    Action? plateFull;

    public int TapCounter => tapCounter;
    public int TapAmount => tapAmount;

    public virtual bool NoMultiplierForUpgradeMenu() => true;

    // Replaces the drag-and-drop cell's start step.
    protected internal override void Start()
    {
        OnItemDropped ??= new UiEvent();
        var controller = GamePlayController.Instance;
        if (controller != null)
        {
            // The check keeps the board from being listed twice.
            if (!controller.Upgradables.Contains(this)) controller.Upgradables.Add(this);
            // What the board makes must have a pool before the first customer orders it.
            foreach (var food in acceptedFoodTypeDatas)
            {
                // The accepted food's pool is requested first, because its TapBehaviour tells
                // which result type needs a pool as well.
                var behaviour = controller.SpawnNewPool(food)?.GetComponentInChildren<TapBehaviour>(true);
                if (behaviour != null) controller.SpawnNewPool(behaviour.afterTapType);
            }
        }
        Upgrade();
    }

    public override bool CanAcceptItem(DragAndDropItem? draggedItem)
    {
        // One item at a time: the board refuses a drop while any drag item is still below its
        // root.
        if (draggedItem == null || RootTransform.GetComponentInChildren<DragAndDropItem>(true) != null) return false;
        // Without a TapBehaviour there would be nothing for OnPointerClick to work on, so such an
        // item is refused before the base rules are asked.
        if (draggedItem.GetComponent<TapBehaviour>() == null || DragAndDropItem.attachedCell == null) return false;
        return base.CanAcceptItem(draggedItem);
    }

    public override bool PlaceItemForCells(DragAndDropItem? draggedItem) =>
        CanAcceptItem(draggedItem) && base.PlaceItemForCells(draggedItem);

    public override void LockItem(DragAndDropItem draggedItem)
    {
        base.LockItem(draggedItem);
        // The board itself must receive pointer events while an item is locked, since taps arrive
        // through OnPointerClick; UnlockItem turns this off again.
        MakeRaycast(true);
        tapCounter = 0;
        spriteIndex = 0;
        tapBehaviour = draggedItem.GetComponent<TapBehaviour>();
        // The item's location holders are marked unprepared while it is on the board;
        // CreateAfterTapItem marks those of the resulting item prepared.
        SetLocationHolderPrepStatus(draggedItem, false);
        var plate = draggedItem.RootTransform.GetComponentInChildren<PlateCell>(true);
        if (plate != null)
        {
            // Toppings go on first; tapping waits for the plate to be full.
            plate.RaycastLock = false;
            plate.MakeRaycast(true);
            // Any earlier plate's listener is removed before the fields are overwritten, because
            // afterwards its delegate could no longer be reached.
            StopWaitingForPlate();
            waitingPlate = plate;
            // Runs when the plate reports that all its items are placed: it closes the plate to
            // further input, opens the board for taps and unsubscribes itself. It uses the local
            // plate, so clearing waitingPlate does not affect it.
            plateFull = () =>
            {
                plate.MakeRaycast(false);
                plate.RaycastLock = true;
                readyToStartTap = true;
                if (TapAnimator != null) TapAnimator.Play("idle");
                else
                {
                    // With no animator of its own, the board borrows one from below the item's
                    // parent and records it in foundAnimator so that Flushed can let it go.
                    var holder = tapBehaviour?.Transform.Parent?.GameObject;
                    foundAnimator = holder?.GetComponentInChildren<Animator>(true);
                    if (foundAnimator != null) TapAnimator = foundAnimator;
                }
                StopWaitingForPlate();
            };
            plate.OnAllItemsPlaced.AddListener(plateFull);
            // Leaves before the lines below, which would open the board for taps while the plate
            // is still being filled.
            return;
        }
        readyToStartTap = true;
        TapAnimator?.Play("idle");
    }

    /// <summary>
    /// Can be called with nothing pending; both fields are cleared together, so a listener is never
    /// removed twice.
    /// </summary>
    void StopWaitingForPlate()
    {
        if (waitingPlate != null && plateFull != null) waitingPlate.OnAllItemsPlaced.RemoveListener(plateFull);
        waitingPlate = null;
        plateFull = null;
    }

    public override void UnlockItem(DragAndDropItem draggedItem)
    {
        MakeRaycast(false);
        base.UnlockItem(draggedItem);
    }

    public void SetLocationHolderPrepStatus(DragAndDropItem item, bool setTo) =>
        item.RootTransform.GetComponentInChildren<LocationHolderManager>(true)?.SetLocationHoldersPrepareCondition(setTo);

    public void PlayTapSoundEffect()
    {
        if (tapBoardSoundEffect != null) tapBoardSoundEffect.Trigger(GameObject);
        else SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.tap_cut, GameObject);
    }

    public virtual void OnPointerClick(PointerEventData data)
    {
        var behaviour = tapBehaviour;
        // A click counts only with a live item that is ready, so taps on an empty board, or after
        // the last needed tap, do nothing.
        if (behaviour == null || !readyToStartTap || !behaviour.IsAlive()) return;
        behaviour.PlayTapStartSound();
        PlayTapSoundEffect();
        foreach (var effect in behaviour.tapEffects)
        {
            if (!effect.IsAlive()) continue;
            // An effect still running from the previous tap is stopped first, so quick taps each
            // start it again.
            if (effect.IsPlaying) effect.Stop();
            effect.Play();
        }
        tapCounter++;
        if (TapAnimator != null)
        {
            // Odd taps set LeftClick and even taps RightClick, and the other bool is cleared, so
            // the two sides alternate from the first tap on.
            bool odd = tapCounter % 2 == 1;
            TapAnimator.SetBool("LeftClick", odd);
            TapAnimator.SetBool("RightClick", !odd);
        }
        // A board without a readable tap count still works: every tap is a step.
        int divider = tapDivider > 0 ? tapDivider : 1;
        // With tapAmount 5 the divider is 2, so the picture changes on taps 2 and 4; with 6 it
        // changes on 2, 4 and 6, the last just before the item is converted.
        if (tapCounter % divider == 0 && behaviour.OnBoardSprites.Length > 0)
        {
            behaviour.ApplyBoardSprite(spriteIndex);
            // The index stops at the last picture: with three pictures, successive steps show 0,
            // 1, 2 and then 2 again.
            spriteIndex = spriteIndex < behaviour.OnBoardSprites.Length - 1 ? spriteIndex + 1 : behaviour.OnBoardSprites.Length - 1;
        }
        // The lower bound of 1 lets a zero count finish on the first tap. Readiness is dropped
        // before the result is made, so further clicks are ignored.
        if (tapCounter == Math.Max(1, tapAmount))
        {
            readyToStartTap = false;
            var result = CreateAfterTapItem(behaviour);
            var main = result != null ? DragAndDropItem.GetMainItem(result.RootTransform) : null;
            // The item unlocked is the main item under the result's root, which may be the
            // replacement rather than the one that was locked.
            if (main != null) UnlockItem(main);
        }
        AchievementUpdateHelper.UpdateTap();
    }

    /// <summary>What the tapped item becomes; the item itself when no result can be made.</summary>
    public DragAndDropItem? CreateAfterTapItem(TapBehaviour behaviour)
    {
        var d = behaviour.GetComponent<DragAndDropItem>();
        if (d == null) return null;
        if (!behaviour.KeepTheSameFoodType)
        {
            var n = DragAndDropItem.GetMainItem(SpawnTheFood(behaviour.afterTapType));
            if (n != null)
            {
                // The price is copied before the old item is removed, while it can still be read;
                // only then does d point to the replacement.
                n.SetPriceOfTheItem(d.GetPriceOfTheItem());
                d.RemoveTheItem();
                d = n;
            }
            else
            {
                // No pool for the result: the player keeps the item rather than losing it.
                Log.Error("TapBoardCell: No item for " + behaviour.afterTapType + "; the tapped item stays");
            }
        }
        SetLocationHolderPrepStatus(d, true);
        return d;
    }

    public GameObject? SpawnTheFood(FoodTypeData foodType)
    {
        var obj = GamePlayController.Instance?.SpawnNewItem(foodType);
        if (obj == null) return null;
        // Places the new object under the board's root, the same root CanAcceptItem searches to
        // see whether the board is occupied.
        ArrangeTransformSettings(obj, RootTransform);
        return obj;
    }

    public override void OnPointerEnterScaleJobs() { }
    public override void OnPointerExitJobs() { }

    /// <summary>The taps needed at the board's upgrade level; fewer taps as the board is upgraded.</summary>
    public virtual void Upgrade()
    {
        var data = GamePlayController.Instance?.DataManager;
        int level = data?.UpgradeLevelOf(slotType.ToString()) ?? 0;
        // Level 0, which also stands for a missing controller or data manager, leaves the current
        // tap values untouched. Past this line data cannot be null.
        if (level <= 0) return;
        var rows = data!.SlotInfoList?.SlotInfos;
        if (rows == null)
        {
            Log.Error("TapBoardCell: There is a problem with ItemInfoList Data");
            return;
        }
        foreach (var row in rows)
        {
            if (row == null || row.SlotType != slotType) continue;
            // Levels count from 1 and the list from 0: level 3 reads entry 2. A list that is too
            // short gives null, which the next check treats like a zero count.
            int? taps = level - 1 < row.FirstDetail.Count ? row.FirstDetail[level - 1] : null;
            if (taps is not > 0)
            {
                // A missing or zero count is a data error the level-data checker reports; one tap keeps the board usable.
                Log.Error("TapBoardCell: No tap count for level " + level + " of " + slotType);
                taps = 1;
            }
            tapAmount = taps.Value;
            tapDivider = TapDividerFor(tapAmount);
            // The first row for this slot type decides; if none matches, the tap values stay as
            // they were.
            return;
        }
    }

    /// <summary>The picture changes every this many taps.</summary>
    public static int TapDividerFor(int tapAmount) => Math.Max(1, Math.Max(tapAmount / 3, tapAmount % 3));

    public virtual Sprite? GetSprite() => upgradeImage?.Sprite;
    public virtual string GetPrefabName() => slotType.ToString();

    public override void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        if (!IsActiveAndEnabled) return;
        // The parameter hides the field of the same name, so this.slotType is the board's own.
        // Starting a tutorial for this slot opens the board to input, while starting one for
        // another slot closes it; ending reverses each case.
        if (slotType == this.slotType)
        {
            MakeRaycast(condition);
            if (condition) TutorialSurface.tutorializedObjects.Add(RootTransform);
        }
        else MakeRaycast(!condition);
    }

    public override void Flushed()
    {
        base.Flushed();
        StopWaitingForPlate();
        readyToStartTap = false;
        tapBehaviour = null;
        // Only a borrowed animator is dropped, so the next item's can be looked up; one assigned
        // to the board is kept.
        if (foundAnimator != null)
        {
            TapAnimator = null;
            foundAnimator = null;
        }
    }
}
