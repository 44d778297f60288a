using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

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

    /// <summary>
    /// Whether a load of the scene now costs little more than waking it: its preparation is finished, or it has
    /// none to wait for (a scene built by code, or one whose preparation could not start or was dropped).
    /// </summary>
    public static bool IsReady(string name) =>
        codeScenes.ContainsKey(name) || preparation?.SceneName != name || preparationDone;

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
