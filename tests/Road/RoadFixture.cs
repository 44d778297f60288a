/*
 * Sets up a headless game for a test and plays it as a player would. The constructor resets static
 * state, replaces audio and analytics with recorders, registers the scenes and creates the host;
 * Dispose undoes the shared settings, so one fixture must be disposed before the next is built.
 * The lookups start from the active controller and its menu and throw a test failure when these
 * are missing, so a level scene has to be loaded first. PlayToTheEnd repeats ServeSomething, one
 * gesture at a time, and then goes through the end screens.
 */
using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Services;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Road;

/// <summary>
/// The engine, content and a fresh store, by default with the test kitchen and its menu canvas standing in for
/// the first map ("Map01"); helpers act through the pointer only.
/// </summary>
sealed class RoadFixture : IDisposable, ISteps
{
    public const float Frame = 0.02f;
    public const string KitchenScene = "LevelRoadTest";
    static readonly string[] StationNames = { "DrinkStation", "PlateStation", "FoodStation" };

    public readonly HeadlessHost Host;
    /// <summary>
    /// Lines logged at error level, apart from goal events that find no manager. A test asserts
    /// that this is empty, or prints it when something else fails.
    /// </summary>
    public readonly List<string> Problems = new();
    public readonly List<string> Events = new();
    public readonly List<string> Scenes = new();
    public readonly RecordingAudioEngine Audio = new();
    /// <summary>
    /// Read before the constructor changes the culture, so that Dispose can put it back.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <param name="testKitchenAsMap01">false keeps the real first map under its name.</param>
    public RoadFixture(bool testKitchenAsMap01 = true)
    {
        // Must come first: it clears static state, which the sinks, recorders and scenes below are
        // then added to.
        Statics.Reset();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ClearSinks();
        // Goal events with no goal manager in the scene are logged and lost; these scenes carry none.
        Log.AddSink((level, line) =>
        {
            if (level < LogLevel.Error || line.StartsWith("AchievementUpdateHelper:", StringComparison.Ordinal)
                || line == GamePlayController.NoAchievementManager) return;
            lock (Problems) Problems.Add(line);
        });
        AudioMiddleware.Engine = Audio;
        // Written as event/item/value, with the star count added when the texts carry one: event
        // "E", item "I", value 3 and two stars give "E/I/3/2".
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, nums, texts) =>
            Events.Add(string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}{3}", e, item, v,
                texts != null && texts.TryGetValue("Goal_Star_Count", out var g) ? "/" + g : ""));
        ContentLoader.Install();
        Tavrin.Tests.Kitchen.KitchenFixture.RegisterTestMap();
        // Registered under the map's name, so code that loads "Map01" gets the small test kitchen
        // without knowing it.
        if (testKitchenAsMap01) SceneManager.RegisterScene("Map01", new ContentSceneSource().Prepare(KitchenScene));
        SceneManager.SceneLoaded += s => Scenes.Add(s.Name);
        Host = new HeadlessHost(1280, 720, Frame);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
    }

    public static GamePlayController Controller => GamePlayController.Instance ?? throw new Xunit.Sdk.XunitException("no controller");
    public static MenuSystem Menu => Controller.MenuSystem ?? throw new Xunit.Sdk.XunitException("no menu");
    /// <summary>
    /// Empty when no screen is current, so comparisons with a screen name simply fail and do not
    /// throw.
    /// </summary>
    public static string Current => Menu.CurrentScreen?.Name ?? "";

    /// <summary>An object by path from a root, inactive ones included.</summary>
    public static GameObject Find(string path)
    {
        // Split at the first slash only: "A/B/C" gives the root "A" and the path "B/C" below it.
        var parts = path.Split('/', 2);
        var root = GameObject.Find(parts[0]) ?? throw new Xunit.Sdk.XunitException($"nothing at {parts[0]}");
        if (parts.Length == 1) return root;
        return root.Transform.Find(parts[1])?.GameObject ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    }

    /// <summary>Waits for the story's skip button (it comes with the second picture) and presses it.</summary>
    public void SkipTheStory()
    {
        var skip = Find("StoryCanvas/Manager/SkipButton");
        Assert.True(StepUntil(() => skip.ActiveInHierarchy, 14f), "the story offered no skip");
        Host.Click(HeadlessHost.ScreenPointOf(skip));
    }

    public const string Canvas = "KitchenCanvas/MenuCanvas";

    public static GameObject Ui(string path) => Find(Canvas + "/" + path);

    public void Click(string uiPath) => Host.Click(HeadlessHost.ScreenPointOf(Ui(uiPath)));

    public void LoadKitchen()
    {
        // A failed load is reported with the errors collected so far, which usually name the
        // cause.
        Assert.True(Host.LoadScene("Map01"), string.Join("\n", Problems));
        Host.Step(2);
    }

    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds);

    public void RunUntilScene(string name, float seconds) =>
        Assert.True(StepUntil(() => SceneManager.ActiveScene.Name == name, seconds), $"still in {SceneManager.ActiveScene.Name}, not {name}");

    static IngredientCell Station(string name) =>
        GameObject.Find($"KitchenCanvas/GameController/{name}/Cell")!.GetComponent<IngredientCell>()!;

    /// <summary>
    /// Walks from the last child to the first and takes the first enabled item, so of several
    /// stacked items the topmost is the one dragged. Null means that nothing is ready to serve.
    /// </summary>
    static DragAndDropItem? TopItem(DragAndDropCell cell)
    {
        var root = cell.RootTransform.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var item = root.GetChild(i).GameObject.GetComponentInChildren<DragAndDropItem>();
            if (item != null && item.IsActiveAndEnabled) return item;
        }
        return null;
    }

    /// <summary>One gesture of a perfect player: touch a waiting tip, or bring a waiting guest a dish.</summary>
    public bool ServeSomething()
    {
        // Tips come before guests, and the method returns after a single gesture, so cells and
        // guests are looked up afresh on the next call.
        foreach (var tip in GameObject.FindObjectsOfType<TipCell>())
        {
            if (!tip.IsActive) continue;
            Host.Click(HeadlessHost.ScreenPointOf(tip.GameObject));
            return true;
        }
        foreach (var seat in GameObject.FindObjectsOfType<CustomerCell>())
        {
            if (seat.CustomerState != CustomerCell.StateOfTheCustomer.Waiting) continue;
            foreach (var wanted in seat.GetExpectedItems())
            {
                // The first station holding the wanted food type; a dish that has no station, or
                // whose station is empty, is passed over for the guest's next wish.
                var station = StationNames.Select(Station).FirstOrDefault(s => s.foodTypeID == wanted.initialFoodTypeID);
                var item = station == null ? null : TopItem(station);
                if (item == null) continue;
                Host.Drag(HeadlessHost.ScreenPointOf(item.GameObject), HeadlessHost.ScreenPointOf(seat.GameObject), 6);
                return true;
            }
        }
        // False tells the caller that nothing could be done now, and that it has to step the host
        // for anything to change.
        return false;
    }

    /// <summary>Plays the running level perfectly to its end, taking the level-up screen's button when it shows.</summary>
    public void PlayToTheEnd(float seconds = 200f)
    {
        var c = Controller;
        // The limit as a number of turns: 200 s at 0.02 s a frame is 10,000. A turn that makes a
        // gesture counts as one as well, so the limit guards against an endless level and is no
        // exact time.
        int frames = (int)(seconds / Frame);
        for (int i = 0; i < frames && !c.IsGameFinished; i++)
            if (!ServeSomething()) Host.Step();
        Assert.True(c.IsGameFinished, string.Join("\n", Problems));
        FinishTheEndScreens();
    }

    /// <summary>Past the level-up popup (when shown) to the level-end screen's finished count-up.</summary>
    public void FinishTheEndScreens()
    {
        // The pattern binds tighter than the and: the screen is either of the two, and in both
        // cases the menu change must be over.
        Assert.True(StepUntil(() => Current is MenuSystem.RestartMenu or MenuSystem.LevelUpPopupMenu && !Menu.menuChangeLock, 3f), Current);
        if (Current == MenuSystem.LevelUpPopupMenu)
        {
            Click("LevelUpPopupMenu/Window/ContinueButton");
            // After the level-up popup the end screen takes its place; its count-up may be judged
            // only once that change is done.
            Assert.True(StepUntil(() => Current == MenuSystem.RestartMenu && !Menu.menuChangeLock, 3f), Current);
        }
        var end = Ui("RestartMenu").GetComponent<RestartMenu>()!;
        Assert.True(StepUntil(() => end.IsReady, 5f), "the count-up did not finish");
    }
}
