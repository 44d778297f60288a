/*
 * Turns a JSON description into a state machine whose references are checked and stored as
 * indices. Load goes through a cache that keeps failures as null, so a missing or broken
 * controller is logged once; ReadAhead fills the same cache from a worker, and both lock the
 * dictionary around their access. Parse reads parameters and state names first, then states with
 * their clips, then transitions, since the later parts refer to the earlier ones by name. A faulty
 * reference throws, so a controller that Parse returns has its state and parameter indices in
 * range.
 */
using System.Text.Json;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

/// <summary>
/// A state machine of clips read from content/animations/NAME.anim.json: parameters, states with their clip
/// and transitions, transitions from any state, and the default state. Shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    public const string Folder = "animations/";
    public const string Extension = ".anim.json";

    // Per host: a downloaded map's bundle may lay controllers of its own over the content folder.
    static readonly HostLocal<Dictionary<string, AnimatorController?>> loaded = new(() => new(StringComparer.Ordinal));
    /// <summary>
    /// Lock the dictionary itself around each access, as a worker in ReadAhead may be writing to
    /// it.
    /// </summary>
    static Dictionary<string, AnimatorController?> cache => loaded.Value;

    /// <summary>
    /// Parses every controller of the content folder not loaded yet (a worker, while a scene is prepared), so an
    /// animator turned on by the main thread finds its controller read. One that does not read is left to its
    /// load, which reports it.
    /// </summary>
    public static void ReadAhead()
    {
        // The cache as the read ahead began: one begun before a reset keeps nothing in the fresh one.
        var into = cache;
        foreach (var file in ContentFiles.List(Folder.TrimEnd('/'), "*" + Extension))
        {
            // Cuts off folder and extension, so "animations/Door.anim.json" gives "Door", the key
            // that Load uses.
            var name = file[Folder.Length..^Extension.Length];
            // A null entry counts as present too, so a controller already found broken is not
            // parsed again. The lock covers the lookup alone, so reading and parsing below do not
            // hold up a Load on another thread.
            lock (into) if (into.ContainsKey(name)) continue;
            if (ContentFiles.ReadText(file) is not { } text) continue;
            AnimatorController parsed;
            try { parsed = Parse(text, name); }
            catch (Exception) { continue; } // a read ahead only: the load reports it
            // TryAdd leaves in place what Load or Register stored while this file was being
            // parsed, so animators go on sharing that instance.
            lock (into) into.TryAdd(name, parsed);
        }
    }

    /// <summary>Whether a controller of that name is loaded (or was found missing or broken).</summary>
    internal static bool IsLoaded(string name) { lock (cache) return cache.ContainsKey(name); }

    public string Name { get; private init; } = "";
    public AnimatorParameter[] Parameters { get; private init; } = Array.Empty<AnimatorParameter>();
    public AnimatorState[] States { get; private init; } = Array.Empty<AnimatorState>();
    public AnimatorTransition[] AnyStateTransitions { get; private set; } = Array.Empty<AnimatorTransition>();
    /// <summary>
    /// Index into States, where the animator begins on each enable and each Bind.
    /// </summary>
    public int DefaultState { get; private init; }

    /// <summary>
    /// Returns -1 for an unknown name. Parse refuses duplicate state names, so the first match is
    /// the sole one.
    /// </summary>
    public int FindState(string name)
    {
        for (int i = 0; i < States.Length; i++) if (States[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The index found here is also the parameter's slot in the animator's values, or -1 for an
    /// unknown name.
    /// </summary>
    public int FindParameter(string name)
    {
        for (int i = 0; i < Parameters.Length; i++) if (Parameters[i].Name == name) return i;
        return -1;
    }

    /// <summary>Length in seconds of the controller's first clip (the first state's), 0 without states.</summary>
    public float FirstClipLength => States.Length == 0 ? 0f : States[0].Clip.Length;

    /// <summary>The controller of a content name ("Customer"), loaded once; null (logged) when missing or broken.</summary>
    public static AnimatorController? Load(string name)
    {
        // Held through reading and parsing, so two callers asking for the same name cannot each
        // parse it and end up with different instances.
        lock (cache)
        {
            // A hit may be null from an earlier failure and is returned without logging again. On
            // a miss c is null, and it stays null if the read or the parse below fails.
            if (cache.TryGetValue(name, out var c)) return c;
            var path = Folder + name + Extension;
            var text = ContentFiles.ReadText(path);
            if (text == null) Log.Error($"AnimatorController: No animation controller named {name} ({path})");
            else
            {
                // JsonElement throws InvalidOperationException when a property is asked of
                // something that is not an object, as with "states": [1], so that counts as broken
                // content too.
                try { c = Parse(text, name); }
                catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
                {
                    Log.Error($"AnimatorController: Cannot read {path}: {e.Message}");
                }
            }
            // Stored on failure as well; a later Register under this name replaces the null.
            cache[name] = c;
            return c;
        }
    }

    /// <summary>Registers a controller under a name (tests and tools), in place of a content file.</summary>
    public static void Register(AnimatorController controller) { lock (cache) cache[controller.Name] = controller; }

    /// <summary>Reads a controller description; throws FormatException with the fault when it is broken.</summary>
    public static AnimatorController Parse(string json, string name)
    {
        // Elements can be read only until doc is disposed on return, so the result holds plain
        // strings, numbers and arrays, and each list is consumed within this method.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");

        var parameters = new List<AnimatorParameter>();
        if (root.TryGetProperty("parameters", out var ps))
            foreach (var p in Items(ps, "parameters"))
            {
                var pname = Str(p, "name") ?? throw new FormatException("a parameter has no name");
                // References are resolved to the first parameter of a name, so a second one could
                // not be reached.
                if (parameters.Any(x => x.Name == pname)) throw new FormatException($"parameter {pname} is declared twice");
                var type = (Str(p, "type") ?? "").ToLowerInvariant() switch
                {
                    "bool" => AnimatorParameterType.Bool,
                    "int" or "integer" => AnimatorParameterType.Int,
                    "float" => AnimatorParameterType.Float,
                    "trigger" => AnimatorParameterType.Trigger,
                    var other => throw new FormatException($"parameter {pname} has an unknown type \"{other}\""),
                };
                // Without a default a parameter starts at 0, which is false for a bool. True
                // becomes 1, because the animator keeps its values as floats.
                float def = 0f;
                if (p.TryGetProperty("default", out var d))
                    def = d.ValueKind switch
                    {
                        JsonValueKind.True => 1f,
                        JsonValueKind.False => 0f,
                        JsonValueKind.Number => d.GetSingle(),
                        _ => throw new FormatException($"parameter {pname} has a default that is neither a number nor a bool"),
                    };
                // Conditions compare the stored float while GetInteger casts it. Untruncated, a
                // default of 2.7 would read as 2 and yet fail an equals test against 2.
                if (type == AnimatorParameterType.Int) def = MathF.Truncate(def);
                parameters.Add(new AnimatorParameter { Name = pname, Type = type, Default = def });
            }

        if (!root.TryGetProperty("states", out var ss)) throw new FormatException("the controller has no states");
        // Made a list because it is walked twice and then indexed when the transitions are parsed.
        var stateElements = Items(ss, "states").ToList();
        if (stateElements.Count == 0) throw new FormatException("the controller has no states");
        var names = new List<string>();
        // Collects the names before any transition is parsed, so a transition can lead to a state
        // further down. A name's position here is the state's index in States.
        foreach (var s in stateElements)
        {
            var sname = Str(s, "name") ?? throw new FormatException("a state has no name");
            if (names.Contains(sname)) throw new FormatException($"state {sname} is declared twice");
            names.Add(sname);
        }

        // Resolves a parameter name to the index used at run time; the where text just tells the
        // error message which element is at fault. An undeclared name fails the whole controller.
        int ParamIndex(string pname, string where)
        {
            var i = parameters.FindIndex(x => x.Name == pname);
            return i >= 0 ? i : throw new FormatException($"{where} uses the undeclared parameter {pname}");
        }

        var states = new List<AnimatorState>();
        foreach (var s in stateElements)
        {
            var sname = Str(s, "name")!;
            // -1 means no speed parameter, which the animator treats as a factor of 1.
            var speedParam = -1;
            if (Str(s, "speedParameter") is { } sp)
            {
                speedParam = ParamIndex(sp, $"state {sname}");
                if (parameters[speedParam].Type != AnimatorParameterType.Float)
                    throw new FormatException($"state {sname}: speed parameter {sp} is not a float");
            }
            // Transitions are left out here and filled in by the loop further down.
            states.Add(new AnimatorState
            {
                Name = sname,
                Speed = Num(s, "speed", 1f),
                SpeedParameter = speedParam,
                Clip = ParseClip(s, sname),
            });
        }

        // from serves the error messages alone; the target is stored as an index into the states.
        AnimatorTransition ParseTransition(JsonElement t, string from)
        {
            var to = Str(t, "to") ?? throw new FormatException($"a transition from {from} has no target");
            var toIndex = names.IndexOf(to);
            if (toIndex < 0) throw new FormatException($"a transition from {from} leads to the unknown state {to}");
            var where = $"transition {from} -> {to}";
            var conditions = new List<AnimatorCondition>();
            if (t.TryGetProperty("conditions", out var cs))
                foreach (var c in Items(cs, where + " conditions")) conditions.Add(ParseCondition(c, where));
            var hasExit = t.TryGetProperty("exitTime", out var et);
            if (hasExit && et.ValueKind != JsonValueKind.Number) throw new FormatException($"{where}: exitTime is not a number");
            // With neither, the transition would pass at its first test and leave the state at
            // once.
            if (!hasExit && conditions.Count == 0) throw new FormatException($"{where} has neither conditions nor an exit time");
            // ExitTime counts clip cycles, so 0.5 is halfway through. The 1 stored without an exit
            // time is not used, because the animator looks at HasExitTime first.
            // CanTransitionToSelf matters for transitions from any state; a state's own list may
            // lead back to itself without it.
            return new AnimatorTransition
            {
                To = toIndex,
                Conditions = conditions.ToArray(),
                HasExitTime = hasExit,
                ExitTime = hasExit ? et.GetSingle() : 1f,
                CanTransitionToSelf = t.TryGetProperty("canTransitionToSelf", out var self) && self.ValueKind == JsonValueKind.True,
            };
        }

        AnimatorCondition ParseCondition(JsonElement c, string where)
        {
            if (c.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: a condition is not an object");
            // The keys are tried in the order if, ifNot, param, and the first one present decides
            // the kind of condition.
            if (Str(c, "if") is { } ifName)
            {
                var i = ParamIndex(ifName, where);
                if (parameters[i].Type is not (AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
                    throw new FormatException($"{where}: \"if\" needs a bool or trigger, {ifName} is not one");
                return new AnimatorCondition { Parameter = i, Mode = ConditionMode.If };
            }
            if (Str(c, "ifNot") is { } notName)
            {
                var i = ParamIndex(notName, where);
                // Triggers are refused here, although "if" accepts them.
                if (parameters[i].Type != AnimatorParameterType.Bool)
                    throw new FormatException($"{where}: \"ifNot\" needs a bool, {notName} is not one");
                return new AnimatorCondition { Parameter = i, Mode = ConditionMode.IfNot };
            }
            var pname = Str(c, "param") ?? throw new FormatException($"{where}: a condition names no parameter");
            var pi = ParamIndex(pname, where);
            if (parameters[pi].Type is not (AnimatorParameterType.Int or AnimatorParameterType.Float))
                throw new FormatException($"{where}: comparisons need an int or float, {pname} is not one");
            // The first key found in this order is used, so a condition holding both less 5 and
            // greater 1 becomes greater than 1. A range takes two conditions, which the animator
            // joins with "and".
            foreach (var (key, mode) in new[] { ("greater", ConditionMode.Greater), ("less", ConditionMode.Less), ("equals", ConditionMode.Equals), ("notEquals", ConditionMode.NotEquals) })
                if (c.TryGetProperty(key, out var v))
                {
                    if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{where}: {key} of {pname} is not a number");
                    return new AnimatorCondition { Parameter = pi, Mode = mode, Threshold = v.GetSingle() };
                }
            throw new FormatException($"{where}: the condition on {pname} has no greater/less/equals/notEquals");
        }

        var any = new List<AnimatorTransition>();
        if (root.TryGetProperty("anyState", out var anyEl))
            foreach (var t in Items(anyEl, "anyState")) any.Add(ParseTransition(t, "Any"));
        // states was built from stateElements in the same order, so i means the same state in
        // both. A state without transitions gets an empty array, which the animator can loop over.
        for (int i = 0; i < states.Count; i++)
        {
            var list = new List<AnimatorTransition>();
            if (stateElements[i].TryGetProperty("transitions", out var ts))
                foreach (var t in Items(ts, $"state {states[i].Name} transitions")) list.Add(ParseTransition(t, states[i].Name));
            states[i].Transitions = list.ToArray();
        }

        // Without defaultState the first state in the list is used.
        var defaultState = 0;
        if (Str(root, "defaultState") is { } ds)
        {
            defaultState = names.IndexOf(ds);
            if (defaultState < 0) throw new FormatException($"the default state {ds} does not exist");
        }

        return new AnimatorController
        {
            Name = name,
            Parameters = parameters.ToArray(),
            States = states.ToArray(),
            AnyStateTransitions = any.ToArray(),
            DefaultState = defaultState,
        };
    }

    static AnimationClip ParseClip(JsonElement s, string stateName)
    {
        // Only a JSON true makes the clip loop; a missing key or another value leaves it playing
        // once.
        var loop = s.TryGetProperty("loop", out var l) && l.ValueKind == JsonValueKind.True;
        string[] sprites = Array.Empty<string>();
        // The rate also serves states without frames: the length worked out below is then 0 / 12,
        // which is 0.
        float frameRate = 12f;
        string spritePath = "";
        if (s.TryGetProperty("frames", out var f))
        {
            if (!f.TryGetProperty("sprites", out var list)) throw new FormatException($"state {stateName}: frames without sprites");
            sprites = Items(list, $"state {stateName} sprites").Select(x => x.ValueKind == JsonValueKind.String ? x.GetString()! : throw new FormatException($"state {stateName}: a sprite frame is not a name")).ToArray();
            frameRate = Num(f, "frameRate", 12f);
            // The length is worked out by dividing by this rate, so 0 must be refused.
            if (frameRate <= 0f) throw new FormatException($"state {stateName}: frameRate must be above 0");
            // An empty path means the animator's own object, for sprites as for curves.
            spritePath = Str(f, "path") ?? "";
        }

        var curves = new List<CurveBinding>();
        if (s.TryGetProperty("curves", out var cs))
            foreach (var c in Items(cs, $"state {stateName} curves"))
            {
                // Property names are matched with exact case, unlike parameter types, which are
                // lowercased first.
                var prop = (Str(c, "property") ?? "") switch
                {
                    "x" => CurveProperty.PositionX,
                    "y" => CurveProperty.PositionY,
                    "scaleX" => CurveProperty.ScaleX,
                    "scaleY" => CurveProperty.ScaleY,
                    "angle" => CurveProperty.Angle,
                    "alpha" => CurveProperty.Alpha,
                    "r" => CurveProperty.ColorR,
                    "g" => CurveProperty.ColorG,
                    "b" => CurveProperty.ColorB,
                    var other => throw new FormatException($"state {stateName}: unknown curve property \"{other}\""),
                };
                if (!c.TryGetProperty("keys", out var ks)) throw new FormatException($"state {stateName}: a curve has no keys");
                // Keys may come in any time order, since AnimationCurve sorts them. ToArray runs
                // the checks here, so a bad key fails this parse.
                var keys = Items(ks, $"state {stateName} keys").Select(k =>
                    k.ValueKind == JsonValueKind.Array && k.GetArrayLength() == 2 && k[0].ValueKind == JsonValueKind.Number && k[1].ValueKind == JsonValueKind.Number
                        ? new Keyframe(k[0].GetSingle(), k[1].GetSingle())
                        : throw new FormatException($"state {stateName}: a key is not [time, value]")).ToArray();
                // An empty curve would evaluate to 0 and write that to its target at each pose.
                if (keys.Length == 0) throw new FormatException($"state {stateName}: a curve has no keys");
                curves.Add(new CurveBinding { Path = Str(c, "path") ?? "", Property = prop, Curve = new AnimationCurve(keys) });
            }

        var events = new List<AnimationEvent>();
        if (s.TryGetProperty("events", out var es))
            foreach (var e in Items(es, $"state {stateName} events"))
                events.Add(new AnimationEvent
                {
                    Time = Num(e, "time", 0f),
                    Function = Str(e, "function") ?? throw new FormatException($"state {stateName}: an event names no function"),
                    Argument = Str(e, "argument"),
                });

        // Length: as given, else the end of the frames or of the longest curve.
        var length = Num(s, "length", -1f);
        // A length of 0 is kept as given; a negative one counts as missing.
        if (length < 0f)
        {
            // Six sprites at 12 per second give 0.5, and a curve ending at 0.8 raises that to 0.8.
            // Events do not extend the length, so in a clip that does not loop, one placed beyond
            // the end is not called.
            length = sprites.Length / frameRate;
            foreach (var c in curves) length = MathF.Max(length, c.Curve.EndTime);
        }

        // Events are sorted because the animator calls them in array order; the sort is stable, so
        // equal times keep their order in the JSON.
        return new AnimationClip
        {
            Name = Str(s, "clip") ?? stateName,
            Length = length,
            Loop = loop,
            Sprites = sprites,
            FrameRate = frameRate,
            SpritePath = spritePath,
            Curves = curves.ToArray(),
            Events = events.OrderBy(e => e.Time).ToArray(),
        };
    }

    /// <summary>
    /// Not an iterator method, so a value that is not a list throws at the call and not at the
    /// first element.
    /// </summary>
    static IEnumerable<JsonElement> Items(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"{what} is not a list");

    /// <summary>
    /// A missing key gives null, while a key present with another kind of value, JSON null
    /// included, throws.
    /// </summary>
    static string? Str(JsonElement e, string key)
    {
        if (!e.TryGetProperty(key, out var v)) return null;
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new FormatException($"\"{key}\" is not text");
    }

    /// <summary>
    /// The fallback stands in for a missing key only; a value of the wrong kind throws, so a typing
    /// mistake is reported and not replaced by a default.
    /// </summary>
    static float Num(JsonElement e, string key, float fallback)
    {
        if (!e.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"\"{key}\" is not a number");
    }
}
