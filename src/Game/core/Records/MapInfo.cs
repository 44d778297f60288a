/*
 * Keeps plain running totals for one map: progress, customers, money and upgrades. All start at
 * zero except the star breakdown.
 */
namespace Tavrin.Core;

/// <summary>Saved statistics of one map.</summary>
public class MapInfo
{
    public int CompletedLevelCount;
    public int TotalStarCount;
    public int[] StarCountForLevels;
    public int TotalServedCustomers;
    public int EarnedMoney;
    public int SpentCoinsToSlotUpgrade;
    public int SpentCoinsToItemUpgrade;
    public int SpentCoinsToInteriorUpgrade;
    public int SpentDiamondsToSlotUpgrade;
    public int SpentDiamondsToItemUpgrade;
    public int SpentDiamondsToInteriorUpgrade;
    public int UpgradedSlotCount;
    public int UpgradedItemCount;
    public int UpgradedInteriorCount;

    public MapInfo() : this(40) { }

    public MapInfo(int levelCount)
    {
        // The argument fills slot 0 and is not the array length: 40 gives { 40, 0, 0, 0 }.
        StarCountForLevels = new[] { levelCount, 0, 0, 0 };
    }
}
