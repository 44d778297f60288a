/*
 * Checks small calculations of the mini-game with plain values, including the edges where a result
 * changes or is clamped.
 */
using Tavrin.Minigame;

namespace Tavrin.Tests.Minigame;

/// <summary>The small rules of the mini-game that need no scene.</summary>
public class MiniGameRulesTests
{
    /// <summary>
    /// A null size means that no fitting size exists for that shape.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 5f)]
    [InlineData(9f / 16f, 4.6f)]   // 0.5625 rounds to 0.56
    [InlineData(16f / 9f, null)]
    [InlineData(3f / 4f, null)]
    public void TheViewFitsTwoTallPhoneShapesOnly(float aspect, float? size)
        => Assert.Equal(size, CameraShapeFit.SizeFor(aspect));

    /// <summary>
    /// The wave rises to 1 and falls back over a period of 2: 1.25 gives 2 - 1.25 = 0.75, and 3.5
    /// is 1.5 into its period, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(3.5f, 0.5f)]
    public void TheGlassSwingsAsATriangleWave(float t, float expected) =>
        Assert.Equal(expected, MiniGameManager.PingPong(t, 1f), 5);

    /// <summary>
    /// Whole tens count, so 25 gives 2. Below ten there is no badge, and from 100 the text stays at
    /// 9+.
    /// </summary>
    [Theory]
    [InlineData(9, null)]
    [InlineData(10, "1")]
    [InlineData(25, "2")]
    [InlineData(99, "9")]
    [InlineData(100, "9+")]
    [InlineData(1000, "9+")]
    public void TheTicketBadgeCountsEntriesOfTen(int tickets, string? badge) =>
        Assert.Equal(badge, MiniGameNotCounter.BadgeText(tickets));

    [Theory]
    [InlineData(9f, 1f, 8.5f)]
    [InlineData(9f, -2f, 10f)]
    [InlineData(6.2f, 1f, 6f)]    // never closer than the nearest size
    [InlineData(10.8f, -1f, 11f)] // nor further than the furthest
    public void TheWheelZoomsWithinItsRange(float size, float wheel, float expected)
    {
        // The size changes by wheel times speed, then is clamped: 9 - 0.5 = 8.5, while 6.2 - 0.5 =
        // 5.7 is raised to 6.
        var zoom = new CameraPinchToZoom { minSize = 6f, maxSize = 11f, orthoZoomSpeed = 0.5f };
        Assert.Equal(expected, zoom.Zoomed(size, wheel), 4);
    }
}
