using System.Numerics;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Kitchen;

/// <summary>The test kitchen loaded headless, with helpers that act only through the pointer.</summary>
sealed class KitchenFixture : IDisposable, ISteps
{
    public const float Frame = 0.02f; // divides the 0.1 s patience step exactly
    /// <summary>The test kitchen's own map: tables and templates under tests/Fixtures, past the world's last restaurant.</summary>
    public const int MapNumber = 20;
    public const string MapId = "Map20";

    /// <summary>
    /// The world's table knows only its 19 restaurants: the test kitchen joins it as a copy of the last one, so the
    /// stars, prices and experience multiplier it reads are a real map's.
    /// </summary>
    public static void RegisterTestMap()
    {
        var info = Tavrin.Core.MapRequirementsInfo.Instance;
        if (info == null || info.modifiers.Any(m => m.mapID == MapNumber)) return;
        var last = info.modifiers.OrderBy(m => m.mapID).Last();
        info.modifiers = info.modifiers.Append(last with { mapID = MapNumber, mapIndex = last.mapIndex + 1 }).ToArray();
    }
    public readonly HeadlessHost Host;
    public readonly List<string> Problems = new();
    readonly Action<LogLevel, string> sink;

    /// <param name="beforeLoad">Runs once the statics are fresh, before the scene loads (a test's own store, say).</param>
    public KitchenFixture(Action? beforeLoad = null)
    {
        Statics.Reset();
        Log.ClearSinks();
        // The goal feeds log every event lost for want of a goal manager; the test kitchen has none.
        sink = (level, line) =>
        {
            if (level >= LogLevel.Error && !line.StartsWith("AchievementUpdateHelper:", StringComparison.Ordinal)
                && line != GamePlayController.NoAchievementManager)
                lock (Problems) Problems.Add(line);
        };
        Log.AddSink(sink);
        ContentLoader.Install();
        RegisterTestMap();
        beforeLoad?.Invoke();
        Host = new HeadlessHost(1280, 720, Frame);
        Assert.True(Host.LoadScene("KitchenTest"), string.Join("\n", Problems));
        Host.Step(2);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        Tavrin.Platform.Engine.Reset();
    }

    public GamePlayController Controller => GamePlayController.Instance ?? throw new Xunit.Sdk.XunitException("no controller");

    public IReadOnlyList<CustomerCell> Seats =>
        GameObject.FindObjectsOfType<CustomerCell>().OrderBy(s => s.RootTransform.Name).ToList();

    public IReadOnlyList<TipCell> Tips =>
        GameObject.FindObjectsOfType<TipCell>().OrderBy(t => t.Name).ToList();

    public IngredientCell Station(string name) =>
        GameObject.Find($"KitchenCanvas/GameController/{name}/Cell")!.GetComponent<IngredientCell>()!;

    /// <summary>The item the player would take from a station: the topmost one on it.</summary>
    public static DragAndDropItem? TopItem(DragAndDropCell cell)
    {
        var root = cell.RootTransform.Transform;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var item = root.GetChild(i).GameObject.GetComponentInChildren<DragAndDropItem>();
            if (item != null && item.IsActiveAndEnabled) return item;
        }
        return null;
    }

    public static Vector2 ScreenOf(GameObject g) => HeadlessHost.ScreenPointOf(g);

    public void StartLevel(int levelID)
    {
        Controller.StartTheGame(levelID);
        Host.Step(3);
    }

    /// <summary>Drags from one screen point to another through the pointer router.</summary>
    public void Drag(Vector2 from, Vector2 to) => Host.Drag(from, to, 6);

    /// <summary>Steps until the condition holds; false when it does not within the time.</summary>
    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, seconds);
}
