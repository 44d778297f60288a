namespace Tavrin.Platform.Content;

/// <summary>
/// Builds the objects of a checked file. Everything is made while inactive: objects, then components with
/// their fields (references need all objects first), then the active flags, and only then are the roots
/// activated, so Awake already sees the fields filled.
/// </summary>
sealed class ContentBuilder
{
    readonly ContentDocument doc;
    readonly List<(object target, ComponentEntry entry)> toFill = new();
    readonly List<(GameObject g, bool active)> flags = new();
    GameObject? holder;

    /// <summary>Templates being built right now, so one that refers to itself gets itself.</summary>
    [ThreadStatic] static Dictionary<string, GameObject>? building;

    // Objects still to make, depth first in file order, and how far the value filling has come.
    readonly Stack<(ObjectEntry entry, Transform? parent)> toMake = new();
    readonly List<GameObject> roots = new();
    int filled;
    bool finished;

    ContentBuilder(ContentDocument doc)
    {
        this.doc = doc;
        for (int i = doc.Roots.Count - 1; i >= 0; i--) toMake.Push((doc.Roots[i], null));
    }

    /// <summary>Builds a scene's roots into the scene being built and activates them.</summary>
    public static void BuildScene(ContentDocument doc) => new ContentBuilder(doc).Build(activate: true, templatePath: null);

    /// <summary>Builds a template's root (call inside SceneManager.BuildTemplate, as Templates.Load does).</summary>
    public static GameObject BuildTemplate(ContentDocument doc, string path) => new ContentBuilder(doc).Build(activate: false, path)[0];

    /// <summary>A scene's builder that is driven a step at a time (<see cref="StagedScene"/>).</summary>
    internal static ContentBuilder ForScene(ContentDocument doc) => new(doc);

    /// <summary>A template's builder driven a step at a time with <see cref="StepTemplate"/> (inside SceneManager.BuildTemplate).</summary>
    internal static ContentBuilder ForTemplate(ContentDocument doc) => new(doc);

    /// <summary>The template the next step places, or null when it makes a plain object or fills values.</summary>
    internal string? NextPlacedTemplate => !finished && toMake.Count > 0 ? toMake.Peek().entry.Template : null;

    /// <summary>
    /// A template the coming value steps refer to ("$" references) that is not made yet, or null. Found while
    /// the objects are made, so it can be built ahead a step at a time rather than whole inside one value step.
    /// </summary>
    internal string? NextReferencedTemplate(Func<string, bool> wanted)
    {
        if (finished || filled >= toFill.Count && toMake.Count == 0) return null;
        foreach (var path in doc.ReferencedTemplates)
            if (wanted(path)) return path;
        return null;
    }

    /// <summary>
    /// One step of a template built across frames: between steps its half-made root is not offered to other
    /// builds' references (a build that runs in between loads the template its own way).
    /// </summary>
    internal bool StepTemplate(string path)
    {
        building ??= new Dictionary<string, GameObject>(StringComparer.Ordinal);
        if (roots.Count > 0) building[path] = roots[0];
        try { return Step(path); }
        finally { if (!finished) building.Remove(path); }
    }

    /// <summary>A template by path for a "$" reference, including one that is being built.</summary>
    internal static GameObject LoadTemplate(string path) =>
        building != null && building.TryGetValue(path, out var g) ? g
        : Templates.Load(path) ?? throw new InvalidOperationException($"template {path} did not load");

    List<GameObject> Build(bool activate, string? templatePath)
    {
        while (!Step(templatePath)) { }
        if (activate) Activate();
        return roots;
    }

    /// <summary>
    /// Makes one object, or fills one component's values once all are made (call in the scene being built).
    /// True when everything is made and filled; the objects are then still inactive. Throws on broken content.
    /// </summary>
    internal bool Step(string? templatePath = null)
    {
        if (finished) return true;
        building ??= new Dictionary<string, GameObject>(StringComparer.Ordinal);
        try
        {
            if (toMake.Count > 0)
            {
                var (entry, parent) = toMake.Peek();
                GameObject g;
                if (entry.Template != null)
                {
                    // A placed template is copied a piece a step, so a big one does not fill a frame.
                    if (placing == null)
                    {
                        holder ??= NewInactive("(building)", false);
                        placing = new ObjectCloner.Steps(LoadTemplate(entry.Template), parent ?? holder.Transform);
                    }
                    if (placing.Step() is not { } copy) return false;
                    placing = null;
                    toMake.Pop();
                    g = TakeCopy(entry, parent, copy);
                }
                else
                {
                    toMake.Pop();
                    g = Make(entry, parent);
                }
                if (parent == null)
                {
                    roots.Add(g);
                    if (templatePath != null) building[templatePath] = g;
                }
                return false;
            }
            if (filled < toFill.Count)
            {
                ctx ??= new BuildContext(doc.File, roots);
                var (target, entry) = toFill[filled++];
                foreach (var (member, make, where) in entry.Values)
                {
                    try { ContentTypes.SetMember(member, target, make(ctx)); }
                    catch (Exception e) when (e is not ContentException)
                    {
                        throw where.Error($"setting the value failed: {(e as System.Reflection.TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                    }
                }
                if (filled < toFill.Count) return false;
            }
        }
        catch
        {
            Finish(templatePath, succeeded: false);
            throw;
        }
        Finish(templatePath, succeeded: true);
        return true;
    }
    BuildContext? ctx;
    ObjectCloner.Steps? placing;

    void Finish(string? templatePath, bool succeeded)
    {
        finished = true;
        if (templatePath != null) building?.Remove(templatePath);
        if (holder != null) Lifecycle.DestroyNow(holder);
        holder = null;
        if (succeeded) foreach (var (g, active) in flags) g.SetActiveSilently(active);
    }

    /// <summary>The roots made so far, in file order.</summary>
    internal IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Wakes the roots that are active: Awake already sees every field filled.</summary>
    internal void Activate()
    {
        foreach (var r in roots)
            if (r.ActiveInHierarchy) Lifecycle.Activated(r);
    }

    /// <summary>
    /// Takes a finished copy of the entry's template (made under an inactive object, so it wakes only when the
    /// whole file is built) as the entry's object.
    /// </summary>
    GameObject TakeCopy(ObjectEntry entry, Transform? parent, GameObject g)
    {
        var template = LoadTemplate(entry.Template!);
        g.SetActiveSilently(false);
        if (parent == null) g.Transform.SetParent(null, false);
        var active = entry.Active ?? template.ActiveSelf;
        Override(g, entry);
        foreach (var edit in entry.Edits)
        {
            var target = g.Transform.Find(edit.EditPath!)!.GameObject; // checked while reading
            Override(target, edit);
            Place(target.Transform, edit);
            if (edit.Active is { } on) flags.Add((target, on));
            for (int i = edit.Children.Count - 1; i >= 0; i--) toMake.Push((edit.Children[i], target.Transform));
        }
        return Describe(entry, parent, g, active);
    }

    GameObject Make(ObjectEntry entry, Transform? parent)
    {
        var g = NewInactive(entry.Name, entry.Rect != null);
        if (parent != null) g.Transform.SetParent(parent, false);
        var active = entry.Active ?? true;
        foreach (var cs in entry.Components)
        {
            var c = (Component)Activator.CreateInstance(cs.Type, true)!;
            if (cs.Enabled is { } on) c.Enabled = on;
            g.AddComponent(c, runHooks: false);
            toFill.Add((c, cs));
        }
        return Describe(entry, parent, g, active);
    }

    /// <summary>Names and places the object as the entry says; its children are made next.</summary>
    GameObject Describe(ObjectEntry entry, Transform? parent, GameObject g, bool active)
    {
        g.Name = entry.Name;
        if (entry.Before != null && parent?.Find(entry.Before) is { } next) g.Transform.SetSiblingIndex(next.GetSiblingIndex());
        if (entry.Tag != null) g.Tag = entry.Tag;
        Place(g.Transform, entry);
        flags.Add((g, active));
        for (int i = entry.Children.Count - 1; i >= 0; i--) toMake.Push((entry.Children[i], g.Transform));
        return g;
    }

    /// <summary>Changes fields of components a template copy already has (checked while reading).</summary>
    void Override(GameObject g, ObjectEntry entry)
    {
        foreach (var cs in entry.Components)
        {
            var c = g.GetComponent(cs.Type)!;
            if (cs.Enabled is { } on) c.Enabled = on;
            toFill.Add((c, cs));
        }
    }

    static GameObject NewInactive(string name, bool isUi)
    {
        var g = new GameObject(name, isUi);
        g.SetActiveSilently(false);
        return g;
    }

    static void Place(Transform t, ObjectEntry entry)
    {
        if (entry.Rect is { } r && t is RectTransform rt)
        {
            if (r.AnchorMin is { } amin) rt.AnchorMin = amin;
            if (r.AnchorMax is { } amax) rt.AnchorMax = amax;
            if (r.Pivot is { } pivot) rt.Pivot = pivot;
            if (r.Size is { } size) rt.SizeDelta = size;
            if (r.Pos is { } pos) rt.AnchoredPosition = pos;
        }
        if (entry.Position is { } p) t.LocalPosition = p;
        if (entry.Scale is { } s) t.LocalScale = s;
        if (entry.Angle is { } a) t.LocalAngle = a;
    }
}
