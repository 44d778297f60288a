/*
 * Steps routines and delayed calls from two points of the frame, with separate lists for each
 * host. Start runs a body at once up to its first wait; Advance then files it in the running or
 * the end-of-frame list. TimePhase polls the running list and then makes the delayed calls that
 * are due, while EndOfFramePhase resumes the other list. Stopping or cancelling only marks an
 * entry, and the phases remove marked entries after their loops, so routine code may start and
 * stop routines while a list is being walked.
 */
using System.Collections;
using System.Reflection;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>The scheduler of routines and delayed calls, stepped by the engine's frame.</summary>
static class Routines
{
    /// <summary>
    /// Tolerance for rounding in the clocks: with a due time of 0.5, a clock at 0.49999995 already
    /// counts as reached instead of costing another frame.
    /// </summary>
    const double Epsilon = 1e-7;
    sealed class State
    {
        public readonly List<Routine> Running = new();
        public readonly List<Routine> EndOfFrame = new();
        public readonly List<Invocation> Invokes = new();
        public bool InEndOfFramePhase;
    }
    static readonly HostLocal<State> state = new(() => new());
    static List<Routine> running => state.Value.Running;
    static List<Routine> endOfFrame => state.Value.EndOfFrame;
    static List<Invocation> invokes => state.Value.Invokes;
    static ref bool inEndOfFramePhase => ref state.Value.InEndOfFramePhase;

    sealed class Invocation
    {
        public Component Owner = null!; public string Method = ""; public double Due; public float Repeat; public bool Cancelled;
    }

    internal static int RunningCount => running.Count(r => !r.IsDone) + endOfFrame.Count(r => !r.IsDone);

    internal static Routine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        // The refused routine comes back done rather than null, so a routine that yields it does
        // not wait forever.
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"{owner.GetType().Name}: Routine {r.Name} not started because {owner.gameObject?.Name} is inactive");
            r.IsDone = true;
            return r;
        }
        // The body runs before the caller gets the routine, which may therefore already be done on
        // return.
        Advance(r);
        return r;
    }

    /// <summary>
    /// Leaves the entry in its list; anything waiting on the routine is released, since a stopped
    /// routine counts as done.
    /// </summary>
    internal static void Stop(Routine? r)
    {
        if (r == null || r.IsDone) return;
        r.IsDone = true;
        r.stack.Clear();
    }

    internal static void StopByName(Component owner, string name)
    {
        foreach (var r in running) if (r.owner == owner && r.name == name) Stop(r);
        foreach (var r in endOfFrame) if (r.owner == owner && r.name == name) Stop(r);
    }

    internal static void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) Stop(r);
        foreach (var r in endOfFrame) if (r.owner == owner) Stop(r);
    }

    /// <summary>Stops every routine whose component's object is no longer active (after a deactivation or destruction).</summary>
    internal static void StopInactive(GameObject changed)
    {
        if (running.Count == 0 && endOfFrame.Count == 0) return;
        foreach (var r in running) if (!r.IsDone && (r.owner.IsDestroyed || !r.owner.GameObject.ActiveInHierarchy)) Stop(r);
        foreach (var r in endOfFrame) if (!r.IsDone && (r.owner.IsDestroyed || !r.owner.GameObject.ActiveInHierarchy)) Stop(r);
    }

    /// <summary>Runs a routine until its next wait, then files it by what it waits on.</summary>
    static void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.stack.Count == 0) { r.IsDone = true; break; }
            var top = r.stack.Peek();
            bool more;
            // An exception in a nested enumerator ends the whole routine, including the
            // enumerators waiting below it on the stack; other routines carry on.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"{r.owner.GetType().Name}: Routine {r.Name} failed: {e}");
                UnhandledExceptions.Report(e);
                Stop(r);
                break;
            }
            // Must come before the pop: a body that stopped its own routine has emptied the stack.
            if (r.IsDone) break; // stopped itself
            // A finished nested enumerator hands control back to its parent in the same frame;
            // when the last one is popped, the check above marks the routine done.
            if (!more) { r.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null:
                case Wait.NextFrameWait:
                    File(r, Routine.WaitKind.NextFrame); r.resumeFrame = GameTime.FrameCount + 1; return;
                case Wait.TimeWait tw:
                    r.resumeAt = (tw.Real ? GameTime.RealElapsed : GameTime.Elapsed) + tw.Duration;
                    File(r, tw.Real ? Routine.WaitKind.RealTime : Routine.WaitKind.ScaledTime); return;
                case Wait.EndOfFrameWait:
                    // Yielded in frame 10 before the phase, this resumes in frame 10; yielded
                    // during the phase, it resumes in frame 11.
                    r.resumeFrame = inEndOfFramePhase ? GameTime.FrameCount + 1 : GameTime.FrameCount;
                    File(r, Routine.WaitKind.EndOfFrame); return;
                case Wait.ConditionWait cw:
                    r.condition = cw.Condition; r.conditionUntil = cw.WaitsUntil;
                    File(r, Routine.WaitKind.Condition); return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                case IWaitable w:
                    r.waitable = w; File(r, Routine.WaitKind.Waitable); return;
                default:
                    File(r, Routine.WaitKind.NextFrame); r.resumeFrame = GameTime.FrameCount + 1; return;
            }
        }
    }

    static void File(Routine r, Routine.WaitKind kind)
    {
        r.kind = kind;
        var wanted = kind == Routine.WaitKind.EndOfFrame ? 2 : 1;
        // A routine that stays in one list keeps its place in the order; one that changes lists
        // goes to the end of the other.
        if (r.list == wanted) return;
        // A stale entry in the other list is swept at the end of that list's phase.
        r.list = wanted;
        (wanted == 2 ? endOfFrame : running).Add(r);
    }

    static bool Ready(Routine r)
    {
        switch (r.kind)
        {
            case Routine.WaitKind.NextFrame: return GameTime.FrameCount >= r.resumeFrame;
            case Routine.WaitKind.ScaledTime: return GameTime.Elapsed + Epsilon >= r.resumeAt;
            case Routine.WaitKind.RealTime: return GameTime.RealElapsed + Epsilon >= r.resumeAt;
            case Routine.WaitKind.Condition:
                // Resumes when the condition equals conditionUntil: on true for an until-wait, on
                // false for a while-wait. A condition that throws stops the routine.
                try { return r.condition!() == r.conditionUntil; }
                catch (Exception e) { Log.Error($"{r.owner.GetType().Name}: Wait condition of {r.Name} failed: {e.Message}"); Stop(r); return false; }
            case Routine.WaitKind.Waitable: return !r.waitable!.KeepWaiting;
            default: return false;
        }
    }

    /// <summary>Resumes the routines whose wait is over, in the order they were started; then the delayed calls.</summary>
    internal static void TimePhase()
    {
        // Routines added during the loop lie beyond this count and are first polled in the next
        // phase, so even a zero-length wait lasts until then.
        var count = running.Count;
        for (int i = 0; i < count && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.list != 1) continue;
            if (Ready(r)) Advance(r);
        }
        running.RemoveAll(r => r.IsDone || r.list != 1);
        // Coming after the routines, this lets a call they schedule with zero delay run in the
        // same frame.
        RunInvokes();
    }

    internal static void EndOfFramePhase()
    {
        inEndOfFramePhase = true;
        try
        {
            var count = endOfFrame.Count;
            for (int i = 0; i < count && i < endOfFrame.Count; i++)
            {
                var r = endOfFrame[i];
                if (r.IsDone || r.list != 2 || r.resumeFrame > GameTime.FrameCount) continue;
                Advance(r);
            }
            endOfFrame.RemoveAll(r => r.IsDone || r.list != 2);
        }
        finally { inEndOfFramePhase = false; }
    }

    internal static void Invoke(Component owner, string method, float delay, float repeat)
    {
        // Checking here reports a wrong name at once and lets RunInvokes rely on finding the
        // method.
        if (Reflect.FindMethod(owner.GetType(), method, 0) == null)
        {
            Log.Error($"{owner.GetType().Name}: No method named {method} to invoke");
            return;
        }
        // A negative delay counts as zero. Repeat is the interval between calls, and zero or less
        // means a single call.
        invokes.Add(new Invocation { Owner = owner, Method = method, Due = GameTime.Elapsed + Math.Max(0f, delay), Repeat = repeat });
    }

    internal static void CancelInvoke(Component owner, string? method)
    {
        foreach (var i in invokes) if (i.Owner == owner && (method == null || i.Method == method)) i.Cancelled = true;
    }

    /// <summary>
    /// False inside a one-shot method's own call, because it is marked cancelled before it runs.
    /// </summary>
    internal static bool IsInvoking(Component owner, string? method) =>
        invokes.Any(i => !i.Cancelled && i.Owner == owner && (method == null || i.Method == method));

    /// <summary>
    /// Only destruction of the owner drops a call here; unlike routines, calls go on while the
    /// owner is inactive.
    /// </summary>
    static void RunInvokes()
    {
        if (invokes.Count == 0) return;
        var count = invokes.Count;
        for (int k = 0; k < count; k++)
        {
            var inv = invokes[k];
            if (inv.Cancelled) continue;
            if (inv.Owner.IsDestroyed) { inv.Cancelled = true; continue; }
            if (GameTime.Elapsed + Epsilon < inv.Due) continue;
            // Updated before the call, so the method can cancel its own repeat. The next due time
            // builds on the last one, not on the clock, with one call a frame: due 1, repeat 0.5
            // and clock 2.2 give a call now and one in each of the next two frames.
            if (inv.Repeat > 0) inv.Due += inv.Repeat; else inv.Cancelled = true;
            var m = Reflect.FindMethod(inv.Owner.GetType(), inv.Method, 0)!;
            // Reflection wraps what the method throws, so the inner exception is logged; a
            // repeating call stays scheduled after a failure.
            try { m.Invoke(inv.Owner, null); }
            catch (TargetInvocationException e) { Log.Error($"{inv.Owner.GetType().Name}: {inv.Method} failed: {e.InnerException}"); }
        }
        invokes.RemoveAll(i => i.Cancelled);
    }
}
