namespace Tavrin.Core;

/// <summary>The level from which each station kind's upgrades are offered ("SlotLevelBasedUpgradables").</summary>
public class SlotLevelBasedUpgradeInfo
{
    public List<SlotLevelBasedUpgradeInfoItem> LevelBasedItems = new();

    public void Clone(SlotLevelBasedUpgradeInfo source) =>
        LevelBasedItems = new List<SlotLevelBasedUpgradeInfoItem>(source.LevelBasedItems ?? new());
}
