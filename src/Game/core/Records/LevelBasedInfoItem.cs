/*
 * One row of LevelBasedUpgradeInfo, whose Clone shares these objects between tables.
 */
namespace Tavrin.Core;

public class LevelBasedInfoItem
{
    public FoodTypeData ItemType;
    public int itemValue;
    public bool TutorialDisabled;
}
