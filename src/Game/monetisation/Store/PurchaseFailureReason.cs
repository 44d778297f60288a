/*
 * Lists the reasons a purchase can fail, with Unknown last.
 */
namespace Tavrin.Monetisation;

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, PaymentDeclined, UserCancelled, Unknown }
