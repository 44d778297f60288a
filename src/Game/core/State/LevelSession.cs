using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// The playing level and its events, for the parts that sit below the kitchen (the application state, the
/// goal feeds, the level list). The level controller claims it when created, releases it when destroyed, and
/// raises these events right after its own level events of the same name.
/// </summary>
public static class LevelSession
{
    static readonly HostLocal<ILevelSession?> currentPerHost = new(() => default);
    static ref ILevelSession? current => ref currentPerHost.Value;

    /// <summary>The latest level created that is still alive, or null outside a level scene.</summary>
    public static ILevelSession? Current => current is Component c && !c.IsAlive() ? null : current;

    public static void Claim(ILevelSession level) => current = level;

    public static void Release(ILevelSession level)
    {
        if (ReferenceEquals(current, level)) current = null;
    }

    sealed class Events { public Action? Started, Paused, Resumed, Ended, Quitted, BeforeEnd; }
    static readonly HostLocal<Events> events = new(() => new());

    public static event Action? Started { add => events.Value.Started += value; remove => events.Value.Started -= value; }
    public static event Action? Paused { add => events.Value.Paused += value; remove => events.Value.Paused -= value; }
    public static event Action? Resumed { add => events.Value.Resumed += value; remove => events.Value.Resumed -= value; }
    public static event Action? Ended { add => events.Value.Ended += value; remove => events.Value.Ended -= value; }
    public static event Action? Quitted { add => events.Value.Quitted += value; remove => events.Value.Quitted -= value; }
    public static event Action? BeforeEnd { add => events.Value.BeforeEnd += value; remove => events.Value.BeforeEnd -= value; }

    internal static void RaiseStarted() => events.Value.Started?.Invoke();
    internal static void RaisePaused() => events.Value.Paused?.Invoke();
    internal static void RaiseResumed() => events.Value.Resumed?.Invoke();
    internal static void RaiseEnded() => events.Value.Ended?.Invoke();
    internal static void RaiseQuitted() => events.Value.Quitted?.Invoke();
    internal static void RaiseBeforeEnd() => events.Value.BeforeEnd?.Invoke();
}
