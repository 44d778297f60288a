using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

public class SlotLevelBasedUpgradeInfoItem
{
    public SlotType LevelBasedItemName;
    public int itemValue;
}
