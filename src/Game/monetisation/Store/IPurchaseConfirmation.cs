namespace Tavrin.Monetisation;

/// <summary>The store's own confirmation card: asks the player to buy a product for a price; answers true for Buy.</summary>
public interface IPurchaseConfirmation
{
    void Confirm(string productTitle, string priceText, Action<bool> answer);
}
