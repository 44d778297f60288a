using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Kitchen;

/// <summary>
/// What the kitchen sees of a level tutorial: whether one runs, the input broadcast it listens to, the objects a
/// step admits, and where it reports what happened. The runner (above the kitchen) drives it.
/// </summary>
public static class TutorialSurface
{
    public delegate void Tutorialize(FoodTypeData foodType, SlotType slotType, bool condition);

    static readonly HostLocal<Tutorialize?> onTutorializePerHost = new(() => default);
    static ref Tutorialize? onTutorialize => ref onTutorializePerHost.Value;

    /// <summary>
    /// The input broadcast. Handlers join and leave by replacing the list as a whole, so a handler enabled or
    /// disabled during a broadcast does not change the broadcast in progress.
    /// </summary>
    public static event Tutorialize? OnTutorialize
    {
        add
        {
            Tutorialize? seen, next;
            do { seen = onTutorialize; next = (Tutorialize?)Delegate.Combine(seen, value); }
            while (Interlocked.CompareExchange(ref onTutorialize, next, seen) != seen);
        }
        remove
        {
            Tutorialize? seen, next;
            do { seen = onTutorialize; next = (Tutorialize?)Delegate.Remove(seen, value); }
            while (Interlocked.CompareExchange(ref onTutorialize, next, seen) != seen);
        }
    }

    /// <summary>True from the start of a level tutorial until its end.</summary>
    static readonly HostLocal<bool> IsTutorialActivePerHost = new(() => default);
    public static bool IsTutorialActive { get => IsTutorialActivePerHost.Value; set => IsTutorialActivePerHost.Value = value; }

    /// <summary>Objects admitted to input by the current step.</summary>
    static readonly HostLocal<List<GameObject>> tutorializedObjectsPerHost = new(() => new());
    public static ref List<GameObject> tutorializedObjects => ref tutorializedObjectsPerHost.Value;

    /// <summary>The runner's ear for kitchen reports; set once by the runner.</summary>
    public static Action<TutorialEvent, GameObject?, GameObject?>? Reporter { get; set; }

    public static void UpdateState(TutorialEvent tutorialEvent, GameObject? source, GameObject? destination = null) =>
        Reporter?.Invoke(tutorialEvent, source, destination);

    /// <summary>Tells every kitchen piece which food and station kind take input now.</summary>
    public static void Broadcast(FoodTypeData foodType, SlotType slotType, bool condition)
    {
        var handlers = onTutorialize;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Tutorialize)d)(foodType, slotType, condition); }
            catch (Exception e) { Log.Error("GameTutorialManager: a tutorial handler failed: " + e.Message); }
        }
    }
}
