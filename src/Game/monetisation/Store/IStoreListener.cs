namespace Tavrin.Monetisation;

/// <summary>The store's callbacks, all on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IPurchaseStore store);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A purchase the store completed, also one left unfinished by an earlier run.</summary>
    PurchaseProcessingResult ProcessPurchase(StoreProduct product, IReadOnlyList<StoreReceipt> receipts);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
}
