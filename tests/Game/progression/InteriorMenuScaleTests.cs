using System.Numerics;
using Tavrin.Platform;
using Tavrin.Progression;

namespace Tavrin.Tests.Progression;

[Collection("Engine")]
public class InteriorMenuScaleTests
{
    [Theory]
    // screen width and height, the window's scale and place
    [InlineData(2400, 1080, 0.82f, 205f, 15f)]   // ratio 2.22
    [InlineData(1950, 1000, 0.82f, 205f, 15f)]   // exactly 1.95
    [InlineData(1280, 720, 0.8f, 185f, 15f)]     // 1.78
    [InlineData(1500, 1000, 0.8f, 185f, 15f)]    // exactly 1.5
    [InlineData(1024, 768, 0.75f, 130f, 20f)]    // 1.33
    public void TheWindowTakesTheScaleAndPlaceOfTheScreensShape(int width, int height, float scale, float x, float y)
    {
        Platform.Engine.Reset();
        var (s, p) = InteriorMenuScale.For((float)width / height);
        Assert.Equal(new Vector3(scale, scale, 0.8f), s);
        Assert.Equal(new Vector3(x, y, 0f), p);
    }
}
