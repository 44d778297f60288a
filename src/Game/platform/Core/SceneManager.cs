using System.Diagnostics;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform;

/// <summary>Loads scenes one at a time, each replacing the last; persistent objects survive.</summary>
public static class SceneManager
{
    sealed class State
    {
        public readonly Queue<SceneLoad> Pending = new();
        public readonly Dictionary<string, Action> CodeScenes = new(StringComparer.Ordinal);
        public Scene Active = new("Untitled") { IsLoaded = true };
        public Scene Persistent = new("DontDestroyOnLoad") { IsLoaded = true };
        public Scene? Building;
        public Scene Assets = new("Templates", isAsset: true) { IsLoaded = true };
        public IScenePreparation? Preparation;
        public bool PreparationDone, ShownBefore;
        public GoingLive? GoingLive;
        public TimeSpan PrepareBudget = TimeSpan.FromMilliseconds(4);
        public TimeSpan? GoLiveBudget;
        public Action<Scene>? SceneLoaded;
        public Action<SceneLoad>? SceneLoadFailed;
    }

    // The host's way to its scenes: it outlives a reset.
    sealed class SetUp
    {
        public ISceneSource? Source;
        public Action<string>? WarmUp;
    }

    static readonly HostLocal<State> state = new(() => new());
    static readonly HostLocal<SetUp> setUp = new(() => new(), keptOnReset: true);
    static Queue<SceneLoad> pending => state.Value.Pending;
    static Dictionary<string, Action> codeScenes => state.Value.CodeScenes;
    static ref Scene active => ref state.Value.Active;
    static ref Scene persistent => ref state.Value.Persistent;
    static ref Scene? building => ref state.Value.Building;
    static ref Scene assets => ref state.Value.Assets;
    static ref IScenePreparation? preparation => ref state.Value.Preparation;
    static ref bool preparationDone => ref state.Value.PreparationDone;
    static ref GoingLive? goingLive => ref state.Value.GoingLive;
    static ref bool shownBefore => ref state.Value.ShownBefore;

    public static ISceneSource? Source { get => setUp.Value.Source; set => setUp.Value.Source = value; }

    /// <summary>Main-thread time per frame given to getting the next scene ready.</summary>
    public static TimeSpan PrepareBudget { get => state.Value.PrepareBudget; set => state.Value.PrepareBudget = value; }

    /// <summary>
    /// Main-thread time per frame a prepared scene spends going live (waking its objects, then starting them),
    /// or null to do it all in its load frame. While it goes live the engine runs nothing else of the frame
    /// and the window keeps showing its last picture, so it becomes live whole, as if in one long frame.
    /// The window sets it; tests leave it off unless they test it.
    /// </summary>
    public static TimeSpan? GoLiveBudget { get => state.Value.GoLiveBudget; set => state.Value.GoLiveBudget = value; }

    /// <summary>A prepared scene is waking across frames (see <see cref="GoLiveBudget"/>).</summary>
    public static bool IsGoingLive => goingLive != null;

    /// <summary>A loaded scene being woken, then started, a slice a frame.</summary>
    sealed class GoingLive(SceneLoad op, Scene scene, IEnumerator<bool> waking)
    {
        public readonly SceneLoad Op = op;
        public readonly Scene Scene = scene;
        public IEnumerator<bool>? Waking = waking;
        public Component[] Starts = Array.Empty<Component>();
        public int Started;
        /// <summary>0: not yet; 1: the next slice gives back the load's leftovers; 2: given back.</summary>
        public int Trim;
    }

    /// <summary>
    /// Warms what a scene will need (data tables, serializers) on a worker thread while it is prepared;
    /// it must touch no engine state. Set by the game.
    /// </summary>
    public static Action<string>? WarmUp { get => setUp.Value.WarmUp; set => setUp.Value.WarmUp = value; }

    /// <summary>The scene being got ready ahead of its load, or null.</summary>
    public static string? PreparingScene => preparation?.SceneName;
    public static Scene ActiveScene => active;
    internal static Scene Persistent => persistent;
    internal static Scene CreationScene => building ?? active;
    public static bool IsLoading => pending.Count > 0;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public static event Action<Scene>? SceneLoaded { add => state.Value.SceneLoaded += value; remove => state.Value.SceneLoaded -= value; }

    /// <summary>Raised when a scene could not be loaded or built (after the log line); the load says why.</summary>
    public static event Action<SceneLoad>? SceneLoadFailed { add => state.Value.SceneLoadFailed += value; remove => state.Value.SceneLoadFailed -= value; }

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

    /// <summary>
    /// Does at most one pending load, or the next slice of a scene going live; called by the engine at the start
    /// of a frame. False while a scene is still going live: the rest of the frame waits.
    /// </summary>
    internal static bool ProcessPending()
    {
        if (goingLive != null) return GoLiveSlice();
        if (pending.Count == 0) return true;
        if (WaitsForPreparation(pending.Peek())) return true;
        var op = pending.Dequeue();
        FrameTimes.NoteSceneLoad(op.SceneName);
        Action build;
        Func<IReadOnlyList<GameObject>>? adopt = null;
        try
        {
            var prepared = preparation?.SceneName == op.SceneName ? preparation : null;
            if (prepared == null) DropPreparation();
            else preparation = null;
            if (codeScenes.TryGetValue(op.SceneName, out var code)) build = code;
            else if (prepared != null)
            {
                var put = prepared.Complete();
                // The first scene has no earlier picture to stay up while it wakes: it goes live in its load frame.
                if (GoLiveBudget != null && shownBefore) { adopt = put; build = () => put(); }
                else build = () => { foreach (var r in put()) if (r.ActiveInHierarchy) Lifecycle.Activated(r); };
            }
            else if (Source != null && Source.Has(op.SceneName)) build = Source.Prepare(op.SceneName);
            else throw new InvalidOperationException($"no scene named \"{op.SceneName}\"");
        }
        catch (Exception e)
        {
            Log.Error($"SceneManager: Cannot load scene {op.SceneName}: {e.Message}");
            op.Failed = true; op.IsDone = true; op.Error = e.Message;
            RaiseFailed(op);
            return true;
        }
        Unload(active);
        var scene = new Scene(op.SceneName);
        active = scene;
        building = scene;
        IReadOnlyList<GameObject>? roots = null;
        try
        {
            if (adopt != null) roots = adopt();
            else build();
        }
        catch (Exception e) { Log.Error($"SceneManager: Building scene {op.SceneName} failed: {e}"); op.Failed = true; op.Error = e.Message; }
        finally { building = null; }
        if (roots == null)
        {
            var after = shownBefore;
            FinishLoad(op, scene);
            // Built and woken in this one long frame: its leftovers go with it (not after the first scene, whose
            // frame is the start's).
            if (after) MemoryTrim.AfterLoad();
            return true;
        }
        goingLive = new GoingLive(op, scene, Lifecycle.WakeSteps(roots).GetEnumerator());
        return GoLiveSlice();
    }

    /// <summary>
    /// In the window, a load of a scene still being prepared waits for it (at most <see cref="MaxPreparationWait"/>)
    /// under the current scene's cover, rather than building the rest in one long frame.
    /// </summary>
    static bool WaitsForPreparation(SceneLoad op)
    {
        if (GoLiveBudget == null || !shownBefore || preparationDone || preparation?.SceneName != op.SceneName) return false;
        var now = Stopwatch.GetTimestamp();
        if (op.WaitingSince == 0) op.WaitingSince = now;
        return Stopwatch.GetElapsedTime(op.WaitingSince, now) < MaxPreparationWait;
    }

    /// <summary>The longest a load in the window waits for its scene's preparation; then the load finishes it.</summary>
    public static readonly TimeSpan MaxPreparationWait = TimeSpan.FromSeconds(1.5);

    /// <summary>Wakes, then starts, the going-live scene's objects for the frame's budget; true once it is live.</summary>
    static bool GoLiveSlice()
    {
        var g = goingLive!;
        if (g.Trim == 1)
        {
            // A frame of its own, under the last picture: nothing else of the scene runs or paints in it.
            g.Trim = 2;
            MemoryTrim.AfterLoad();
            return false;
        }
        var start = Stopwatch.GetTimestamp();
        var budget = GoLiveBudget ?? TimeSpan.MaxValue;
        if (g.Waking != null)
        {
            building = g.Scene;
            try
            {
                while (g.Waking.MoveNext())
                    if (Stopwatch.GetElapsedTime(start) >= budget) return false;
            }
            catch (Exception e) { Log.Error($"SceneManager: Waking scene {g.Op.SceneName} failed: {e}"); g.Op.Failed = true; g.Op.Error = e.Message; }
            finally { building = null; }
            g.Waking = null;
            FinishLoad(g.Op, g.Scene);
            // Started as the load frame's start phase would have, before anything updates.
            g.Starts = Lifecycle.TakeStarts();
            if (g.Starts.Length > 0 && Stopwatch.GetElapsedTime(start) >= budget) return false;
        }
        while (g.Started < g.Starts.Length)
        {
            Lifecycle.StartOne(g.Starts[g.Started++]);
            if (g.Started < g.Starts.Length && Stopwatch.GetElapsedTime(start) >= budget) return false;
        }
        // Everything the load built has woken and started: what it left dead is given back before the scene
        // goes live, so no frame of the live scene (a level's start least of all) pays for the collection.
        if (MemoryTrim.Enabled && g.Trim == 0)
        {
            g.Trim = 1;
            return false;
        }
        goingLive = null;
        return true;
    }

    static void FinishLoad(SceneLoad op, Scene scene)
    {
        shownBefore = true;
        scene.IsLoaded = true;
        op.IsDone = true;
        try { state.Value.SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"SceneManager: A scene-loaded listener failed: {e}"); }
        if (op.Failed) RaiseFailed(op);
    }

    static void RaiseFailed(SceneLoad op)
    {
        try { state.Value.SceneLoadFailed?.Invoke(op); }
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

    /// <summary>Destroys every object of the host's scenes and drops a preparation under way (the state itself is renewed by the reset).</summary>
    internal static void Reset()
    {
        Unload(active);
        Unload(persistent);
        Unload(assets);
        DropPreparation();
    }
}
