using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// One pack of the shop: its picture, the coins and diamonds a purchase grants now (through its amount widgets),
/// the store's price, and a bonus badge with the old amounts struck out while a product campaign of the remote
/// configuration runs. A pack the store does not sell (no readable price) is left out of the shop.
/// </summary>
public class InAppItem : Component
{
    public const string RealPriceTextName = "RealPriceText";
    public const string ExtraBadgeName = "ExtraBadge";
    public const string BonusTerm = "Campaign_Bonus";
    public const string BonusFallback = "{0}% EXTRA";

    public string productName = "";
    public Image? itemImage;
    public bool isCampaignIAP;
    [RuntimeOnly] public Text? realPriceText;
    [RuntimeOnly] public GamePriceText[] gamePriceTexts = Array.Empty<GamePriceText>();
    [RuntimeOnly] public GameObject? extraBadge;
    [RuntimeOnly] public CountDownTimer? campaignTimer;

    public bool IsCampaignIAP { get => isCampaignIAP; set => isCampaignIAP = value; }

    protected internal override void Awake()
    {
        realPriceText = FindDeep(Transform, RealPriceTextName)?.GetComponent<Text>();
        gamePriceTexts = GameObject.GetComponentsInChildren<GamePriceText>(true).ToArray();
        extraBadge = FindDeep(Transform, ExtraBadgeName)?.GameObject;
        campaignTimer = GameObject.GetComponentInChildren<CountDownTimer>(true);
        GameObject.GetComponentInChildren<Button>(true)?.OnClick.AddListener(() => OnClickPurchase(productName));
        TavrinPurchaser.OnPurchaserInit += UpdateProductPrices;
        CampaignManager.OnCampaignsRefreshed += UpdateProductPrices;
    }

    protected internal override void OnDestroy()
    {
        TavrinPurchaser.OnPurchaserInit -= UpdateProductPrices;
        CampaignManager.OnCampaignsRefreshed -= UpdateProductPrices;
    }

    protected internal override void Start()
    {
        var product = TavrinPurchaser.ProductList.GetProduct(productName);
        if (product != null && !isCampaignIAP && itemImage != null && product.Sprite != null) itemImage.Sprite = product.Sprite;
        UpdateProductPrices();
    }

    static Transform? FindDeep(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    public void OnClickPurchase(string name)
    {
        var popup = GetComponentInParent<PopUpMenu>();
        if (CommonVariables.Instance is { } common) common.InitiatedPurchaseFrom = popup?.GameObject.Name ?? "Nowhere";
        TavrinPurchaser.BuyConsumable(name);
    }

    public void ChangeProductName(string name)
    {
        productName = name;
        UpdateProductPrices();
    }

    public void SetItemImage(Sprite picture)
    {
        if (itemImage != null) itemImage.Sprite = picture;
    }

    /// <summary>The running product campaign of a pack, as the campaign manager registered it.</summary>
    public static ProductCampaignData? ActiveCampaignOf(string product) =>
        CampaignManager.GetProductCampaign(product) is { } c && c.type != CampaignData.InGameCampaign && c.IsActive(CommerceServices.Now()) ? c : null;

    /// <summary>The badge text: the ratio as a whole percentage (halves to even).</summary>
    public static string BonusText(float ratio) => CampaignUISetter.PercentText(ratio, BonusTerm, BonusFallback);

    public void UpdateProductPrices()
    {
        if (!TavrinPurchaser.IsForSale(productName))
        {
            // Until the store sells the pack (a price that does not read keeps it out for good) it is not shown.
            if (TavrinPurchaser.IsInitialized) GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        var baseAmounts = TavrinPurchaser.GetOldProductMoneyVal(productName) ?? new MoneyValue();
        var campaign = ActiveCampaignOf(productName);
        if (campaign != null)
        {
            TavrinPurchaser.SetProductMoneyValue(productName, baseAmounts, campaign.amountIncreaseRatio);
            if (campaignTimer != null)
            {
                campaignTimer.endTime = campaign.endDate;
                campaignTimer.GameObject.SetActive(true);
            }
            if (extraBadge != null)
            {
                if (extraBadge.GetComponentInChildren<Text>(true) is { } badge) badge.Value = BonusText(campaign.amountIncreaseRatio);
                extraBadge.SetActive(campaign.CampaignUIMenuType != CampaignUIMenu.Campaign);
            }
            foreach (var widget in gamePriceTexts) widget.SetOldPrice(baseAmounts.GetMoneyValue(widget.moneyType));
        }
        if (realPriceText != null) realPriceText.Value = TavrinPurchaser.GetProductRealMoneyPrice(productName);
        var now = TavrinPurchaser.GetNewProductMoneyVal(productName);
        foreach (var widget in gamePriceTexts) widget.SetPrice(now.GetMoneyValue(widget.moneyType));
    }
}
