/*
 * Reasons a store gives when initialising or adding products fails.
 */
namespace Tavrin.Monetisation;

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }
