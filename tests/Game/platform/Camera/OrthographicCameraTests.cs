/*
 * Pins down how the orthographic camera maps world to screen and which camera counts as the main
 * one. Both tests build cameras through Make, which also sets the engine's screen size, a static
 * value the projection depends on; the conversion test therefore puts 1280 by 720 back when it
 * ends.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Camera;

namespace Tavrin.Tests.Platform.Camera;

using Engine = Tavrin.Platform.Engine;

public class OrthographicCameraTests
{
    /// <summary>
    /// Runs before each test case, so that a camera left by an earlier one can't turn up as Main.
    /// </summary>
    public OrthographicCameraTests() => Engine.Reset();

    static OrthographicCamera Make(float size, int width, int height, Vector3 position, string tag = "MainCamera")
    {
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
        var g = new GameObject("Main Camera") { Tag = tag };
        g.Transform.LocalPosition = position;
        var cam = g.AddComponent<OrthographicCamera>();
        // The size is half the height of the view in world units: 5 on a 720 pixel screen gives
        // 720 / 10 = 72 pixels a unit.
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(5f, 1280, 720, 0f, 0f)]
    [InlineData(2.5f, 800, 600, 3f, -4f)]
    public void WorldAndScreenConvertBothWays(float size, int w, int h, float cx, float cy)
    {
        try
        {
            var cam = Make(size, w, h, new Vector3(cx, cy, -10));
            var aspect = (float)w / h;
            // The camera's centre is the screen centre; the top of the view is y = 0 (screen y points down).
            Assert.Equal(new Vector3(w / 2f, h / 2f, 10), cam.WorldToScreenPoint(new Vector3(cx, cy, 0)));
            // With size 5 at 1280 by 720 the aspect is 1.778, so the corner (8.889, 5) must land
            // on pixel (1280, 0).
            var topRight = cam.WorldToScreenPoint(new Vector3(cx + size * aspect, cy + size, 0));
            Assert.Equal(w, topRight.X, 2);
            Assert.Equal(0f, topRight.Y, 2);
            // The second point lies at z = 2, which is depth 12 from a camera at -10, so the round
            // trip must carry depth as well as x and y.
            foreach (var p in new[] { new Vector3(cx + 1.25f, cy - 0.75f, 0), new Vector3(cx - size, cy + size * 0.5f, 2) })
            {
                var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p));
                Assert.True(Vector3.Distance(p, back) < 1e-4f, $"{p} came back as {back}");
            }
            // Screen depth 0 lands on the camera plane.
            Assert.Equal(-10f, cam.ScreenToWorldPoint(new Vector3(0, 0, 0)).Z);
            Assert.Equal(new Vector2(cx - size * aspect, cy + size), cam.ScreenToWorldPoint(Vector2.Zero));
        }
        finally { Engine.ScreenWidth = 1280; Engine.ScreenHeight = 720; }
    }

    [Fact]
    public void MainIsTheTaggedLiveCamera()
    {
        var other = Make(5, 1280, 720, Vector3.Zero, "Untagged");
        Assert.Same(other, OrthographicCamera.Main); // no tagged one: any live camera
        var main = Make(5, 1280, 720, Vector3.Zero);
        Assert.Same(main, OrthographicCamera.Main);
        // A camera drops out in two ways, by its object being inactive or by the component being
        // disabled, and the test uses one for each camera.
        main.GameObject.SetActive(false);
        Assert.Same(other, OrthographicCamera.Main);
        other.Enabled = false;
        Assert.Null(OrthographicCamera.Main);
    }
}
