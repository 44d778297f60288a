namespace Tavrin.Core;

/// <summary>The lowest level each station kind has on a map ("SlotUpgradeStartMap").</summary>
public class SlotUpgradeStartMap
{
    public SlotUpgradeStartInfo[] slotUpgradeEntries = Array.Empty<SlotUpgradeStartInfo>();

    public void Clone(SlotUpgradeStartMap source) =>
        slotUpgradeEntries = (SlotUpgradeStartInfo[])(source.slotUpgradeEntries ?? Array.Empty<SlotUpgradeStartInfo>()).Clone();
}
