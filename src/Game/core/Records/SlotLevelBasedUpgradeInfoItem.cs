/*
 * Holds one row of SlotLevelBasedUpgradeInfo, shared with its clones, so an edit shows in both.
 */
namespace Tavrin.Core;

public class SlotLevelBasedUpgradeInfoItem
{
    public SlotType LevelBasedItemName;
    public int itemValue;
}
