/*
 * Runs a machine that works for a set time after a tap and then fills its group's stations. OnTap
 * sets waitingTimeLeft and calls StartPreparation, which starts the PrepareItemsBeforeCreating
 * routine; that counts the time down in steps, creates the items and turns the effects off. The
 * remaining time lives in a field and not in the routine, so the routine can be stopped and
 * started again without losing progress. Game events drive the rest: a game start resets the
 * values, a pause silences the machine, a resume restarts the routine and a mechanics reset stops
 * it and mutes its sounds.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Sandrovale;

namespace Tavrin.Kitchen;

/// <summary>
/// A working machine: a tap makes it work for its group's preparation time, then it fills every free
/// station of the group at once.
/// </summary>
public class SlotPreparedOneTapCell : SlotUpgradableOneTapCell
{
    /// <summary>
    /// Replaces the group's own preparation time while a tutorial is active.
    /// </summary>
    public const float TutorialWorkTime = 4f;

    public UiEvent? OnInitialized;
    public UiEvent? OnPrepare;
    public UiEvent? OnEndOfPrepared;
    [RuntimeOnly] public Routine? preparationEnumInstance;
    [RuntimeOnly] public ParticleAnimator? preparationAnim;
    [RuntimeOnly] public TransformRotationAnimator? pickleAnim;
    [RuntimeOnly] public LavasAnimator? lavasAnim;
    [RuntimeOnly] public AmbientEmitter? preperationSound;
    [RuntimeOnly] public AmbientEmitter? afterPreparedSound;
    [RuntimeOnly] public AmbientEmitter? beforePreparedSound;
    [RuntimeOnly] public SoundEffectHolder? soundEffectHolder;
    /// <summary>
    /// Time still to work. Above zero it makes OnTap ignore taps and lets StartPreparation run;
    /// StopPreparation leaves it unchanged.
    /// </summary>
    [RuntimeOnly] public float waitingTimeLeft;
    /// <summary>
    /// Set by KillTheSounds on a mechanics reset and cleared by ResetTheValues at the next game
    /// start; until then the routine triggers no sound.
    /// </summary>
    [RuntimeOnly] public bool soundKilled;

    Subscriptions? machineHooks;

    /// <summary>
    /// Built once and kept, so OnDisable unsubscribes through the same object that OnEnable
    /// subscribed. A pause stops only the sound here, while a resume goes through StartPreparation,
    /// which replaces the running routine.
    /// </summary>
    Subscriptions MachineHooks => machineHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += ResetTheValues, () => GamePlayController.OnGameStart -= ResetTheValues)
        .On(() => GamePlayController.OnGamePause += StopTheSounds, () => GamePlayController.OnGamePause -= StopTheSounds)
        .On(() => GamePlayController.OnGameResume += StartPreparation, () => GamePlayController.OnGameResume -= StartPreparation)
        .On(() => GamePlayController.OnResetGameMechanics += StopPreparation, () => GamePlayController.OnResetGameMechanics -= StopPreparation)
        .On(() => GamePlayController.OnResetGameMechanics += KillTheSounds, () => GamePlayController.OnResetGameMechanics -= KillTheSounds);

    public float GetWaitingTime() => waitingTimeLeft;
    public bool IsWorking => waitingTimeLeft > 0f;

    protected internal override void Start()
    {
        base.Start();
        // Keeps an event that is already set and creates only a missing one.
        OnInitialized ??= new UiEvent();
        OnPrepare ??= new UiEvent();
        OnEndOfPrepared ??= new UiEvent();
        preparationAnim = GameObject.GetComponentInChildren<ParticleAnimator>(true);
        preparationAnim?.GameObject.SetActive(false);
        pickleAnim = GameObject.GetComponentInChildren<TransformRotationAnimator>(true);
        lavasAnim = GameObject.GetComponentInChildren<LavasAnimator>(true);
        soundEffectHolder = GetComponent<SoundEffectHolder>();
        if (soundEffectHolder != null)
        {
            preperationSound = soundEffectHolder.itemPreparationEffect;
            afterPreparedSound = soundEffectHolder.itemAfterPrepPlaced;
            beforePreparedSound = soundEffectHolder.itemPrepared;
        }
        // Makes one finished preparation fill all free stations of the group and not just one.
        fillAllCells = true;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        MachineHooks.SubscribeAll();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        MachineHooks.UnsubscribeAll();
    }

    public void ResetTheValues()
    {
        OnInitialized?.Invoke();
        soundKilled = false;
        // A value below zero marks the machine as idle, so it accepts a tap and a resume starts
        // nothing.
        waitingTimeLeft = -1f;
    }

    public override void OnTap()
    {
        if (waitingTimeLeft > 0f) return;
        // Without a slot parent the time is 0, and StartPreparation then starts no work.
        waitingTimeLeft = TutorialSurface.IsTutorialActive ? TutorialWorkTime : targetSlotParent?.ItemPreparationTime ?? 0;
        StartPreparation();
        TutorialSurface.UpdateState(TutorialEvent.CellTapped, GameObject);
    }

    public virtual void StartPreparation()
    {
        // Stopping first keeps a single routine alive. On a resume with 1.5 seconds left, the old
        // routine is dropped and a new one works off the same 1.5; an idle machine only has its
        // effects cleared and returns below.
        StopPreparation();
        if (!IsActiveAndEnabled || waitingTimeLeft <= 0f) return;
        preparationEnumInstance = StartRoutine(PrepareItemsBeforeCreating());
        OnPrepare?.Invoke();
    }

    public virtual void StopPreparation()
    {
        // OnInitialized therefore fires on each start as well, ahead of OnPrepare, because
        // StartPreparation calls this method first.
        OnInitialized?.Invoke();
        if (preparationEnumInstance != null) StopRoutine(preparationEnumInstance);
        preparationEnumInstance = null;
        preparationAnim?.GameObject.SetActive(false);
        pickleAnim?.StopSpriteAnimation();
        lavasAnim?.StopSpriteAnimation();
        StopTheSounds();
    }

    public void PlayTheSounds()
    {
        StopTheSounds();
        if (soundKilled || preperationSound == null) return;
        preperationSound.Trigger(GameObject);
    }

    public virtual void KillTheSounds()
    {
        StopTheSounds();
        soundKilled = true;
    }

    public virtual void StopTheSounds() => StopTheSounds(0);
    /// <summary>
    /// Multiplies the duration by 1000 before passing it on, so 2 becomes 2000 and the default 0
    /// stays 0. Only the working sound is stopped, not the ones triggered before and after the
    /// work.
    /// </summary>
    public virtual void StopTheSounds(int transitionDuration) => preperationSound?.Stop(transitionDuration * 1000);

    public override void Upgrade()
    {
        targetSlotParent?.UpdateDataValues();
        base.Upgrade();
    }

    IEnumerator PrepareItemsBeforeCreating()
    {
        if (preparationAnim != null)
        {
            preparationAnim.GameObject.SetActive(true);
            preparationAnim.PlayAnim();
        }
        pickleAnim?.StartSpriteAnimation();
        lavasAnim?.StartSpriteAnimation();
        if (!soundKilled) beforePreparedSound?.Trigger(GameObject);
        PlayTheSounds();
        while (waitingTimeLeft > 0f)
        {
            yield return Wait.Seconds(PreparedItemCell.Step);
            // Deducted after the wait, so a routine stopped in the middle of a step repeats that
            // step when restarted. The last step may take the value below zero, which also ends
            // the work.
            waitingTimeLeft -= PreparedItemCell.Step;
        }
        // The list may be empty; the tutorial is told only of the first item made.
        var made = CreateTheItemInSuitableCell();
        if (made.Count > 0) TutorialSurface.UpdateState(TutorialEvent.ItemUnlocked, made[0]);
        if (!soundKilled) afterPreparedSound?.Trigger(GameObject);
        preparationAnim?.GameObject.SetActive(false);
        pickleAnim?.StopSpriteAnimation();
        lavasAnim?.StopSpriteAnimation();
        // Cleared before OnEndOfPrepared, so a listener that calls StopPreparation does not stop
        // this routine before its last line.
        preparationEnumInstance = null;
        OnEndOfPrepared?.Invoke();
        StopTheSounds();
    }

    /// <summary>Consumes the item dropped on a bound cell, unless it came from an endless source.</summary>
    public void DestoyOnItemDrop()
    {
        var item = DragAndDropItem.draggedItem;
        if (item == null || DragAndDropItem.attachedCell?.cellType == DragAndDropCell.CellType.UnlimitedSource) return;
        DragAndDropItem.isDropped = true;
        item.EndDragJob();
        item.RemoveTheItem();
    }
}
