/*
 * Checks four HUD and reward rules as plain functions, with no scene or save: stars for coins, the
 * fallback for star ratios, the level-up reward and the chance of an interstitial.
 */
using Tavrin.UI;

namespace Tavrin.Tests.Road;

/// <summary>The HUD's two scoring rules as tables.</summary>
public class HudRuleTests
{
    /// <summary>
    /// Each threshold is inclusive: 149 coins still give one star, 150 give two.
    /// </summary>
    [Theory]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(149, 1)]
    [InlineData(150, 2)]
    [InlineData(199, 2)]
    [InlineData(200, 3)]
    [InlineData(0, 0)]
    public void StarRule_Goal100_Ratios15And2(int coins, int stars) =>
        Assert.Equal(stars, MenuManager.StarsFor(coins, 100f, 1.5f * 100f, 2f * 100f));

    /// <summary>
    /// One ratio below 1 replaces both: (1.5, 0.9) becomes (1.1, 1.2), and the good 1.5 is dropped
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 2f, 1.5f, 2f)]
    [InlineData(0.8f, 1.5f, 1.1f, 1.2f)]
    [InlineData(1.5f, 0.9f, 1.1f, 1.2f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(float.NaN, 2f, float.NaN, 2f)] // not below 1, so it is used as it is
    public void StarRatios_BelowOneFallBackToDefaults(float second, float third, float expectedSecond, float expectedThird) =>
        Assert.Equal((expectedSecond, expectedThird), MenuManager.StarRatios(second, third));

    /// <summary>
    /// The rows sit on the edges of the bands, where a shifted comparison would show.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 500, 5)]
    [InlineData(3, 500, 5)]
    [InlineData(4, 1000, 10)]
    [InlineData(10, 1000, 10)]
    [InlineData(11, 1500, 15)]
    [InlineData(30, 1500, 15)]
    [InlineData(31, 2000, 20)]
    [InlineData(99, 2000, 20)]
    public void LevelUpReward_ByTheLevelJustReached(int level, int coins, int diamonds) =>
        Assert.Equal((coins, diamonds), MenuManager.LevelUpReward(level));

    /// <summary>
    /// The quarter is of the whole ratio, not of the part above 0.4: 0.41 gives 0.1025, while 0.4
    /// itself gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0.41f, 0.1025f)]
    [InlineData(0.8f, 0.2f)]
    [InlineData(1f, 0.25f)]
    public void InterstitialChance_AQuarterOfTheRatioAbove04(float ratio, float chance) =>
        Assert.Equal(chance, Tavrin.Monetisation.AdsManager.InterstitialChance(ratio), 5);
}
