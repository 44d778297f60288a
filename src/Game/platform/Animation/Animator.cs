/*
 * Runs a controller's state machine on one game object. Update calls Tick, which moves clip time
 * forward, calls the clip events passed, takes at most one transition and writes the pose. The
 * controller is shared data; the parameter values, current state index, clip time and event cursor
 * belong to this component. Setters just mark parameters as changed, and the state getters take a
 * transition that this allows before they answer. Listeners and event receivers can call back into
 * the animator, so several steps look at the state again after calling out.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Animation;

/// <summary>
/// Plays an animation controller on its object: keeps the parameters, follows the transitions, switches
/// sprite frames through the object's ISpriteTarget, drives the transform curves, and calls clip events.
/// Each enable starts again from the default state; parameter values are kept.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Content name of the controller (content/animations/NAME.anim.json).</summary>
    public string controller = "";
    /// <summary>Playback speed of the whole animator.</summary>
    public float speed = 1f;
    /// <summary>Run on real time, so the animation goes on while the game is paused.</summary>
    public bool useRealTime;

    [Editable] AnimatorController? asset;
    /// <summary>
    /// The controller name that asset stands for; null differs from any name and so forces a new
    /// load.
    /// </summary>
    string? loadedName;
    /// <summary>
    /// Indexed like asset.Parameters. Bools and triggers are held as 0 or 1 and ints as floats,
    /// which are exact up to 16777216.
    /// </summary>
    float[] values = Array.Empty<float>();
    /// <summary>
    /// Index into asset.States, -1 while nothing plays. It is set to -1 before exit listeners run,
    /// so a nested disable does not announce the same exit twice.
    /// </summary>
    int state = -1;
    float stateTime;      // seconds of clip time since the state was entered
    float eventCursor;    // clip time up to which events have fired
    /// <summary>
    /// Set when a state is entered at clip time 0 or below. Events normally need a time greater
    /// than the cursor, so without this one at exactly 0 would be missed.
    /// </summary>
    bool eventsFromStart;
    /// <summary>
    /// Frame last written to the sprite; -2 cannot be an index into clip.Sprites, so the first pose
    /// after an entry writes its frame.
    /// </summary>
    int shownFrame = -2;
    bool parametersChanged;
    /// <summary>
    /// Keys already warned about: a parameter name, "event:" or "path:" with a name, or empty for a
    /// missing controller. This keeps a fault met on each step to one log line until the next Bind.
    /// </summary>
    readonly HashSet<string> warned = new();
    readonly Dictionary<string, Transform?> pathCache = new(StringComparer.Ordinal);

    public event Action<Animator, string>? StateEntered;
    public event Action<Animator, string>? StateExited;

    public float Speed { get => speed; set => speed = value; }

    /// <summary>The controller played; setting it starts again from its default state with its default values.</summary>
    public AnimatorController? Controller
    {
        get { EnsureController(); return asset; }
        set
        {
            asset = value;
            // Marks the present name as loaded, so EnsureController keeps the given asset instead
            // of loading over it.
            loadedName = controller;
            Bind();
        }
    }

    public bool HasController => Controller != null;

    /// <summary>Switches to another controller by content name.</summary>
    public void SetController(string name)
    {
        controller = name;
        // Clearing both makes EnsureController load even when the name is unchanged. If the load
        // returns the instance already bound, no Bind follows and playback goes on.
        loadedName = null;
        asset = null;
        EnsureController();
    }

    void EnsureController()
    {
        // A controller given by code (no name) stays; a name is loaded once per change of the name.
        if (!(asset != null && controller.Length == 0) && loadedName != controller)
        {
            loadedName = controller;
            asset = controller.Length == 0 ? null : AnimatorController.Load(controller);
        }
        // Compares instances rather than names, so a change is bound whichever way asset got its
        // new value.
        if (!ReferenceEquals(asset, previousAsset)) Bind();
    }

    /// <summary>Fresh parameter values and, when the animator is live, the default state.</summary>
    void Bind()
    {
        // Cached paths and reported warnings relate to the old controller, so both start empty.
        pathCache.Clear();
        warned.Clear();
        // asset already points to the new controller here, so the name of the state being left has
        // to come from previousAsset.
        if (state >= 0 && live && previousAsset is { } old && state < old.States.Length)
        {
            var leaving = old.States[state].Name;
            state = -1;
            NotifyExit(leaving);
        }
        state = -1;
        // From here EnsureController sees this asset as bound, so enter listeners can use
        // parameters without starting another Bind.
        previousAsset = asset;
        var c = asset;
        values = c == null ? Array.Empty<float>() : c.Parameters.Select(p => p.Default).ToArray();
        parametersChanged = false;
        if (c != null && live) { Enter(c.DefaultState, 0f); ApplyPose(); }
    }
    AnimatorController? previousAsset;
    bool live; // between our own OnEnable and OnDisable

    protected internal override void OnEnable()
    {
        EnsureController(); // not live yet here, so this does not enter a state
        live = true;
        if (asset == null) return;
        // Drops triggers set before this enable, which could otherwise fire a transition on the
        // first step; the other types keep their values.
        for (int i = 0; i < values.Length; i++)
            if (asset.Parameters[i].Type == AnimatorParameterType.Trigger) values[i] = 0f;
        Enter(asset.DefaultState, 0f);
        ApplyPose();
    }

    protected internal override void OnDisable()
    {
        // Cleared first, so an exit listener that calls Play or swaps the controller does not
        // enter a new state.
        live = false;
        if (asset == null || state < 0) return;
        var leaving = asset.States[state].Name;
        state = -1;
        NotifyExit(leaving);
    }

    protected internal override void Update() => Tick(useRealTime ? GameTime.RealDelta : GameTime.Delta);

    /// <summary>Advances the animation by a time step: clip time, events, one transition, then the pose.</summary>
    internal void Tick(float dt)
    {
        // Picks up a changed controller field, so assigning the name alone switches controllers at
        // the next step.
        EnsureController();
        var c = asset;
        if (c == null || state < 0) return;
        // Events up to the new time are called before a transition can reset stateTime, so an
        // event at the clip's end is not lost to a transition with an exit time.
        stateTime += dt * EffectiveSpeed;
        FireEvents();
        if (state < 0) return; // an event turned the animator off
        TryTransition();
        ApplyPose();
    }

    // ---- Parameters ----

    public bool HasParameter(string name) => Controller?.FindParameter(name) >= 0;

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    void Set(string name, float value, AnimatorParameterType type)
    {
        var i = Param(name, type);
        // Writing an equal value marks no change, so a setter called each frame does not make the
        // getters search the transitions again.
        if (i < 0 || values[i] == value) return;
        values[i] = value;
        parametersChanged = true;
    }

    float Get(string name, AnimatorParameterType type)
    {
        var i = Param(name, type);
        return i < 0 ? 0f : values[i];
    }

    /// <summary>
    /// Returns the parameter's index in values, or -1 after a warning. Reading Controller first
    /// brings values in line with the controller now named. The type has to match exactly, so
    /// SetBool cannot set a trigger.
    /// </summary>
    int Param(string name, AnimatorParameterType type)
    {
        var c = Controller;
        if (c == null) { Warn("", $"Animator: {GameObjectName} has no animation controller"); return -1; }
        var i = c.FindParameter(name);
        if (i < 0) { Warn(name, $"Animator: Parameter {name} does not exist in {c.Name} on {GameObjectName}"); return -1; }
        if (c.Parameters[i].Type != type) { Warn(name, $"Animator: Parameter {name} of {c.Name} is a {c.Parameters[i].Type}, not a {type}"); return -1; }
        return i;
    }

    string GameObjectName => gameObject?.Name ?? "?";

    void Warn(string key, string line)
    {
        if (warned.Add(key)) Log.Warning(line);
    }

    // ---- State ----

    /// <summary>Goes to a state at once (leaving the current one), at a normalized time of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var c = Controller;
        if (c == null) { Warn("", $"Animator: {GameObjectName} has no animation controller"); return; }
        var i = c.FindState(stateName);
        if (i < 0) { Log.Warning($"Animator: State {stateName} does not exist in {c.Name}"); return; }
        if (!live) return;
        // Play at 0.5 in a 2 second clip enters at 1 second. Enter puts the event cursor there
        // too, so events up to that point are skipped.
        Enter(i, normalizedTime * c.States[i].Clip.Length);
        ApplyPose();
    }

    /// <summary>Back to the default state and the default parameter values.</summary>
    public void Rebind() => Bind();

    AnimatorState? Current
    {
        get
        {
            // Reading the state is not passive: it can take a transition, run listeners and write
            // a pose. After SetTrigger, IsInState can already report the target state.
            Settle();
            return asset != null && state >= 0 ? asset.States[state] : null;
        }
    }

    /// <summary>Short name of the current state; null when nothing plays.</summary>
    public string? CurrentStateName => Current?.Name;

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>The authored speed of the current state.</summary>
    public float CurrentStateSpeed => Current?.Speed ?? 0f;

    /// <summary>The value of the current state's speed parameter (1 when it has none).</summary>
    public float CurrentStateSpeedMultiplier
    {
        get
        {
            var s = Current;
            // Gives 1 when nothing plays as well, whereas CurrentStateSpeed gives 0 then.
            return s == null || s.SpeedParameter < 0 ? 1f : values[s.SpeedParameter];
        }
    }

    /// <summary>Length in seconds of the current state's clip.</summary>
    public float CurrentClipLength => Current?.Clip.Length ?? 0f;

    /// <summary>Clip cycles played in the current state: 0 at entry, 1 at the clip's end, beyond 1 for loops.</summary>
    public float NormalizedTime
    {
        get
        {
            var s = Current;
            if (s == null) return 0f;
            // A clip without length counts as finished, in line with Passes, where an exit time of
            // up to 1 is then met at once.
            return s.Clip.Length <= 0f ? 1f : stateTime / s.Clip.Length;
        }
    }

    /// <summary>Length in seconds of the controller's first clip; 0 without a controller.</summary>
    public float GetFirstClipLength() => Controller?.FirstClipLength ?? 0f;

    float EffectiveSpeed
    {
        get
        {
            // Needs a bound asset and a current state, which Tick has checked. The three factors
            // multiply; a 0 in one freezes clip time, while transitions are still tested on each
            // step.
            var s = asset!.States[state];
            var mult = s.SpeedParameter < 0 ? 1f : values[s.SpeedParameter];
            return s.Speed * mult * speed;
        }
    }

    /// <summary>Parameters set since the last step may already allow a transition; answer as the next step would.</summary>
    void Settle()
    {
        if (!parametersChanged || asset == null || state < 0) return;
        if (TryTransition()) ApplyPose();
    }

    bool TryTransition()
    {
        // Cleared before the search, so a parameter that a listener sets during Take is marked as
        // a change again.
        parametersChanged = false;
        var c = asset!;
        // Transitions from any state are tested before the state's own, and within each list the
        // first that passes wins.
        foreach (var t in c.AnyStateTransitions)
        {
            // Without this skip, a bool that stays true would restart its target state on each
            // step.
            if (t.To == state && !t.CanTransitionToSelf) continue;
            if (Passes(t)) { Take(t); return true; }
        }
        foreach (var t in c.States[state].Transitions)
            if (Passes(t)) { Take(t); return true; }
        return false;
    }

    bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime)
        {
            var len = asset!.States[state].Clip.Length;
            var normalized = len <= 0f ? 1f : stateTime / len;
            // stateTime is not wrapped for loops, so an exit time of 2.5 means two and a half
            // cycles, and once reached it stays met. The margin absorbs rounding: 0.999995
            // satisfies an exit time of 1.
            if (normalized + 1e-5f < t.ExitTime) return false;
        }
        // All conditions have to hold; an empty list passes and leaves the decision to the exit
        // time.
        foreach (var cond in t.Conditions)
        {
            var v = values[cond.Parameter];
            var ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => v == cond.Threshold,
                ConditionMode.NotEquals => v != cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void Take(AnimatorTransition t)
    {
        var c = asset!;
        // Uses up just the triggers this transition tested; others stay set. It comes before
        // Enter, so listeners already see them cleared.
        foreach (var cond in t.Conditions)
            if (c.Parameters[cond.Parameter].Type == AnimatorParameterType.Trigger) values[cond.Parameter] = 0f;
        Enter(t.To, 0f);
    }

    void Enter(int index, float clipTime)
    {
        var c = asset!;
        if (state >= 0)
        {
            var leaving = c.States[state].Name;
            state = -1;
            NotifyExit(leaving);
            if (!live || asset != c) return; // a listener turned the animator off or swapped it
        }
        // The whole new state is in place before enter listeners run, so one that reads
        // NormalizedTime or calls Play works from it.
        state = index;
        stateTime = clipTime;
        eventCursor = clipTime;
        eventsFromStart = clipTime <= 0f;
        shownFrame = -2;
        NotifyEnter(c.States[index].Name);
    }

    /// <summary>
    /// Components on the object are told first, then the StateExited subscribers. Each component
    /// has its own catch, so one that throws is logged and the next still runs; the subscribers
    /// share a single catch.
    /// </summary>
    void NotifyExit(string name)
    {
        foreach (var l in ListenersOnObject())
            try { l.OnStateExit(this, name); }
            catch (Exception e) { Log.Error($"Animator: A state listener failed leaving {name}: {e}"); }
        try { StateExited?.Invoke(this, name); }
        catch (Exception e) { Log.Error($"Animator: A state-exit handler failed leaving {name}: {e}"); }
    }

    void NotifyEnter(string name)
    {
        foreach (var l in ListenersOnObject())
            try { l.OnStateEnter(this, name); }
            catch (Exception e) { Log.Error($"Animator: A state listener failed entering {name}: {e}"); }
        try { StateEntered?.Invoke(this, name); }
        catch (Exception e) { Log.Error($"Animator: A state-enter handler failed entering {name}: {e}"); }
    }

    IStateListener[] ListenersOnObject() => gameObject == null ? Array.Empty<IStateListener>() : gameObject.GetComponents<IStateListener>();

    // ---- Events ----

    void FireEvents()
    {
        var s = asset!.States[state];
        var clip = s.Clip;
        // When time stands still or runs backwards nothing is called. Keeping the larger cursor
        // stops events from being called again while time climbs back to where it was.
        if (clip.Events.Length == 0 || stateTime <= eventCursor) { eventCursor = MathF.Max(eventCursor, stateTime); return; }
        var from = eventCursor;
        var to = stateTime;
        var fromStart = eventsFromStart;
        // Cursor and flag move on before a receiver runs, so the values that Enter writes when a
        // receiver calls Play are not overwritten afterwards.
        eventCursor = to;
        eventsFromStart = false;
        var enteredState = state;
        var len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            // Calls events in the range after from up to and including to, so one at 0.5 is called
            // by a step from 0.4 to 0.5 and not by the next. stateTime keeps growing after the
            // clip ends, so events beyond its length are shut out explicitly.
            foreach (var e in clip.Events)
                if ((e.Time > from || (fromStart && e.Time <= from)) && e.Time <= to && e.Time <= MathF.Max(len, 0f) + 1e-5f)
                {
                    Call(e);
                    // A receiver moved to another state, so the remaining events of this clip no
                    // longer apply.
                    if (state != enteredState) return;
                }
            return;
        }
        // A looping clip passes each event once per cycle; a huge step is capped.
        var firstCycle = (int)MathF.Floor(from / len);
        // For a 1 second clip and a step from 1.8 to 3.2 the cycles are 1 to 3. An event at 0.5 is
        // tested at 1.5, 2.5 and 3.5, and only 2.5 lies in range.
        var lastCycle = Math.Min((int)MathF.Floor(to / len), firstCycle + 100);
        for (int k = firstCycle; k <= lastCycle; k++)
            foreach (var e in clip.Events)
            {
                var at = e.Time + k * len;
                if ((at > from || (fromStart && k == firstCycle && at <= from)) && at <= to)
                {
                    Call(e);
                    if (state != enteredState) return;
                }
            }
    }

    void Call(AnimationEvent e)
    {
        // The argument's presence picks the method by parameter count; an empty text still counts
        // as one argument.
        var argCount = e.Argument == null ? 0 : 1;
        var called = false;
        // Walks a copy, because a called method may add or remove components.
        foreach (var comp in GameObject.Components.ToArray())
        {
            if (comp is Transform) continue;
            var m = Reflect.FindMethod(comp.GetType(), e.Function, argCount);
            if (m == null) continue;
            // Set before the call, so a method that throws is logged as failed and not also as
            // missing.
            called = true;
            try { m.Invoke(comp, argCount == 0 ? null : new object?[] { ConvertArgument(e.Argument!, m.GetParameters()[0].ParameterType) }); }
            catch (Exception ex) { Log.Error($"Animator: Event {e.Function} failed on {GameObjectName}: {ex.InnerException ?? ex}"); }
        }
        if (!called) Warn("event:" + e.Function, $"Animator: No receiver for event {e.Function} on {GameObjectName}");
    }

    /// <summary>
    /// Text that does not parse becomes 0 or false instead of failing the event. The invariant
    /// culture makes "0.5" read the same under any system language.
    /// </summary>
    static object? ConvertArgument(string text, Type type)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        if (type == typeof(string)) return text;
        if (type == typeof(int)) return int.TryParse(text, System.Globalization.NumberStyles.Integer, ci, out var i) ? i : 0;
        if (type == typeof(float)) return float.TryParse(text, System.Globalization.NumberStyles.Float, ci, out var f) ? f : 0f;
        if (type == typeof(bool)) return text is "true" or "1";
        return null;
    }

    // ---- Pose ----

    void ApplyPose()
    {
        if (asset == null || state < 0) return;
        var clip = asset.States[state].Clip;
        var t = ClipTime(clip);
        if (clip.Sprites.Length > 0)
        {
            var frame = clip.FrameAt(t);
            // shownFrame moves on only after the sprite was written, so a missing target is tried
            // again at the next pose.
            if (frame != shownFrame && Target(clip.SpritePath) is { } tr && tr.GameObject.GetComponent<ISpriteTarget>() is { } sprite)
            {
                sprite.SpriteName = clip.Sprites[frame];
                shownFrame = frame;
            }
        }
        // Each curve replaces one component and keeps the rest as read, so x and y curves on the
        // same path combine. Curves are written at each pose, so values set elsewhere are
        // overwritten.
        foreach (var b in clip.Curves)
        {
            var tr = Target(b.Path);
            if (tr == null) continue;
            var v = b.Curve.Evaluate(t);
            switch (b.Property)
            {
                case CurveProperty.PositionX:
                case CurveProperty.PositionY:
                    if (tr is RectTransform rt)
                    {
                        var a = rt.AnchoredPosition;
                        rt.AnchoredPosition = b.Property == CurveProperty.PositionX ? a with { X = v } : a with { Y = v };
                    }
                    else
                    {
                        var p = tr.LocalPosition;
                        tr.LocalPosition = b.Property == CurveProperty.PositionX ? p with { X = v } : p with { Y = v };
                    }
                    break;
                case CurveProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
                case CurveProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
                case CurveProperty.Angle: tr.LocalAngle = v; break;
                default:
                    if (tr.GameObject.GetComponent<IColorTarget>() is { } ct)
                    {
                        var col = ct.Color;
                        switch (b.Property)
                        {
                            case CurveProperty.Alpha: col.A = v; break;
                            case CurveProperty.ColorR: col.R = v; break;
                            case CurveProperty.ColorG: col.G = v; break;
                            case CurveProperty.ColorB: col.B = v; break;
                        }
                        ct.Color = col;
                    }
                    break;
            }
        }
    }

    float ClipTime(AnimationClip clip)
    {
        var len = clip.Length;
        if (len <= 0f) return 0f;
        if (clip.Loop)
        {
            // The remainder keeps the sign of stateTime, which a negative speed can bring below 0:
            // -0.25 in a 1 second clip becomes 0.75.
            var t = stateTime % len;
            return t < 0f ? t + len : t;
        }
        // A clip that does not loop holds its last pose.
        return Math.Clamp(stateTime, 0f, len);
    }

    Transform? Target(string path)
    {
        if (path.Length == 0) return Transform;
        // A cached transform that is no longer alive is looked up again by its path.
        if (pathCache.TryGetValue(path, out var t) && t.IsAlive()) return t;
        t = Transform.Find(path);
        if (t == null) Warn("path:" + path, $"Animator: {GameObjectName} has no child {path} to animate");
        pathCache[path] = t;
        return t;
    }
}
