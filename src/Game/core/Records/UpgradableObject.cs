namespace Tavrin.Core;

/// <summary>The identity of one upgradable thing of a map.</summary>
public class UpgradableObject
{
    public InteriorItemType interiorItemType = InteriorItemType.None;
    public SlotType slotObject = SlotType.None;
    public FoodTypeData foodObject;

    public UpgradableObject() { }
    public UpgradableObject(InteriorItemType interior) { interiorItemType = interior; }
    public UpgradableObject(SlotType slot) { slotObject = slot; }
    public UpgradableObject(FoodTypeData food) { foodObject = food; }

    public string GetUpgradeName()
    {
        if (interiorItemType != InteriorItemType.None) return interiorItemType.ToString();
        if (slotObject != SlotType.None) return slotObject.ToString();
        return foodObject.ToString();
    }

    /// <summary>The saved level of this thing; 0 when the record lacks the name.</summary>
    public int GetUpgradeLevel(UpgradeInfo upgradeInfo) =>
        upgradeInfo.UpgradeValues.TryGetValue(GetUpgradeName(), out var level) ? level : 0;
}
