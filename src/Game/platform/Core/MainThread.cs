using System.Collections.Concurrent;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// The main-thread job queue: work finished on other threads (network answers, file reads) hands its
/// completion here, and the frame runs it. Actions run in the order they were posted, once each, on the
/// frame after they arrive; a failing action is logged and does not stop the ones after it.
/// </summary>
public static class MainThread
{
    sealed class State
    {
        public readonly ConcurrentQueue<Action> Queue = new();
        public int MainThreadId = Environment.CurrentManagedThreadId;
    }
    static readonly HostLocal<State> state = new(() => new());
    static ConcurrentQueue<Action> queue => state.Value.Queue;
    static ref int mainThreadId => ref state.Value.MainThreadId;

    /// <summary>True on the thread that steps the frames.</summary>
    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>How many actions wait for the next drain.</summary>
    public static int Pending => queue.Count;

    /// <summary>Hands an action to the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    /// <summary>
    /// Runs what was posted before this call; actions posted while draining wait for the next frame,
    /// so a completion that posts again cannot hold the frame forever.
    /// </summary>
    internal static void Drain()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Log.Error($"MainThread: A posted action failed: {e}"); UnhandledExceptions.Report(e); }
        }
    }

    /// <summary>The calling thread steps this host's frames from now on.</summary>
    internal static void ClaimCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;
}
