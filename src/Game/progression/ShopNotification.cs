using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;

namespace Tavrin.Progression;

/// <summary>The kitchen's badge: how many dishes and stations of the running map the wallet can take one level up now.</summary>
public class ShopNotification : Component
{
    public GameObject? notificationObject;
    [RuntimeOnly] public ItemInfoList? itemInfoList;
    [RuntimeOnly] public SlotInfoList? slotInfoList;
    [RuntimeOnly] public UpgradeInfo? upgradeInfo;

    protected internal override void OnEnable()
    {
        var data = GamePlayController.Instance?.DataManager;
        if (data == null) return;
        itemInfoList = data.ItemInfoList;
        slotInfoList = data.SlotInfoList;
        upgradeInfo = data.UpgradeInfo;
        // Every dish row counts, the ones that are never upgraded included.
        int count = itemInfoList.ItemInfos.Count(r => r != null
                && InteriorNotification.Affordable(InteriorNotification.LevelOf(upgradeInfo, r.ItemFoodType.ToString()), r.PriceInCoins, r.PriceInDiamonds))
            + slotInfoList.SlotInfos.Count(r => r != null
                && InteriorNotification.Affordable(InteriorNotification.LevelOf(upgradeInfo, r.SlotType.ToString()), r.PriceInCoins, r.PriceInDiamonds));
        InteriorNotification.Show(notificationObject, count);
    }
}
