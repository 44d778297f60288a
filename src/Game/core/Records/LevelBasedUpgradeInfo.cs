namespace Tavrin.Core;

/// <summary>Foods that become available only from a certain level on ("LevelBasedUpgradables").</summary>
public class LevelBasedUpgradeInfo
{
    public List<LevelBasedInfoItem> LevelBasedItems = new();

    public void Clone(LevelBasedUpgradeInfo source) => LevelBasedItems = new List<LevelBasedInfoItem>(source.LevelBasedItems ?? new());
}
