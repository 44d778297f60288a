using Tavrin.Desktop.Window;

using Tavrin.Tests.Platform.Tweens;
namespace Tavrin.Tests.Desktop.Window;

/// <summary>How the window splits a texture span so offsets wrap and mirrors read the right part of the picture.</summary>
public class UvSegmentTests
{
    static float[] Split(float start, float length)
    {
        var into = new DrawListPainter.UvSegment[DrawListPainter.MaxSegments];
        int n = DrawListPainter.UvSegments(start, length, into);
        return into[..n].SelectMany(s => new[] { s.Source, s.SourceLength, s.Box, s.BoxLength }).ToArray();
    }

    // Each slice: picture start, picture length (negative: mirrored), place in the box, share of the box.
    [Theory]
    [InlineData(0f, 1f, new float[] { 0, 1, 0, 1 })]
    [InlineData(0f, 0.25f, new float[] { 0, 0.25f, 0, 1 })]                          // a quarter fill
    [InlineData(0.3f, 1f, new float[] { 0.3f, 0.7f, 0, 0.7f, 0, 0.3f, 0.7f, 0.3f })]  // offset: the start shows again at the end
    [InlineData(2.3f, 1f, new float[] { 0.3f, 0.7f, 0, 0.7f, 0, 0.3f, 0.7f, 0.3f })]  // whole turns of offset change nothing
    [InlineData(-0.25f, 1f, new float[] { 0.75f, 0.25f, 0, 0.25f, 0, 0.75f, 0.25f, 0.75f })]
    [InlineData(1f, -1f, new float[] { 0, -1, 0, 1 })]                               // mirrored: the same picture, read backwards
    [InlineData(1.5f, -1f, new float[] { 0.5f, -0.5f, 0.5f, 0.5f, 0, -0.5f, 0, 0.5f })] // mirrored and offset
    public void SpansSplitAtPictureEdges(float start, float length, float[] expected)
    {
        var got = Split(start, length);
        Assert.Equal(expected.Length, got.Length);
        for (int i = 0; i < got.Length; i++) Assert.Equal(expected[i], got[i], 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void NothingToDrawGivesNoSlices(float start, float length) => Assert.Empty(Split(start, length));
}
