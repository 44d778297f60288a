namespace Tavrin.Platform;

/// <summary>A named node of a scene with a transform, an active flag, a tag and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    internal Scene? scene;
    bool activeSelf = true;
    internal bool destroyed, destroyQueued;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed => destroyed;
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Makes an object at the root of the scene being built (or the active scene).</summary>
    public GameObject(string name = "GameObject", bool isUi = false)
    {
        Name = name;
        Transform = isUi ? new RectTransform() : new Transform();
        Transform.gameObject = this;
        Transform.awoken = true;
        components.Add(Transform);
        scene = SceneManager.CreationScene;
        scene.roots.Add(Transform);
    }

    public bool ActiveSelf => activeSelf;

    /// <summary>Sets the flag without running hooks (used while a copy or a scene is being assembled).</summary>
    internal void SetActiveSilently(bool value) { activeSelf = value; structureVersion++; }

    /// <summary>
    /// Counts changes to what the pointer can hit apart from movement: objects turned on or off, added,
    /// destroyed or moved to another parent or sibling place, components switched, hit targets changed.
    /// </summary>
    internal static int structureVersion;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.parent)
                if (!t.gameObject!.activeSelf) return false;
            return !destroyed && scene?.IsAsset != true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        structureVersion++;
        var nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive) Lifecycle.Deactivated(this);
        else if (!wasActive && nowActive) Lifecycle.Activated(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"GameObject: {type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type, true)!);
    }

    internal Component AddComponent(Component c, bool runHooks = true)
    {
        if (c is Transform) throw new InvalidOperationException("GameObject: an object has exactly one transform");
        c.gameObject = this;
        components.Add(c);
        structureVersion++;
        if (runHooks && ActiveInHierarchy) Lifecycle.Wake(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or below it, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    internal static void CollectInChildren<T>(GameObject g, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !g.activeSelf) return;
        foreach (var c in g.components) if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in g.Transform.children) CollectInChildren(child.GameObject, includeInactive, into);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            list.AddRange(t.GameObject.GetComponents<T>());
        }
        return list.ToArray();
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- Scene-wide lookups, in hierarchy order: the active scene, then the persistent objects.

    /// <summary>
    /// An active object by name, or by path from a root ("MenuCanvas/FocusMask"; a leading '/' means from a root).
    /// </summary>
    public static GameObject? Find(string nameOrPath, bool includeInactive = false)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var root in SceneManager.AllRoots())
            {
                if (root.GameObject.Name != parts[0]) continue;
                var t = parts.Length == 1 ? root : root.Find(parts[1]);
                if (t != null && (includeInactive || t.GameObject.ActiveInHierarchy)) return t.GameObject;
            }
            return null;
        }
        foreach (var g in AllObjects(includeInactive))
            if (g.Name == nameOrPath) return g;
        return null;
    }

    public static GameObject? FindWithTag(string tag) => AllObjects(false).FirstOrDefault(g => g.Tag == tag);
    public static GameObject[] FindGameObjectsWithTag(string tag) => AllObjects(false).Where(g => g.Tag == tag).ToArray();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var g in AllObjects(includeInactive))
        {
            var c = g.GetComponent<T>();
            if (c != null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var g in AllObjects(includeInactive))
            foreach (var c in g.components)
                if (c is T t && !c.destroyed && (includeInactive || c.Enabled)) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Every object of the loaded scenes in hierarchy order; inactive ones (and their subtrees) only when asked.</summary>
    public static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        foreach (var root in SceneManager.AllRoots().ToList())
        {
            stack.Push(root);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                var g = t.GameObject;
                if (g.destroyed || (!includeInactive && !g.activeSelf)) continue;
                yield return g;
                for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
            }
        }
    }

    // ---- Creation and destruction.

    /// <summary>Destroys an object (with its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? g)
    {
        if (g == null || g.destroyed || g.destroyQueued) return;
        g.destroyQueued = true;
        Lifecycle.QueueDestroy(g);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c is Transform) { Destroy(c.gameObject); return; }
        Lifecycle.QueueDestroy(c);
    }

    public static void DestroyImmediate(GameObject? g)
    {
        if (g == null || g.destroyed) return;
        Lifecycle.DestroyNow(g);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject g)
    {
        var root = g.Transform.Root.GameObject;
        if (root.scene == SceneManager.Persistent) return;
        root.scene?.roots.Remove(root.Transform);
        SetSceneRecursive(root, SceneManager.Persistent);
        SceneManager.Persistent.roots.Add(root.Transform);
    }

    /// <summary>Moves a root object and its children into another scene.</summary>
    internal static void MoveRoot(GameObject root, Scene to)
    {
        root.scene?.roots.Remove(root.Transform);
        SetSceneRecursive(root, to);
        to.roots.Add(root.Transform);
    }

    static void SetSceneRecursive(GameObject g, Scene s)
    {
        g.scene = s;
        foreach (var c in g.Transform.children) SetSceneRecursive(c.GameObject, s);
    }

    /// <summary>A deep copy of an object and its children; references inside the copied tree point into the copy.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => ObjectCloner.Clone(template, parent, worldPositionStays);

    public static T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(templateComponent.GameObject, parent, false);
        var index = templateComponent.GameObject.components.IndexOf(templateComponent);
        return (T)copy.components[index];
    }

    // ---- Hierarchy plumbing used by Transform.

    internal static void Reparent(Transform t, Transform? newParent)
    {
        var g = t.GameObject;
        var wasActive = g.ActiveInHierarchy;
        Transform.layoutVersion++; // placed by another parent's rectangle now
        structureVersion++;
        if (t.parent != null) t.parent.children.Remove(t);
        else g.scene?.roots.Remove(t);
        t.parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(t);
            if (newParent.GameObject.scene != g.scene) SetSceneRecursive(g, newParent.GameObject.scene!);
        }
        else
        {
            g.scene ??= SceneManager.CreationScene;
            g.scene.roots.Add(t);
        }
        var nowActive = g.ActiveInHierarchy;
        if (wasActive && !nowActive) Lifecycle.Deactivated(g);
        else if (!wasActive && nowActive) Lifecycle.Activated(g);
    }

    internal static int RootIndex(Transform t) => t.GameObject.scene?.roots.IndexOf(t) ?? -1;
    internal static List<Transform>? RootList(Transform t) => t.GameObject.scene?.roots;
}
