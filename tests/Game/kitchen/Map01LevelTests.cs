using Tavrin.Platform;
using static Tavrin.Tests.Kitchen.Map01Player;

namespace Tavrin.Tests.Kitchen;

/// <summary>The first map's first level played from its first customer to its end, through the pointer.</summary>
public class Map01LevelTests
{
    [Fact]
    public void TheFirstLevelPlayedWellEndsWithEveryoneServedAndThreeStars()
    {
        using var k = new Map01Fixture();
        var c = k.Controller;
        Assert.Equal(0, c.LastPlayedLevelID); // a first run starts it at once
        k.PlayLevel();

        Assert.True(c.IsGameFinished, string.Join("\n", k.Problems));
        Assert.Empty(k.Problems);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Assert.True(c.TotalCustomers >= 3);
        Assert.Equal(PerfectEarnings(0), c.TotalEarnings);
        Assert.Equal(3, c.FinalStarCount);
        Assert.True(c.GameTime < c.TotalMapTime, "served before the time-out");
    }
}
