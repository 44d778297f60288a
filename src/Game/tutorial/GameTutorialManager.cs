using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Tutorial;

/// <summary>
/// The level tutorial runner: it runs a level's chain of steps, lets only the objects of the current step
/// take input, disables the HUD's buttons while it runs, and splices in the garbage tutorial when the first
/// item of an installation burns. The kitchen reports what happens through <see cref="UpdateState"/>.
/// </summary>
public class GameTutorialManager : Component, ILevelTutorial
{
    /// <summary>The input broadcast the kitchen's pieces listen to (kept on the kitchen's side of the seam).</summary>
    public static event TutorialSurface.Tutorialize? OnTutorialize
    {
        add => TutorialSurface.OnTutorialize += value;
        remove => TutorialSurface.OnTutorialize -= value;
    }

    /// <summary>True from the start of a level tutorial until its end.</summary>
    public static bool IsTutorialActive
    {
        get => TutorialSurface.IsTutorialActive;
        internal set => TutorialSurface.IsTutorialActive = value;
    }

    /// <summary>Objects admitted to input by the current step.</summary>
    public static List<GameObject> tutorializedObjects
    {
        get => TutorialSurface.tutorializedObjects;
        set => TutorialSurface.tutorializedObjects = value;
    }

    /// <summary>The "no food" of the tutorial: no item or station carries it.</summary>
    public static readonly FoodTypeData LiftFood = FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._9);

    static readonly HostLocal<GameTutorialManager?> instancePerHost = new(() => default);
    static ref GameTutorialManager? instance => ref instancePerHost.Value;

    /// <summary>The running level's tutorial runner.</summary>
    public static GameTutorialManager? Instance => instance.IsAlive() ? instance : null;

    /// <summary>Sees every report; for tests of what the kitchen reports.</summary>
    static readonly HostLocal<Action<TutorialEvent, GameObject?, GameObject?>?> ObserverPerHost = new(() => default);
    internal static ref Action<TutorialEvent, GameObject?, GameObject?>? Observer => ref ObserverPerHost.Value;

    // The kitchen's one way to report, the same for every host.
    static GameTutorialManager() => TutorialSurface.Reporter = UpdateState;

    [RuntimeOnly] public TutorialState? currentState;
    [RuntimeOnly] public Tutor? tutor;
    [RuntimeOnly] public List<Button>? buttonsThatNeedsChange;
    /// <summary>The key of the chain that runs (a level's, or the garbage chain).</summary>
    [RuntimeOnly] public string? currentChain;

    public Tutor? Tutor => tutor;
    public TutorialState? GetCurrentState() => currentState;

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        // The menus' overlay (the menu tour's hand) may sit below the runner too; the level's is the other one.
        tutor = GetComponentsInChildren<Tutor>(true).FirstOrDefault(t => !t.forMenus);
    }

    protected internal override void OnEnable() => GamePlayController.OnResetGameMechanics += EndOnLeavingTheLevel;
    protected internal override void OnDisable() => GamePlayController.OnResetGameMechanics -= EndOnLeavingTheLevel;

    protected internal override void OnDestroy()
    {
        // A level left in the middle of a tutorial must not leave the next scene frozen.
        if (ReferenceEquals(instance, this)) IsTutorialActive = false;
        Singleton.Release(ref instance, this);
    }

    // Restarting, quitting or ending the level resets the kitchen; a tutorial in progress goes with it.
    void EndOnLeavingTheLevel()
    {
        if (IsTutorialActive) EndTheTutorial();
    }

    /// <summary>Prepares the running level's chain; a chain already running is ended first.</summary>
    public void Init()
    {
        if (IsTutorialActive) EndTheTutorial();
        tutorializedObjects = new List<GameObject>();
        currentState = LoadTutorialStateList();
    }

    public TutorialState? LoadTutorialStateList()
    {
        currentChain = null;
        var controller = GamePlayController.Instance;
        if (controller == null) return null;
        var key = TutorialStateList.Key(controller.mapID, controller.LastPlayedLevelID + 1);
        var head = TutorialStateList.GetState(key);
        if (head == null) return null;
        var miss = new TutorialKitchenCheck(controller).FirstMiss(TutorialStateList.Chain(key));
        if (miss is { } m)
        {
            Log.Warning($"GameTutorialManager: chain {key} step {m.step} ({m.state.Notation}) needs a {m.need} this kitchen does not have; the level plays without its tutorial");
            return null;
        }
        currentChain = key;
        return head;
    }

    public void StartTutorial(GameObject? source)
    {
        if (currentState == null || (GamePlayController.Instance?.IsGameFinished ?? false)) return;
        if (buttonsThatNeedsChange == null)
            buttonsThatNeedsChange = RemoveDeactivesFromList(GetComponentsInChildren<Button>(true).ToList());
        ActivateTheButtons(false);
        IsTutorialActive = true;
        tutor?.ActivateTheTutorial(true);
        currentState.StartState(source, null);
    }

    /// <summary>The single entry through which the kitchen reports what the player did.</summary>
    public static void UpdateState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination = null)
    {
        Observer?.Invoke(tutorialEvent, source, destination);
        Instance?.OnEvent(tutorialEvent, source, destination);
    }

    void OnEvent(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination)
    {
        if (tutorialEvent == TutorialEvent.ItemBurned && !SaveManager.GetIsGarbageTutorialCompleted()) StartGarbageTutorial(source);
        var step = currentState;
        if (!IsTutorialActive || step == null || !step.EndState(tutorialEvent, source, destination)) return;
        ClearStep();
        // The step may have been replaced while it answered (its end called a customer, say).
        if (!ReferenceEquals(step, currentState)) return;
        if (step.NextState != null)
        {
            currentState = step.NextState;
            currentState.StartState(source, destination);
        }
        else EndTheTutorial();
    }

    void ClearStep()
    {
        tutor?.Deactivate();
        ChangeRaycastAll(LiftFood, SlotType.None, false);
        tutorializedObjects.Clear();
    }

    public void StartGarbageTutorial(GameObject? source)
    {
        ClearStep();
        var garbage = TutorialStateList.GetState(TutorialStateList.GarbageKey);
        if (garbage != null)
        {
            var last = garbage.GetLast();
            if (currentState != null && IsTutorialActive) last.NextState = currentState.GetPrevious<OneTapCellState>();
            if (!IsTutorialActive) Init();
            currentState = garbage;
            currentChain = TutorialStateList.GarbageKey;
            StartTutorial(source);
        }
        SaveManager.SetIsGarbageTutorialCompleted(true);
    }

    public void EndTheTutorial()
    {
        ChangeRaycastAll(LiftFood, SlotType.None, false);
        currentState = null;
        currentChain = null;
        tutorializedObjects.Clear();
        if (tutor != null)
        {
            tutor.Deactivate();
            tutor.ActivateTheTutorial(false);
        }
        IsTutorialActive = false;
        ActivateTheButtons(true);
        buttonsThatNeedsChange = null;
    }

    public void ActivateTheButtons(bool condition)
    {
        if (buttonsThatNeedsChange == null) return;
        foreach (var b in buttonsThatNeedsChange)
            if (b.IsAlive()) b.Interactable = condition;
    }

    public static List<Button> RemoveDeactivesFromList(List<Button> buttons) => buttons.Where(b => b.Interactable).ToList();

    /// <summary>Tells every kitchen piece which food and station kind take input now (or, with the lift, that all do).</summary>
    public static void ChangeRaycastAll(FoodTypeData foodType, SlotType slotType, bool condition) => TutorialSurface.Broadcast(foodType, slotType, condition);

    /// <summary>The same broadcast, under the name the kitchen's tests know.</summary>
    public static void Restrict(FoodTypeData foodType, SlotType slotType, bool condition) => ChangeRaycastAll(foodType, slotType, condition);
}
