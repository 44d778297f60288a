using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// The playing level and its events, for the parts that sit below the kitchen (the application state, the
/// goal feeds, the level list). The level controller claims it when created, releases it when destroyed, and
/// raises these events right after its own level events of the same name.
/// </summary>
public static class LevelSession
{
    static ILevelSession? current;

    static LevelSession() => Engine.AddResetHook(() =>
    {
        current = null;
        Started = Paused = Resumed = Ended = Quitted = BeforeEnd = null;
    });

    /// <summary>The latest level created that is still alive, or null outside a level scene.</summary>
    public static ILevelSession? Current => current is Component c && !c.IsAlive() ? null : current;

    public static void Claim(ILevelSession level) => current = level;

    public static void Release(ILevelSession level)
    {
        if (ReferenceEquals(current, level)) current = null;
    }

    public static event Action? Started, Paused, Resumed, Ended, Quitted, BeforeEnd;

    internal static void RaiseStarted() => Started?.Invoke();
    internal static void RaisePaused() => Paused?.Invoke();
    internal static void RaiseResumed() => Resumed?.Invoke();
    internal static void RaiseEnded() => Ended?.Invoke();
    internal static void RaiseQuitted() => Quitted?.Invoke();
    internal static void RaiseBeforeEnd() => BeforeEnd?.Invoke();
}
