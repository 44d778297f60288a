/*
 * Turns a press into new items of one food type, placed in the stations of its group. Start
 * prepares the item pool and resolves the station list, so both are there before the first tap. A
 * press takes tapLock, waits TapDelay, and calls OnTap only if no item is being dragged by then.
 * CreateTheItemInSuitableCell then spawns and places the items, and can also be called directly,
 * without the delay or the lock.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A tap, dispenser or deck: a tap puts a fresh item of its food into a free station of its group (the last
/// stations first). Automatic preparation stations refill themselves through it.
/// </summary>
public class OneTapCell : Cell, IUpgradable, ITutorialize, IPointerPressHandler
{
    public const float TapDelay = 0.1f;

    public FoodTypeData foodTypeID;
    public bool noMultiplerInUpgradeMenu;
    public SlotUpgrader? targetSlotParent;
    public SlotUpgrader? targetSlotToFill;
    /// <summary>Stations filled when there is no group: a dispenser that serves stations of its own choosing.</summary>
    public DragAndDropCell[]? targetCells;
    [RuntimeOnly] public Image? imageVisualOfTheCell;
    public bool isSlotUpgradesDifferently;
    [RuntimeOnly] public bool tapLock;
    [RuntimeOnly] public DragAndDropCell[]? cellList;
    public bool fillAllCells;

    Subscriptions? tapHooks;

    /// <summary>
    /// Pairs each subscription with its removal. The events are static, so a tap that stayed
    /// subscribed after being disabled would still be called and kept in memory.
    /// </summary>
    Subscriptions TapHooks => tapHooks ??= new Subscriptions()
        .On(() => TutorialSurface.OnTutorialize += StartOrEndTutorial, () => TutorialSurface.OnTutorialize -= StartOrEndTutorial)
        .On(() => GamePlayController.OnResetGameMechanics += ResetObjectAtTheEnd, () => GamePlayController.OnResetGameMechanics -= ResetObjectAtTheEnd);

    public virtual bool NoMultiplierForUpgradeMenu() => noMultiplerInUpgradeMenu;

    protected internal override void Start()
    {
        var upgradable = GameObject.GetComponentInChildren<UpgradableImage>(true);
        imageVisualOfTheCell = upgradable?.Image ?? GetComponent<Image>();
        var controller = GamePlayController.Instance;
        if (controller != null)
        {
            controller.SpawnNewPool(foodTypeID);
            // The check keeps this tap from being listed twice for upgrades.
            if (!controller.Upgradables.Contains(this)) controller.Upgradables.Add(this);
        }
        // The tap shares its group's slot type unless it upgrades separately; GetPrefabName
        // depends on this value.
        if (!isSlotUpgradesDifferently && targetSlotParent != null) slotType = targetSlotParent.slotType;
        FillCelllist();
    }

    public void FillCelllist()
    {
        // The first source that is set wins: the parent group, then the group to fill, then the
        // explicit cells. With none of them, cellList is null and a tap makes nothing.
        if (targetSlotParent != null) cellList = targetSlotParent.CellList;
        else if (targetSlotToFill != null) cellList = targetSlotToFill.CellList;
        else if (targetCells is { Length: > 0 }) cellList = targetCells;
        else
        {
            cellList = null;
            Log.Error("TargetSlotParent and TargetSlotToFill both empty -- cellList null");
            return;
        }
        // The exact type comparison leaves out classes derived from PreparedItemCell; those are
        // linked to this tap when CreateTheItemInSuitableCell reaches them.
        foreach (var cell in cellList)
            if (cell != null && cell.GetType() == typeof(PreparedItemCell)) ((PreparedItemCell)cell).TapCellOfItem = this;
    }

    protected internal override void OnEnable() => TapHooks.SubscribeAll();

    protected internal override void OnDisable() => TapHooks.UnsubscribeAll();

    public void ResetObjectAtTheEnd()
    {
        // A tutorial may have turned the raycast off through StartOrEndTutorial, so a reset turns
        // it on again along with freeing the lock.
        MakeRaycast(true);
        tapLock = false;
    }

    public virtual void OnPointerPress(PointerEventData data)
    {
        // Further presses are ignored until the delayed check has finished, so quick repeated
        // presses do not queue up several taps.
        if (tapLock) return;
        tapLock = true;
        StartRoutine(CheckDragBeforeTap());
    }

    /// <summary>A press that turns out to start a drag elsewhere within the delay makes nothing.</summary>
    IEnumerator CheckDragBeforeTap()
    {
        yield return Wait.Seconds(TapDelay);
        if (DragAndDropItem.draggedItem == null) OnTap();
        tapLock = false;
    }

    public virtual void OnTap() => CreateTheItemInSuitableCell();

    /// <summary>Fills the group's free stations from the last to the first; the items made.</summary>
    public List<GameObject> CreateTheItemInSuitableCell()
    {
        var made = new List<GameObject>();
        if (!isSlotUpgradesDifferently && targetSlotParent != null) slotType = targetSlotParent.slotType;
        // A tap that upgrades separately looks up its stations again on each call, using the first
        // SlotUpgrader found under the parent's children. If there is none, the list from
        // FillCelllist stays in use.
        if (isSlotUpgradesDifferently && targetSlotParent != null)
        {
            var t = targetSlotParent.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var group = t.GetChild(i).GameObject.GetComponentInChildren<SlotUpgrader>(true);
                if (group == null) continue;
                cellList = group.CellList;
                break;
            }
        }
        var cells = cellList;
        var controller = GamePlayController.Instance;
        if (cells == null || controller == null) return made;
        // With three stations and only the last one occupied, index 2 is skipped and index 1 is
        // filled; index 0 gets an item in the same tap only with fillAllCells.
        for (int i = cells.Length - 1; i >= 0; i--)
        {
            var cell = cells[i];
            if (cell == null || !cell.IsActiveAndEnabled) continue;
            if (cell is PreparedItemCell prep) prep.TapCellOfItem = this;
            bool empty = cell.RootTransform.GetComponentInChildren<DragAndDropItem>(true) == null;
            // An empty station is passed over while it is DragAndDropItem.attachedCell, except for
            // an automatic preparation station, which may be refilled even then.
            bool eligible = empty && (cell is PreparedItemCell p ? p.GetIsAutomatic() || cell != DragAndDropItem.attachedCell
                                                                  : cell != DragAndDropItem.attachedCell);
            if (!eligible) continue;
            var obj = controller.SpawnNewItem(foodTypeID);
            if (obj != null)
            {
                made.Add(obj);
                var m = DragAndDropItem.GetMainItem(obj);
                var h = cell.RootTransform.GetComponentInChildren<ItemHolderCell>(true);
                if (m == null || h == null)
                {
                    Log.Error("Created object is not a drag and drop item");
                    // Nothing can hold it: give it back instead of leaving it in the kitchen.
                    if (!ObjectPool.Return(obj)) GameObject.Destroy(obj);
                    made.Remove(obj);
                }
                else if (!h.PlaceItemForCells(m))
                {
                    // The station refused the item, for example because its food type is not
                    // accepted, so it is removed instead of being left without a place.
                    m.RemoveTheItem();
                }
            }
            TutorialSurface.UpdateState(TutorialEvent.CellTapped, GameObject);
            if (!fillAllCells) break;
        }
        return made;
    }

    public virtual void Upgrade()
    {
        // Separately upgraded taps leave the machine activations of the parent group alone.
        if (!isSlotUpgradesDifferently) targetSlotParent?.ArrangeMachineActivations();
    }

    /// <summary>
    /// Gives null until Start has found the image.
    /// </summary>
    public virtual Sprite? GetSprite() => imageVisualOfTheCell?.Sprite;

    public virtual string GetPrefabName() => slotType.ToString();

    public virtual void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        if (!IsActiveAndEnabled) return;
        // The slotType parameter hides the cell's own field, so this tests what the tutorial step
        // is aimed at. While condition is true, the tap with the matching food stays pressable and
        // is added to the tutorial's objects; other taps are blocked.
        if (slotType == SlotType.OneTapCell && foodType == foodTypeID)
        {
            MakeRaycast(condition);
            if (condition) TutorialSurface.tutorializedObjects.Add(GameObject);
        }
        else
        {
            MakeRaycast(!condition);
        }
    }

    /// <summary>Parks a star shine at a position; it plays at the next level start.</summary>
    protected static void ParkStarShine(System.Numerics.Vector3 position)
    {
        // Without a ParticleManager nothing happens: the ?. call skips its arguments too, so
        // StarShineParticle is not read from a null hub.
        var hub = ParticleManager.Instance;
        hub?.CreateInGameAnimation(hub.StarShineParticle, position);
    }
}
