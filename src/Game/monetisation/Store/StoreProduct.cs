namespace Tavrin.Monetisation;

/// <summary>A product the store knows: its ids, whether it can be bought, its price and the receipt of its last purchase.</summary>
public sealed class StoreProduct
{
    public const string Consumable = "Consumable";

    public string definitionId = "";
    public string storeSpecificId = "";
    public string type = Consumable;
    public bool availableToPurchase;
    public ProductMetadata? metadata;
    /// <summary>The receipt text of the purchase being processed (JSON), or null.</summary>
    public string? receipt;
}
