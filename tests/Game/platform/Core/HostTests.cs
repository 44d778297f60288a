/*
 * Checks that engine state belongs to the host that is current, and that hosts can run one after
 * another or in parallel without mixing. Entering a host makes it current until the returned scope
 * is disposed, and the static engine calls inside that scope act on it. The tests change one host,
 * then look from another or come back later to compare. Ticker and the per-host list give them
 * frame counts and values to compare.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using EngineHost = Tavrin.Platform.Host;
using TweenRunner = Tavrin.Platform.Tweens;

namespace Tavrin.Tests.Platform.Core;

/// <summary>Each host owns its engine: scenes, objects, routines, time, the store, the main-thread queue.</summary>
public class HostTests
{
    /// <summary>
    /// Both counters grow by one a frame. On the first frame Start launches the routine, which runs
    /// at once to its first yield, and Update follows, so n steps leave both at n.
    /// </summary>
    sealed class Ticker : Component
    {
        public int Updates, RoutineSteps;
        protected internal override void Start() => StartRoutine(Count());
        protected internal override void Update() => Updates++;

        IEnumerator Count()
        {
            while (true) { RoutineSteps++; yield return null; }
        }
    }

    /// <summary>
    /// One static field, but a separate list for each host, made by the factory. It is not kept on
    /// reset, so Engine.Reset empties it.
    /// </summary>
    static readonly HostLocal<List<string>> heard = new(() => new());

    /// <summary>
    /// Reads a value while the host is current and leaves the host again before the result is used.
    /// </summary>
    static T On<T>(EngineHost host, Func<T> read)
    {
        using (host.Enter()) return read();
    }

    [Fact]
    public void Two_hosts_keep_their_own_scenes_objects_store_time_and_values()
    {
        EngineHost a = new("a"), b = new("b");
        using (a.Enter())
        {
            SceneManager.CreateScene("Kitchen");
            new GameObject("Chef");
            Prefs.SetInt("coins", 5);
            GameTime.Scale = 0f;
            heard.Value.Add("a");
        }
        using (b.Enter())
        {
            Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
            Assert.Null(GameObject.Find("Chef"));
            Assert.Equal(0, Prefs.GetInt("coins"));
            Assert.Equal(1f, GameTime.Scale);
            Assert.Empty(heard.Value);
        }
        // Host a is entered again after b has run, so these values show that its state outlived
        // the first scope and was not touched by b.
        Assert.Equal(("Kitchen", 5, 0f), On(a, () => (SceneManager.ActiveScene.Name, Prefs.GetInt("coins"), GameTime.Scale)));
        Assert.NotNull(On(a, () => GameObject.Find("Chef")));
        // Reads a's list from outside, without making a the current host.
        Assert.Equal(new[] { "a" }, heard.For(a));
    }

    [Fact]
    public async Task Work_started_on_a_host_posts_back_to_that_host_and_no_other()
    {
        EngineHost a = new("a"), b = new("b");
        var ran = new List<string>();
        Task posted;
        using (a.Enter())
        {
            new HeadlessHost();
            // The task runs on a pool thread, possibly after the scope has closed, yet its post
            // must land in the queue of the host that was current when the task was started.
            posted = Task.Run(() => MainThread.Post(() => ran.Add(EngineHost.Current.Name)));
        }
        // Waiting here makes sure the post is queued before either host is stepped; otherwise the
        // empty check on b would prove nothing.
        await posted;
        using (b.Enter())
        {
            new HeadlessHost().Step(3);
            Assert.Empty(ran);
        }
        using (a.Enter())
        {
            // The action is still waiting after b's three steps. It reads the current host's name
            // only when it runs, so "a" shows where it ran as well as where it was queued.
            Assert.Equal(1, MainThread.Pending);
            new HeadlessHost().Step();
        }
        Assert.Equal(new[] { "a" }, ran);
    }

    [Fact]
    public void A_reset_renews_the_state_and_keeps_what_the_host_installed()
    {
        using var _ = new EngineHost("reset").Enter();
        var store = new MemoryPreferencesStore();
        Prefs.Use(store);
        Prefs.SetInt("coins", 7);
        var headless = new HeadlessHost();
        var chef = new GameObject("Chef").AddComponent<Ticker>();
        float tweened = 0f;
        // Long enough to be still running at the reset, so the count of 0 afterwards means that it
        // was dropped, not finished.
        TweenRunner.To(() => tweened, v => tweened = v, 1f, 10f);
        GameTime.Scale = 0.5f;
        headless.Step(2);
        heard.Value.Add("before");

        Tavrin.Platform.Engine.Reset();

        Assert.True(chef.IsDestroyed);
        Assert.Equal((1f, 0), (GameTime.Scale, GameTime.FrameCount));
        Assert.Empty(heard.Value);
        Assert.Equal(0, TweenRunner.Count);
        // The store and the frame services stay: a restart on the same store, tweens still ticking.
        Assert.Same(store, Prefs.Store);
        Assert.Equal(7, Prefs.GetInt("coins"));
        // The same headless host, made before the reset, drives this new short tween to its end,
        // which proves that the tween service is still attached.
        TweenRunner.To(() => tweened, v => tweened = v, 1f, 0.01f);
        headless.Step(2);
        Assert.Equal(1f, tweened);
    }

    [Fact]
    public async Task Hosts_stepped_side_by_side_on_their_own_threads_never_see_each_others_frames()
    {
        const int Frames = 300;
        var hosts = Enumerable.Range(0, 4).Select(i => new EngineHost($"h{i}")).ToArray();
        var runs = hosts.Select(h => Task.Run(() =>
        {
            using var _ = h.Enter();
            var headless = new HeadlessHost();
            SceneManager.CreateScene(h.Name);
            var t = new GameObject("Ticker").AddComponent<Ticker>();
            for (int f = 0; f < Frames; f++)
            {
                headless.Step();
                // Posted after the step, so each action runs in the following one. The extra step
                // after the loop runs the last post, which gives 300 entries heard over 301
                // frames.
                MainThread.Post(() => heard.Value.Add(h.Name));
            }
            headless.Step();
            // These values are per host, so they are gathered while this host is still current,
            // and the list is copied out.
            return (t.Updates, t.RoutineSteps, GameTime.FrameCount, Scene: SceneManager.ActiveScene.Name, Heard: heard.Value.ToArray());
        })).ToArray();
        var results = await Task.WhenAll(runs);
        for (int i = 0; i < hosts.Length; i++)
        {
            var r = results[i];
            // Started on the first frame, then one update and one routine step a frame.
            Assert.Equal((Frames + 1, Frames + 1, Frames + 1, hosts[i].Name), (r.Updates, r.RoutineSteps, r.FrameCount, r.Scene));
            Assert.Equal(Enumerable.Repeat(hosts[i].Name, Frames), r.Heard);
        }
    }
}
