namespace Tavrin.Monetisation;

/// <summary>The state a store receipt carries.</summary>
public enum StorePurchaseState { Purchased = 0, Cancelled = 1, Refunded = 2, Deferred = 3 }
