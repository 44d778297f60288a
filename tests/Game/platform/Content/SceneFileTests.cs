/*
 * Tests how JSON scene and template files become live objects, and how mistakes in them are
 * reported. FixtureContent gives a test its own copy of the fixture files, a reset engine and a
 * captured log, and undoes this on Dispose, so it has to be created before a test writes files or
 * loads anything. Load then asks for a scene and steps the engine once, after which the test looks
 * at the operation, the active scene and the errors. Greeter.Woken supplies the order in which
 * components woke and the values they held.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Platform.Content;

/// <summary>A copy of the fixture content folder in a temp folder, used as the content root while the test runs.</summary>
sealed class FixtureContent : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, so before the constructor body resets the engine and points
    /// the root elsewhere.
    /// </summary>
    readonly string previousRoot = ContentFiles.Root;
    /// <summary>
    /// The random part keeps runs apart, and it means the folder starts out empty, which File.Copy
    /// below relies on: it throws when the target exists.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "tavrin-content-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides the Log class inside the fixture, which is why the sink calls write the
    /// class's full name.
    /// </summary>
    public List<(LogLevel level, string line)> Log { get; } = new();
    readonly Action<LogLevel, string> sink;

    public FixtureContent()
    {
        // First: the test's own host, so the content folder below is its own.
        Tavrin.Platform.Engine.Reset();
        var source = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        ContentFiles.Root = Root;
        // Makes the components of this test assembly known to the loader, so files can name them
        // by short type names such as "Greeter".
        ContentTypes.AddAssembly(typeof(FixtureContent).Assembly);
        ContentLoader.Install();
        Greeter.Woken.Clear();
        // The sink takes a lock because List is not made for concurrent adds and log lines may
        // come from a thread other than the test's. The delegate is kept in a field so that
        // Dispose can remove the same one.
        sink = (level, line) => { lock (Log) Log.Add((level, line)); };
        Tavrin.Platform.Diagnostics.Log.AddSink(sink);
    }

    /// <summary>
    /// Creates missing folders and replaces a file of the same name, so a test can add a scene or
    /// override a copied fixture. Write before the load or reload that should see the text.
    /// </summary>
    public void Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the log as it stands when asked, and leaves
    /// out lines below error level.
    /// </summary>
    public IEnumerable<string> Errors => Log.Where(l => l.level == LogLevel.Error).Select(l => l.line);

    /// <summary>
    /// The sink goes first, so lines from the reset are not recorded, and the root is put back
    /// after the reset, as the constructor sets it after its own. A folder still in use only raises
    /// an IOException, which is swallowed so that cleaning up can't fail a test.
    /// </summary>
    public void Dispose()
    {
        Tavrin.Platform.Diagnostics.Log.RemoveSink(sink);
        Tavrin.Platform.Engine.Reset();
        ContentFiles.Root = previousRoot;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public class SceneFileTests
{
    /// <summary>
    /// LoadSceneAsync only queues the load; the single step carries it out. Reading the result
    /// before that step would tell nothing about the file.
    /// </summary>
    static SceneLoad Load(string name)
    {
        var op = SceneManager.LoadSceneAsync(name);
        Tavrin.Platform.Engine.Step(0.016f);
        return op;
    }

    /// <summary>
    /// Looks among inactive objects too, and throws with the type and path when either the object
    /// or the component is missing, so a failure says what was sought instead of ending in a null
    /// reference.
    /// </summary>
    static T Get<T>(string path) where T : class =>
        GameObject.Find(path, includeInactive: true)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    [Fact]
    public void SceneFileBuildsObjectsRectsValuesReferencesAndTemplateCopies()
    {
        using var content = new FixtureContent();
        var op = Load("Round");
        Assert.True(op.IsDone);
        // The collected error lines serve as the failure message, since the flag alone would not
        // say what is wrong in the file.
        Assert.False(op.Failed, string.Join("\n", content.Errors));
        Assert.Empty(content.Errors);

        // Compared in order. The second customer has no name of its own in the scene and so
        // appears under its template's name, Customer_1.
        Assert.Equal(new[] { "Canvas", "Board", "Customer A", "Customer_1", "Watcher" },
            SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));

        // Objects and rectangles.
        var canvas = GameObject.Find("Canvas")!;
        Assert.Equal("UI", canvas.Tag);
        var panel = Assert.IsType<RectTransform>(GameObject.Find("Canvas/Panel")!.Transform);
        Assert.Equal(new Vector2(0, 1), panel.AnchorMin);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
        Assert.Equal(new Vector2(300, 200), panel.SizeDelta);
        Assert.Equal(new Vector2(10, -10), panel.AnchoredPosition);
        // The button is inactive, so it has to be asked for with includeInactive.
        var button = GameObject.Find("Canvas/Panel/Button", includeInactive: true)!;
        Assert.False(button.ActiveSelf);
        var board = GameObject.Find("Board")!;
        Assert.Equal(new Vector3(1, 2, 3), board.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), board.Transform.LocalScale);
        Assert.Equal(90, board.Transform.LocalAngle, 3);

        // Every kind of value.
        var s = board.GetComponent<Showcase>()!;
        Assert.Equal(7, s.count);
        // Nine billion is beyond the int limit of 2,147,483,647, so a value read through an int on
        // its way would not survive.
        Assert.Equal(9000000000L, s.big);
        Assert.Equal(1.5f, s.speed);
        Assert.Equal(0.25, s.ratio);
        Assert.True(s.open);
        Assert.Equal("Menu", s.title);
        Assert.Equal(Mood.Angry, s.mood);
        Assert.Equal(Sides.Left | Sides.Right, s.sides);
        Assert.Equal(new Vector2(1, 2), s.offset);
        Assert.Equal(new Vector3(3, 4, 5), s.spot);
        // The Color is cast to Color32 first, so bytes are compared and not fractions such as 128
        // / 255.
        Assert.Equal(new Color32(255, 0, 0, 128), (Color32)s.tint);
        Assert.Equal(new Color32(0, 128, 255, 255), s.tint32);
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        Assert.Equal(new[] { "a", "b" }, s.words);
        Assert.Equal(("burger", 2), (s.reward!.item, s.reward.count));
        Assert.Same(board, s.reward.target);
        Assert.Equal(new[] { ("fries", 1), ("cola", 3) }, s.rewards.Select(r => (r.item, r.count)));
        Assert.Equal(4, s.slot.index);
        Assert.Equal(new Vector2(0.5f, 0.5f), s.slot.at);
        Assert.Equal(TimeSpan.FromSeconds(5), s.wait);
        Assert.Equal(new Code("C42"), s.code);
        // The field starts at 5 in Showcase, so null here must have come from the file.
        Assert.Null(s.maybe);
        // The value sits in a private field marked Editable and is read back through the public
        // property.
        Assert.Equal(11, s.Hidden);

        // Sprites: an image by bare name and by path (its size read from the file), a drawn shape, a placeholder.
        Assert.Equal(("sprites/food/burger.png", 3, 2), (s.icon!.File, s.icon.Width, s.icon.Height));
        // The bare name and the path must lead to one and the same sprite object, not to two equal
        // ones.
        Assert.Same(s.icon, s.sprites[0]);
        Assert.Equal(("Grill", 120), (s.sprites[1].Shape!.Label, s.sprites[1].Width));
        Assert.Equal("NoSuchSprite", s.sprites[2].Shape!.Label);
        // Both uses of the unknown name share one placeholder, and the problem is logged once for
        // the two. That line is below error level, because the check above found no errors at all.
        Assert.Same(s.sprites[2], s.sprites[3]);
        Assert.Single(content.Log, l => l.line.Contains("NoSuchSprite"));

        // References within the file, into template copies, and to templates.
        Assert.Same(button, s.buddy);
        // What Awake saw must equal what the field holds now: values and references are both in
        // place before any hook runs, even a reference to an inactive object.
        Assert.Same(button, s.buddyInAwake);
        Assert.Equal(7, s.countInAwake);
        Assert.Same(panel, s.anchor);
        Assert.Same(panel, s.panel);
        Assert.Same(panel.GameObject.GetComponent<Marker2>(), s.marker);
        Assert.Same(s.marker, s.anyMarker);
        // Asking again returns the very object the scene refers to, so a template is built once
        // and shared. Its scene is marked as an asset, which keeps it apart from the active
        // scene's objects.
        var burger = Templates.Load("Prefabs/Map01/Burger 1")!;
        Assert.Same(burger, s.prefab);
        Assert.Equal("Burger 1", burger.Name);
        Assert.True(burger.Scene!.IsAsset);
        // A reference inside a template points at the template itself here; in a copy it would
        // have to be looked up separately.
        Assert.Same(burger, burger.GetComponent<Food>()!.self);
        Assert.Equal(4.5f, burger.GetComponent<Food>()!.price);
        Assert.Same(Templates.Load("Customers/Customer_1")!.GetComponent<Greeter>(), s.prefabGreeter);
        var watcher = Get<Showcase>("Watcher");
        Assert.False(watcher.Enabled);
        // The reference goes by the name given to the copy, Customer A, and reaches a child that
        // exists only through the template.
        Assert.Same(GameObject.Find("Customer A/Hat"), watcher.buddy);
        Assert.Same(GameObject.Find("Customer A/Hat")!.GetComponent<Marker2>(), watcher.marker);

        // Template copies: overrides applied before Awake; defaults kept; nested template placed.
        var a = GameObject.Find("Customer A")!;
        Assert.Equal(("Customer", new Vector3(5, 0, 0)), (a.Tag, a.Transform.LocalPosition));
        // The scene overrides patience with 9 for this copy, while the plain copy below keeps the
        // template's 3.
        Assert.Equal(9, a.GetComponent<Greeter>()!.patience);
        Assert.Equal(4.5f, Get<Food>("Customer A/Order").price);
        Assert.Equal(3, Get<Greeter>("Customer_1").patience);
        Assert.Equal(new[] { "Customer A:hello:9", "Customer_1:hello:3" }, Greeter.Woken); // the inactive button stays asleep
    }

    [Fact]
    public void EditsChangeObjectsDeepInsideATemplateCopyOnlyAndAddChildrenWhereTheySay()
    {
        using var content = new FixtureContent();
        // Customer B is edited in depth and Customer C is left plain as a control. The commas
        // before closing brackets are deliberate input: the load must succeed with them.
        content.Write("scenes/Edited.scene.json", """
            { "objects": [
              { "template": "Customers/Customer_1", "name": "Customer B",
                "edit": [
                  { "path": "Order", "components": [ { "type": "Food", "price": 7 } ] },
                  { "path": "Hat", "active": false, "position": [0, 2],
                    "children": [ { "name": "Feather", "components": [ { "type": "Marker2" } ] } ] },
                ],
                "children": [ { "name": "Scarf", "before": "Order" }, { "name": "Shoes" } ] },
              { "template": "Customers/Customer_1", "name": "Customer C" },
              { "name": "Watcher", "components": [ { "type": "Showcase", "buddy": "@Customer B/Hat/Feather" } ] },
            ] }
            """);

        var op = Load("Edited");

        Assert.False(op.Failed, string.Join("\n", content.Errors));
        var b = GameObject.Find("Customer B")!;
        // The template brings Hat and Order. Scarf is put in front of Order as "before" asks, and
        // Shoes, which names no sibling, goes to the end.
        Assert.Equal(new[] { "Hat", "Scarf", "Order", "Shoes" }, b.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Equal(7f, Get<Food>("Customer B/Order").price);
        var hat = b.Transform.Find("Hat")!;
        // Two numbers are enough for a position; z is then 0.
        Assert.Equal((false, new Vector3(0, 2, 0)), (hat.GameObject.ActiveSelf, hat.LocalPosition));
        // The path leads to an object that the edit itself added, so references are resolved only
        // once edits have been applied.
        Assert.Same(hat.Find("Feather")!.GameObject, Get<Showcase>("Watcher").buddy);
        // The template and another copy of it keep their own values.
        Assert.Equal(4.5f, Get<Food>("Customer C/Order").price);
        Assert.True(GameObject.Find("Customer C/Hat")!.ActiveSelf);
        // The price of 7 must stay in the one copy: the shared template still says 4.5, and so
        // does the copy made from it without edits.
        Assert.Equal(4.5f, Templates.Load("Customers/Customer_1")!.Transform.Find("Order")!.GameObject.GetComponent<Food>()!.price);
        Assert.Null(Templates.Load("Customers/Customer_1")!.Transform.Find("Hat/Feather"));
    }

    public static TheoryData<string, string?, string, string?, string> BrokenFiles => new()
    {
        // scene text, template text (at templates/Broken.json), the file named, "object ..., field ...", a part of the problem
        { """{ "objects": [ { "name": "A", "children": [ { "name": "B", "components": [ { "type": "Nope" } ] } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A/B\", field \"components[0]\"", "unknown component type \"Nope\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Twin" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"components[0]\"", "ambiguous; write its full name, one of: Tavrin.Tests.Platform.Content.Left.Twin, Tavrin.Tests.Platform.Content.Right.Twin" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Greeter", "greting": "x" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Greeter.greting\"", "Greeter has no field \"greting\" (it has: greeting, patience)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "runtime": 1 } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.runtime\"", "has no field" },
        { """{ "objects": [ { "name": "A", "childen": [] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"childen\"", "unknown key" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Greeter", "patience": "lots" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Greeter.patience\"", "expected a whole number (Int32), found text \"lots\"" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Greeter", "patience": 2.5 } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Greeter.patience\"", "expected a whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "mood": "Happy" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.mood\"", "\"Happy\" is not a Mood; write one of: Calm, Angry" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "tint": "#12" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.tint\"", "expected a colour" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "code": "X1" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.code\"", "codes start with C" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "rewards": [ {}, { "count": "x" } ] } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.rewards[1].count\"", "expected a whole number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "buddy": "@A/Missing" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.buddy\"", "\"@A/Missing\" refers to no object of this file" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "marker": "@A" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.marker\"", "the object has no Marker2" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "prefab": "$Nope/Gone" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.prefab\"", "no template \"Nope/Gone\"" },
        { """{ "objects": [ { "name": "A", "children": [ { "template": "Nope/Gone" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A/Gone\", field \"template\"", "no template \"Nope/Gone\" (looked for templates/Nope/Gone.json)" },
        { """{ "objects": [ { "template": "Customers/Customer_1", "components": [ { "type": "Food" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"Customer_1\", field \"Food\"", "template \"Customers/Customer_1\" has no Food to override" },
        { """{ "objects": [ { "name": "A", "children": [ { "template": "Broken" } ] } ] }""",
          """{ "children": [ { "name": "Part", "components": [ { "type": "Food", "price": "cheap" } ] } ] }""",
          "templates/Broken.json", "object \"Broken/Part\", field \"Food.price\"", "expected a number" },
        { """{ "objects": [ { "name": "A", "children": [ { "template": "Broken" } ] } ] }""",
          """{ "children": [ { "template": "Broken" } ] }""",
          "templates/Broken.json", "object \"Broken/Broken\", field \"template\"", "template \"Broken\" places itself (through Broken -> Broken)" },
        // Changes inside a placed template: only on one, only to what it has, children in front of a sibling it has.
        { """{ "objects": [ { "name": "A", "edit": [] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"edit\"", "this object places none" },
        { """{ "objects": [ { "template": "Customers/Customer_1", "edit": [ { "path": "Coat" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"Customer_1\", field \"edit[0].path\"", "template \"Customers/Customer_1\" has no object \"Coat\"" },
        { """{ "objects": [ { "template": "Customers/Customer_1", "edit": [ { "components": [] } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"Customer_1\", field \"edit[0].path\"", "the edit has no \"path\"" },
        { """{ "objects": [ { "template": "Customers/Customer_1", "edit": [ { "path": "Hat", "components": [ { "type": "Food" } ] } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"Customer_1/Hat\", field \"Food\"", "has no Food to override on \"Hat\"" },
        { """{ "objects": [ { "template": "Customers/Customer_1", "edit": [ { "path": "Hat", "name": "Cap" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"Customer_1/Hat\", field \"name\"", "unknown key \"name\" (an edit has:" },
        { """{ "objects": [ { "template": "Customers/Customer_1", "children": [ { "name": "Scarf", "before": "Coat" } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"Customer_1/Scarf\", field \"before\"", "no sibling \"Coat\"" },
        { """{ "objects": [ { "name": "Scarf", "before": "Hat" } ] }""",
          null, "scenes/Broken.scene.json", "object \"Scarf\", field \"before\"", "no sibling \"Hat\"" },
        // Numbers past their type's range: a float would silently become infinity.
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Food", "price": 1e39 } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Food.price\"", "1e39 is out of range for a number" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "ratio": -1e400 } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.ratio\"", "-1e400 is out of range" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "count": 1e39 } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.count\"", "1e39 is out of range for a whole number (Int32)" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "spot": [0, 1e39, 0] } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.spot[1]\"", "out of range" },
        { """{ "objects": [ { "name": "A", "components": [ { "type": "Showcase", "tint": [1, 1e39, 1] } ] } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Showcase.tint[1]\"", "out of range" },
        { """{ "objects": [ { "name": "A", "scale": 1e39 } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"scale\"", "1e39 is out of range" },
        { """{ "objects": [ { "name": "A", "angle": -4e38 } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"angle\"", "-4e38 is out of range" },
        { """{ "objects": [ { "name": "A", "rect": { "pos": [1e39, 0] } } ] }""",
          null, "scenes/Broken.scene.json", "object \"A\", field \"rect.pos[0]\"", "out of range" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [\n  { \"type\": \"Greeter\", \"patience\": 3, \"greeting\": } ] } ] }",
          null, "scenes/Broken.scene.json", "object \"A\", field \"Greeter.greeting\"", "malformed JSON at line 2" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileFailsWithOneMessageAndKeepsTheCurrentScene(string scene, string? template, string file, string? where, string problem)
    {
        using var content = new FixtureContent();
        // A working scene comes first, so there is something to keep when the next load fails.
        Assert.False(Load("Small").Failed);
        content.Write("scenes/Broken.scene.json", scene);
        // Null means the mistake is in the scene itself and no template is written.
        if (template != null) content.Write("templates/Broken.json", template);

        var op = Load("Broken");

        Assert.True(op.Failed);
        // One mistake gives one error line, which must hold the file, the place and the problem
        // together, such as scenes/Broken.scene.json: object "A/B", field "components[0]". A
        // follow-up error would fail the test.
        var error = Assert.Single(content.Errors);
        Assert.Contains($"{file}: {where}", error);
        Assert.Contains(problem, error);
        Assert.Equal("Small", SceneManager.ActiveScene.Name);
        // Lone belongs to Small. Finding it shows that the old scene's objects were left standing,
        // not just its name.
        Assert.NotNull(GameObject.Find("Lone"));
    }

    [Fact]
    public void AsyncLoadsRunOneAFrameAndReplaceTheScene()
    {
        using var content = new FixtureContent();
        var keeper = new GameObject("Keeper");
        // The object runs the routine that waits for both loads, so it has to outlive the scene
        // change between them.
        GameObject.DontDestroyOnLoad(keeper);
        var log = new List<string>();
        keeper.AddComponent<Loader>().Begin(log);

        Assert.Empty(log); // asked for, not yet loaded
        Tavrin.Platform.Engine.Step(0.016f);
        // The first step finishes one load only, and the routine moves on within that same step,
        // as the log already has its line.
        Assert.Equal(new[] { "Small loaded" }, log);
        Assert.NotNull(GameObject.Find("Lone"));
        Tavrin.Platform.Engine.Step(0.016f);
        Assert.Equal(new[] { "Small loaded", "Round loaded" }, log);
        Assert.Null(GameObject.Find("Lone"));
        Assert.Equal("Round", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("Keeper"));
        // Small's object wakes before those of Round. Lone ends in 1 because that is Greeter's
        // starting patience.
        Assert.Equal(new[] { "Lone:small:1", "Customer A:hello:9", "Customer_1:hello:3" }, Greeter.Woken);
    }

    class Loader : Component
    {
        public void Begin(List<string> log) => StartRoutine(Run(log));

        /// <summary>
        /// Both loads are queued before the first yield, so the second is already waiting while the
        /// first is carried out. Yielding a load holds the routine until that load is done.
        /// </summary>
        IEnumerator Run(List<string> log)
        {
            var first = SceneManager.LoadSceneAsync("Small");
            var second = SceneManager.LoadSceneAsync("Round");
            yield return first;
            log.Add("Small loaded");
            yield return second;
            log.Add("Round loaded");
        }
    }

    /// <summary>
    /// Reads the game's real content folder instead of the fixtures, so it sets up and restores the
    /// engine and the root by itself. The root is changed inside the try, so a failed assertion
    /// still puts it back.
    /// </summary>
    [Fact]
    public void ShippedStartSceneLoads()
    {
        var previous = ContentFiles.Root;
        Tavrin.Platform.Engine.Reset();
        ContentLoader.Install();
        try
        {
            ContentFiles.Root = Path.Combine(AppContext.BaseDirectory, "content");
            Assert.True(SceneManager.SceneExists("TavrinLogo"));
            Assert.False(Load("TavrinLogo").Failed);
            Assert.NotNull(GameObject.Find("LogoCanvas/Studio"));
        }
        finally { Tavrin.Platform.Engine.Reset(); ContentFiles.Root = previous; }
    }

    [Theory]
    [InlineData("""{ "kind": "star" }""", "star")]
    [InlineData("""{ "kind": "box", "radius": 1e39 }""", "\"radius\": 1e39 is out of range")]
    [InlineData("""{ "kind": "box", "borderWidth": -1e39 }""", "\"borderWidth\": -1e39 is out of range")]
    public void BrokenSpriteDescriptionIsSkippedWithALogLine(string badShape, string problem)
    {
        using var content = new FixtureContent();
        // Replaces the copied sprite list by one bad entry followed by a good one. The reload is
        // needed for the catalogue to take up the new text.
        content.Write("sprites/sprites.json", $$"""{ "Bad": { "shape": {{badShape}} }, "Grill": { "shape": { "kind": "box" } } }""");
        SpriteCatalog.Reload();
        var bad = SpriteCatalog.Get("Bad");
        Assert.Equal("Bad", bad.Shape!.Label); // the placeholder
        Assert.Contains(content.Errors, l => l.StartsWith("SpriteCatalog:") && l.Contains("\"Bad\"") && l.Contains(problem));
        // The good entry comes after the bad one, so finding it shows that reading went on past
        // the mistake.
        Assert.True(SpriteCatalog.Has("Grill"));
    }
}
