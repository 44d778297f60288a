/*
 * Runs the spit as a chain of state objects, with donerState holding the current one: off,
 * cooking, ready to turn, turning, ready to cut, then cooking again. The level start calls TurnOn,
 * which resets everything and makes the first step. Cooking and turning begin in the Start of
 * their state, cutting begins on a gesture, and each runs as a routine that receives the state's
 * NextState as its completion callback. Swipes are passed to the current state, which decides
 * whether they count. The upgrade level sets the cook time and which fire objects are shown.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Sandrovale;

namespace Tavrin.Kitchen;

/// <summary>
/// The turning spit: it cooks by itself from the level start; once the meat is done a left swipe turns it,
/// a down swipe cuts it into portions for every free spot of its group, and it starts cooking again.
/// </summary>
public class DonerMachine : OneTapCell
{
    public const float DefaultCookSeconds = 12f;
    public const float TutorialCookSeconds = 4f;

    [Serializable]
    public struct FireSlot
    {
        /// <summary>
        /// Lowest upgrade level at which Slot is shown.
        /// </summary>
        public int UpgradeIndex;
        public GameObject? Slot;
    }

    public Animator? DonerAnimator;
    public Animator? FireAnimator;
    public FireSlot[] FireUpgradeSlots = Array.Empty<FireSlot>();
    /// <summary>
    /// Replaced by the upgrade table's value when there is one for the current level; Cook ignores
    /// it while a tutorial is active.
    /// </summary>
    public float CurrentCookSeconds = DefaultCookSeconds;
    /// <summary>
    /// Null until the first Reset, which is why the swipe handlers use a null check.
    /// </summary>
    [RuntimeOnly] public DonerState? donerState;
    [RuntimeOnly] public SoundEffectHolder? soundManager;
    [RuntimeOnly] public SwipeListener? swipeListener;

    Subscriptions? spitHooks;

    /// <summary>
    /// Built once on first use, so enabling and disabling work on the same set of subscriptions.
    /// </summary>
    Subscriptions SpitHooks => spitHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += TurnOn, () => GamePlayController.OnGameStart -= TurnOn)
        .On(() => GamePlayController.OnGamePause += Pause, () => GamePlayController.OnGamePause -= Pause)
        .On(() => GamePlayController.OnResetGameMechanics += Reset, () => GamePlayController.OnResetGameMechanics -= Reset);

    protected internal override void Start()
    {
        base.Start();
        SetInitialCookDuration();
        SetFireSlots();
        soundManager = GameObject.GetComponentInChildren<SoundEffectHolder>(true);
        fillAllCells = true;
        // The spit's gestures: down cuts, left turns.
        swipeListener = GameObject.GetComponentInChildren<SwipeListener>(true) ?? RootTransform.GetComponentInChildren<SwipeListener>(true);
        if (swipeListener != null)
        {
            swipeListener.OnSwipeDown.AddListener(OnSwipeCut);
            swipeListener.OnSwipeLeft.AddListener(OnSwipeTurn);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        SpitHooks.SubscribeAll();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        SpitHooks.UnsubscribeAll();
    }

    /// <summary>
    /// A tap does nothing here: cooking starts by itself and the food comes from the down swipe.
    /// </summary>
    public override void OnTap() { }

    /// <summary>
    /// A cook whose wait has already begun keeps its old length, because Cook reads the duration
    /// only once; the new value counts from the next cycle.
    /// </summary>
    public override void Upgrade()
    {
        base.Upgrade();
        SetInitialCookDuration();
        SetFireSlots();
    }

    public void TurnOn()
    {
        // Reset must come first: it ends the old routines and installs a TurnOffState, so
        // donerState is not null below and NextState leads into cooking.
        Reset();
        DonerAnimator?.SetTrigger("Start");
        donerState!.NextState();
    }

    public void Reset()
    {
        soundManager?.StopSounds();
        // Stopping every routine also ends a pending tap check, which would otherwise keep the press lock.
        StopAllRoutines();
        tapLock = false;
        if (FireAnimator != null)
        {
            FireAnimator.SetBool("isFireOn", false);
            FireAnimator.Play("fire_off");
        }
        DonerAnimator?.Play("turnedoff");
        // The new object also cuts off the old state: NextState compares identities, so a
        // completion that still arrives from before the reset is dropped.
        donerState = new TurnOffState(this);
        donerState.Start();
    }

    /// <summary>Sounds stop; the routines freeze with the time scale and nothing restarts the sounds.</summary>
    public void Pause() => soundManager?.StopSounds();

    // A gesture before the first level start meets no state and is ignored.
    public void OnSwipeCut() => donerState?.HandleGesture(DonerState.Swipe.DOWN);
    /// <summary>
    /// A left swipe counts only while the meat is cooked and not yet turned.
    /// </summary>
    public void OnSwipeTurn() => donerState?.HandleGesture(DonerState.Swipe.LEFT);
    /// <summary>
    /// The argument is not read: whatever the phase, the call is handled as a down swipe.
    /// </summary>
    public void OnSwipe(int touchPhase) => donerState?.HandleGesture(DonerState.Swipe.DOWN);

    /// <summary>
    /// True both before and after the turn, but false while the turn itself runs.
    /// </summary>
    public bool IsCooked => donerState is ReadyState;
    /// <summary>
    /// Stays true while the cut is running, since the state changes only when Cut completes.
    /// </summary>
    public bool IsReadyToCut => donerState is ReadyState { isSlice: true };

    /// <summary>
    /// Sound, fire and the wait run in this order, and onCooked comes last, so the spit is still in
    /// its cooking state when the tutorial hears of the finished meat.
    /// </summary>
    public IEnumerator Cook(Action onCooked)
    {
        yield return Wait.EndOfFrame;
        soundManager?.PlaySound(soundManager.itemPreparationEffect);
        FireAnimator?.SetBool("isFireOn", true);
        // The choice is made once per cycle: 4 seconds if a tutorial is active at this moment,
        // even if it ends during the wait.
        yield return Wait.Seconds(TutorialSurface.IsTutorialActive ? TutorialCookSeconds : CurrentCookSeconds);
        soundManager?.StopSound(soundManager.itemPreparationEffect);
        soundManager?.PlaySound(soundManager.itemPrepared);
        FireAnimator?.SetBool("isFireOn", false);
        DonerAnimator?.SetTrigger("Next");
        TutorialSurface.UpdateState(TutorialEvent.ItemUnlocked, RootTransform);
        onCooked();
    }

    public IEnumerator Turn(Action onTurned)
    {
        DonerAnimator?.SetTrigger("Turn");
        // Gives the animator a frame to enter the "turn" state; tested at once, the loop below
        // could find it not yet there and finish early. Without an animator the loop is skipped
        // and the turn completes after this frame.
        yield return Wait.EndOfFrame;
        soundManager?.PlayCustomSound("turn");
        while (DonerAnimator != null && DonerAnimator.IsInState("turn")) yield return Wait.EndOfFrame;
        // Clears a trigger that was not consumed, so it cannot set off another turn later.
        DonerAnimator?.ResetTrigger("Turn");
        TutorialSurface.UpdateState(TutorialEvent.Swiped, RootTransform);
        onTurned();
    }

    /// <summary>
    /// Waits for the animation as Turn does, then makes the portions before onComplete, so they are
    /// laid out before the next cooking cycle begins.
    /// </summary>
    public IEnumerator Cut(Action onComplete)
    {
        DonerAnimator?.SetTrigger("Cut");
        yield return Wait.EndOfFrame;
        soundManager?.PlayCustomSound("cut");
        while (DonerAnimator != null && DonerAnimator.IsInState("cut")) yield return Wait.EndOfFrame;
        DonerAnimator?.ResetTrigger("Cut");
        yield return Wait.EndOfFrame;
        CreateTheItemInSuitableCell();
        TutorialSurface.UpdateState(TutorialEvent.Swiped, RootTransform);
        onComplete();
    }

    /// <summary>
    /// Gives 0 when there is no controller; both callers take 0 or less as nothing to apply.
    /// </summary>
    int UpgradeLevel() => GamePlayController.Instance?.DataManager.UpgradeLevelOf(slotType.ToString()) ?? 0;

    /// <summary>
    /// Takes the cook time from the first row of this slot type. Without a level, a row or a value
    /// for the level, the present time stays.
    /// </summary>
    public void SetInitialCookDuration()
    {
        int level = UpgradeLevel();
        if (level <= 0) return;
        var rows = GamePlayController.Instance?.DataManager.SlotInfoList?.SlotInfos;
        if (rows == null)
        {
            Log.Error("DonerMachine: There is a problem with SlotInfoList Data");
            return;
        }
        foreach (var row in rows)
        {
            if (row == null || row.SlotType != slotType) continue;
            // Levels count from 1 and the list from 0: level 1 reads entry 0, and level 3 with
            // only two entries changes nothing.
            if (level - 1 < row.SecondDetail.Count) CurrentCookSeconds = row.SecondDetail[level - 1];
            return;
        }
    }

    public void SetFireSlots()
    {
        int level = UpgradeLevel();
        if (level <= 0) return;
        // At level 2, slots with index 1 and 2 are shown and one with index 3 is hidden.
        foreach (var fire in FireUpgradeSlots)
            fire.Slot?.SetActive(level >= fire.UpgradeIndex);
    }

    public override void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        // The field is filled in Start, so a call before that looks the listener up itself.
        var listener = swipeListener ?? GameObject.GetComponentInChildren<SwipeListener>(true);
        bool mine = foodType == foodTypeID && slotType == this.slotType;
        // With condition true only the matching spit reacts to swipes; with false the two cases
        // swap.
        if (listener != null) listener.Enabled = mine ? condition : !condition;
        if (mine && condition) TutorialSurface.tutorializedObjects.Add(GameObject);
    }

    /// <summary>A state of the spit.</summary>
    public abstract class DonerState
    {
        public enum Swipe { DOWN = 0, LEFT = 1 }

        protected readonly DonerMachine donerMachine;

        protected DonerState(DonerMachine donerMachine) => this.donerMachine = donerMachine;

        public virtual void Start() { }
        public virtual void HandleGesture(Swipe swipe) { }
        /// <summary>
        /// Only builds the following state; NextState installs and starts it.
        /// </summary>
        public abstract DonerState GetNextState();

        public void NextState()
        {
            // A reset in between has replaced this state: its late completion changes nothing.
            if (donerMachine.donerState != this) return;
            // The field is set before Start, because the routine begun there ends in a NextState
            // that must find its own state current.
            donerMachine.donerState = GetNextState();
            donerMachine.donerState.Start();
        }
    }

    /// <summary>
    /// Has no routine and ignores gestures, so it is left only through the NextState call in
    /// TurnOn.
    /// </summary>
    public sealed class TurnOffState : DonerState
    {
        public TurnOffState(DonerMachine m) : base(m) { }
        public override DonerState GetNextState() => new CookingState(donerMachine);
    }

    public sealed class CookingState : DonerState
    {
        public CookingState(DonerMachine m) : base(m) { }
        public override void Start() => donerMachine.StartRoutine(donerMachine.Cook(NextState));
        public override DonerState GetNextState() => new ReadyState(donerMachine, false);
    }

    public sealed class ReadyState : DonerState
    {
        /// <summary>
        /// False after cooking, when a left swipe is awaited; true after the turn, when a down
        /// swipe is.
        /// </summary>
        public readonly bool isSlice;
        /// <summary>
        /// Never cleared, since the finished cut moves on to new state objects.
        /// </summary>
        bool cutting;

        public ReadyState(DonerMachine m, bool isSlice) : base(m) => this.isSlice = isSlice;

        public override void HandleGesture(Swipe swipe)
        {
            if (!isSlice && swipe == Swipe.LEFT)
            {
                // The state changes at once, so a second left swipe reaches TurnState, which
                // ignores it; no flag is needed as for the cut.
                NextState();
            }
            else if (isSlice && swipe == Swipe.DOWN && !cutting)
            {
                // One cut at a time, so only one cooking cycle follows.
                cutting = true;
                donerMachine.StartRoutine(donerMachine.Cut(NextState));
            }
        }

        public override DonerState GetNextState() => isSlice ? new CookingState(donerMachine) : new TurnState(donerMachine);
    }

    public sealed class TurnState : DonerState
    {
        public TurnState(DonerMachine m) : base(m) { }
        public override void Start() => donerMachine.StartRoutine(donerMachine.Turn(NextState));
        public override DonerState GetNextState() => new ReadyState(donerMachine, true);
    }
}
