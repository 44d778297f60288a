/*
 * Sets a station kind's minimum level: with slotStartId 2, UpgradeInfo.FillUpgradeValues raises a
 * stored 1 to 2.
 */
namespace Tavrin.Core;

public class SlotUpgradeStartInfo
{
    public SlotType slotType;
    public int slotStartId;
}
