/*
 * Prepares an item over time in a locked cell. PlaceItemForCells checks the item and its plate;
 * ArrangeTransformSettings collects what is to be prepared and starts the clock, or, with a
 * DelayedPreparationCell, waits until the plate is full. StartPreparationEnum counts
 * waitingTimeLeft down, marks the items prepared and unlocks the main one. The time left lives in
 * a field and not in the routine, so a stopped preparation can go on later. Flushed and ClearCells
 * stop the routine before ResetVariables clears that state.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// A stove, kettle or pot: takes a raw item, keeps it locked while its clock runs down in 0.1 s steps of
/// game time, then hands it back prepared.
/// </summary>
public class PreparedItemCell : LockCell
{
    /// <summary>
    /// States what a plate must already hold before the station takes it; items without a plate are
    /// not tested.
    /// </summary>
    public enum RequirementForPreparations
    {
        /// <summary>
        /// Leaves the choice to RequireFullIngredient: true asks for a full plate, false for at
        /// least one topping.
        /// </summary>
        OldSystem = 0,
        RequireNone = 1,
        RequireAtLeastOneLocation = 2,
        RequireAllLocations = 3,
    }

    public enum CellAnimState
    {
        StartDeactive = 0,
        StartActive = 1,
        EndActive = 2,
        EndDeactive = 3,
    }

    public const float Step = 0.1f;
    public const float TutorialPreparationTime = 3f;

    public bool isAutomatic = true;
    public RequirementForPreparations requirementForPreparations = RequirementForPreparations.OldSystem;
    [RuntimeOnly] public DelayedPreparationCell? delayedPreparation;
    [RuntimeOnly] public PlateCell? plateCellOfMainPreparedItem;
    [RuntimeOnly] public OneTapCell? tapCellOfItem;
    public bool RequireFullIngredient;
    public UiEvent? OnInitialized;
    public UiEvent? OnPrepare;
    public UiEvent? OnEndOfPrepared;
    public int preparationTime;
    public bool oppositeOfOrdinaryFoodReadySound;
    /// <summary>
    /// Seconds left. At zero or below, the next InvokeStartPreperation sets a fresh time; above
    /// zero, it resumes. -1 is the idle value.
    /// </summary>
    [RuntimeOnly] public float waitingTimeLeft = -1f;
    [RuntimeOnly] public PreparedItem[]? preparedItems;
    [RuntimeOnly] public PreparedItem? mainPreparedItem;
    public GameObject? preparationTimerClockParent;
    [RuntimeOnly] public Image? preparationTimer;
    [RuntimeOnly] public GameObject? indicator;
    /// <summary>
    /// Time left at the latest start, unlike preparationTotal: a 10 s preparation resumed with 4 s
    /// left has 4 here and 10 there.
    /// </summary>
    [RuntimeOnly] public float timerDivider;
    /// <summary>The whole time of the preparation under way, which its bar and dial show the part gone of.</summary>
    [RuntimeOnly] public float preparationTotal;
    [RuntimeOnly] public Routine? preparationEnumInstance;
    [RuntimeOnly] public CellAnimState cellAnimState = CellAnimState.StartDeactive;

    Subscriptions? levelHooks;

    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnResetGameMechanics += StopPreparationOnReset, () => GamePlayController.OnResetGameMechanics -= StopPreparationOnReset)
        .On(() => GamePlayController.OnGameStart += Flushed, () => GamePlayController.OnGameStart -= Flushed)
        .On(() => GamePlayController.OnGameStart += ClickOneTap, () => GamePlayController.OnGameStart -= ClickOneTap)
        .On(() => GamePlayController.OnEndOfGame += ClearCells, () => GamePlayController.OnEndOfGame -= ClearCells);
    Action? delayedRefresh, delayedStart;

    public OneTapCell? TapCellOfItem { get => tapCellOfItem; set => tapCellOfItem = value; }
    public bool GetIsAutomatic() => isAutomatic;
    public float GetWaitingTime() => waitingTimeLeft;

    /// <summary>How far the preparation under way has come, 0 to 1, from the station's own clock.</summary>
    public float PreparationProgress => preparationTotal > 0f && waitingTimeLeft >= 0f ? Math.Clamp(1f - waitingTimeLeft / preparationTotal, 0f, 1f) : 0f;

    protected internal override void Awake()
    {
        base.Awake();
        // Stations without a clock leave the timer and indicator null, so every later use checks
        // for them.
        if (preparationTimerClockParent == null) return;
        preparationTimer = preparationTimerClockParent.Transform.Find("PreparationTimer")?.GameObject.GetComponent<Image>();
        indicator = preparationTimerClockParent.Transform.Find("Indicator")?.GameObject;
    }

    protected internal override void OnEnable()
    {
        // Whether this component is present decides in ArrangeTransformSettings between starting
        // at once and waiting for a full plate.
        delayedPreparation = GetComponent<DelayedPreparationCell>();
        OnInitialized ??= new UiEvent();
        OnPrepare ??= new UiEvent();
        OnEndOfPrepared ??= new UiEvent();
        base.OnEnable();
        LevelHooks.SubscribeAll();
        preparationTimerClockParent?.SetActive(false);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        LevelHooks.UnsubscribeAll();
    }

    /// <summary>
    /// Every check comes before the base call, which takes the item, so a refused item leaves the
    /// station unchanged.
    /// </summary>
    public override bool PlaceItemForCells(DragAndDropItem? draggedItem)
    {
        if (draggedItem == null) return false;
        // The dragged item may be a PreparedItem itself or have one beside it on the same object.
        var prepared = draggedItem as PreparedItem ?? draggedItem.GetComponent<PreparedItem>();
        if (prepared == null || !prepared.CheckPreparationAvailability()) return false;
        // The station holds one item at a time, and an inactive one below its root also counts.
        if (RootTransform.GetComponentInChildren<DragAndDropItem>(true) != null) return false;
        var plate = draggedItem.RootTransform.GetComponentInChildren<PlateCell>(true);
        if (plate != null && !PlateMeetsRequirement(plate)) return false;
        if (!base.PlaceItemForCells(draggedItem)) return false;
        MakeRaycast(false);
        return true;
    }

    /// <summary>
    /// With two toppings placed and one still missing, RequireAtLeastOneLocation passes while
    /// RequireAllLocations and RequireNone fail. A plate without a manager has nothing remaining,
    /// and an unknown setting is refused.
    /// </summary>
    bool PlateMeetsRequirement(PlateCell plate)
    {
        int placed = plate.GetPlacedItems().Count;
        int remaining = plate.LocationHolderManager?.GetRemainingItemCount() ?? 0;
        return requirementForPreparations switch
        {
            RequirementForPreparations.RequireNone => placed == 0,
            RequirementForPreparations.RequireAtLeastOneLocation => placed > 0,
            RequirementForPreparations.RequireAllLocations => remaining == 0,
            RequirementForPreparations.OldSystem => RequireFullIngredient ? remaining == 0 : placed > 0,
            _ => false,
        };
    }

    public override void ArrangeTransformSettings(GameObject itemRoot, GameObject parent)
    {
        base.ArrangeTransformSettings(itemRoot, parent);
        MakeRaycast(false);
        // Takes in the toppings as well as the main item, so all prepared items under the root are
        // cooked together.
        preparedItems = itemRoot.GetComponentsInChildren<PreparedItem>();
        mainPreparedItem = DragAndDropItem.GetMainItem(itemRoot) as PreparedItem;
        if (delayedPreparation == null)
        {
            InvokeStartPreperation();
            return;
        }
        if (mainPreparedItem == null) return;
        // In a machine with several stations the first one in the slot does the work, which need
        // not be this one.
        var target = StationOfSlot(mainPreparedItem) ?? this;
        if (!mainPreparedItem.CheckPreparationAvailability())
        {
            // Calls StartPreparation directly, which keeps the clock as it is, where
            // InvokeStartPreperation might set a fresh time.
            target.StartPreparation();
            return;
        }
        plateCellOfMainPreparedItem = mainPreparedItem.RootTransform.GetComponentInChildren<PlateCell>(true);
        // Without a plate there is no full-plate event to wait for, so nothing is hooked or
        // started here.
        if (plateCellOfMainPreparedItem == null) return;
        var root = itemRoot;
        // Toppings arrive after this call, so the list is gathered again when the plate is full.
        // The refresh is added before the start, so that the start finds the new list when the
        // target is this station.
        delayedRefresh = () => preparedItems = root.GetComponentsInChildren<PreparedItem>();
        delayedStart = target.InvokeStartPreperation;
        plateCellOfMainPreparedItem.OnAllItemsPlaced.AddListener(delayedRefresh);
        plateCellOfMainPreparedItem.OnAllItemsPlaced.AddListener(delayedStart);
    }

    /// <summary>The first preparation station of the machine holding the item.</summary>
    static PreparedItemCell? StationOfSlot(PreparedItem item)
    {
        var slot = item.GetComponentInParent<Slot>();
        return slot?.GetComponentInChildren<PreparedItemCell>(true);
    }

    public virtual void InvokeStartPreperation()
    {
        // A fresh time is set only when none is left: 3 s in the tutorial, otherwise
        // preparationTime. With 4 s still left, the preparation goes on from there.
        if (waitingTimeLeft <= 0f)
            waitingTimeLeft = preparationTotal = TutorialSurface.IsTutorialActive ? TutorialPreparationTime : preparationTime;
        timerDivider = waitingTimeLeft;
        StartPreparation();
    }

    public virtual void StartPreparation()
    {
        // Stops a running routine first, since two of them would count the same clock down twice
        // as fast.
        StopPreparation();
        // A preparationTime of 0 ends here too, so neither the routine nor OnPrepare starts.
        if (mainPreparedItem == null || !mainPreparedItem.CheckPreparationAvailability() || waitingTimeLeft <= 0f) return;
        preparationEnumInstance = StartRoutine(StartPreparationEnum());
        OnPrepare?.Invoke();
        if (preparedItems == null) return;
        foreach (var p in preparedItems) p.OnItemPreparation?.Invoke();
    }

    /// <summary>
    /// Leaves waitingTimeLeft untouched, which is what allows a later start to resume.
    /// </summary>
    public virtual void StopPreparation()
    {
        if (preparationEnumInstance != null) StopRoutine(preparationEnumInstance);
    }

    /// <summary>
    /// Only raises OnInitialized; stopping the routine and clearing the clock is done in Flushed
    /// and ClearCells.
    /// </summary>
    public virtual void StopPreparationOnReset() => OnInitialized?.Invoke();

    public virtual IEnumerator StartPreparationEnum()
    {
        // Holds on to the array found at the start, so the items locked here are the ones marked
        // prepared at the end, even if the field is replaced or cleared meanwhile.
        var items = preparedItems ?? Array.Empty<PreparedItem>();
        foreach (var p in items) p.BeforePreparationJobs();
        if (preparationTimerClockParent != null)
        {
            preparationTimerClockParent.SetActive(true);
            ShowProgress();
        }
        // The plate is closed for the whole countdown, so that no topping joins after the list was
        // taken.
        var plate = RootTransform.GetComponentInChildren<PlateCell>(true);
        if (plate != null)
        {
            plate.RaycastLock = true;
            plate.MakeRaycast(false);
        }
        // A time of 3 s takes about 30 steps. The value may end slightly below zero, which the
        // next start treats as no time left.
        while (waitingTimeLeft > 0f)
        {
            yield return Wait.Seconds(Step);
            waitingTimeLeft -= Step;
            SoundManagerWwise.Instance?.ChangeTimePassedValue(preparationTime - waitingTimeLeft);
            if (preparationTimerClockParent != null) ShowProgress();
        }
        if (preparationTimerClockParent != null)
        {
            preparationTimerClockParent.SetActive(false);
            if (preparationTimer != null) preparationTimer.FillAmount = 0f;
        }
        // Must come before UnlockItem, so that the item is released already prepared and with its
        // own raycast lock lifted.
        foreach (var p in items) p.SetItemAsPrepared();
        if (oppositeOfOrdinaryFoodReadySound) SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.food_ready, GameObject);
        var main = mainPreparedItem;
        main?.RootTransform.GetComponentInChildren<PlateCell>(true)?.LocationHolderManager?.SetLocationHoldersPrepareCondition(true);
        if (main != null) UnlockItem(main);
        if (plate != null)
        {
            plate.RaycastLock = false;
            plate.MakeRaycast(true);
        }
        // Cleared before the event, so a listener that starts another preparation neither stops
        // this routine nor has its new handle overwritten.
        preparationEnumInstance = null;
        OnEndOfPrepared?.Invoke();
    }

    /// <summary>
    /// The bar and the dial's hand show the time gone of the whole preparation, so one picked up again part way
    /// (its routine started afresh) goes on from where it was rather than from empty.
    /// </summary>
    void ShowProgress()
    {
        // With 4 of 10 seconds left the bar stands at 0.6 and the hand at -216 degrees.
        float done = PreparationProgress;
        if (preparationTimer != null) preparationTimer.FillAmount = done;
        if (indicator != null) indicator.Transform.LocalAngle = -360f * done;
    }

    /// <summary>
    /// Drops the routine's handle without stopping it, so StopPreparation has to be called first;
    /// afterwards a running routine could no longer be reached.
    /// </summary>
    public virtual void ResetVariables()
    {
        preparationEnumInstance = null;
        preparedItems = null;
        mainPreparedItem = null;
        waitingTimeLeft = -1f;
        preparationTotal = 0f;
        if (preparationTimerClockParent == null) return;
        preparationTimerClockParent.SetActive(false);
        if (preparationTimer != null) preparationTimer.FillAmount = 0f;
        if (indicator != null) indicator.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Does nothing here; stations override it. PreparedItem calls it with true when its
    /// preparation begins and false when it is done.
    /// </summary>
    public virtual void CellAnimationForPreparedItem(bool isStart) { }

    public override void Flushed()
    {
        base.Flushed();
        MakeRaycast(cellType == CellType.DragAndDrop);
        cellAnimState = CellAnimState.StartDeactive;
        StopPreparation();
        ResetVariables();
        UnsubscribingFromEvent();
        var held = RootTransform.GetComponentInChildren<PreparedItem>();
        if (held != null)
        {
            // A station that is not automatic keeps its item, though its clock has been reset, and
            // is not refilled.
            if (!isAutomatic) return;
            held.RemoveTheItem();
        }
        ClickOneTap();
    }

    /// <summary>
    /// An automatic station refills itself from its one-tap station, but not while that station is still locked
    /// (hidden under its lock until its food unlocks): a level must never hand out what it has not unlocked.
    /// </summary>
    public void ClickOneTap()
    {
        if (isAutomatic && tapCellOfItem is { IsActiveAndEnabled: true }) tapCellOfItem.OnTap();
    }

    /// <summary>
    /// Empties an automatic station at the end of the game. Unlike Flushed it does not refill it,
    /// and an empty or non-automatic station is left as it is.
    /// </summary>
    public void ClearCells()
    {
        var held = RootTransform.GetComponentInChildren<PreparedItem>();
        if (held == null || !isAutomatic) return;
        MakeRaycast(cellType == CellType.DragAndDrop);
        cellAnimState = CellAnimState.StartDeactive;
        StopPreparation();
        ResetVariables();
        UnsubscribingFromEvent();
        held.RemoveTheItem();
    }

    public void DeactivateCell()
    {
        MakeRaycast(cellType == CellType.DragAndDrop);
        cellAnimState = CellAnimState.StartDeactive;
    }

    public void UnsubscribingFromEvent()
    {
        if (plateCellOfMainPreparedItem == null) return;
        // Clears every listener of the plate's event, not only the two added by this station.
        plateCellOfMainPreparedItem.OnAllItemsPlaced.RemoveAllListeners();
        plateCellOfMainPreparedItem = null;
    }

    /// <summary>
    /// Applies from the next start that finds no time left; the countdown under way keeps its
    /// length.
    /// </summary>
    public void SetPreperationTimeIndex(int itemPreparationTime) => preparationTime = itemPreparationTime;
}
