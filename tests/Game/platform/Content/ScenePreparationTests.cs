using Tavrin.Tests.Fixtures;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Tests.Platform.Content;

/// <summary>A scene got ready ahead of its load must load exactly as one that was not, whatever point the preparation reached.</summary>
public class ScenePreparationTests
{
    static SceneLoad Load(string name)
    {
        var op = SceneManager.LoadSceneAsync(name);
        Tavrin.Platform.Engine.Step(0.016f);
        return op;
    }

    static void Prepare(string name, int frames, bool sliceByObject)
    {
        if (sliceByObject) SceneManager.PrepareBudget = TimeSpan.Zero; // one object or one component a frame
        SceneManager.PrepareScene(name);
        for (int i = 0; i < frames; i++) Tavrin.Platform.Engine.Step(0.016f);
    }

    public static TheoryData<int, bool, bool> Preparations => new()
    {
        // frames of preparation before the load, one object a frame, wait for the reading first
        { 0, false, false },
        { 3, true, true },
        { 8, true, true },
        { 60, false, true },
    };

    [Theory]
    [MemberData(nameof(Preparations))]
    public void APreparedSceneLoadsAsAnUnpreparedOneAndStaysOutOfSightUntilThen(int frames, bool sliceByObject, bool waitForReading)
    {
        using var content = new FixtureContent();
        Assert.True(Load("Small").IsDone);
        Greeter.Woken.Clear();

        SceneManager.PrepareScene("Round");
        if (waitForReading) Thread.Sleep(200); // the file is read off the main thread
        Prepare("Round", frames, sliceByObject);

        // Nothing of the coming scene is awake or found yet, and the current scene is untouched.
        Assert.Empty(Greeter.Woken);
        Assert.Null(GameObject.Find("Board"));
        Assert.Empty(GameObject.FindObjectsOfType<Showcase>(true));
        Assert.Equal("Small", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Lone"));

        var op = Load("Round");
        Assert.False(op.Failed, string.Join("\n", content.Errors));
        Assert.Empty(content.Errors);
        Assert.Null(GameObject.Find("Lone"));
        Assert.Equal(new[] { "Canvas", "Board", "Customer A", "Customer_1", "Watcher" },
            SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Equal(new[] { "Customer A:hello:9", "Customer_1:hello:3" }, Greeter.Woken);
        var s = GameObject.Find("Board")!.GetComponent<Showcase>()!;
        Assert.Same(GameObject.Find("Canvas/Panel/Button", includeInactive: true), s.buddyInAwake); // fields filled before Awake
        Assert.Equal(7, s.countInAwake);
        Assert.False(GameObject.Find("Canvas/Panel/Button", includeInactive: true)!.ActiveSelf);
        Assert.Equal(SceneManager.ActiveScene, GameObject.Find("Canvas/Panel")!.Scene);
        Assert.Null(SceneManager.PreparingScene);
    }

    [Fact]
    public void ABrokenPreparedSceneFailsBeforeTheCurrentOneGoes()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Broken.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""");
        Assert.True(Load("Small").IsDone);
        Prepare("Broken", 10, sliceByObject: false);

        var op = Load("Broken");

        Assert.True(op.Failed);
        Assert.Equal("Small", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Lone"));
        Assert.Contains(content.Errors, e => e.StartsWith("SceneManager: Cannot load scene Broken") && e.Contains("unknown component type \"Nope\""));
    }

    /// <summary>Remembers every copy made, so a test can see what became of objects no lookup finds.</summary>
    public class Counted : Component
    {
        static readonly Tavrin.Platform.HostLocal<List<Counted>> MadePerHost = new(() => new(), keptOnReset: true);
        public static List<Counted> Made => MadePerHost.Value;
        public Counted() { lock (Made) Made.Add(this); }
    }

    // The worker reads the scene in its own time; frames run until both objects are made, however loaded the machine.
    static void AwaitBothMade() =>
        Assert.True(FrameSteps.StepUntil(() => Tavrin.Platform.Engine.Step(0.016f), 0.016f, () => { lock (Counted.Made) return Counted.Made.Count == 2; },
            1f, realSeconds: 30), "the preparation never made both objects");

    [Fact]
    public void LoadingAnotherSceneDropsThePreparationAndLeavesNothingBehind()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Counted.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Counted" } ], "children": [ { "name": "B", "components": [ { "type": "Counted" } ] } ] } ] }""");
        Counted.Made.Clear();
        Prepare("Counted", 0, sliceByObject: false);
        AwaitBothMade();
        Assert.True(Load("Small").IsDone);
        Assert.Null(SceneManager.PreparingScene);
        Assert.All(Counted.Made, c => Assert.True(c.IsDestroyed)); // dropped by the other load

        Counted.Made.Clear();
        Prepare("Counted", 0, sliceByObject: false);
        AwaitBothMade();
        Prepare("Round", 30, sliceByObject: true);
        Assert.All(Counted.Made, c => Assert.True(c.IsDestroyed)); // dropped for another preparation
        Assert.True(Load("Small").IsDone);
        Assert.True(Load("Round").IsDone);

        Assert.Single(GameObject.FindObjectsOfType<Showcase>(true), s => s.Name == "Board");
        Assert.Equal(new[] { "Customer A:hello:9", "Customer_1:hello:3" }, Greeter.Woken.Where(w => !w.StartsWith("Lone")));
    }

    /// <summary>Prepares the scene one step a frame until <paramref name="done"/>: the most objects made in any one frame.</summary>
    static int MostMadeInAFrame(string scene, Func<bool> done)
    {
        Counted.Made.Clear();
        SceneManager.PrepareBudget = TimeSpan.Zero;
        SceneManager.PrepareScene(scene);
        // The file is read off the main thread, in its own time; then the frames make the objects.
        var most = 0;
        FrameSteps.StepUntil(() =>
        {
            int before = Counted.Made.Count;
            Tavrin.Platform.Engine.Step(0.016f);
            most = Math.Max(most, Counted.Made.Count - before);
        }, 0.016f, done, 1f, realSeconds: 30);
        return most;
    }

    /// <summary>
    /// A template the scene places is built, then copied into the scene, a step at a time during the preparation
    /// (its own placed template first), not whole in one frame, and the scene it goes into is the one an
    /// unprepared load makes.
    /// </summary>
    [Fact]
    public void APlacedTemplateIsBuiltAcrossFramesAndPlacedWhole()
    {
        using var content = new FixtureContent();
        string Row(int i) => $$"""{ "name": "Row{{i}}", "components": [ { "type": "Counted" } ] }""";
        content.Write("templates/Test/Leaf.json", """{ "name": "Leaf", "components": [ { "type": "Counted" } ], "children": [ { "name": "Tip", "components": [ { "type": "Counted" } ] } ] }""");
        content.Write("templates/Test/Canvas.json", $$"""{ "name": "Canvas", "components": [ { "type": "Counted" } ], "children": [ {{string.Join(", ", Enumerable.Range(0, 8).Select(Row))}}, { "name": "Leaf", "template": "Test/Leaf" } ] }""");
        content.Write("scenes/Placed.scene.json", """{ "objects": [ { "name": "Level", "template": "Test/Canvas" } ] }""");
        var most = MostMadeInAFrame("Placed", () => Counted.Made.Count >= 12 + 11);
        // The two templates' 12 objects are made one a frame, and so are the 11 of the copy that places the finished one.
        Assert.True(Counted.Made.Count >= 12 + 11, $"{Counted.Made.Count} made");
        Assert.Equal(1, most);

        Assert.True(Load("Placed").IsDone);
        Assert.Empty(content.Errors);
        var level = GameObject.Find("Level")!;
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3", "Row4", "Row5", "Row6", "Row7", "Leaf" },
            Enumerable.Range(0, level.Transform.ChildCount).Select(i => level.Transform.GetChild(i).GameObject.Name));
        Assert.NotNull(GameObject.Find("Level/Leaf/Tip"));
    }

    /// <summary>
    /// A template the scene's values refer to ("$" references) is built a step at a time by the preparation too,
    /// not whole inside the one step that fills the field, and the field gets the template as a plain load gives it.
    /// </summary>
    [Fact]
    public void AReferredTemplateIsBuiltAcrossFramesBeforeTheFieldTakesIt()
    {
        using var content = new FixtureContent();
        string Row(int i) => $$"""{ "name": "Row{{i}}", "components": [ { "type": "Counted" } ] }""";
        content.Write("templates/Test/Shelf.json", $$"""{ "name": "Shelf", "components": [ { "type": "Counted" } ], "children": [ {{string.Join(", ", Enumerable.Range(0, 8).Select(Row))}} ] }""");
        content.Write("scenes/Referring.scene.json", """{ "objects": [ { "name": "Shop", "components": [ { "type": "Showcase", "prefab": "$Test/Shelf" } ] } ] }""");
        var most = MostMadeInAFrame("Referring", () => Counted.Made.Count >= 9);
        Assert.Equal(9, Counted.Made.Count);
        Assert.Equal(1, most);

        Assert.True(Load("Referring").IsDone);
        Assert.Empty(content.Errors);
        var prefab = GameObject.Find("Shop")!.GetComponent<Showcase>()!.prefab;
        Assert.Same(Templates.Load("Test/Shelf"), prefab);
        Assert.Equal(9, Counted.Made.Count); // the field's template is the one built ahead, not a second build
    }

    [Fact]
    public void APreparedSceneListsItsSpritesForUpload()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Pictures.scene.json",
            """{ "objects": [ { "name": "C", "rect": {}, "components": [ { "type": "Canvas" } ], "children": [ { "name": "I", "rect": {}, "components": [ { "type": "Image", "sprite": "burger" } ] } ] } ] }""");
        SpriteUploads.Clear();
        Prepare("Pictures", 0, sliceByObject: false);

        var names = new List<string>();
        FrameSteps.StepUntil(() => Tavrin.Platform.Engine.Step(0.016f), 0.016f, () =>
        {
            while (SpriteUploads.TryTake(out var n)) names.Add(n);
            return names.Contains("food/burger");
        }, 1f, realSeconds: 30);
        Assert.Contains("food/burger", names);
    }

    /// <summary>
    /// Beside the preparation, off the main thread: the sprite folder is read (every picture's size), and so are
    /// the animation controllers, but one that does not read is left to its load, which reports it.
    /// </summary>
    [Fact]
    public void PreparingASceneReadsTheSpritesAndControllersOffTheMainThread()
    {
        using var content = new FixtureContent();
        content.Write("scenes/Bare.scene.json", """{ "objects": [ { "name": "A" } ] }""");
        content.Write("animations/Pulse.anim.json", """{ "defaultState": "beat", "states": [ { "name": "beat", "length": 1 } ] }""");
        content.Write("animations/Broken.anim.json", """{ "states": [ """);
        Assert.False(SpriteCatalog.IsRead);
        Assert.False(Tavrin.Platform.Animation.AnimatorController.IsLoaded("Pulse"));
        SceneManager.PrepareScene("Bare");
        for (int i = 0; i < 500 && !(SpriteCatalog.IsRead && Tavrin.Platform.Animation.AnimatorController.IsLoaded("Pulse")); i++) Thread.Sleep(10);
        Assert.True(SpriteCatalog.IsRead);
        Assert.True(SpriteCatalog.Has("food/burger"));
        Assert.True(Tavrin.Platform.Animation.AnimatorController.IsLoaded("Pulse"));

        Assert.False(Tavrin.Platform.Animation.AnimatorController.IsLoaded("Broken"));
        Assert.Empty(content.Errors);
        Assert.Null(Tavrin.Platform.Animation.AnimatorController.Load("Broken"));
        Assert.Single(content.Errors, e => e.Contains("Broken"));
    }

    [Fact]
    public void TheWorstFrameIsLoggedWithThePhaseThatTookLongest()
    {
        Tavrin.Platform.Engine.Reset();
        SceneManager.RegisterScene("Slow", () => Thread.Sleep(30));
        SceneManager.LoadScene("Slow");
        Tavrin.Platform.Engine.Step(0.016f);
        Tavrin.Platform.Engine.Step(0.016f); // closes the frame that loaded

        Assert.Matches(@"^FrameTimes: worst frame \d+\.\d ms \(frame 1\): scene load Slow \d+\.\d ms", FrameTimes.WorstLine());
        Assert.True(FrameTimes.LastMs(FramePhase.SceneLoad) >= 29);
    }
}
