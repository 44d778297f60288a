using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// Pools of copies of object templates. A pool is made with its add and minimum counts and grows by
/// the add count when it is empty. Spawned copies are active; returned copies wait inactive.
/// </summary>
public static class ObjectPool
{
    sealed class Pool
    {
        public GameObject Template = null!;
        public int Add, Minimum;
        public readonly Stack<GameObject> Idle = new();
        public readonly HashSet<GameObject> Owned = new(ReferenceEqualityComparer.Instance);
    }

    static readonly HostLocal<Dictionary<GameObject, Pool>> poolsPerHost = new(() => new(ReferenceEqualityComparer.Instance));
    static Dictionary<GameObject, Pool> pools => poolsPerHost.Value;
    static readonly HostLocal<Dictionary<GameObject, Pool>> ownerPerHost = new(() => new(ReferenceEqualityComparer.Instance));
    static Dictionary<GameObject, Pool> owner => ownerPerHost.Value;

    public static bool HasPool(GameObject template) => pools.ContainsKey(template);

    /// <summary>Makes the pool of a template (a second call keeps the first pool) and fills it to its minimum.</summary>
    public static void CreatePool(GameObject template, int addCount, int minimumCount)
    {
        if (template == null) { Log.Error("ObjectPool: Cannot make a pool without a template"); return; }
        if (pools.ContainsKey(template)) return;
        var p = new Pool { Template = template, Add = Math.Max(1, addCount), Minimum = Math.Max(0, minimumCount) };
        pools[template] = p;
        Grow(p, p.Minimum);
    }

    static void Grow(Pool p, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var copy = ObjectCloner.Clone(p.Template, null, false);
            copy.Name = p.Template.Name;
            copy.SetActive(false);
            p.Idle.Push(copy);
            p.Owned.Add(copy);
            owner[copy] = p;
        }
    }

    /// <summary>An active copy from the template's pool, or null when the template has no pool.</summary>
    public static GameObject? Spawn(GameObject template, Transform? parent = null)
    {
        if (template == null || !pools.TryGetValue(template, out var p)) return null;
        GameObject? copy = null;
        while (copy == null)
        {
            if (p.Idle.Count == 0) Grow(p, p.Add);
            var next = p.Idle.Pop();
            if (next.IsDestroyed) { p.Owned.Remove(next); owner.Remove(next); continue; } // lost with an unloaded scene
            copy = next;
        }
        if (parent != null) copy.Transform.SetParent(parent, false);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Takes a copy back; false when no pool owns it (the caller then destroys it).</summary>
    public static bool Return(GameObject instance)
    {
        if (instance == null || !owner.TryGetValue(instance, out var p) || instance.IsDestroyed) return false;
        instance.SetActive(false);
        instance.Transform.SetParent(null, false);
        if (!p.Idle.Contains(instance)) p.Idle.Push(instance);
        return true;
    }

    public static bool IsPooled(GameObject instance) => owner.ContainsKey(instance);

    /// <summary>Removes a template's pool and destroys its waiting copies; copies in use stay until they are removed.</summary>
    public static void RemovePool(GameObject template)
    {
        if (template == null || !pools.Remove(template, out var p)) return;
        foreach (var g in p.Owned) owner.Remove(g);
        foreach (var g in p.Idle) GameObject.Destroy(g);
        p.Idle.Clear();
        p.Owned.Clear();
    }

    public static int IdleCount(GameObject template) => pools.TryGetValue(template, out var p) ? p.Idle.Count(g => !g.IsDestroyed) : 0;

    public static void Clear()
    {
        pools.Clear();
        owner.Clear();
    }
}
