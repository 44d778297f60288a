/*
 * Pins the kitchen's arithmetic and name-matching rules by calling static methods directly, with
 * no scene or level running. The rows sit on and just beside each threshold, so a changed
 * comparison, rounding direction or float width fails a specific row.
 */
using Tavrin.Kitchen;

namespace Tavrin.Tests.Kitchen;

/// <summary>The kitchen's single-precision rules.</summary>
public class KitchenRulesTests
{
    /// <summary>
    /// The product is rounded up, so any fraction earns a whole coin: 0.14 x 1 x 35 = 4.9 pays 5.
    /// Size 0 pays nothing whatever the money.
    /// </summary>
    [Theory]
    [InlineData(0.14f, 2, 50, 14)]
    [InlineData(0.14f, 1, 35, 5)]   // ceil(4.9)
    [InlineData(0.14f, 1, 100, 14)] // 14 in single precision; double arithmetic would give 15
    [InlineData(0.14f, 0, 80, 0)]
    [InlineData(0.19f, 2, 6, 3)]    // a 5 % interior bonus: ceil(2.28)
    public void TipIsTheCeilingOfTheRatioTimesSizeTimesMoney(float ratio, int size, int money, int tip) =>
        Assert.Equal(tip, TipCell.TipAmount(ratio, size, money));

    /// <summary>
    /// Above three quarters of the patience gives 2, above half gives 1, anything else 0. Both
    /// bounds are exclusive: 18 of 24 is exactly three quarters and drops to 1.
    /// </summary>
    [Theory]
    [InlineData(24f, 24f, 2)]
    [InlineData(18.1f, 24f, 2)]
    [InlineData(18f, 24f, 1)]       // strictly above three quarters
    [InlineData(12.1f, 24f, 1)]
    [InlineData(12f, 24f, 0)]
    [InlineData(0f, 24f, 0)]
    public void TipSizeFollowsThePatienceLeft(float left, float full, int size) =>
        Assert.Equal(size, CustomerCell.TipSize(left, full));

    /// <summary>
    /// The mood number rises as patience falls, opposite to the tip size. Its exclusive bounds are
    /// half and a quarter, so 12 of 24 is already 1 and 6 is 2.
    /// </summary>
    [Theory]
    [InlineData(12.1f, 24f, 0)]
    [InlineData(12f, 24f, 1)]
    [InlineData(6.1f, 24f, 1)]
    [InlineData(6f, 24f, 2)]
    public void TheLeaveVoiceMoodFollowsThePatienceLeft(float left, float full, int mood) =>
        Assert.Equal(mood, CustomerCell.LeaveMood(left, full));

    /// <summary>
    /// Coins are divided by 3 as integers first: 40 gives 13, and 2 gives 0 whatever the
    /// multiplier. Only the multiplied result is rounded up.
    /// </summary>
    [Theory]
    [InlineData(1f, 64, 21)]
    [InlineData(1.5f, 40, 20)]   // ceil(1.5 x 13)
    [InlineData(1f, 2, 0)]
    public void ExperienceDropsTheRemainderBeforeTheMultiplier(float multiplier, int coins, int points) =>
        Assert.Equal(points, TipCell.ExperienceFor(multiplier, coins));

    /// <summary>
    /// The rows fit (levels / 2 + 1 - levelID) / levels x scale, with levels halved as an integer.
    /// Level 39 of 40 gives -18 / 40 x 10 = -4.5, which becomes -4; rounding down would give -5.
    /// </summary>
    [Theory]
    [InlineData(40, 10, 0, 5)]
    [InlineData(40, 10, 39, -4)]
    [InlineData(40, 10, 21, 0)]
    [InlineData(3, 10, 0, 6)]    // (1 + 1) / 3 x 10 = 6.67, truncated
    [InlineData(0, 10, 0, 0)]    // no levels: no change
    public void PatienceChangeByLevelTruncatesTowardZero(int levels, int scale, int levelID, int change) =>
        Assert.Equal(change, GamePlayController.PatienceChange(levels, scale, levelID));

    /// <summary>
    /// A fifth of 1280 is 256, and a started fifth counts as a full second, so 257 already takes 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1280, 0)]
    [InlineData(256f, 1280, 1)]
    [InlineData(257f, 1280, 2)]
    [InlineData(1000f, 1280, 4)]
    public void AWalkTakesWholeSecondsPerFifthOfTheScreen(float distance, int width, int seconds) =>
        Assert.Equal(seconds, CustomerCell.WalkSeconds(distance, width));

    /// <summary>
    /// The level is the name's number minus one, with a "(Clone)" suffix ignored. A name without a
    /// number falls back to 0.
    /// </summary>
    [Theory]
    [InlineData("Drink 1", 0)]
    [InlineData("Patty 3", 2)]
    [InlineData("Patty 4(Clone)", 3)]
    [InlineData("Item", 0)]
    [InlineData("Odd name", 0)]
    [InlineData("Breakfast Plate 3(Clone)", 2)] // a name of several words
    [InlineData("Café au Lait 4", 3)]
    public void UpgradeLevelComesFromTheRootName(string name, int level) =>
        Assert.Equal(level, DragAndDropItem.UpgradeLevelFromName(name));

    /// <summary>
    /// A station name joined by " &amp; " matches on either complete part, number suffix included.
    /// A mere prefix such as "Plate" must not match "Plate_0".
    /// </summary>
    [Theory]
    [InlineData("Fryer_1", "Fryer_1", true)]
    [InlineData("Fryer_1", "Fryer", false)]
    [InlineData("PlateSlot_0", "Plate", false)]
    [InlineData("FoodDeck & Plate_0", "Plate_0", true)]
    [InlineData("FoodDeck & Plate_0", "FoodDeck", true)]
    [InlineData("FoodDeck & Plate_0", "Plate", false)]
    public void UpgradesReachStationsByWholeNames(string station, string upgrade, bool matches) =>
        Assert.Equal(matches, GamePlayController.NameMatches(station, upgrade));
}
