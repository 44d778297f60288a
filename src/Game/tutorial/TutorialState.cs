using Tavrin.Core;
using Tavrin.Platform;

using Tavrin.Kitchen;

namespace Tavrin.Tutorial;

/// <summary>
/// One step of a level tutorial: it admits the objects the player needs, points at them, and ends on the
/// kitchen event that completes it. Steps are made once by the step table and shared by every run.
/// </summary>
public abstract class TutorialState
{
    public TutorialState? NextState;
    public TutorialState? PreviousState;

    /// <summary>Starts the step; the objects of the event that ended the previous step are handed on.</summary>
    public abstract void StartState(GameObject? source, GameObject? destination);

    /// <summary>True when the event completes the step.</summary>
    public abstract bool EndState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination);

    public virtual void ChangeRaycast(FoodTypeData foodType, SlotType slotType, bool condition) =>
        GameTutorialManager.ChangeRaycastAll(foodType, slotType, condition);

    /// <summary>The step in the table's notation, e.g. "Drag Food_0 → Plate".</summary>
    public abstract string Notation { get; }

    /// <summary>What the step needs of the kitchen, for the check made before a chain starts.</summary>
    public virtual IEnumerable<TutorialNeed> Needs => Array.Empty<TutorialNeed>();

    public TutorialState GetLast()
    {
        var s = this;
        while (s.NextState != null && !ReferenceEquals(s.NextState, this)) s = s.NextState;
        return s;
    }

    /// <summary>The nearest earlier step of the given kind, or null.</summary>
    public T? GetPrevious<T>() where T : TutorialState
    {
        for (var s = PreviousState; s != null; s = s.PreviousState)
            if (s is T found) return found;
        return null;
    }

    public override string ToString() => Notation;

    protected static GameTutorialManager? Runner => GameTutorialManager.Instance;
    protected static Tutor? Overlay => GameTutorialManager.Instance?.Tutor;
    protected static IReadOnlyList<GameObject> Admitted => GameTutorialManager.tutorializedObjects;
}
