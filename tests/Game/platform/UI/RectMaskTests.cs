/*
 * Checks the clip rectangle that RectMask puts on draw commands. Each test builds a small canvas
 * tree with the UiScene builders, asks a headless host for its draw list and compares the Clip of
 * a command, found by sprite name, with screen pixels worked out by hand. The constructor resets
 * the engine before a test builds its host.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class RectMaskTests
{
    public RectMaskTests() { Tavrin.Platform.Engine.Reset(); }

    [Theory]
    [InlineData(1280, 720, 440f, 210f, 1f)]
    [InlineData(1920, 1080, 660f, 315f, 1.5f)]
    [InlineData(1280, 1024, 440f, 362f, 1f)] // letterbox bars above and below
    public void TheClipIsTheMaskOnScreen_NestedMasksClipToTheirOverlap(int w, int h, float x, float y, float scale)
    {
        // At 1920 x 1080 the scale is 1.5. At 1280 x 1024 it stays 1 and the bars take (1024 -
        // 720) / 2 = 152 pixels each, so y is 210 + 152 = 362.
        var host = new HeadlessHost(w, h);
        var canvas = Canvas("C");
        var outer = Node("Outer", canvas, Vector2.Zero, new Vector2(400, 300));
        outer.AddComponent<RectMask>();
        var inner = Node("Inner", outer, new Vector2(150, 0), new Vector2(200, 100)); // sticks out 50 to the right
        inner.AddComponent<RectMask>();
        var a = Image("A", outer, Vector2.Zero, new Vector2(50, 50));
        a.Sprite = new Sprite { Name = "A" };
        var b = Image("B", inner, Vector2.Zero, new Vector2(50, 50));
        b.Sprite = new Sprite { Name = "B" };

        var cmds = host.BuildDrawList().Commands;
        Assert.Equal(new Rect(x, y, 400 * scale, 300 * scale), cmds.Single(c => c.Sprite == "A").Clip);
        var inOverlap = cmds.Single(c => c.Sprite == "B").Clip;
        Assert.Equal(new Rect(x + 250 * scale, y + 100 * scale, 150 * scale, 100 * scale), inOverlap);
    }

    [Fact]
    public void AMaskMovedOutsideItsOuterMaskHidesEverythingBelowIt_AndADisabledMaskClipsNothing()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("C");
        var outer = Node("Outer", canvas, Vector2.Zero, new Vector2(400, 300));
        var mask = outer.AddComponent<RectMask>();
        var inner = Node("Inner", outer, new Vector2(500, 0), new Vector2(200, 100));
        inner.AddComponent<RectMask>();
        Image("B", inner, new Vector2(-400, 0), new Vector2(500, 50)).Sprite = new Sprite { Name = "B" };

        // Outer ends at x 840 and Inner starts at 1040, so the masks share no area.
        Assert.Empty(host.BuildDrawList().Commands);

        mask.Enabled = false;
        var b = host.BuildDrawList().Commands.Single();
        Assert.Equal(new Rect(1040, 310, 200, 100), b.Clip);
    }
}
