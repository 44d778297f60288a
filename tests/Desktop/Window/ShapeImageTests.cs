using Raylib_cs;
using Tavrin.Desktop.Window;
using Tavrin.Platform.Rendering;
using GameColor = Tavrin.Platform.Color;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>Shape sprites are painted on the CPU, so these need no window (they still share raylib, so they run with it).</summary>
[Collection("Window")]
public class ShapeImageTests
{
    static readonly GameColor Fill = new(1f, 0.5f, 0f);
    static readonly GameColor Edge = new(0f, 0f, 1f);
    /// <summary>Painted as for a window twice the design's size.</summary>
    const int Scale = 2;

    static Raylib_cs.Color[,] Paint(string kind, float border = 0, float shade = 0, float radius = 0.25f)
    {
        var sprite = new Sprite
        {
            Name = "t", Width = 40, Height = 20,
            Shape = new SpriteShape { Kind = kind, Fill = Fill, Border = Edge, BorderWidth = border, Shade = shade, Radius = radius },
        };
        var image = ShapeImage.Paint(sprite, sprite.Shape, default, Scale);
        try
        {
            Assert.Equal(40 * Scale, image.Width);
            Assert.Equal(20 * Scale, image.Height);
            var pixels = new Raylib_cs.Color[image.Width, image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    pixels[x, y] = Raylib.GetImageColor(image, x, y);
            return pixels;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Theory]
    [InlineData("box", 0, 255)]        // rounded: the very corner is outside
    [InlineData("circle", 0, 255)]
    [InlineData("capsule", 0, 255)]
    public void CornersAreClearAndTheMiddleIsFilled(string kind, int cornerAlpha, int middleAlpha)
    {
        var p = Paint(kind);
        Assert.Equal(cornerAlpha, p[0, 0].A);
        Assert.Equal(cornerAlpha, p[79, 39].A);
        Assert.Equal(middleAlpha, p[40, 20].A);
        Assert.Equal((255, 128, 0), (p[40, 20].R, p[40, 20].G, p[40, 20].B));
    }

    [Fact]
    public void ASquareBoxFillsToTheCorner()
    {
        var p = Paint("box", radius: 0);
        Assert.Equal(255, p[0, 0].A);
        Assert.Equal(255, p[79, 39].A);
    }

    [Fact]
    public void BorderRingsTheFillAtItsWidth()
    {
        var p = Paint("box", border: 2); // 4 pixels once oversampled
        Assert.Equal((0, 0, 255, 255), (p[40, 1].R, p[40, 1].G, p[40, 1].B, p[40, 1].A));
        Assert.Equal((255, 128, 0), (p[40, 8].R, p[40, 8].G, p[40, 8].B));
    }

    [Fact]
    public void ShadeDarkensTowardsTheBottomOnly()
    {
        var p = Paint("box", shade: 0.5f, radius: 0);
        Assert.Equal(255, p[40, 0].R);
        Assert.InRange(p[40, 39].R, 126, 130);
        Assert.Equal(p[5, 20], p[70, 20]);
    }

    /// <summary>A window at the design's size paints shapes at their own size; a larger one up to twice, within the largest side.</summary>
    [Theory]
    [InlineData(64, 1.0f, 1)]
    [InlineData(64, 0.75f, 1)]
    [InlineData(64, 1.5f, 2)]
    [InlineData(64, 3.0f, 2)]
    [InlineData(512, 2.0f, 2)]
    [InlineData(600, 2.0f, 1)] // twice would pass the largest side
    public void TheScaleFollowsTheWindow(int side, float windowScale, int expected) =>
        Assert.Equal(expected, ShapeImage.ScaleFor(new Sprite { Name = "s", Width = side, Height = side / 2 }, windowScale));
}
