/*
 * Animates the kitchen's stations through animator flags, particles, sprites and rotations.
 * Station cells raise events, and listeners here turn them into a shared machine animation or a
 * ladle spin whose length follows the remaining preparation time. Level events from
 * GamePlayController arrive through Subscriptions that are built on first use and start, hide,
 * freeze or reset the effects. Looping effects keep their Routine handle: a new start stops the
 * old run first, and a null handle means nothing is running. SlotAmountBasedAnimPlayer can work
 * through TransformRotationAnimator, FireEffectController works through ParticleAnimator, and
 * SpoonAnimPeriodController only replaces where the ladle gets its time and event.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>
/// One shared animation for a machine with several places: it learns how many places are open, starts when
/// any place starts preparing and stops when the places are done.
/// </summary>
public class SlotAmountBasedAnimPlayer : Component
{
    [RuntimeOnly] public SlotUpgrader? slotUpgrader;
    [RuntimeOnly] public PreparedItemCell[] preparedItemCells = Array.Empty<PreparedItemCell>();
    public Animator? anim;
    public TransformRotationAnimator? rotationAnimator;
    [RuntimeOnly] public int slotNumber;

    Subscriptions? levelHooks;

    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += ArrangeForSlotNumber, () => GamePlayController.OnGameStart -= ArrangeForSlotNumber)
        .On(() => GamePlayController.OnGameRestart += ArrangeForSlotNumber, () => GamePlayController.OnGameRestart -= ArrangeForSlotNumber);

    /// <summary>
    /// The delegates hooked to each cell, kept so that OnDisable removes the very ones
    /// SubscribeToCells added.
    /// </summary>
    readonly List<(PreparedItemCell cell, Action onPrepare, Action onInit, Action onEnd)> own = new();

    protected internal override void Awake()
    {
        slotUpgrader = GetComponent<SlotUpgrader>();
        preparedItemCells = GameObject.GetComponentsInChildren<PreparedItemCell>();
        // Only one driver stays: when both are assigned the animator is dropped, so the slot count
        // is no longer sent and AnimationSetter shakes the object instead.
        if (anim != null && rotationAnimator != null) anim = null;
    }

    protected internal override void OnEnable()
    {
        // Listeners are this player's own and are added once per enable, so they never pile up.
        SubscribeToCells();
        LevelHooks.SubscribeAll();
    }

    protected internal override void OnDisable()
    {
        foreach (var (cell, onPrepare, onInit, onEnd) in own)
        {
            cell.OnPrepare?.RemoveListener(onPrepare);
            cell.OnInitialized?.RemoveListener(onInit);
            cell.OnEndOfPrepared?.RemoveListener(onEnd);
        }
        own.Clear();
        LevelHooks.UnsubscribeAll();
    }

    void SubscribeToCells()
    {
        if (own.Count > 0) return;
        foreach (var cell in preparedItemCells)
        {
            cell.OnPrepare ??= new UiEvent();
            cell.OnInitialized ??= new UiEvent();
            cell.OnEndOfPrepared ??= new UiEvent();
            Action onPrepare = () => AnimationSetter(true);
            Action onInit = () => AnimationSetter(false);
            // One finished cell must not stop an animation that others still need, so the end
            // listener checks the whole group first.
            Action onEnd = () => { if (CheckStatusOfAllCells()) AnimationSetter(false); };
            cell.OnPrepare.AddListener(onPrepare);
            cell.OnInitialized.AddListener(onInit);
            cell.OnEndOfPrepared.AddListener(onEnd);
            own.Add((cell, onPrepare, onInit, onEnd));
        }
    }

    public void ArrangeForSlotNumber()
    {
        // Counts cells that are alive and active, for example 2 when three were found and one has
        // been switched off.
        int open = preparedItemCells.Count(c => c.IsAlive() && c.IsActiveAndEnabled);
        anim?.SetInteger("SlotNumber", open);
        slotNumber = 0;
    }

    /// <summary>False as soon as a place has more than 0.1 s of preparation left.</summary>
    public bool CheckStatusOfAllCells()
    {
        // An empty array falls through to true. With waits of 0 and 2.5 s the second cell gives
        // false, so the animation goes on.
        foreach (var c in preparedItemCells)
            if (c.GetWaitingTime() > 0.1f) return false;
        return true;
    }

    /// <summary>
    /// True means work. The rotation animator expects the reverse, so the value is negated for it:
    /// true here becomes ChangeWorkStatus(false), which starts the shake.
    /// </summary>
    public void AnimationSetter(bool boolToSet)
    {
        if (anim != null)
        {
            anim.SetBool("Start", boolToSet);
            anim.SetBool("End", !boolToSet);
        }
        else if (rotationAnimator != null) rotationAnimator.ChangeWorkStatus(!boolToSet);
        else Log.Info("No Animation is being used");
    }
}

/// <summary>Shakes an object back and forth while it is told to work.</summary>
public class TransformRotationAnimator : Component
{
    public const string ShakeRoutine = "PickleShakeAnim";

    /// <summary>
    /// The rest pose, read once in Awake; each stop returns to it and each shake starts from it.
    /// </summary>
    [RuntimeOnly] public Quaternion initialRot = Quaternion.Identity;
    public float rotationVal = 5f;
    Routine? shake;

    public bool IsShaking => shake != null;

    protected internal override void Awake() => initialRot = Transform.LocalRotation;

    public void StartSpriteAnimation()
    {
        // Stopping first ends an older shake and restores the rest pose, so repeated starts
        // neither overlap nor drift.
        StopSpriteAnimation();
        if (IsActiveAndEnabled) shake = StartRoutine(PickleShakeAnim());
    }

    public void StopSpriteAnimation()
    {
        if (shake != null) StopRoutine(shake);
        shake = null;
        // The shake can be cut off at any angle, so the rotation is put back by hand.
        Transform.LocalRotation = initialRot;
    }

    /// <summary>True stops the shake, false starts it.</summary>
    public void ChangeWorkStatus(bool isWorking)
    {
        if (isWorking) StopSpriteAnimation();
        else StartSpriteAnimation();
    }

    IEnumerator PickleShakeAnim()
    {
        var t = Transform;
        Action<Quaternion> set = q => t.LocalRotation = q;
        // The loop has no exit of its own, so the handle in shake is needed to end it.
        while (true)
        {
            // One round lasts 0.05 + 0.1 + 0.05 = 0.2 s. With rotationVal 5 the z values are -5,
            // 10 and -5, which add up to 0.
            yield return TavrinLerpLikePro.LerpIEnumerator(0.05f, initialRot, new Vector3(0, 0, -rotationVal), set);
            yield return TavrinLerpLikePro.LerpIEnumerator(0.1f, t.LocalRotation, new Vector3(0, 0, 2 * rotationVal), set);
            yield return TavrinLerpLikePro.LerpIEnumerator(0.05f, t.LocalRotation, new Vector3(0, 0, -rotationVal), set);
        }
    }
}

/// <summary>Plays a particle effect from the level start and hides it while the game is paused.</summary>
public class ParticleAnimator : Component
{
    [RuntimeOnly] public ParticleSystem? particleAnimation;
    /// <summary>
    /// Set by PlayAnim and cleared by PauseAnim; PauseJob and ResumeJob touch the object only while
    /// it is true.
    /// </summary>
    [RuntimeOnly] public bool isAnimationActive;
    public bool startOnAwake;
    Subscriptions? jobHooks;

    Subscriptions JobHooks => jobHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += StartJob, () => GamePlayController.OnGameStart -= StartJob)
        .On(() => GamePlayController.OnGameResume += ResumeJob, () => GamePlayController.OnGameResume -= ResumeJob)
        .On(() => GamePlayController.OnGamePause += PauseJob, () => GamePlayController.OnGamePause -= PauseJob)
        .On(() => GamePlayController.OnResetGameMechanics += PauseJob, () => GamePlayController.OnResetGameMechanics -= PauseJob);

    protected internal override void Awake() => particleAnimation = GameObject.GetComponentInChildren<ParticleSystem>(true);

    protected internal override void OnEnable() => JobHooks.SubscribeAll();

    // Pausing hides the effect's object, which disables this component: it keeps listening until destroyed,
    // so that the resume can show the effect again.

    protected internal override void OnDestroy() => JobHooks.UnsubscribeAll();

    public void StartJob()
    {
        if (!startOnAwake) return;
        // An earlier PauseJob may have hidden the object, so it is shown before the effect plays.
        GameObject.SetActive(true);
        PlayAnim();
    }

    public void PlayAnim()
    {
        isAnimationActive = true;
        particleAnimation?.Play();
    }

    public void PauseJob()
    {
        // The flag stays true while hidden; that is how ResumeJob knows to bring the effect back.
        if (isAnimationActive) GameObject.SetActive(false);
    }

    public void ResumeJob()
    {
        if (isAnimationActive) GameObject.SetActive(true);
    }

    public void PauseAnim()
    {
        // With the flag cleared, a later level pause or resume leaves the object as it is.
        isAnimationActive = false;
        particleAnimation?.Pause();
    }

    public void StopAnim() => particleAnimation?.Stop();
}

/// <summary>Marks the object the pouring animation moves.</summary>
public class AnimatedObjectFinder : Component { }

/// <summary>The blinking glow of an item or station while it cooks: 0.6 s in, 0.2 s hold, 0.6 s out, 0.2 s hold.</summary>
public class CookingSpriteAnimator : Component
{
    public const string GlowRoutine = "CookingTheFoodAnim";

    public Color32 alphaZeroColor = new(255, 255, 255, 0);
    [RuntimeOnly] public Image? imageOfTheItem;
    [RuntimeOnly] public PreparedItemCell[] preparedItemCells = Array.Empty<PreparedItemCell>();
    Routine? glow;

    public bool isPlaying => glow != null;

    protected internal override void Awake()
    {
        // Searches from the parent, so the glow also finds cells that are its siblings.
        preparedItemCells = Transform.Parent?.GameObject.GetComponentsInChildren<PreparedItemCell>() ?? Array.Empty<PreparedItemCell>();
        imageOfTheItem = GetComponent<Image>();
        if (imageOfTheItem != null) imageOfTheItem.Color = alphaZeroColor;
        GameObject.SetActive(false);
    }

    protected internal override void Start()
    {
        if (preparedItemCells.Length > 0) imageOfTheItem?.GameObject.SetActive(false);
    }

    public virtual void StartSpriteAnimation()
    {
        if (imageOfTheItem == null) return;
        // The stop also switches the object off, so activation has to follow it, and the routine
        // is started only once the object has been switched on.
        StopSpriteAnimation();
        GameObject.SetActive(true);
        glow = StartRoutine(CookingTheFoodAnim());
    }

    public virtual void StopSpriteAnimation()
    {
        if (imageOfTheItem == null) return;
        if (glow != null) StopRoutine(glow);
        glow = null;
        // A stop can fall anywhere in the blink, so the colour goes back to transparent for the
        // next start.
        imageOfTheItem.Color = alphaZeroColor;
        imageOfTheItem.GameObject.SetActive(false);
    }

    public bool CheckStatusOfAllCells() => preparedItemCells.All(c => c.GetWaitingTime() <= 0.1f);

    public void StopIfWorking()
    {
        if (CheckStatusOfAllCells()) StopSpriteAnimation();
    }

    public void StartIfNotWorking()
    {
        // A second cell that starts cooking finds the object active and does not restart the
        // blink. Without an image this is false, and StartSpriteAnimation then returns at once.
        bool active = imageOfTheItem != null && imageOfTheItem.GameObject.ActiveInHierarchy;
        Log.Info("Image Object is Active = " + (active ? "True" : "False"));
        if (!active) StartSpriteAnimation();
    }

    IEnumerator CookingTheFoodAnim()
    {
        yield return null;
        var image = imageOfTheItem!;
        Action<Color32> set = c => image.Color = c;
        var white = new Color32(255, 255, 255, 255);
        // Checked once per round of 0.6 + 0.2 + 0.6 + 0.2 = 1.6 s, so this test notices a disabled
        // image only between rounds.
        while (IsActiveAndEnabled && image.IsActiveAndEnabled)
        {
            yield return TavrinLerpLikePro.LerpIEnumerator(0.6f, alphaZeroColor, white, set);
            yield return Wait.Seconds(0.2f);
            yield return TavrinLerpLikePro.LerpIEnumerator(0.6f, white, alphaZeroColor, set);
            yield return Wait.Seconds(0.2f);
        }
        // Reached only when the loop ends by itself; it makes isPlaying false, as
        // StopSpriteAnimation does for a stop from outside.
        glow = null;
    }
}

/// <summary>Spins a ladle for whole animation cycles that cover a preparation, with its particle effect.</summary>
public class LadleAnimPeriodController : Component
{
    public PreparedItemCell? preparedItemCell;
    [RuntimeOnly] public Animator? anim;
    [RuntimeOnly] public ParticleSystem? particleEffect;
    public string ladleAnimParam = "canSpin";
    [RuntimeOnly] public Routine? animRoutine;
    /// <summary>
    /// Guards the prepare event: level starts come again, but the listener must be added a single
    /// time.
    /// </summary>
    [RuntimeOnly] public bool alreadyAdded;
    Subscriptions? levelHooks;

    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += MatchBurnTimeWithAnimation, () => GamePlayController.OnGameStart -= MatchBurnTimeWithAnimation)
        .On(() => GamePlayController.OnGameRestart += ResetAnimationTrigger, () => GamePlayController.OnGameRestart -= ResetAnimationTrigger)
        .On(() => GamePlayController.OnGameQuit += ResetAnimationTrigger, () => GamePlayController.OnGameQuit -= ResetAnimationTrigger);

    protected virtual bool UsesParticles => true;
    /// <summary>
    /// A missing cell gives 0, which still makes one clip of spinning.
    /// </summary>
    protected virtual float TimeLeft() => preparedItemCell?.GetWaitingTime() ?? 0f;
    protected virtual UiEvent? StationPrepareEvent() => preparedItemCell?.OnPrepare;

    protected internal override void Awake()
    {
        preparedItemCell ??= GetComponentInParent<Slot>()?.GetComponentInChildren<PreparedItemCell>(true);
        anim = GetComponent<Animator>();
        particleEffect = GameObject.GetComponentInChildren<ParticleSystem>();
    }

    protected internal override void OnEnable() => LevelHooks.SubscribeAll();

    protected internal override void OnDisable() => LevelHooks.UnsubscribeAll();

    public void MatchBurnTimeWithAnimation()
    {
        if (anim == null || alreadyAdded) return;
        var e = StationPrepareEvent();
        // With no event yet alreadyAdded stays false, so the next level start tries again.
        if (e == null) return;
        e.AddListener(LaddlePeriodRoutine);
        alreadyAdded = true;
    }

    public void LaddlePeriodRoutine()
    {
        // A new spin replaces the one still running.
        if (animRoutine != null) StopRoutine(animRoutine);
        // TimeLeft is read as the prepare event arrives, and an inactive ladle just ends its old
        // spin.
        if (IsActiveAndEnabled) animRoutine = StartRoutine(LaddlePeriodSetterRoutine(TimeLeft()));
    }

    public virtual void ResetAnimationTrigger()
    {
        // A stopped routine never reaches its own closing lines, so the flag, the handle and the
        // particles are reset here.
        if (animRoutine != null) StopRoutine(animRoutine);
        animRoutine = null;
        anim?.SetBool(ladleAnimParam, false);
        if (UsesParticles) StopExtraAnimations();
    }

    public void StartExtraAnimations() => particleEffect?.Play();
    public void StopExtraAnimations() => particleEffect?.Stop();

    /// <summary>Spins for period + 1 whole clips: at least the preparation and less than a clip longer.</summary>
    public IEnumerator LaddlePeriodSetterRoutine(float prepTime)
    {
        // Without an animator or clip the length is 0, and the guard below avoids dividing by it:
        // one pass with a wait of 0.
        float clip = anim?.GetFirstClipLength() ?? 0f;
        // The cast drops the fraction: 5 s with a 2 s clip gives period 2, so three passes and 6 s
        // of spinning. An exact 4 s also gives 2 and so 6 s.
        int period = clip > 0f ? (int)(prepTime / clip) : 0;
        int checker = 0;
        // The effect may still be playing from a spin this one replaced, in which case it just
        // goes on.
        if (UsesParticles && particleEffect != null && !particleEffect.IsPlaying) StartExtraAnimations();
        while (checker <= period)
        {
            anim?.SetBool(ladleAnimParam, true);
            checker++;
            yield return Wait.Seconds(clip);
        }
        anim?.SetBool(ladleAnimParam, false);
        if (UsesParticles && particleEffect != null && particleEffect.IsPlaying) StopExtraAnimations();
        animRoutine = null;
    }
}

/// <summary>Spins a spoon over a working machine's cycle.</summary>
public class SpoonAnimPeriodController : LadleAnimPeriodController
{
    public SlotPreparedOneTapCell? slotPreparedOneTapCell;

    protected override bool UsesParticles => false;
    protected override float TimeLeft() => slotPreparedOneTapCell?.waitingTimeLeft ?? 0f;
    protected override UiEvent? StationPrepareEvent()
    {
        if (slotPreparedOneTapCell == null) return null;
        // Made on demand, so MatchBurnTimeWithAnimation can hook the spoon before anything else
        // has asked for the event.
        return slotPreparedOneTapCell.OnPrepare ??= new UiEvent();
    }

    protected internal override void Awake()
    {
        base.Awake();
        slotPreparedOneTapCell ??= GetComponentInParent<Slot>()?.GetComponentInChildren<SlotPreparedOneTapCell>(true);
    }
}

/// <summary>A pot above a plate that pours once, hiding the poured item meanwhile.</summary>
public class PouringCezve : Component
{
    [RuntimeOnly] public PlateCell? plateCell;
    [RuntimeOnly] public LocationHolderManager? locationManager;
    [RuntimeOnly] public AnimatedObjectFinder? itemToBeAnimated;
    [RuntimeOnly] public ItemFinder? foundItem;
    [RuntimeOnly] public bool CanCallEvent = true;
    [RuntimeOnly] public DragAndDropItem? mainItem;
    [RuntimeOnly] public ParticleSystem? particleAnimator;
    public Image? animatorImage;
    [RuntimeOnly] public Animator? anim;
    public string triggerName = "canPour";
    [RuntimeOnly] public Image? itemAlphaToBeAnimated;
    Subscriptions? plateHooks;

    /// <summary>
    /// Both lambdas read plateCell when they run, so the list can be built before or after the
    /// plate is found.
    /// </summary>
    Subscriptions PlateHooks => plateHooks ??= new Subscriptions()
        .On(() => plateCell?.OnItemPlaced.AddListener(OnPlatePlaced), () => plateCell?.OnItemPlaced.RemoveListener(OnPlatePlaced));

    protected internal override void Awake()
    {
        // The plate and its holders are searched for from the parent, because they are not below
        // the pot; a pot without a parent finds neither.
        var parent = Transform.Parent?.GameObject;
        plateCell = parent?.GetComponentInChildren<PlateCell>(true);
        locationManager = parent?.GetComponentInChildren<LocationHolderManager>(true);
        itemToBeAnimated = GameObject.GetComponentInChildren<AnimatedObjectFinder>(true);
        mainItem = DragAndDropItem.GetMainItem(parent);
        particleAnimator = GameObject.GetComponentInChildren<ParticleSystem>(true);
        anim = GetComponent<Animator>();
    }

    protected internal override void OnEnable()
    {
        // The plate may have dropped its listeners when it came back from its pool: listen again.
        PlateHooks.UnsubscribeAll();
        PlateHooks.SubscribeAll();
        particleAnimator?.Stop();
        // Opens the pot for another pour; CompleteFillRoutine clears it once a pour has finished.
        CanCallEvent = true;
        itemToBeAnimated?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Listening lasts through a disable and ends here; CheckAndPlayAnimRoutine refuses to pour
    /// meanwhile.
    /// </summary>
    protected internal override void OnDestroy()
    {
        PlateHooks.UnsubscribeAll();
    }

    void OnPlatePlaced()
    {
        foundItem = locationManager?.GetComponentInChildren<ItemFinder>();
        // This image is the one the pour hides, so nothing can pour before an item has landed on
        // the plate.
        if (foundItem != null) itemAlphaToBeAnimated = foundItem.GetComponent<Image>();
    }

    public void CheckAndPlayAnimRoutine()
    {
        // Outside callers start the pour here. The null check on the image is what allows the
        // routine to use it without another check.
        if (mainItem != null && !mainItem.IsOnCustomer && itemAlphaToBeAnimated != null && IsActiveAndEnabled)
            StartRoutine(CompleteFillRoutine());
    }

    public void FindAndChangeIntoImage()
    {
        var first = locationManager?.GetComponentInChildren<LocationHolder>(true);
        var item = first?.GetComponentInChildren<SpriteChangableItem>(true);
        if (animatorImage != null && item?.InitialSprite != null) animatorImage.Sprite = item.InitialSprite;
    }

    public void StartAnimation()
    {
        anim?.SetBool(triggerName, true);
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.pour_coffee, GameObject);
    }

    public void PlayAnim() => particleAnimator?.Play();
    public void StopAnim() => particleAnimator?.Stop();

    IEnumerator CompleteFillRoutine()
    {
        if (anim == null || !CanCallEvent) yield break;
        itemToBeAnimated?.GameObject.SetActive(true);
        var hidden = itemAlphaToBeAnimated!;
        hidden.Color = new Color(1f, 1f, 1f, 0f);
        FindAndChangeIntoImage();
        StartAnimation();
        // The wait is the inverse of the speed: 0.5 gives 2 s, 2 gives 0.5 s, and 0 or less gives
        // 1 s.
        float speed = anim.CurrentStateSpeed;
        // A state that does not play would make the wait endless.
        yield return Wait.Seconds(speed > 0f ? 1f / speed : 1f);
        CanCallEvent = false;
        hidden.Color = Color.White;
        itemToBeAnimated?.GameObject.SetActive(false);
    }
}

/// <summary>Animation-event hooks of a pouring item: particles, sprite and transparency changes.</summary>
public class PouringParticleControl : Component
{
    [RuntimeOnly] public ParticleSystem? particleAnimator;
    public Image? animatedObjectImage;
    public Sprite? spriteToChangeTo;
    [RuntimeOnly] public Sprite? initialSprite;
    public Image? mainItem;
    public GameObject? childAnimItem;
    [RuntimeOnly] public Image? childAnimItemImage;
    [RuntimeOnly] public Animator? ChildAnimator;

    protected internal override void Awake()
    {
        particleAnimator = GameObject.GetComponentInChildren<ParticleSystem>(true);
        if (animatedObjectImage != null) initialSprite = animatedObjectImage.Sprite;
        if (childAnimItem == null) return;
        ChildAnimator = GetComponent<Animator>();
        childAnimItemImage = childAnimItem.GetComponent<Image>();
        // Runs after the first assignment, so a child item's sprite replaces that of
        // animatedObjectImage.
        initialSprite = childAnimItemImage?.Sprite;
    }

    protected internal override void OnEnable()
    {
        // Reuse starts from the same look: particles stopped, first sprite back and the animated
        // picture hidden until something shows it.
        particleAnimator?.Stop();
        if (animatedObjectImage != null)
        {
            animatedObjectImage.Sprite = initialSprite;
            animatedObjectImage.GameObject.SetActive(false);
        }
        if (childAnimItemImage != null) childAnimItemImage.Sprite = initialSprite;
    }

    public void PlayAnim() => particleAnimator?.Play();
    public void StopAnim() => particleAnimator?.Stop();

    public void ChangeSpriteTo()
    {
        // Without a replacement sprite the picture stays; animatedObjectImage is preferred and the
        // child's image is used only when that is not set.
        if (spriteToChangeTo == null) return;
        if (animatedObjectImage != null) animatedObjectImage.Sprite = spriteToChangeTo;
        else if (childAnimItem != null && childAnimItemImage != null) childAnimItemImage.Sprite = spriteToChangeTo;
    }

    public void TurnOnMainItemAlpha()
    {
        if (mainItem == null || childAnimItem == null) return;
        // The child is shown while the main item is dimmed, so it is hidden as the main item
        // returns to full alpha.
        childAnimItem.SetActive(false);
        mainItem.Color = Color.White;
    }

    public void TurnOffMainItemAlphaAndPlayAnim()
    {
        if (mainItem == null || childAnimItem == null) return;
        if (IsActiveAndEnabled) StartRoutine(ChildItemPouring());
        mainItem.Color = new Color(1f, 1f, 1f, 0.6f);
    }

    public void TurnOffMainItemAlpha()
    {
        if (mainItem == null || childAnimItem == null) return;
        mainItem.Color = new Color(1f, 1f, 1f, 0.65f);
    }

    public void ResetAnimatorAsEnd()
    {
        // An inactive child means no pour is showing, and the animator's flags are left alone.
        if (childAnimItem == null || !childAnimItem.ActiveInHierarchy || ChildAnimator == null) return;
        ChildAnimator.SetBool("Start", false);
        ChildAnimator.SetBool("End", true);
    }

    IEnumerator ChildItemPouring()
    {
        childAnimItem!.SetActive(true);
        yield return Wait.Seconds(2f);
        childAnimItem.SetActive(false);
    }
}

/// <summary>Rolling frames of a flat bread; runs in real time so it keeps going while paused.</summary>
public class LavasAnimator : Component
{
    public const string RollRoutine = "AnimateRoll";

    public Sprite[] rollFrames = Array.Empty<Sprite>();
    public float frameRate = 8f;
    Routine? roll;

    public bool IsRolling => roll != null;

    Image? Picture => GetComponent<Image>();

    public void StartSpriteAnimation()
    {
        StopSpriteAnimation();
        // The stop above hides the picture, so it has to be enabled again after it.
        if (Picture != null) Picture.Enabled = true;
        // The length check matters: with no frames AnimateRoll would loop forever without reaching
        // a yield.
        if (IsActiveAndEnabled && rollFrames.Length > 0) roll = StartRoutine(AnimateRoll());
    }

    public void StopSpriteAnimation()
    {
        if (roll != null) StopRoutine(roll);
        roll = null;
        // Stopping also hides the bread; call SetToInitial afterwards to show the first frame at
        // rest.
        if (Picture != null) Picture.Enabled = false;
    }

    public void SetToInitial()
    {
        var image = Picture;
        if (image == null) return;
        if (rollFrames.Length > 0) image.Sprite = rollFrames[0];
        image.Enabled = true;
    }

    IEnumerator AnimateRoll()
    {
        // A rate of 8 waits 0.125 s per frame; zero or a negative rate falls back to the same
        // 0.125 s.
        float wait = frameRate > 0f ? 1f / frameRate : 0.125f;
        while (true)
        {
            foreach (var frame in rollFrames)
            {
                if (Picture != null) Picture.Sprite = frame;
                yield return Wait.RealSeconds(wait);
            }
        }
    }
}

/// <summary>A fire effect from the level start, hidden while paused and after the level's reset.</summary>
public class FireEffectController : Component
{
    [RuntimeOnly] public ParticleAnimator? particleAnimator;
    public bool startAnimationOnStart = true;
    Subscriptions? levelHooks;

    /// <summary>
    /// startAnimationOnStart is read at subscription, so changing it later does not alter hooks
    /// already made; removing a handler that was never added does nothing.
    /// </summary>
    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => { if (startAnimationOnStart) GamePlayController.OnGameStart += StartAnimation; }, () => GamePlayController.OnGameStart -= StartAnimation)
        .On(() => GamePlayController.OnGameResume += StartAnimation, () => GamePlayController.OnGameResume -= StartAnimation)
        .On(() => GamePlayController.OnGamePause += StopAnimation, () => GamePlayController.OnGamePause -= StopAnimation)
        .On(() => GamePlayController.OnResetGameMechanics += StopAnimation, () => GamePlayController.OnResetGameMechanics -= StopAnimation);

    protected internal override void Awake() => particleAnimator = GameObject.GetComponentInChildren<ParticleAnimator>(true);

    /// <summary>
    /// Hooks last from Start to destruction, not from enable to disable, so the resume is heard
    /// even after a pause has hidden things.
    /// </summary>
    protected internal override void Start() => LevelHooks.SubscribeAll();

    protected internal override void OnDestroy() => LevelHooks.UnsubscribeAll();

    public void StartAnimation()
    {
        if (particleAnimator == null) return;
        // The object is shown first, as a pause may have hidden it; PlayAnim then marks the effect
        // active, so ParticleAnimator's own pause and resume hooks act on it too.
        particleAnimator.GameObject.SetActive(true);
        particleAnimator.PlayAnim();
    }

    public void StopAnimation() => particleAnimator?.GameObject.SetActive(false);
}

/// <summary>A burning effect that freezes while paused and goes on after the resume.</summary>
public class ParticleBurnAnimator : Component
{
    [RuntimeOnly] public ParticleSystem? burnAnimation;
    /// <summary>
    /// Separates an effect that should burn from one stopped on purpose; ResumeJob restarts only
    /// the former.
    /// </summary>
    [RuntimeOnly] public bool isAnimationActive;
    Subscriptions? jobHooks;

    Subscriptions JobHooks => jobHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameResume += ResumeJob, () => GamePlayController.OnGameResume -= ResumeJob)
        .On(() => GamePlayController.OnGamePause += PauseJob, () => GamePlayController.OnGamePause -= PauseJob)
        .On(() => GamePlayController.OnResetGameMechanics += PauseJob, () => GamePlayController.OnResetGameMechanics -= PauseJob);

    protected internal override void Awake() => burnAnimation = GetComponent<ParticleSystem>();

    protected internal override void Start() => JobHooks.SubscribeAll();

    protected internal override void OnDestroy() => JobHooks.UnsubscribeAll();

    public void StartJob()
    {
        // On an object that has never been active Awake has not run, so the effect is looked up
        // here before use.
        burnAnimation ??= GetComponent<ParticleSystem>();
        GameObject.SetActive(true);
        PlayAnim();
    }

    public void PlayAnim()
    {
        if (burnAnimation == null) return;
        isAnimationActive = true;
        burnAnimation.Play();
    }

    public void PauseJob()
    {
        // Freezes the effect without hiding the object and keeps the flag, so the resume can
        // continue from there.
        if (burnAnimation != null && isAnimationActive) burnAnimation.Pause();
    }

    public void ResumeJob()
    {
        // IsPaused keeps the resume from restarting an effect that has burned out by itself.
        if (burnAnimation != null && isAnimationActive && burnAnimation.IsPaused) burnAnimation.Play();
    }

    public void StopAnim()
    {
        if (burnAnimation == null) return;
        isAnimationActive = false;
        burnAnimation.Stop();
    }
}
