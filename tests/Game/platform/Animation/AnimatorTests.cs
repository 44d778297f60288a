/*
 * Checks how an animator moves between states, plays sprite frames, curves and clip events, and
 * how controller descriptions are parsed. Most tests call `Make`, which builds one object holding
 * a recording image, a journal and an animator fed by the JSON in `Fixture`. They then set
 * parameters, advance the clock by hand with `Engine.Step` or `Engine.Run`, and compare the state
 * name, the sprites shown or the journal lines. Two tests load the controllers Pulse and Shake by
 * name instead. The engine, the game time and the log are static, so the constructor resets the
 * engine and the log sinks before a test body runs.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Platform.Animation;

using Engine = Tavrin.Platform.Engine;

/// <summary>An image stand-in that records the sprites it was given.</summary>
public sealed class FakeImage : Component, ISpriteTarget, IColorTarget
{
    /// <summary>
    /// Grows on every write, even when the same name is written again, so its length shows how
    /// often the animator wrote and not just what it showed last.
    /// </summary>
    public readonly List<string?> Shown = new();
    string? sprite;
    public string? SpriteName { get => sprite; set { sprite = value; Shown.Add(value); } }
    /// <summary>
    /// Starts opaque white, so a curve that drives only alpha must leave the red channel at 1.
    /// </summary>
    public Color Color { get; set; } = Color.White;
}

/// <summary>Records state changes told to listeners on the animator's object, and animation events.</summary>
public sealed class StateJournal : Component, IStateListener
{
    /// <summary>
    /// One list takes both the listener calls and the clip events, which lets a test check their
    /// order against each other. `Ping` and `Tell` are reached only through the function names in
    /// `Fixture`, so renaming either breaks the clip event test although no C# code calls them.
    /// </summary>
    public readonly List<string> Lines = new();
    public void OnStateEnter(Animator animator, string stateName) => Lines.Add("listener enter " + stateName);
    public void OnStateExit(Animator animator, string stateName) => Lines.Add("listener exit " + stateName);
    void Ping() => Lines.Add("event Ping");
    void Tell(string what) => Lines.Add("event Tell " + what);
}

public class AnimatorTests
{
    /// <summary>
    /// Idle stays put until a test acts: On and Go start unset, Level is neither above 2 nor equal
    /// to -1, and Chance starts at 0.5, above its limit of 0.2. LevelHigh, LevelExact and ChanceLow
    /// have no way out, so a test that lands there can step on without losing the state. Many
    /// expected numbers below are worked out from the lengths, speeds and frame rates here, so
    /// changing one means recalculating them.
    /// </summary>
    const string Fixture = """
    {
      "defaultState": "Idle",
      "parameters": [
        { "name": "On", "type": "bool" },
        { "name": "Level", "type": "int" },
        { "name": "Chance", "type": "float", "default": 0.5 },
        { "name": "Go", "type": "trigger" },
        { "name": "Mult", "type": "float", "default": 1 }
      ],
      "states": [
        { "name": "Idle", "loop": true, "frames": { "sprites": ["a", "b", "c"], "frameRate": 10 },
          "transitions": [
            { "to": "BoolOn", "conditions": [ { "if": "On" } ] },
            { "to": "LevelHigh", "conditions": [ { "param": "Level", "greater": 2 } ] },
            { "to": "LevelExact", "conditions": [ { "param": "Level", "equals": -1 } ] },
            { "to": "ChanceLow", "conditions": [ { "param": "Chance", "less": 0.2 } ] },
            { "to": "Fired", "conditions": [ { "if": "Go" } ] }
          ] },
        { "name": "BoolOn", "transitions": [ { "to": "Idle", "conditions": [ { "ifNot": "On" } ] } ] },
        { "name": "LevelHigh", "length": 1 },
        { "name": "LevelExact", "length": 1 },
        { "name": "ChanceLow", "length": 1 },
        { "name": "Fired", "length": 0.5, "speed": 2, "speedParameter": "Mult",
          "frames": { "sprites": ["x", "y"], "frameRate": 4 },
          "events": [ { "time": 0, "function": "Ping" }, { "time": 0.25, "function": "Tell", "argument": "mid" } ],
          "transitions": [ { "to": "Idle", "exitTime": 1 } ] }
      ]
    }
    """;

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every one.
    /// A sink added by one test would otherwise go on collecting lines from the next.
    /// </summary>
    public AnimatorTests() { Engine.Reset(); Log.ResetSinks(); }

    /// <summary>
    /// The image and the journal sit on the animator's own object, where it finds its sprite
    /// target, its listeners and the methods its events name. Pass other JSON to replace the whole
    /// fixture.
    /// </summary>
    static (Animator anim, FakeImage image, StateJournal journal) Make(string json = Fixture)
    {
        var g = new GameObject("figure");
        var image = g.AddComponent<FakeImage>();
        var journal = g.AddComponent<StateJournal>();
        var anim = g.AddComponent<Animator>();
        // Setting the controller enters the default state without a step: the first sprite is
        // already on the image when this returns. Tests that check journal lines therefore clear
        // the journal first.
        anim.Controller = AnimatorController.Parse(json, "Fixture");
        return (anim, image, journal);
    }

    /// <summary>
    /// Rows hold a label, the change to make and the state expected one step later. The limits
    /// themselves are tested: Level 3 passes "greater 2" and 2 does not, Chance 0.1 passes "less
    /// 0.2" and 0.2 does not. Rows that expect Idle show that a change was refused, withdrawn or
    /// not enough.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string> ParameterCases => new()
    {
        { "bool true", a => a.SetBool("On", true), "BoolOn" },
        { "int greater", a => a.SetInteger("Level", 3), "LevelHigh" },
        { "int at the threshold is not greater", a => a.SetInteger("Level", 2), "Idle" },
        { "int equals a negative value", a => a.SetInteger("Level", -1), "LevelExact" },
        { "float less", a => a.SetFloat("Chance", 0.1f), "ChanceLow" },
        { "float not less", a => a.SetFloat("Chance", 0.2f), "Idle" },
        { "trigger", a => a.SetTrigger("Go"), "Fired" },
        { "trigger set then reset", a => { a.SetTrigger("Go"); a.ResetTrigger("Go"); }, "Idle" },
        { "wrong kind is ignored", a => a.SetFloat("On", 1f), "Idle" },
        { "unknown parameter is ignored", a => a.SetBool("Nope", true), "Idle" },
    };

    [Theory, MemberData(nameof(ParameterCases))]
    public void TransitionsFollowEachParameterKind(string _, Action<Animator> set, string expected)
    {
        var (anim, _, _) = Make();
        Engine.Step(0.01f);
        set(anim);
        Engine.Step(0.01f);
        Assert.Equal(expected, anim.CurrentStateName);
    }

    /// <summary>
    /// A trigger stays set until a transition that asks for it is taken, and that transition clears
    /// it. BoolOn looks only at On, so Go outlives three steps there and is spent later from Idle.
    /// </summary>
    [Fact]
    public void TriggerIsUsedUpByItsTransition_AndWaitsWhileNoTransitionTakesIt()
    {
        var (anim, _, _) = Make();
        anim.SetBool("On", true);
        Engine.Step(0.01f);
        Assert.Equal("BoolOn", anim.CurrentStateName);
        anim.SetTrigger("Go");                 // BoolOn has no use for it: it stays set
        Engine.Run(3, 0.01f);
        Assert.True(anim.GetTrigger("Go"));
        anim.SetBool("On", false);
        Engine.Step(0.01f);                    // back to Idle
        Engine.Step(0.01f);                    // Idle takes the waiting trigger
        Assert.Equal("Fired", anim.CurrentStateName);
        Assert.False(anim.GetTrigger("Go"));
        // This is 1.5 s, while Fired needs 0.25 s, so a trigger that was still set would have had
        // time to start Fired again.
        Engine.Run(30, 0.05f);                 // Fired ends by exit time and the used trigger does not fire again
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    /// <summary>
    /// Exit time 1 means one full pass of the clip. The time a pass takes is the clip length
    /// divided by the product of the state's speed, its speed parameter and the animator's speed.
    /// </summary>
    [Fact]
    public void ExitTimeWaitsForTheClipEnd_ScaledBySpeedAndMultipliers()
    {
        var (anim, _, _) = Make();
        Engine.Step(0.01f);
        anim.SetTrigger("Go");
        Engine.Step(0.01f);
        Assert.Equal("Fired", anim.CurrentStateName);
        Assert.Equal(2f, anim.CurrentStateSpeed);
        // 0.5 s clip at state speed 2: ends after 0.25 s.
        Engine.Run(10, 0.02f);
        Assert.Equal("Fired", anim.CurrentStateName);
        // Ten steps of 0.02 s at speed 2 play 0.4 s of the 0.5 s clip, which is 0.8. The 0.01 s
        // step that entered Fired adds nothing to its time.
        Assert.Equal(0.8f, anim.NormalizedTime, 3);
        // The total is now 0.26 s, just past the end at 0.25 s.
        Engine.Run(3, 0.02f);
        Assert.Equal("Idle", anim.CurrentStateName);

        // The speed parameter and the animator speed multiply in: 2 x 0.5 x 0.5 = 0.5, so 1 s.
        anim.SetFloat("Mult", 0.5f);
        anim.Speed = 0.5f;
        anim.SetTrigger("Go");
        Engine.Step(0.01f);
        Assert.Equal(0.5f, anim.CurrentStateSpeedMultiplier);
        // 0.9 s at speed 0.5 plays 0.45 s of the 0.5 s clip, so it has not ended; the next ten
        // steps bring the total to 1.1 s.
        Engine.Run(45, 0.02f);
        Assert.Equal("Fired", anim.CurrentStateName);
        Engine.Run(10, 0.02f);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    /// <summary>
    /// The old state's exit is told in full before the new state's enter, and within each the
    /// listener component comes before the C# event. Turning the object off counts as leaving the
    /// state, and turning it on as entering the default one.
    /// </summary>
    [Fact]
    public void EnterAndLeaveAreToldInOrder_ToListenersThenEventHandlers()
    {
        var (anim, _, journal) = Make();
        anim.StateEntered += (_, s) => journal.Lines.Add("event enter " + s);
        anim.StateExited += (_, s) => journal.Lines.Add("event exit " + s);
        journal.Lines.Clear();
        anim.SetBool("On", true);
        Engine.Step(0.01f);
        anim.GameObject.SetActive(false);
        anim.GameObject.SetActive(true);
        Assert.Equal(new[]
        {
            "listener exit Idle", "event exit Idle", "listener enter BoolOn", "event enter BoolOn",
            "listener exit BoolOn", "event exit BoolOn",     // turned off
            "listener enter Idle", "event enter Idle",       // on again: the default state, parameters kept
        }, journal.Lines);
        // On is still true after the restart, so a single step leads from Idle to BoolOn again.
        Engine.Step(0.01f);
        Assert.Equal("BoolOn", anim.CurrentStateName);
    }

    /// <summary>
    /// `Play` needs neither a transition nor a step: the exit, the enter and the new sprite all
    /// happen inside the call. An unknown name is logged and the current state is kept.
    /// </summary>
    [Fact]
    public void PlayGoesToTheStateAtOnce_AndAnUnknownStateChangesNothing()
    {
        var (anim, image, journal) = Make();
        var lines = new List<string>();
        Log.AddSink((_, l) => lines.Add(l));
        journal.Lines.Clear();
        anim.Play("LevelHigh");
        Assert.Equal("LevelHigh", anim.CurrentStateName);
        Assert.Equal(new[] { "listener exit Idle", "listener enter LevelHigh" }, journal.Lines);
        anim.Play("Missing");
        Assert.Equal("LevelHigh", anim.CurrentStateName);
        Assert.Contains(lines, l => l.StartsWith("Animator: State Missing does not exist"));
        // The second argument is a share of the clip and not seconds: 0.5 of the 0.5 s clip is
        // 0.25 s.
        anim.Play("Fired", 0.5f);
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        Assert.Equal("y", image.SpriteName); // 0.25 s into a 4 fps clip: the second frame
    }

    /// <summary>
    /// No step comes between setting the trigger and reading the state, so the read must take
    /// account of pending parameter changes. Setting alone does not move the state, or the "trigger
    /// set then reset" row could not end in Idle.
    /// </summary>
    [Fact]
    public void ParameterChangesAreVisibleBeforeTheNextFrame()
    {
        // A routine that sets a trigger and looks at the state at the end of the frame sees the new state.
        var (anim, _, _) = Make();
        Engine.Step(0.01f);
        anim.SetTrigger("Go");
        Assert.Equal("Fired", anim.CurrentStateName);
        Assert.False(anim.GetTrigger("Go"));
    }

    /// <summary>
    /// The first sprite is there before any step. Steps of 0.05 s then land on 0.05, 0.10, 0.15 and
    /// so on, so b first shows at 0.10 s and a returns at 0.30 s.
    /// </summary>
    [Fact]
    public void SpriteFramesStepAtTheFrameRateAndLoop()
    {
        var (anim, image, _) = Make();
        Assert.Equal("a", image.SpriteName);
        var seen = new List<string?>();
        for (int i = 0; i < 8; i++) { Engine.Step(0.05f); seen.Add(image.SpriteName); }
        // 10 fps: each frame shows for 0.1 s; the 0.3 s clip then starts again.
        Assert.Equal(new[] { "a", "b", "b", "c", "c", "a", "a", "b" }, seen);
        Assert.Equal(new[] { "a", "b", "c", "a", "b" }, image.Shown); // written only when the frame changes
    }

    /// <summary>
    /// A stated length wins over the curves: Spin lasts 1.5 s although its last key is at 0.5 s. An
    /// animator with no controller answers 0 and does not throw.
    /// </summary>
    [Fact]
    public void FirstClipLengthIsTheFirstStatesClip()
    {
        var (anim, _, _) = Make();
        Assert.Equal(0.3f, anim.GetFirstClipLength(), 4); // three frames at 10 fps
        var json = """
        { "states": [
            { "name": "Spin", "length": 1.5, "curves": [ { "property": "angle", "keys": [[0, 0], [0.5, 90]] } ] },
            { "name": "Other", "curves": [ { "property": "angle", "keys": [[0, 0], [4, 90]] } ] } ] }
        """;
        Assert.Equal(1.5f, AnimatorController.Parse(json, "x").FirstClipLength);
        Assert.Equal(4f, AnimatorController.Parse(json, "x").States[1].Clip.Length); // from the curve's end
        Assert.Equal(0f, new GameObject().AddComponent<Animator>().GetFirstClipLength());
    }

    /// <summary>
    /// A curve with a path drives the child of that name, one without drives the animator's own
    /// object. Only the named property is written, so the child's x of 3, the y scale and the red
    /// channel keep their values.
    /// </summary>
    [Fact]
    public void CurvesDriveTheTransformAndColourOfTheObjectOrAChild()
    {
        var json = """
        { "states": [ { "name": "Bob", "loop": true, "length": 1, "curves": [
            { "path": "Body", "property": "y", "keys": [[0, 0], [0.5, 10], [1, 0]] },
            { "property": "scaleX", "keys": [[0, 1], [1, 2]] },
            { "property": "alpha", "keys": [[0, 1], [1, 0]] } ] } ] }
        """;
        var (anim, image, _) = Make(json);
        // The child is added after the controller was set, so its path has to be resolved later
        // than that.
        var body = new GameObject("Body");
        body.Transform.SetParent(anim.Transform, false);
        body.Transform.LocalPosition = new Vector3(3, 0, 0);
        // At 0.25 s y is halfway between the keys 0 and 10, scaleX is a quarter of the way from 1
        // to 2, and alpha a quarter of the way from 1 to 0.
        Engine.Step(0.25f);
        Assert.Equal(new Vector3(3, 5, 0), body.Transform.LocalPosition);
        Assert.Equal(1.25f, anim.Transform.LocalScale.X, 4);
        Assert.Equal(1f, anim.Transform.LocalScale.Y);
        Assert.Equal(0.75f, image.Color.A, 4);
        Assert.Equal(1f, image.Color.R);
        Engine.Step(1f); // looped: 1.25 s is 0.25 s into the second cycle
        Assert.Equal(5f, body.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// An event at time 0 fires on entry, after the listener has been told of it. The run lasts 0.4
    /// s, beyond the 0.25 s that Fired takes, so a repeated event would show up as an extra line.
    /// </summary>
    [Fact]
    public void ClipEventsCallMethodsOnTheObject_OncePerPass()
    {
        var (anim, _, journal) = Make();
        Engine.Step(0.01f);
        journal.Lines.Clear();
        anim.SetTrigger("Go");
        Engine.Step(0.01f);
        Engine.Run(20, 0.02f);
        Assert.Equal(new[] { "listener exit Idle", "listener enter Fired", "event Ping", "event Tell mid", "listener exit Fired", "listener enter Idle" }, journal.Lines);
    }

    /// <summary>
    /// Both animators get the same three steps, 0.15 s in all. At 10 fps that reaches the second
    /// sprite for the one on real time, while scale 0 holds the other on its first.
    /// </summary>
    [Fact]
    public void ScaledTimeStopsAtScaleZero_RealTimeGoesOn()
    {
        var (scaled, scaledImage, _) = Make();
        var (real, realImage, _) = Make();
        real.useRealTime = true;
        GameTime.Scale = 0f;
        Engine.Run(3, 0.05f);
        Assert.Equal("a", scaledImage.SpriteName);
        Assert.Equal("b", realImage.SpriteName);
    }

    /// <summary>
    /// With a controller that cannot be found the animator stays usable: setting a parameter and
    /// stepping do not throw, and the state name is null.
    /// </summary>
    [Fact]
    public void ControllersLoadFromContentByName_AndAMissingOneIsLoggedNotThrown()
    {
        var lines = new List<string>();
        Log.AddSink((_, l) => lines.Add(l));
        var g = new GameObject("button");
        var pulse = g.AddComponent<Animator>();
        pulse.SetController("Pulse");
        Assert.Equal("Pulse", pulse.CurrentStateName);
        Engine.Step(0.25f);
        Assert.True(g.Transform.LocalScale.X > 1.01f);

        var missing = new GameObject("x").AddComponent<Animator>();
        missing.controller = "NoSuchController";
        missing.SetBool("Start", true);
        Engine.Step(0.1f);
        Assert.Null(missing.CurrentStateName);
        Assert.Contains(lines, l => l.StartsWith("AnimatorController: No animation controller named NoSuchController"));
    }

    /// <summary>
    /// The angle of -8 comes from the Shake controller's own content, so editing its curve means
    /// changing the number here. The trigger's single use lets it settle in Still with the angle
    /// back at 0.
    /// </summary>
    [Fact]
    public void ShakeTriggerWobblesAndSettles()
    {
        var anim = new GameObject("icon").AddComponent<Animator>();
        anim.SetController("Shake");
        anim.SetTrigger("Shake");
        Engine.Step(0.05f);
        Assert.Equal("Shake", anim.CurrentStateName);
        Engine.Step(0.05f);
        Assert.Equal(-8f, anim.Transform.LocalAngle, 2);
        Engine.Run(30, 0.05f);
        Assert.Equal("Still", anim.CurrentStateName);
        Assert.Equal(0f, anim.Transform.LocalAngle, 3);
    }

    /// <summary>
    /// Each row pairs a description with a piece of the message it must cause. Keep the rest of a
    /// row valid, or another check may speak first: the row with the unknown state B has an exit
    /// time so that its transition is not also refused for lacking a condition.
    /// </summary>
    [Theory]
    [InlineData("""{ "states": [] }""", "no states")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "declared twice")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "B", "exitTime": 1 } ] } ] }""", "unknown state B")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] }""", "neither conditions nor an exit time")]
    [InlineData("""{ "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "if": "X" } ] } ] } ] }""", "undeclared parameter X")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "int" } ], "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "if": "N" } ] } ] } ] }""", "needs a bool or trigger")]
    [InlineData("""{ "parameters": [ { "name": "N", "type": "colour" } ], "states": [ { "name": "A" } ] }""", "unknown type")]
    [InlineData("""{ "states": [ { "name": "A", "curves": [ { "property": "x", "keys": [[0]] } ] } ] }""", "not [time, value]")]
    [InlineData("""{ "defaultState": "Z", "states": [ { "name": "A" } ] }""", "default state Z")]
    public void BrokenDescriptionsAreRefusedWithTheFault(string json, string fault)
    {
        var e = Assert.Throws<FormatException>(() => AnimatorController.Parse(json, "broken"));
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// On is set on the source alone and Level on the copy alone. After one step each stands where
    /// its own parameter leads, so the two share a controller but not their state.
    /// </summary>
    [Fact]
    public void CopiesOfAnAnimatedObjectPlayTheSameController()
    {
        var (anim, _, _) = Make();
        anim.SetBool("On", true);
        var copy = GameObject.Instantiate(anim.GameObject, null).GetComponent<Animator>()!;
        Assert.Equal("Idle", copy.CurrentStateName); // a fresh copy starts at the default state
        copy.SetInteger("Level", 5);
        Engine.Step(0.01f);
        Assert.Equal("LevelHigh", copy.CurrentStateName);
        Assert.Equal("BoolOn", anim.CurrentStateName);
    }
}
