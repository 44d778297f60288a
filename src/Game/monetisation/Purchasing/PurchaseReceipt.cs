namespace Tavrin.Monetisation;

/// <summary>One purchase the game has seen, kept in the save's receipt journal so that it is granted exactly once.</summary>
public class PurchaseReceipt
{
    public enum ReceiptState { Purchased = 0, Granted = 1, NotInCatalogue = 2 }

    public string transactionId = "";
    public string storeId = "";
    public string productName = "";
    public string purchaseDate = "";
    public string purchaseState = "";
    public ReceiptState state;
    public int grantedCoins;
    public int grantedDiamonds;
}
