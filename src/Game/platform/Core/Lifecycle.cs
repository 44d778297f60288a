using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>Runs the component hooks in the engine's order and keeps the start and update lists.</summary>
static class Lifecycle
{
    sealed class State
    {
        public readonly List<Component> PendingStart = new();
        public readonly List<Component> Updaters = new();
        public readonly List<object> DestroyQueue = new();
        public bool UpdatersDirty;
    }
    static readonly HostLocal<State> state = new(() => new());
    static List<Component> pendingStart => state.Value.PendingStart;
    static List<Component> updaters => state.Value.Updaters;
    static List<object> destroyQueue => state.Value.DestroyQueue;
    static ref bool updatersDirty => ref state.Value.UpdatersDirty;

    static void Call(Component c, Action<Component> hook, string hookName)
    {
        try { hook(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}: {hookName} failed on {c.gameObject?.Name}: {e}"); UnhandledExceptions.Report(e); }
    }

    /// <summary>A component on an active object: Awake, then OnEnable when enabled, then queued for Start.</summary>
    internal static void Wake(Component c)
    {
        if (c.destroyed || c is Transform) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, x => x.Awake(), "Awake");
            if (c.destroyed || c.gameObject == null || !c.gameObject.ActiveInHierarchy) return;
        }
        RefreshEnabled(c);
    }

    /// <summary>Brings OnEnable/OnDisable in line with the component's switch and its object's state.</summary>
    internal static void RefreshEnabled(Component c)
    {
        var shouldBeLive = c.Enabled && !c.destroyed && c.gameObject != null && c.gameObject.ActiveInHierarchy;
        if (shouldBeLive == c.liveEnabled) return;
        c.liveEnabled = shouldBeLive;
        if (shouldBeLive)
        {
            Call(c, x => x.OnEnable(), "OnEnable");
            if (!c.started && !c.startQueued && c.liveEnabled) { c.startQueued = true; pendingStart.Add(c); }
        }
        else Call(c, x => x.OnDisable(), "OnDisable");
    }

    internal static void Activated(GameObject g)
    {
        foreach (var c in g.components.ToArray())
        {
            if (!g.ActiveInHierarchy) return; // a hook turned it off again
            Wake(c);
        }
        foreach (var child in g.Transform.children.ToArray())
            if (child.GameObject.ActiveSelf && g.ActiveInHierarchy) Activated(child.GameObject);
    }

    /// <summary>
    /// <see cref="Activated"/> of each active root in order, one component woken a step, so a scene can be
    /// woken across frames in which nothing else runs: the same hooks in the same order.
    /// </summary>
    internal static IEnumerable<bool> WakeSteps(IReadOnlyList<GameObject> roots)
    {
        foreach (var r in roots)
            if (r.ActiveInHierarchy)
                foreach (var step in ActivatedSteps(r)) yield return step;
    }

    static IEnumerable<bool> ActivatedSteps(GameObject g)
    {
        foreach (var c in g.components.ToArray())
        {
            if (!g.ActiveInHierarchy) yield break;
            Wake(c);
            yield return true;
        }
        foreach (var child in g.Transform.children.ToArray())
            if (child.GameObject.ActiveSelf && g.ActiveInHierarchy)
                foreach (var step in ActivatedSteps(child.GameObject)) yield return step;
    }

    internal static void Deactivated(GameObject g)
    {
        foreach (var c in g.components.ToArray())
            if (c.liveEnabled) RefreshEnabled(c);
        foreach (var child in g.Transform.children.ToArray())
            if (child.GameObject.ActiveSelf) Deactivated(child.GameObject);
        Routines.StopInactive(g);
    }

    /// <summary>Starts the components that became live before this frame.</summary>
    internal static void StartPhase()
    {
        if (pendingStart.Count == 0) return;
        foreach (var c in TakeStarts()) StartOne(c);
    }

    /// <summary>The components waiting for their Start, in order; those queued from here on wait for the next batch.</summary>
    internal static Component[] TakeStarts()
    {
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        return batch;
    }

    /// <summary>Starts one component of a batch taken with <see cref="TakeStarts"/>.</summary>
    internal static void StartOne(Component c)
    {
        c.startQueued = false;
        if (c.started || c.destroyed || c.destroyQueued || c.gameObject!.destroyQueued) return;
        if (!c.IsActiveAndEnabled) return; // starts when it is next enabled
        c.started = true;
        Call(c, x => x.Start(), "Start");
        if (!c.inUpdateList && Reflect.Overrides(c.GetType(), "Update")) { c.inUpdateList = true; updaters.Add(c); }
    }

    internal static void UpdatePhase()
    {
        var count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.destroyed) { updatersDirty = true; continue; }
            if (!c.liveEnabled || c.destroyQueued || c.gameObject!.destroyQueued) continue; // going at the end of the frame
            try { c.Update(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}: Update failed on {c.gameObject?.Name}: {e}"); UnhandledExceptions.Report(e); }
        }
        if (updatersDirty)
        {
            updaters.RemoveAll(c => c.destroyed);
            updatersDirty = false;
        }
    }

    internal static void QueueDestroy(object target)
    {
        if (target is Component c) c.destroyQueued = true;
        destroyQueue.Add(target);
    }

    internal static void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject g) DestroyNow(g);
                else if (item is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal static void DestroyNow(GameObject g)
    {
        if (g.destroyed) return;
        GameObject.structureVersion++;
        var t = g.Transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else g.scene?.roots.Remove(t);
        t.parent = null;
        DestroyTree(g);
    }

    static void DestroyTree(GameObject g)
    {
        foreach (var child in g.Transform.children.ToArray()) DestroyTree(child.GameObject);
        foreach (var c in g.components.ToArray())
        {
            if (c is Transform) continue;
            DestroyComponentNow(c);
        }
        g.destroyed = true;
        if (Tweens.HasAny) Tweens.Kill(g);
        Routines.StopInactive(g);
        g.Transform.destroyed = true;
        g.Transform.children.Clear();
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        GameObject.structureVersion++;
        if (c.liveEnabled) { c.liveEnabled = false; Call(c, x => x.OnDisable(), "OnDisable"); }
        c.destroyed = true;
        if (c.awoken) Call(c, x => x.OnDestroy(), "OnDestroy");
        if (Tweens.HasAny) Tweens.Kill(c); // a tween must not keep writing into a destroyed component
        Routines.StopAll(c);
        Routines.CancelInvoke(c, null);
        c.gameObject?.components.Remove(c);
        updatersDirty |= c.inUpdateList;
    }

    /// <summary>Sends focus, pause or quit to every live component, in hierarchy order.</summary>
    internal static void Broadcast(Action<Component> hook, string hookName)
    {
        foreach (var g in GameObject.AllObjects(false).ToList())
            foreach (var c in g.components.ToArray())
                if (c.liveEnabled) Call(c, hook, hookName);
    }
}
