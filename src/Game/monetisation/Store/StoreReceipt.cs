namespace Tavrin.Monetisation;

/// <summary>The record a completed purchase carries: transaction id, date and state.</summary>
public sealed class StoreReceipt
{
    public string transactionID = "";
    public string productId = "";
    public DateTime purchaseDate;
    public StorePurchaseState purchaseState;
}
