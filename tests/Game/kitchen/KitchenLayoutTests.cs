using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.Tutorial;

namespace Tavrin.Tests.Kitchen;

/// <summary>
/// Every place a player drops on or takes from stands wholly on the screen, with room to spare at the edges,
/// once every station of the kitchen is open: a cup or plate cut by the screen's edge reads as a fault.
/// </summary>
public class KitchenLayoutTests
{
    // Canvas pixels kept free between a station's picture and the screen's edge.
    const float Margin = 12f;

    public static TheoryData<int> Maps() => new(Enumerable.Range(1, 19));

    [Theory]
    [MemberData(nameof(Maps))]
    public void EveryCellStandsInsideTheScreenAtTheLastLevel(int map)
    {
        using var k = new Map02Fixture($"Map{map:D2}", map, () =>
        {
            var stars = Enumerable.Repeat(3, 40).ToArray();
            SaveManager.SaveLevelUnlockInfo($"Map{map:D2}", new LevelUnlockInfo { LevelStars = stars, PlayCountForStar = new int[40] });
        });
        k.StartQuietLevel(39);
        k.Host.Step(10);
        var canvas = Canvas.Of(k.Controller.GameObject);
        var visible = TutorPlacement.Visible(canvas);
        float m = Margin * (canvas?.ScaleFactor ?? 1f);
        var inner = new Rect(visible.X + m, visible.Y + m, visible.Width - 2 * m, visible.Height - 2 * m);
        var outside = GameObject.FindObjectsOfType<DragAndDropCell>()
            .Where(c => c.GameObject.ActiveInHierarchy)
            .Select(c => (Name: Path(c.GameObject), Box: TutorPlacement.BoxOf(c.GameObject)))
            .Where(c => c.Box is { } b && !TutorPlacement.Inside(b, inner))
            .Select(c => $"{c.Name} at {c.Box}")
            .ToList();
        Assert.True(outside.Count == 0, $"Map{map:D2}: cells at the screen's edge:\n" + string.Join("\n", outside));
        Assert.Empty(k.Problems);
    }

    static string Path(GameObject g)
    {
        var names = new List<string>();
        for (var t = g.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
