namespace Tavrin.Monetisation;

/// <summary>One row of the store's price table, as texts: the store id, the language it is shown in, the culture, the ISO code and the amount.</summary>
public class StorePrice
{
    public string storeId = "";
    public string language = "";
    public string culture = "";
    public string currency = "";
    public string amount = "";
}
