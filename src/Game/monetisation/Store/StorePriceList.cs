namespace Tavrin.Monetisation;

/// <summary>The local store's price table ("Data/Common/StorePrices"): prices per store id and language.</summary>
public class StorePriceList
{
    public List<StorePrice> prices = new();
}
