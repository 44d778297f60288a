using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Holds object templates: never active, never found by lookups.</summary>
    public bool IsAsset { get; }
    internal Scene(string name, bool isAsset = false) { Name = name; IsAsset = isAsset; }
    public GameObject[] GetRootGameObjects() => roots.Select(r => r.GameObject).ToArray();
    public override string ToString() => Name;
}

/// <summary>
/// Builds scenes by name. The content loader answers for the scene files; tests may register code builders.
/// Prepare parses and checks everything first so that a broken scene fails before the old one is unloaded.
/// </summary>
public interface ISceneSource
{
    bool Has(string name);
    /// <summary>Checks the scene and returns the step that creates its objects; throws with a clear message when broken.</summary>
    Action Prepare(string name);
}

/// <summary>
/// A scene being got ready before its load is asked for: read and checked off the main thread, then its
/// objects made, inactive and out of sight, a slice of time at a time. The load then only swaps it in.
/// </summary>
public interface IScenePreparation
{
    string SceneName { get; }
    /// <summary>Does main-thread work for about the given time; true once all that can be done ahead is done. Never throws.</summary>
    bool Advance(TimeSpan budget);
    /// <summary>
    /// Finishes what is left (waiting for the reading if need be) and returns the step that puts the objects
    /// into the scene being built and wakes them. Throws, like <see cref="ISceneSource.Prepare"/>, when the file is broken.
    /// </summary>
    Action Complete();
    /// <summary>Destroys what was made ahead.</summary>
    void Discard();
}

/// <summary>
/// A component that has work to do before its scene goes live (templates its code loads, say). Called on the
/// main thread while the scene is prepared, before Awake and with the object still out of sight: load what
/// will be needed, touch nothing of the live scene. Called again while it answers false, so the work can be
/// done a piece a frame.
/// </summary>
public interface IPrepareAhead
{
    /// <summary>Does a piece of the work; true once all of it is done.</summary>
    bool PrepareAhead();
}

/// <summary>A scene source that can get a scene ready ahead of its load.</summary>
public interface IPreparingSceneSource : ISceneSource
{
    IScenePreparation BeginPrepare(string name);
}

/// <summary>An asynchronous scene load; yield it from a routine to wait for it.</summary>
public sealed class SceneLoad : IWaitable
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public bool Failed { get; internal set; }
    /// <summary>Why the load failed (the loader's message: file, object, field), or null.</summary>
    public string? Error { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public bool KeepWaiting => !IsDone;
    internal SceneLoad(string name) { SceneName = name; }
}

/// <summary>Loads scenes one at a time, each replacing the last; persistent objects survive.</summary>
public static class SceneManager
{
    static readonly Queue<SceneLoad> pending = new();
    static readonly Dictionary<string, Action> codeScenes = new(StringComparer.Ordinal);
    static Scene active = new("Untitled") { IsLoaded = true };
    static Scene persistent = new("DontDestroyOnLoad") { IsLoaded = true };
    static Scene? building;
    static Scene assets = new("Templates", isAsset: true) { IsLoaded = true };

    static IScenePreparation? preparation;
    static bool preparationDone;

    public static ISceneSource? Source { get; set; }

    /// <summary>Main-thread time per frame given to getting the next scene ready.</summary>
    public static TimeSpan PrepareBudget { get; set; } = TimeSpan.FromMilliseconds(4);

    /// <summary>
    /// Warms what a scene will need (data tables, serializers) on a worker thread while it is prepared;
    /// it must touch no engine state. Set by the game.
    /// </summary>
    public static Action<string>? WarmUp { get; set; }

    /// <summary>The scene being got ready ahead of its load, or null.</summary>
    public static string? PreparingScene => preparation?.SceneName;
    public static Scene ActiveScene => active;
    internal static Scene Persistent => persistent;
    internal static Scene CreationScene => building ?? active;
    public static bool IsLoading => pending.Count > 0;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene could not be loaded or built (after the log line); the load says why.</summary>
    public static event Action<SceneLoad>? SceneLoadFailed;

    internal static IEnumerable<Transform> AllRoots()
    {
        foreach (var r in active.roots) yield return r;
        foreach (var r in persistent.roots) yield return r;
    }

    /// <summary>Registers a scene built by code (tests and tools).</summary>
    public static void RegisterScene(string name, Action build) => codeScenes[name] = build;

    public static bool SceneExists(string name) => codeScenes.ContainsKey(name) || (Source?.Has(name) ?? false);

    /// <summary>Asks for a scene; it replaces the current one at the start of a coming frame.</summary>
    public static SceneLoad LoadSceneAsync(string name)
    {
        var op = new SceneLoad(name);
        pending.Enqueue(op);
        return op;
    }

    public static SceneLoad LoadScene(string name) => LoadSceneAsync(name);

    /// <summary>
    /// Starts getting a scene ready (call it as a fade or a loading screen begins): its load, asked for
    /// later, then costs the frame little more than waking its objects. What the load does and when is
    /// unchanged; a load of another scene drops the preparation.
    /// </summary>
    public static void PrepareScene(string name)
    {
        if (preparation?.SceneName == name) return;
        DropPreparation();
        if (codeScenes.ContainsKey(name) || Source is not IPreparingSceneSource source || !source.Has(name)) return;
        try { preparation = source.BeginPrepare(name); preparationDone = false; }
        catch (Exception e) { Log.Warning($"SceneManager: Cannot prepare scene {name}: {e.Message}"); }
    }

    /// <summary>The frame's slice of preparation; the engine calls it at the end of a frame.</summary>
    internal static void PrepareAhead()
    {
        if (preparation == null || preparationDone) return;
        preparationDone = preparation.Advance(PrepareBudget);
    }

    static void DropPreparation()
    {
        var p = preparation;
        preparation = null;
        p?.Discard();
    }

    /// <summary>Does at most one pending load; called by the engine at the start of a frame.</summary>
    internal static void ProcessPending()
    {
        if (pending.Count == 0) return;
        var op = pending.Dequeue();
        FrameTimes.NoteSceneLoad(op.SceneName);
        Action build;
        try
        {
            var prepared = preparation?.SceneName == op.SceneName ? preparation : null;
            if (prepared == null) DropPreparation();
            else preparation = null;
            if (codeScenes.TryGetValue(op.SceneName, out var code)) build = code;
            else if (prepared != null) build = prepared.Complete();
            else if (Source != null && Source.Has(op.SceneName)) build = Source.Prepare(op.SceneName);
            else throw new InvalidOperationException($"no scene named \"{op.SceneName}\"");
        }
        catch (Exception e)
        {
            Log.Error($"SceneManager: Cannot load scene {op.SceneName}: {e.Message}");
            op.Failed = true; op.IsDone = true; op.Error = e.Message;
            RaiseFailed(op);
            return;
        }
        Unload(active);
        var scene = new Scene(op.SceneName);
        active = scene;
        building = scene;
        try { build(); }
        catch (Exception e) { Log.Error($"SceneManager: Building scene {op.SceneName} failed: {e}"); op.Failed = true; op.Error = e.Message; }
        finally { building = null; }
        scene.IsLoaded = true;
        op.IsDone = true;
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"SceneManager: A scene-loaded listener failed: {e}"); }
        if (op.Failed) RaiseFailed(op);
    }

    static void RaiseFailed(SceneLoad op)
    {
        try { SceneLoadFailed?.Invoke(op); }
        catch (Exception e) { Log.Error($"SceneManager: A scene-failed listener failed: {e}"); }
    }

    static void Unload(Scene s)
    {
        foreach (var root in s.roots.ToArray()) Lifecycle.DestroyNow(root.GameObject);
        s.roots.Clear();
        s.IsLoaded = false;
    }

    /// <summary>Runs a build step whose new root objects go into the given scene (one being prepared out of sight).</summary>
    internal static void BuildInto(Scene scene, Action build)
    {
        var previous = building;
        building = scene;
        try { build(); }
        finally { building = previous; }
    }

    /// <summary>Moves every root of a scene into the scene being built (a prepared scene going live).</summary>
    internal static void AdoptRoots(Scene from)
    {
        var to = CreationScene;
        foreach (var root in from.roots.ToArray()) GameObject.MoveRoot(root.GameObject, to);
        from.roots.Clear();
    }

    /// <summary>A scene outside the loaded ones whose objects are never active (for building out of sight).</summary>
    internal static Scene OffStage(string name) => new(name, isAsset: true) { IsLoaded = true };

    /// <summary>Destroys every object of a scene that never went live.</summary>
    internal static void DestroyAll(Scene s) => Unload(s);

    /// <summary>Runs a build step whose new root objects become templates (inactive, outside every scene).</summary>
    public static T BuildTemplate<T>(Func<T> build)
    {
        var previous = building;
        building = assets;
        try { return build(); }
        finally { building = previous; }
    }

    /// <summary>Builds objects into a fresh active scene right away, for tests and tools.</summary>
    public static Scene CreateScene(string name)
    {
        Unload(active);
        active = new Scene(name) { IsLoaded = true };
        return active;
    }

    internal static void Reset()
    {
        Unload(active);
        Unload(persistent);
        Unload(assets);
        assets = new Scene("Templates", isAsset: true) { IsLoaded = true };
        DropPreparation();
        PrepareBudget = TimeSpan.FromMilliseconds(4);
        pending.Clear();
        codeScenes.Clear();
        building = null;
        active = new Scene("Untitled") { IsLoaded = true };
        persistent = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        SceneLoaded = null;
        SceneLoadFailed = null;
    }
}

/// <summary>
/// Object templates by content path ("Prefabs/Map01/Burger 1", "Customers/Customer_1").
/// Loaded once and kept; the content loader answers for the template files.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, GameObject?> cache = new(StringComparer.Ordinal);

    /// <summary>Makes the template of a path, or null when there is none. Throws with a clear message when a file is broken.</summary>
    public static Func<string, GameObject?>? Source { get; set; }

    static Templates() => Engine.AddResetHook(() => cache.Clear());

    public static void Register(string path, GameObject template) => cache[path] = template;

    /// <summary>Forgets the paths found missing, so templates that arrived since (a downloaded bundle) are looked for again.</summary>
    public static void ForgetMissing()
    {
        foreach (var path in cache.Where(e => e.Value == null).Select(e => e.Key).ToList()) cache.Remove(path);
    }

    /// <summary>The template at a path, or null (logged) when it is missing or broken.</summary>
    public static GameObject? Load(string path)
    {
        if (cache.TryGetValue(path, out var t) && (t == null || !t.IsDestroyed)) return t;
        GameObject? made = null;
        try { made = Source == null ? null : SceneManager.BuildTemplate(() => Source(path)); }
        catch (Exception e) { Log.Error($"Templates: Cannot load {path}: {e.Message}"); }
        if (Source != null) cache[path] = made;
        // What a template shows is shown soon after it is loaded (copies come from pools): upload it ahead.
        if (made != null) Rendering.SpriteUploads.RequestTree(made.Transform);
        return made;
    }

    /// <summary>Answers whether a template file is there, without building or logging (numbered searches end at the first gap).</summary>
    public static Func<string, bool>? Probe { get; set; }

    public static bool Exists(string path)
    {
        if (cache.TryGetValue(path, out var t) && t != null && !t.IsDestroyed) return true;
        return Probe != null ? Probe(path) : Load(path) != null;
    }
}
