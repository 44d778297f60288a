using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Tutorial;

/// <summary>What the kitchen tells the level tutorial. The numbers are fixed.</summary>
public enum TutorialEvent
{
    ItemDropped = 0,
    ItemUnlocked = 1,
    ItemBurned = 2,
    DroppedToCustomer = 3,
    TipTaken = 4,
    DroppedToGarbage = 5,
    ContinueClick = 6,
    CellTapped = 7,
    Swiped = 8,
    NewCustomerEntered = 9,
}

/// <summary>A kitchen piece that answers the tutorial's input restriction.</summary>
public interface ITutorialize
{
    void StartOrEndTutorial(FoodTypeData foodType, SlotType slotType, bool condition);
}

/// <summary>
/// The level tutorial runner. Until the tutorial steps exist no step is ever active: the kitchen reports to
/// it and subscribes to its restriction broadcast, and nothing happens.
/// </summary>
public class GameTutorialManager : Component
{
    public delegate void Tutorialize(FoodTypeData foodType, SlotType slotType, bool condition);

    /// <summary>Raised to restrict input to one food and one station kind, or to lift every restriction.</summary>
    public static event Tutorialize? OnTutorialize;

    /// <summary>True from the start of a level tutorial until its end.</summary>
    public static bool IsTutorialActive { get; internal set; }

    /// <summary>Objects opened for input in the current step.</summary>
    public static List<GameObject> tutorializedObjects = new();

    /// <summary>The food and station kind that lift every restriction.</summary>
    public static readonly FoodTypeData LiftFood = FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._9);

    static GameTutorialManager() => Engine.AddResetHook(ResetStatics);

    static void ResetStatics()
    {
        OnTutorialize = null;
        IsTutorialActive = false;
        tutorializedObjects = new List<GameObject>();
        Observer = null;
    }

    /// <summary>Prepares the running level's tutorial; there are no steps yet.</summary>
    public void Init() => tutorializedObjects = new List<GameObject>();

    /// <summary>Starts the current step; with no steps nothing starts.</summary>
    public void StartTutorial(GameObject? source) { }

    /// <summary>Sees every report; for tests of what the kitchen reports.</summary>
    internal static Action<TutorialEvent, GameObject?, GameObject?>? Observer;

    /// <summary>The single entry through which the kitchen reports what the player did.</summary>
    public static void UpdateState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination = null) =>
        Observer?.Invoke(tutorialEvent, source, destination);

    /// <summary>Broadcasts a restriction (or its lifting) to every enabled kitchen piece.</summary>
    public static void Restrict(FoodTypeData foodType, SlotType slotType, bool condition) =>
        OnTutorialize?.Invoke(foodType, slotType, condition);
}
