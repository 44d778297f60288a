/*
 * Checks that the fixture's scene holds the expected seats, customer prefabs and creation areas,
 * then that starting level 0 brings a customer to the waiting state without logged problems.
 */
using Tavrin.Kitchen;

namespace Tavrin.Tests.Kitchen;

public class KitchenSmokeTests
{
    [Fact]
    public void SceneLoadsAndSeatsTheFirstCustomer()
    {
        using var k = new KitchenFixture();
        Assert.Equal(3, k.Seats.Count);
        Assert.Equal(8, k.Controller.CustomerPrefabs.Count);
        Assert.Equal(2, k.Controller.CustomerCreationAreas.Count);
        k.StartLevel(0);
        Assert.True(k.StepUntil(() => k.Seats.Any(s => s.CustomerState == CustomerCell.StateOfTheCustomer.Waiting), 10), string.Join("\n", k.Problems));
        Assert.Empty(k.Problems);
    }
}
