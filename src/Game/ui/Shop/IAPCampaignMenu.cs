using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The shop's promoted item: one in-app campaign picked at random at every campaign refresh, sold as its own
/// pack with the campaign's amounts, picture and count-down. Hidden while no running campaign is picked.
/// </summary>
public class IAPCampaignMenu : Component, IPromotedCampaign
{
    /// <summary>Picks an index below the count (tests pin it).</summary>
    static readonly HostLocal<Func<int, int>> PickPerHost = new(() => count => Random.Shared.Next(count));
    public static ref Func<int, int> Pick => ref PickPerHost.Value;

    public InAppItem? promotionItem;
    [RuntimeOnly] public CountDownTimer? countDownTimer;

    protected internal override void Awake()
    {
        promotionItem ??= GetComponentInChildren<InAppItem>(true);
        if (promotionItem != null)
        {
            promotionItem.IsCampaignIAP = true;
            countDownTimer = promotionItem.GetComponentInChildren<CountDownTimer>(true);
            // Until a campaign is picked the item sells nothing.
            if (string.IsNullOrEmpty(promotionItem.productName)) promotionItem.GameObject.SetActive(false);
        }
    }

    public void SetPromotedCampaign(List<ProductCampaignData>? campaigns)
    {
        if (campaigns == null || campaigns.Count == 0 || promotionItem == null) return;
        promotionItem.GameObject.SetActive(false);
        var campaign = campaigns[Math.Clamp(Pick(campaigns.Count), 0, campaigns.Count - 1)];
        if (!campaign.IsActive(CommerceServices.Now()))
        {
            Log.Info("IAPCampaignMenu: Missing ProductCampaign on the object: " + GameObject.Name);
            return;
        }
        TavrinPurchaser.SetProductMoneyValue(campaign.productID, campaign.moneyValue, campaign.amountIncreaseRatio);
        if (countDownTimer != null) countDownTimer.endTime = campaign.endDate;
        promotionItem.GameObject.SetActive(true);
        promotionItem.ChangeProductName(campaign.productID);
        if (campaign.spriteList.Count > 0 && campaign.spriteList[0] is { } picture) promotionItem.SetItemImage(picture);
    }
}
