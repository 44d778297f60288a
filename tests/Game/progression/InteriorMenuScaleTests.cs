using System.Numerics;
using Tavrin.Platform;
using Tavrin.Progression;

namespace Tavrin.Tests.Progression;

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
        Tavrin.Platform.Engine.Reset();
        var (s, p) = InteriorMenuScale.For((float)width / height);
        Assert.Equal(new Vector3(scale, scale, 0.8f), s);
        Assert.Equal(new Vector3(x, y, 0f), p);
    }

    [Theory]
    // place x, content from..to (window space), screen from..to, the place kept
    [InlineData(185f, -590f, 570f, -640f, 640f, 168f)]    // the card's edge pulled in to the margin
    [InlineData(-300f, -590f, 570f, -640f, 640f, -152f)]  // the tiles' edge likewise on the left
    [InlineData(100f, -590f, 570f, -640f, 640f, 100f)]    // already inside: left where it is
    [InlineData(185f, -900f, 900f, -640f, 640f, 0f)]      // wider than the screen: centred
    public void ThePlaceIsPulledInJustEnoughToKeepTheContentInside(float x, float from, float to, float screenFrom, float screenTo, float kept)
    {
        var scale = new Vector3(0.8f, 0.8f, 0.8f);
        var p = InteriorMenuScale.KeepInside(new Vector3(x, 15f, 0f), scale,
            new Rect(from, -250f, to - from, 480f), new Rect(screenFrom, -360f, screenTo - screenFrom, 720f));
        Assert.Equal(kept, p.X, 3);
        Assert.Equal(15f, p.Y, 3);
    }
}
