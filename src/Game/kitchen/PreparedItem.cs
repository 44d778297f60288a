/*
 * Gives an item a raw and a prepared state and keeps its sprites, raycasts and sounds in step with
 * them. A PreparedItemCell drives the change: BeforePreparationJobs locks the item and starts its
 * sound, and SetItemAsPrepared unlocks it, marks it prepared and swaps its sprites. Awake
 * remembers the sprites the item was set up with; OnEnable restores them and clears the state, so
 * a reused object starts raw. An item created for a customer's order skips the station and counts
 * as prepared at once.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// An item a station prepares: it knows whether it is prepared, swaps its sprites and plays its preparation
/// sound. Preparing changes no food type; a prepared item matches only prepared items.
/// </summary>
public class PreparedItem : SpriteChangableItem
{
    public UiEvent? OnItemPreparation;
    public UiEvent? OnItemAfterPreparation;
    public Sprite? beforePreparedSprite;
    public Sprite? preparedSprite;
    public Sprite? preparedInHandSprite;
    /// <summary>
    /// The three initial sprites are what OnEnable returns to and what SetSpriteIndex falls back on
    /// when an additional array is too short.
    /// </summary>
    [RuntimeOnly] public Sprite? initialBeforePreparedSprite;
    [RuntimeOnly] public Sprite? initialPreparedSprite;
    [RuntimeOnly] public Sprite? initialPreparedInHandSprite;
    public GameObject? animationHolder;
    /// <summary>
    /// While true, MakeRaycast ignores calls, so no other code can open the item in the middle of
    /// its preparation.
    /// </summary>
    [RuntimeOnly] public bool prepareLock;
    [RuntimeOnly] public bool isPrepared;
    [RuntimeOnly] public AmbientEmitter? preperationSound;
    [RuntimeOnly] public AmbientEmitter? afterPreparationPlacedSound;
    /// <summary>
    /// Set by KillTheSounds; it keeps PlayPreparationSound silent until ResetVariables clears it.
    /// </summary>
    [RuntimeOnly] public bool soundKilled;
    [RuntimeOnly] public CookingSpriteAnimator? cookingSpriteAnimator;
    public Sprite[] additionalBeforePreparedSprites = Array.Empty<Sprite>();
    public Sprite[] additionalPreparedSprites = Array.Empty<Sprite>();
    public Sprite[] additionalPreparedInHandSprites = Array.Empty<Sprite>();

    Subscriptions? preparedHooks;

    /// <summary>
    /// Built on first use because a field initializer cannot refer to instance methods. Each
    /// subscription is paired with its removal, since these events are static and would otherwise
    /// keep calling a disabled item.
    /// </summary>
    Subscriptions PreparedHooks => preparedHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGamePause += StopTheSounds, () => GamePlayController.OnGamePause -= StopTheSounds)
        .On(() => GamePlayController.OnResetGameMechanics += KillTheSounds, () => GamePlayController.OnResetGameMechanics -= KillTheSounds);

    public bool IsPrepared => isPrepared;
    public AmbientEmitter? GetAfterPreparationPlacedSound() => afterPreparationPlacedSound;

    protected internal override void Awake()
    {
        base.Awake();
        initialBeforePreparedSprite = beforePreparedSprite;
        initialPreparedSprite = preparedSprite;
        initialPreparedInHandSprite = preparedInHandSprite;
        // SetSpriteIndex reads the lengths of these arrays without a null check, so they must not
        // be null.
        additionalBeforePreparedSprites ??= Array.Empty<Sprite>();
        additionalPreparedSprites ??= Array.Empty<Sprite>();
        additionalPreparedInHandSprites ??= Array.Empty<Sprite>();
        animationHolder ??= RootTransform;
        if (animationHolder.Transform.ChildCount > 0) cookingSpriteAnimator = animationHolder.GetComponentInChildren<CookingSpriteAnimator>(true);
        if (soundEffectHolder != null)
        {
            if (soundEffectHolder.itemPreparationEffect != null) preperationSound = soundEffectHolder.itemPreparationEffect;
            if (soundEffectHolder.itemAfterPrepPlaced != null) afterPreparationPlacedSound = soundEffectHolder.itemAfterPrepPlaced;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // SetSpriteIndex may have replaced these during the last use.
        beforePreparedSprite = initialBeforePreparedSprite;
        preparedSprite = initialPreparedSprite;
        preparedInHandSprite = initialPreparedInHandSprite;
        PreparedHooks.SubscribeAll();
        ResetVariables();
        StopGlow();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        PreparedHooks.UnsubscribeAll();
    }

    void StopGlow()
    {
        cookingSpriteAnimator?.StopSpriteAnimation();
    }

    public override void ResetVariables()
    {
        soundKilled = false;
        prepareLock = false;
        // The flags are cleared before the base runs, as a leftover prepareLock would swallow any
        // MakeRaycast call made there.
        isPrepared = false;
        base.ResetVariables();
    }

    public override void BeginDragJob(PointerEventData data)
    {
        base.BeginDragJob(data);
        // Lifting the item fades the sound out over one second, passed on as 1000.
        StopTheSounds(1);
        StopGlow();
    }

    public virtual void PlayPreparationSound()
    {
        // Stops the running sound first, so that repeated calls do not layer it.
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

    /// <summary>Stops the preparation sound, fading over whole seconds.</summary>
    public virtual void StopTheSounds(int transitionDuration) => preperationSound?.Stop(transitionDuration * 1000);

    /// <summary>
    /// Refuses items already prepared or turned to garbage. PreparedItemCell asks this before
    /// taking an item and again before starting its clock.
    /// </summary>
    public virtual bool CheckPreparationAvailability() =>
        !isPrepared && CurrentTypeID.foodTypePart1 != FoodType_Part1.Garbage;

    public virtual void BeforePreparationJobs()
    {
        if (beforePreparedSprite != null) ChangeImage(beforePreparedSprite);
        // Raycasts must go off before prepareLock is set, because MakeRaycast does nothing
        // afterwards.
        MakeRaycast(false);
        prepareLock = true;
        PlayPreparationSound();
        StationOfItem()?.CellAnimationForPreparedItem(true);
    }

    public virtual void SetItemAsPrepared()
    {
        // The lock has to be lifted first, or the next call would be ignored and the item would
        // stay closed to the pointer.
        prepareLock = false;
        MakeRaycast(true);
        if (preparedSprite != null) ChangeImage(preparedSprite);
        isPrepared = true;
        if (preparedInHandSprite != null) inHandSprite = preparedInHandSprite;
        StopTheSounds();
        OnItemAfterPreparation?.Invoke();
        StationOfItem()?.CellAnimationForPreparedItem(false);
    }

    /// <summary>The first preparation station on the item root's parent or below it.</summary>
    protected PreparedItemCell? StationOfItem() => RootTransform.Transform.Parent?.GameObject.GetComponentInChildren<PreparedItemCell>(true);

    public override bool SetSpriteIndex(int index)
    {
        if (!base.SetSpriteIndex(index)) return false;
        // Each array is checked on its own: with three raw sprites and one prepared sprite, index
        // 2 gives the third raw sprite but the initial prepared one. An index the base refuses
        // changes nothing.
        beforePreparedSprite = index < additionalBeforePreparedSprites.Length ? additionalBeforePreparedSprites[index] : initialBeforePreparedSprite;
        preparedSprite = index < additionalPreparedSprites.Length ? additionalPreparedSprites[index] : initialPreparedSprite;
        preparedInHandSprite = index < additionalPreparedInHandSprites.Length ? additionalPreparedInHandSprites[index] : initialPreparedInHandSprite;
        return true;
    }

    public void InPreparationEventInvoke() => OnItemPreparation?.Invoke();

    public override void CreatedInCustomerOrderJobs(bool onlyMainParent)
    {
        base.CreatedInCustomerOrderJobs(onlyMainParent);
        if (readyToServeSprite != null) ChangeImage(readyToServeSprite);
        StopGlow();
        // Equals demands the same state on both sides, so without this an order would never match
        // the prepared item served for it.
        isPrepared = true;
    }

    public override void MakeRaycast(bool condition)
    {
        if (!prepareLock) base.MakeRaycast(condition);
    }

    public override void OnPlaceItemSound()
    {
        if (soundEffectHolder != null)
        {
            if (!isPrepared && soundEffectHolder.itemPlaced != null) soundEffectHolder.itemPlaced.Trigger(GameObject);
            else if (isPrepared && soundEffectHolder.itemAfterPrepPlaced != null) soundEffectHolder.itemAfterPrepPlaced.Trigger(GameObject);
            // An item with a sound holder plays its own sound or none; the general sound is only
            // for items without a holder.
            return;
        }
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ingredient_put, GameObject);
    }

    public override void ChangeSpriteOnEndDrag(bool isDropped)
    {
        if (!isDropped)
        {
            if (beforeDragSprite != null) ChangeImage(beforeDragSprite);
            return;
        }
        // A raw item takes its before-preparation sprite and a prepared one its serving sprite;
        // when that sprite is missing the image stays as it is.
        var sprite = isPrepared ? readyToServeSprite : beforePreparedSprite;
        if (sprite != null) ChangeImage(sprite);
    }

    public override bool Equals(DragAndDropItem? other)
    {
        if (other is not PreparedItem p || p.isPrepared != isPrepared) return false;
        return base.Equals(other);
    }

    public override void CloneTheDraggedItem()
    {
        base.CloneTheDraggedItem();
        // A prepared clone shows preparedSprite, not the serving sprite that ChangeSpriteOnEndDrag
        // uses.
        var sprite = isPrepared ? preparedSprite : beforePreparedSprite;
        if (sprite != null) ChangeImage(sprite);
    }
}
