using System.Globalization;
using System.Text;
using Tavrin.Core;

namespace Tavrin.Monetisation;

/// <summary>A campaign on a store pack, a map or a currency: what it grants and what its screens show.</summary>
public class ProductCampaignData : CampaignData
{
    public CampaignUIMenu CampaignUIMenuType;
    public string productID = "";
    public string headerKey = "";
    public string messageKey = "";
    public float discountRatio;
    public float amountIncreaseRatio;
    public float validForHours;
    public MoneyValue moneyValue = new() { rewards = new() };

    public ProductCampaignData() { }

    /// <summary>A product campaign made from a plain record: its common fields and the given product values.</summary>
    public ProductCampaignData(CampaignData common, ProductCampaignData? product)
    {
        CopyCommonFields(common);
        if (product != null) CopyProductCampaignValues(product);
    }

    public void CopyProductCampaignValues(ProductCampaignData other)
    {
        productID = other.productID ?? "";
        headerKey = other.headerKey ?? "";
        messageKey = other.messageKey ?? "";
        discountRatio = other.discountRatio;
        amountIncreaseRatio = other.amountIncreaseRatio;
        validForHours = other.validForHours;
        moneyValue = other.moneyValue == null ? new MoneyValue { rewards = new() } : new MoneyValue(other.moneyValue);
    }

    public override string ToString()
    {
        var sb = new StringBuilder(base.ToString());
        sb.Append('\n').Append(productID).Append('\n').Append(headerKey).Append('\n').Append(messageKey)
          .Append('\n').Append(discountRatio.ToString(CultureInfo.InvariantCulture)).Append('\n').Append(moneyValue);
        return sb.ToString();
    }
}
