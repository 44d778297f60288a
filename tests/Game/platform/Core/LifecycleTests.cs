/*
 * Pins down when the engine calls component hooks and in which order, from waking to quitting.
 * Probe writes each hook call to a per-host journal; the tests act on objects, step the engine and
 * compare the journal as a whole. Some hooks run at once, such as Awake on adding to an active
 * object, while Start, Update and the destruction of objects wait for a step. The journal survives
 * an engine reset, so every test class clears it in its constructor.
 */
using System.Collections;
using Tavrin.Platform;

namespace Tavrin.Tests.Platform.Core;

/// <summary>Records hook calls into a shared journal.</summary>
public class Probe : Component
{
    static readonly Tavrin.Platform.HostLocal<List<string>> JournalPerHost = new(() => new(), keptOnReset: true);
    public static List<string> Journal => JournalPerHost.Value;
    /// <summary>
    /// Can be set only after AddComponent has returned. On an active object Awake and OnEnable have
    /// already run by then and appear under "p".
    /// </summary>
    public string label = "p";
    protected internal override void Awake() => Journal.Add($"{label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{label}.Start");
    /// <summary>
    /// The frame number lets a test tell apart updates of the same probe.
    /// </summary>
    protected internal override void Update() => Journal.Add($"{label}.Update@{GameTime.FrameCount}");
    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
    protected internal override void OnFocus(bool f) => Journal.Add($"{label}.OnFocus({f})");
    protected internal override void OnQuit() => Journal.Add($"{label}.OnQuit");
}

public class LifecycleTests
{
    /// <summary>
    /// Cleared after the reset, so that nothing logged while resetting is left for the test.
    /// </summary>
    public LifecycleTests() { Tavrin.Platform.Engine.Reset(); Probe.Journal.Clear(); }

    /// <summary>
    /// The active state is set before the probe is added, so an inactive object does not wake on
    /// adding. The label comes last and therefore misses the Awake and OnEnable of an active one.
    /// </summary>
    static Probe Make(string label, GameObject? parent = null, bool active = true)
    {
        var g = new GameObject(label);
        if (parent != null) g.Transform.SetParent(parent.Transform, false);
        g.SetActive(active);
        var p = g.AddComponent<Probe>();
        p.label = label;
        return p;
    }

    [Fact]
    public void HooksRunInEngineOrder_AndStartPrecedesFirstUpdate()
    {
        var a = new GameObject("a").AddComponent<Probe>(); // label set after Awake: Awake logs "p"
        a.label = "a";
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        Tavrin.Platform.Engine.Step(0.02f);
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "a.Update@1", "a.Update@2" }, Probe.Journal);
        Probe.Journal.Clear();
        // OnDisable runs at once. As the object is already disabled, the later destruction adds
        // only OnDestroy and no second OnDisable.
        a.GameObject.SetActive(false);
        GameObject.Destroy(a.GameObject);
        Assert.Equal(new[] { "a.OnDisable" }, Probe.Journal); // destruction waits for the end of the frame
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Probe.Journal);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectWakesOnlyWhenActivated_AndComponentMadeDuringFrameStartsNextFrame()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // The parent is inactive, so this probe sleeps while Make sets its label, and its Awake is
        // later logged as "child.Awake" rather than "p.Awake".
        var child = Make("child", parent);
        Assert.Empty(Probe.Journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Probe.Journal.Select(s => s.Replace("p.", "child.")));

        Probe.Journal.Clear();
        var spawner = new GameObject("spawner").AddComponent<SpawnOnFirstUpdate>();
        Tavrin.Platform.Engine.Step(0.02f); // spawner starts and updates, making a new probe
        Assert.DoesNotContain(Probe.Journal, s => s.StartsWith("late.Start"));
        // The probe was made during frame 1, so it starts in frame 2 and gets its first update in
        // that same frame, logged as "late.Update@2".
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Contains("late.Start", Probe.Journal);
        Assert.Contains("late.Update@2", Probe.Journal);
    }

    /// <summary>
    /// The flag limits it to one probe; without it each frame would add another.
    /// </summary>
    class SpawnOnFirstUpdate : Component
    {
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            var p = new GameObject("late").AddComponent<Probe>();
            p.label = "late";
        }
    }

    [Fact]
    public void DisabledComponentGetsNoUpdate_AndFocusAndQuitReachLiveComponents()
    {
        var a = Make("a");
        var b = Make("b");
        Tavrin.Platform.Engine.Step(0.02f);
        b.Enabled = false;
        // Disabling b has just logged its OnDisable, so the journal is cleared before the next
        // step.
        Probe.Journal.Clear();
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal(new[] { "a.Update@2" }, Probe.Journal);
        Probe.Journal.Clear();
        Tavrin.Platform.Engine.SetFocus(false);
        Tavrin.Platform.Engine.Quit();
        // A second quit must not reach the components again, so OnQuit appears once. The disabled
        // b hears neither focus nor quit.
        Tavrin.Platform.Engine.Quit();
        Assert.Equal(new[] { "a.OnFocus(False)", "a.OnQuit" }, Probe.Journal);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTimeOnly()
    {
        GameTime.Scale = 0f;
        // Ten frames of 0.1 make 1.0 second of real time, while scaled time stays at 0 and frames
        // are still counted.
        Tavrin.Platform.Engine.Run(10, 0.1f);
        Assert.Equal(0, GameTime.Elapsed, 6);
        Assert.Equal(1.0, GameTime.RealElapsed, 6);
        Assert.Equal(10, GameTime.FrameCount);
    }
}

public class DestroyInAwakeTests
{
    public DestroyInAwakeTests() { Tavrin.Platform.Engine.Reset(); Probe.Journal.Clear(); }

    /// <summary>
    /// Logs through the base hook first, then asks for its own object to be destroyed while it is
    /// still waking.
    /// </summary>
    class SelfDestroying : Probe
    {
        protected internal override void Awake() { base.Awake(); GameObject.Destroy(GameObject); }
    }

    [Fact]
    public void AnObjectDestroyedInAwakeNeverStartsOrUpdates()
    {
        new GameObject("dup").AddComponent<SelfDestroying>();
        Tavrin.Platform.Engine.Run(2, 0.02f);
        // Destruction is deferred, so OnEnable still follows Awake. The object then goes without
        // ever reaching Start or Update, and the second frame adds nothing.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, Probe.Journal);
    }
}
