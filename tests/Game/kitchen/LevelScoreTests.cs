/*
 * Tests the score object without a kitchen scene, feeding it coin changes and bin penalties
 * directly. Score builds a fresh instance with known star thresholds, and Shown records the coin
 * calls that reach the HUD. Running the star cases with and without a HUD shows that the stars do
 * not depend on one being present.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Services;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Kitchen;

/// <summary>The level's score decides the stars and the bin's penalties itself; a HUD only hears what it decided.</summary>
public class LevelScoreTests
{
    /// <summary>
    /// Records coin changes only; the other HUD calls are ignored.
    /// </summary>
    sealed class Shown : ILevelHud
    {
        public readonly List<string> Calls = new();
        public void SetCustomerCount(int remaining) { }
        public void SetRemainingTime(float fill) { }
        public void ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, float duration) =>
            Calls.Add($"{currentMoney}->{updatedMoney} stars {starsBefore}->{stars}");
        /// <summary>
        /// Forwards to the plain overload, so a call with a start position is recorded identically.
        /// </summary>
        public void ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, Vector3 startPos, float duration) =>
            ShowCoins(currentMoney, updatedMoney, starsBefore, stars, duration);
        public void ShowExperience(int currentExperience, int updatedExperience, int goal, bool levelUp) { }
        public void ShowTopMenu(bool condition, bool leftEnable, bool rightEnable) { }
        public ParticleManager? ParticleManager => null;
    }

    /// <summary>
    /// The goal of 100 and the ratios 1.5 and 2 put the stars at 100, 150 and 200 coins. The HUD is
    /// handed over as a delegate, which may return null.
    /// </summary>
    static LevelScore Score(ILevelHud? hud)
    {
        Tavrin.Platform.Engine.Reset();
        var score = new LevelScore(() => hud, () => 1);
        score.Begin(new LevelInfo { goalPrice = 100, secondStarRatio = 1.5f, thirdStarRatio = 2f });
        return score;
    }

    // Each step is a coin change "from to" and the stars the level holds after it.
    [Theory]
    [InlineData(new[] { 0, 100 }, new[] { 1 })]
    [InlineData(new[] { 0, 100, 100, 160, 160, 140 }, new[] { 1, 2, 1 })]
    [InlineData(new[] { 0, 250, 250, 0 }, new[] { 3, 0 })]
    [InlineData(new[] { 0, 99, 99, 199, 199, 200 }, new[] { 0, 2, 3 })]
    public void TheStarsFollowTheCoinsWithOrWithoutAHud(int[] changes, int[] stars)
    {
        // Thresholds are inclusive and stars can be lost: 160 holds two, 140 falls back to one,
        // while 199 stays at two and 200 reaches three.
        foreach (var hud in new[] { null, new Shown() })
        {
            var score = Score(hud);
            var expected = new List<string>();
            int before = 0;
            for (int i = 0; i < stars.Length; i++)
            {
                score.ShowCoins(changes[2 * i], changes[2 * i + 1]);
                Assert.Equal(stars[i], score.Stars);
                // The stars before a change must be those left by the previous one, so the
                // expected text carries them along.
                expected.Add($"{changes[2 * i]}->{changes[2 * i + 1]} stars {before}->{stars[i]}");
                before = stars[i];
            }
            if (hud != null) Assert.Equal(expected, hud.Calls);
        }
    }

    /// <summary>
    /// Half of 7 is 3.5, so 4 is taken. With 5 coins and a price of 20 the returned penalty is
    /// still the full 10, though the total stops at 0.
    /// </summary>
    [Theory]
    [InlineData(30, 7, 4, 26)]
    [InlineData(5, 20, 10, 0)]  // never below nothing
    [InlineData(0, 0, 0, 0)]
    [InlineData(12, -6, 0, 12)] // a negative price costs nothing
    public void TheBinTakesHalfThePriceRoundedUpOffTheTotal(int total, int price, int penalty, int after)
    {
        var hud = new Shown();
        var score = Score(hud);
        score.TotalEarnings = total;
        Assert.Equal(penalty, score.Penalise(price));
        Assert.Equal(after, score.TotalEarnings);
        // Single demands exactly one HUD call, even when the penalty is 0. Only the coin part of
        // the text is compared, leaving the stars out.
        Assert.Equal($"{total}->{after}", hud.Calls.Single()[..$"{total}->{after}".Length]);
    }
}
