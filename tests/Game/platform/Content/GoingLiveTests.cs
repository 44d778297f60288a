using Tavrin.Tests.Fixtures;
using Tavrin.Platform;
using Tavrin.Platform.Content;

namespace Tavrin.Tests.Platform.Content;

/// <summary>
/// A prepared scene woken and started across frames must go live exactly as one woken in its load frame: the
/// same hooks in the same order, and nothing else of those frames running while it is half awake.
/// </summary>
public class GoingLiveTests
{
    /// <summary>Writes down its hooks, the routine it starts when it wakes, and what it finds of its scene as it wakes.</summary>
    public class Recorder : Component
    {
        static readonly Tavrin.Platform.HostLocal<List<string>> HeardPerHost = new(() => new(), keptOnReset: true);
        public static List<string> Heard => HeardPerHost.Value;
        public string note = "";
        public bool turnsOffNext;
        protected internal override void Awake()
        {
            Heard.Add($"Awake {Name} {note} sees {GameObject.FindObjectsOfType<Recorder>().Count()}");
            if (turnsOffNext) GameObject.Find("Hall/Second")?.SetActive(false);
            StartRoutine(Ticks());
        }
        protected internal override void OnEnable() => Heard.Add($"OnEnable {Name}");
        protected internal override void Start() => Heard.Add($"Start {Name}");
        protected internal override void Update() => Heard.Add($"Update {Name}");
        System.Collections.IEnumerator Ticks()
        {
            while (true) { Heard.Add($"tick {Name}"); yield return null; }
        }
    }

    const string Hall = """
        { "objects": [
          { "name": "Hall", "components": [ { "type": "Recorder", "note": "a" }, { "type": "Recorder", "note": "b", "turnsOffNext": true } ],
            "children": [
              { "name": "First", "components": [ { "type": "Recorder" } ] },
              { "name": "Second", "components": [ { "type": "Recorder" } ] },
              { "name": "Third", "active": false, "components": [ { "type": "Recorder" } ] } ] },
          { "name": "Porch", "components": [ { "type": "Recorder" } ] } ] }
        """;

    /// <summary>A scene shown before the one the test loads (the first scene of a run has no picture to keep up).</summary>
    static void ShowSmall()
    {
        SceneManager.LoadScene("Small");
        Tavrin.Platform.Engine.Step(0.016f);
    }

    static void PrepareHall()
    {
        SceneManager.PrepareScene("Hall");
        // Read off the main thread, in its own time.
        Assert.True(FrameSteps.StepUntil(() => Tavrin.Platform.Engine.Step(0.016f), 0.016f, () => SceneManager.IsReady("Hall"), 1f, realSeconds: 30),
            "Hall was never ready");
    }

    [Fact]
    public void TheFirstSceneOfARunGoesLiveInItsLoadFrame()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Hall.scene.json", Hall);
        PrepareHall();
        SceneManager.GoLiveBudget = TimeSpan.Zero;
        Recorder.Heard.Clear();

        var op = SceneManager.LoadSceneAsync("Hall");
        Tavrin.Platform.Engine.Step(0.016f);

        Assert.False(SceneManager.IsGoingLive);
        Assert.True(op.IsDone && !op.Failed);
        Assert.Contains("Start Porch", Recorder.Heard);
    }

    /// <summary>What the hooks heard in the frames from the load to the second live frame, and how many frames it took.</summary>
    static (List<string> heard, int frames) LoadHall(TimeSpan? budget)
    {
        using var content = new FixtureContent();
        content.Write("scenes/Hall.scene.json", Hall);
        ShowSmall();
        var watcher = new GameObject("Watcher");
        GameObject.DontDestroyOnLoad(watcher);
        PrepareHall();
        watcher.AddComponent<Recorder>().note = "kept";
        Tavrin.Platform.Engine.Step(0.016f);
        Recorder.Heard.Clear();

        SceneManager.GoLiveBudget = budget;
        SceneManager.SceneLoaded += s => Recorder.Heard.Add($"loaded {s.Name}");
        var op = SceneManager.LoadSceneAsync("Hall");
        int frames = 0;
        while (SceneManager.IsGoingLive || frames == 0)
        {
            Tavrin.Platform.Engine.Step(0.016f);
            frames++;
            if (SceneManager.IsGoingLive)
                // Half live: nothing updates, no routine moves on, the load is not reported before all woke.
                Assert.DoesNotContain(Recorder.Heard, h => h.StartsWith("Update") || h.StartsWith("tick Watcher"));
            Assert.True(frames < 200, "the scene never went live");
        }
        Assert.True(op.IsDone && !op.Failed);
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Empty(content.Errors);
        return (new List<string>(Recorder.Heard), frames);
    }

    [Fact]
    public void WokenAcrossFramesItGoesLiveAsInOneFrame()
    {
        var (whole, wholeFrames) = LoadHall(null);
        var (sliced, slicedFrames) = LoadHall(TimeSpan.Zero); // one component a frame

        Assert.Equal(1, wholeFrames);
        Assert.True(slicedFrames > 8, $"{slicedFrames} frames");
        Assert.Equal(whole, sliced);
        // The order itself: every Awake before the load is reported, the kept object's Update only once all started.
        Assert.Equal(new[]
        {
            "OnEnable Hall", "OnEnable Hall", "OnEnable First", "OnEnable Porch",
        }, whole.Where(h => h.StartsWith("OnEnable")));
        Assert.DoesNotContain(whole, h => h.Contains("Second") || h.Contains("Third"));
        int lastStart = whole.FindLastIndex(h => h.StartsWith("Start"));
        Assert.True(whole.IndexOf("loaded Hall") < whole.FindIndex(h => h.StartsWith("Start")));
        Assert.True(lastStart < whole.IndexOf("Update Watcher"));
        Assert.True(whole.FindLastIndex(h => h.StartsWith("Awake")) < whole.IndexOf("loaded Hall"));
    }

    /// <summary>The hall loaded after another scene, one component woken a frame, its first frame gone.</summary>
    static FixtureContent HallGoingLive(out SceneLoad load)
    {
        var content = new FixtureContent();
        content.Write("scenes/Hall.scene.json", Hall);
        ShowSmall();
        PrepareHall();
        SceneManager.GoLiveBudget = TimeSpan.Zero;
        load = SceneManager.LoadSceneAsync("Hall");
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.True(SceneManager.IsGoingLive);
        return content;
    }

    [Fact]
    public void APressAndReleaseFedWhileItGoesLiveAreHeardOnceItIsLive()
    {
        using var content = HallGoingLive(out _);

        var at = new System.Numerics.Vector2(40, 50);
        Input.SetPointer(at, true); // the pointer's state only, as a window without the button hook feeds it
        Tavrin.Platform.Engine.Step(0.016f);
        Input.SetPointer(at, false);
        Tavrin.Platform.Engine.Step(0.016f);
        for (int i = 0; i < 200 && SceneManager.IsGoingLive; i++) Tavrin.Platform.Engine.Step(0.016f);
        Assert.False(SceneManager.IsGoingLive);
        Tavrin.Platform.Engine.Step(0.016f);

        Assert.Equal(new[] { (true, false), (false, true) }, Input.PointerSamples.Select(p => (p.Pressed, p.Released)));
    }

    [Fact]
    public void ALoadWaitsForItsScenesPreparationUnderTheCurrentScene()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Hall.scene.json", Hall);
        ShowSmall();
        SceneManager.GoLiveBudget = TimeSpan.FromMilliseconds(8);
        SceneManager.PrepareBudget = TimeSpan.Zero; // one object or one component a frame
        SceneManager.PrepareScene("Hall");
        var op = SceneManager.LoadSceneAsync("Hall");

        Tavrin.Platform.Engine.Step(0.016f);
        Assert.False(op.IsDone);
        Assert.Equal("Small", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Lone")); // still up and running
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!op.IsDone && DateTime.UtcNow < until)
        {
            // Until its preparation is done (or the wait is over) the current scene stays.
            Assert.True(SceneManager.ActiveScene.Name == "Small" || SceneManager.IsReady("Hall") || op.IsDone);
            Tavrin.Platform.Engine.Step(0.016f);
            Thread.Sleep(1); // the file is read on a worker
        }

        Assert.True(op.IsDone && !op.Failed);
        Assert.Equal("Hall", SceneManager.ActiveScene.Name);
        Assert.Empty(content.Errors);
    }

    [Fact]
    public void ALoadAskedWhileAnotherGoesLiveWaitsForIt()
    {
        using var content = HallGoingLive(out var hall);
        var small = SceneManager.LoadSceneAsync("Small");

        for (int i = 0; i < 200 && !small.IsDone; i++)
        {
            Assert.False(small.IsDone && !hall.IsDone);
            Tavrin.Platform.Engine.Step(0.016f);
        }

        Assert.True(hall.IsDone && small.IsDone && !small.Failed);
        Assert.Equal("Small", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("Hall"));
        Assert.Empty(content.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLoadsLeftoversAreCollectedInAFrameOfTheirOwnBeforeItGoesLive(bool trim)
    {
        using var content = new FixtureContent();
        content.Write("scenes/Hall.scene.json", Hall);
        ShowSmall();
        PrepareHall();
        SceneManager.GoLiveBudget = TimeSpan.FromSeconds(1); // all woken and started in the load frame
        MemoryTrim.Enabled = trim;
        try
        {
            Recorder.Heard.Clear();
            SceneManager.LoadSceneAsync("Hall");
            var frames = new List<(int collections, int heard, bool goingLive)>();
            for (int i = 0; i < 5 && (i == 0 || SceneManager.IsGoingLive); i++)
            {
                int count = MemoryTrim.Count, heard = Recorder.Heard.Count;
                Tavrin.Platform.Engine.Step(0.016f);
                frames.Add((MemoryTrim.Count - count, Recorder.Heard.Count - heard, SceneManager.IsGoingLive));
            }
            Tavrin.Platform.Engine.Step(0.016f);

            Assert.Contains(Recorder.Heard, h => h.StartsWith("Update"));
            if (!trim)
            {
                Assert.Equal(new[] { 0 }, frames.Select(f => f.collections));
                return;
            }
            // The load frame wakes and starts everything; the next one only collects, still under the last
            // picture; the one after is the scene's first live frame.
            Assert.Equal(3, frames.Count);
            Assert.Equal(new[] { 0, 1, 0 }, frames.Select(f => f.collections));
            Assert.Contains(Recorder.Heard.Take(frames[0].heard), h => h.StartsWith("Start"));
            Assert.Equal(0, frames[1].heard);
            Assert.Equal(new[] { true, true, false }, frames.Select(f => f.goingLive));
        }
        finally { MemoryTrim.Enabled = false; }
    }
}
