/*
 * Checks how a campaign offer is presented: the struck-out old amount, the old price and
 * percentage tag worked out from a discount, and the promoted item that a menu fills from a random
 * pick. The layout tests build small object trees by hand and read the widgets back, while the
 * price and tag tests call static helpers directly. Number text follows the current culture, so
 * the constructor sets en-US before each case and Dispose puts the saved culture back.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.UI;
using Tavrin.Tests.Monetisation.Campaigns;

namespace Tavrin.Tests.UI;

public class CampaignPopupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// en-US is set.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly CampaignWorld world = new();

    public CampaignPopupTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        world.Dispose();
    }

    [Theory]
    // old and new coins, whether the struck-out old amount shows
    [InlineData(8000, 12000, true)]
    [InlineData(8000, 8000, true)]   // an old amount equal to the new one shows too
    [InlineData(0, 8000, false)]
    public void EveryAmountGetsItsOldAmountStruckOutWhateverItIs(int before, int now, bool shown)
    {
        Tavrin.Platform.Engine.Reset();
        var root = new GameObject("Layout");
        var setter = root.AddComponent<CampaignUISetter>();
        var holder = new GameObject(CampaignUISetter.ImageHolderName);
        holder.Transform.SetParent(root.Transform);
        var amount = new GameObject("Coins");
        amount.Transform.SetParent(holder.Transform);
        amount.AddComponent<Text>();
        var crossed = new GameObject(GamePriceText.MoneyCrossedName);
        crossed.Transform.SetParent(amount.Transform);
        crossed.AddComponent<Text>();
        var widget = amount.AddComponent<GamePriceText>();
        widget.moneyType = MoneyType.Coin;
        // The old value goes first and the new one second. An old amount of 0 leaves the crossed
        // text hidden, so its wording is compared only in the rows that show it.
        setter.SetGamePriceText(new MoneyValue(new List<CurrencyReward> { new(MoneyType.Coin, before) }),
            new MoneyValue(new List<CurrencyReward> { new(MoneyType.Coin, now) }));
        Assert.Equal(shown, crossed.ActiveSelf);
        if (shown) Assert.Equal(GamePriceText.Format(before), crossed.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The price is divided by what the discount leaves, and the fraction is then replaced: 4.99 /
    /// (1 - 0.5) = 9.98, whole part 9, shown as 9.99.
    /// </summary>
    [Theory]
    [InlineData(4.99f, 0.5f, "9.99")]
    [InlineData(4.99f, 0.3f, "7.99")]   // 7.13 → 7 + 0.99
    [InlineData(0.99f, 0.5f, "1.99")]
    [InlineData(10f, 0.2f, "12.99")]    // 12.5 → 12 + 0.99
    public void TheOldPriceIsTheWholePartOfThePriceBeforeTheDiscountPlus99Cents(float price, float discount, string shown) =>
        Assert.Equal(shown, CampaignUISetter.OldPrice(price, discount).ToString("N2", CultureInfo.CurrentCulture));

    [Theory]
    [InlineData(0.3f, "Campaign_Discount", "{0}% OFF", "30% OFF")]
    [InlineData(0.5f, "Campaign_Bonus", "{0}% EXTRA", "50% EXTRA")]
    [InlineData(0.3f, "No_Such_Term", "{0}% OFF", "30% OFF")]       // the fallback when the term has no text
    [InlineData(0.125f, "No_Such_Term", "{0}% EXTRA", "12% EXTRA")] // halves to even
    public void TagsShowTheRatioAsAWholePercentage(float ratio, string term, string fallback, string shown) =>
        Assert.Equal(shown, CampaignUISetter.PercentText(ratio, term, fallback));

    /// <summary>
    /// The dates reach one day either side of the world's clock, so between two campaigns only
    /// isActive decides which one runs.
    /// </summary>
    static ProductCampaignData Campaign(string product, bool active = true) => new()
    {
        id = product, type = CampaignData.InAppCampaign, productID = product, isActive = active,
        startDate = CampaignWorld.Now.AddDays(-1), endDate = CampaignWorld.Now.AddDays(1),
        moneyValue = new MoneyValue(new List<CurrencyReward> { new(MoneyType.Coin, 100) }),
    };

    [Fact]
    public void ThePromotedItemShowsItsRandomPickOnlyWhileThatPickRuns()
    {
        var holder = new GameObject("Promoted");
        var item = new GameObject("Item");
        item.Transform.SetParent(holder.Transform);
        item.AddComponent<InAppItem>();
        var menu = holder.AddComponent<IAPCampaignMenu>();
        Tavrin.Platform.Engine.Run(2, 0.02f);
        // The first pick, 1, lands on the ended campaign: the item hides and the log names the
        // holder. The second, 0, lands on "spring". Pick must be offered 2, so ended campaigns
        // stay in the draw. The later empty list must not draw at all, as the queue is used up by
        // then.
        var picks = new Queue<int>(new[] { 1, 0 });
        IAPCampaignMenu.Pick = count => { Assert.Equal(2, count); return picks.Dequeue(); };
        var list = new List<ProductCampaignData> { Campaign("spring"), Campaign("ended", active: false) };

        menu.SetPromotedCampaign(list);
        Assert.False(item.ActiveSelf);
        Assert.True(world.Log.Has("IAPCampaignMenu: Missing ProductCampaign on the object: Promoted"));

        menu.SetPromotedCampaign(list);
        Assert.Equal("spring", item.GetComponent<InAppItem>()!.productName);
        Assert.Equal(100, TavrinPurchaser.GetNewProductMoneyVal("spring").GetMoneyValue(MoneyType.Coin));
        menu.SetPromotedCampaign(new List<ProductCampaignData>()); // an empty list changes nothing
        Assert.Equal("spring", item.GetComponent<InAppItem>()!.productName);
    }
}
