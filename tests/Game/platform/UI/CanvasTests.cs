/*
 * Checks how a canvas laid out at 1280 x 720 maps to screens of other sizes, in both directions,
 * and that pointer hits follow the same mapping. Each test resets the engine, creates a headless
 * host of a given size and builds its objects with the UiScene helpers. The host must exist before
 * positions are asked for, since its screen size decides the scale and the bars.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Platform.UI;

public class CanvasTests
{
    public CanvasTests() { Tavrin.Platform.Engine.Reset(); }

    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]       // exact fit
    [InlineData(640, 360, 0.5f, 0f, 0f)]      // smaller, same shape
    [InlineData(1920, 720, 1f, 320f, 0f)]     // wider: bars left and right
    [InlineData(1280, 1440, 1f, 0f, 360f)]    // taller: bars above and below
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]  // scaled up and wider
    public void CanvasMapsToScreenWithLetterbox(int sw, int sh, float scale, float offX, float offY)
    {
        var host = new HeadlessHost(sw, sh);
        var canvas = Canvas("Canvas");
        // The scale is the smaller of the width and height ratios: 2560 x 1080 gives min(2, 1.5) =
        // 1.5. The canvas then covers 1920 px of the width, which leaves a bar of (2560 - 1920) /
        // 2 = 320 px on either side.
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        // Canvas space is y-up from the bottom-left; screen space is y-down from the top-left.
        AssertNear(new Vector2(offX, offY + 720 * scale), canvas.CanvasToScreen(new Vector3(0, 0, 0)));
        AssertNear(new Vector2(offX + 1280 * scale, offY), canvas.CanvasToScreen(new Vector3(1280, 720, 0)));

        // 20 units below the canvas top is y = 720 - 20 = 700 in canvas space.
        var screen = new Vector2(offX + 100 * scale, offY + 20 * scale);
        AssertNear(new Vector2(100, 700), canvas.ScreenToCanvas(screen));
        var back = canvas.CanvasToScreen(canvas.ScreenToWorld(screen));
        AssertNear(screen, back);

        // Positions count from the parent's centre: 640 - 440 = 200 and 360 + 160 = 520, which is
        // 200 units from the top.
        var item = Node("Item", canvas, new Vector2(-440, 160), new Vector2(50, 50)); // canvas (200, 520)
        AssertNear(new Vector2(offX + 200 * scale, offY + 200 * scale), HeadlessHost.ScreenPointOf(item));
    }

    [Fact]
    public void ResizingTheScreenMovesHitsWithTheCanvas()
    {
        var host = new HeadlessHost(1280, 720);
        var canvas = Canvas("Canvas");
        var img = Image("Corner", canvas, new Vector2(-590, 310), new Vector2(100, 100)); // top-left corner box
        Assert.Equal("Corner", UiRaycaster.RaycastTop(new Vector2(50, 50))?.GameObject.Name);

        host.SetScreenSize(1920, 720); // now 320 px of bar on the left
        Assert.Null(UiRaycaster.RaycastTop(new Vector2(50, 50)));
        // The scale stays 1, so the box only shifts by the bar: its centre goes from x 50 to 370.
        Assert.Equal("Corner", UiRaycaster.RaycastTop(new Vector2(370, 50))?.GameObject.Name);
    }

    [Fact]
    public void CanvasOfFindsTheOutermostCanvas()
    {
        var outer = Canvas("Outer");
        var inner = Node("Inner", outer, Vector2.Zero, new Vector2(10, 10));
        inner.AddComponent<Canvas>();
        var leaf = Node("Leaf", inner, Vector2.Zero, new Vector2(10, 10));
        // The leaf has a nearer canvas on its parent, yet the search goes on to the topmost one.
        Assert.Same(outer, Tavrin.Platform.UI.Canvas.Of(leaf));
        Assert.Null(Tavrin.Platform.UI.Canvas.Of(new GameObject("Loose")));
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
