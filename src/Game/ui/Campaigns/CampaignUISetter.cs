using System.Globalization;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// One layout of the campaign popup (for one <see cref="CampaignUIMenu"/>): the store price under its button
/// (with the old price struck through), the old and new amounts, the extra and discount tags, the count-down
/// to the end, the texts and the pictures.
/// </summary>
public class CampaignUISetter : Component
{
    public const string DiscountTerm = "Campaign_Discount";
    public const string DiscountFallback = "{0}% OFF";
    public const string ImageHolderName = "CampaignImageHolder";

    public CampaignUIMenu campaignUIMenu;
    public bool showTimer = true;
    [RuntimeOnly] public Text? oldRealPriceText, realPriceText, headerText, messageText, productHeaderText;
    [RuntimeOnly] public CountDownTimer? countDownTimer;
    [RuntimeOnly] public ChangableImage[] changableImages = Array.Empty<ChangableImage>();
    [RuntimeOnly] public GameObject? percentageExtra, percentageOff;

    protected internal override void Awake()
    {
        oldRealPriceText = Find("BuyButton/OldPriceText")?.GetComponent<Text>();
        realPriceText = Find("BuyButton/RealPriceText")?.GetComponent<Text>();
        headerText = Find("HeadlineImage/HeaderText")?.GetComponent<Text>();
        messageText = Find("MessageText")?.GetComponent<Text>();
        productHeaderText = Find("ProductHeader")?.GetComponent<Text>();
        countDownTimer = GetComponentInChildren<CountDownTimer>(true);
        changableImages = GetComponentsInChildren<ChangableImage>(true);
        percentageExtra = Find("PercentageExtra");
        percentageOff = Find("PercentageOff");
        if (!showTimer) countDownTimer?.GameObject.SetActive(false);
    }

    GameObject? Find(string path) => Transform.Find(path)?.GameObject;

    public void SetCampaignUI(ProductCampaignData campaign, MoneyValue oldValue, MoneyValue newValue)
    {
        SetRealPrice(campaign.productID, campaign.discountRatio);
        SetGamePriceText(oldValue, newValue);
        SetPercentageExtra(campaign.amountIncreaseRatio);
        SetPercentageDiscount(campaign.discountRatio);
        if (countDownTimer != null)
        {
            countDownTimer.StopTimer();
            countDownTimer.SetEndDate(campaign.endDate);
            countDownTimer.StartTimer();
        }
        ChangeLocalizationOfTheText(productHeaderText, campaign.headerKey);
        ChangeLocalizationOfTheText(messageText, campaign.messageKey);
        ChangeLocalizationOfTheText(headerText, campaign.headerKey);
        ChangeImages(campaign.spriteList);
    }

    /// <summary>The store's price, "N2" and the ISO code with no space; the old price is the whole part over (1 - discount), plus 0.99.</summary>
    public void SetRealPrice(string productName, float discountRatio)
    {
        var price = (float)TavrinPurchaser.GetProductRealMoneyDecimal(productName);
        if (realPriceText != null)
            realPriceText.Value = price.ToString("N2", CultureInfo.CurrentCulture) + TavrinPurchaser.GetProductRealMoneyCurrency(productName);
        if (oldRealPriceText == null) return;
        // Without a discount there is no old price to strike out (and a whole discount has none at all).
        bool shown = discountRatio > 0f && discountRatio < 1f && price > 0f;
        oldRealPriceText.GameObject.SetActive(shown);
        if (shown) oldRealPriceText.Value = OldPrice(price, discountRatio).ToString("N2", CultureInfo.CurrentCulture);
    }

    public static float OldPrice(float price, float discountRatio) => MathF.Floor(price / (1f - discountRatio)) + 0.99f;

    public void SetGamePriceText(MoneyValue oldValue, MoneyValue newValue)
    {
        var holder = Transform.Find(ImageHolderName);
        if (holder == null) return;
        foreach (var widget in holder.GameObject.GetComponentsInChildren<GamePriceText>(true))
        {
            int now = newValue.GetMoneyValue(widget.moneyType), before = oldValue.GetMoneyValue(widget.moneyType);
            widget.SetPrice(now);
            // The old amount shows whenever there is one, an equal one too.
            widget.SetOldPrice(before);
        }
    }

    public void SetPercentageExtra(float ratio) => SetTag(percentageExtra, ratio, InAppItem.BonusTerm, InAppItem.BonusFallback);

    public void SetPercentageDiscount(float ratio) => SetTag(percentageOff, ratio, DiscountTerm, DiscountFallback);

    static void SetTag(GameObject? tag, float ratio, string term, string fallback)
    {
        if (tag == null) return;
        tag.SetActive(ratio > 0f);
        if (ratio > 0f && tag.GetComponentInChildren<Text>(true) is { } text) text.Value = PercentText(ratio, term, fallback);
    }

    /// <summary>A tag's text: the ratio as a whole percentage (halves to even) in the term, or in the fallback when the term has no text.</summary>
    public static string PercentText(float ratio, string term, string fallback)
    {
        var percent = Math.Round(ratio * 100f, MidpointRounding.ToEven).ToString(CultureInfo.CurrentCulture);
        var format = Localization.TryGetTerm(term, out var t) ? t : fallback;
        return Localization.ApplyPlaceholders(format, percent);
    }

    public static void ChangeLocalizationOfTheText(Text? text, string term)
    {
        if (text == null || string.IsNullOrEmpty(term)) return;
        if (text.GetComponent<LocalizedText>() is { } localized) localized.Term = term;
        else TextUtil.SetText(text, Localization.GetTerm(term));
    }

    public void ChangeImages(IReadOnlyList<Sprite?>? pictures)
    {
        if (pictures == null) return;
        foreach (var image in changableImages) image.ChangeImage(pictures);
    }
}
