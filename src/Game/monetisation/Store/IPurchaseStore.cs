namespace Tavrin.Monetisation;

/// <summary>The store-purchasing package as the purchaser uses it. Its callbacks come on the main thread.</summary>
public interface IPurchaseStore
{
    void Initialize(IReadOnlyList<ProductDefinition> products, IStoreListener listener);
    /// <summary>A registered product by the game's id, or null.</summary>
    StoreProduct? WithID(string id);
    void InitiatePurchase(StoreProduct product);
    void FetchAdditionalProducts(IReadOnlyList<ProductDefinition> products, Action success, Action<InitializationFailureReason> failure);
    /// <summary>Whether <see cref="RestoreTransactions"/> does anything here.</summary>
    bool CanRestore { get; }
    /// <summary>Delivers unfinished purchases again through the process-purchase callback; answers whether the store was reached.</summary>
    void RestoreTransactions(Action<bool> answer);
    /// <summary>A purchase the game had answered Pending for is now finished.</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}
