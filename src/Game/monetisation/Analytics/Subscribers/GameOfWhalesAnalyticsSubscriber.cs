/*
 * Records purchases, currency changes and user properties, by default in the live_operations log;
 * custom events and errors are not attached. Init and Destroy must list the same handlers, since
 * one left attached would go on recording after Destroy. Earns and spends share Currency, which
 * tells them apart by the call name. Each handler works inside Guard, so an exception is logged
 * and its record dropped.
 */
using System.Text.Json.Nodes;
using static Tavrin.Analytics.AnalyticsBroadcaster;

using Tavrin.Analytics;
namespace Tavrin.Monetisation;

/// <summary>The live-operations service: purchases (with their receipt), currency acquired and consumed, and the profile.</summary>
public class GameOfWhalesAnalyticsSubscriber : IAnalyticsSubscriber
{
    public const string LOG_PREFIX = "GameOfWhalesAnalyticsSubscriber: ";
    public const string FileName = "live_operations";

    readonly ISdkRecorder sdk;

    public GameOfWhalesAnalyticsSubscriber(ISdkRecorder? sdk = null) => this.sdk = sdk ?? new JsonLinesRecorder(FileName);

    public void Init()
    {
        DelegateLogInAppPurchase += LogInAppPurchase;
        DelegateLogEarnVirtualCurrency += LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency += LogSpendVirtualCurrency;
        DelegateSetUserProperties += SetUserProperties;
    }

    public void Destroy()
    {
        DelegateLogInAppPurchase -= LogInAppPurchase;
        DelegateLogEarnVirtualCurrency -= LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency -= LogSpendVirtualCurrency;
        DelegateSetUserProperties -= SetUserProperties;
    }

    void Guard(Action send) => SdkGuard.Run(LOG_PREFIX, send);

    void Currency(string call, string category, string item, string currency, float value) => Guard(() =>
    {
        if (value <= 0) return;
        // The cast cuts the fraction off: 12.9 is recorded as 12. The category goes into place,
        // and count is fixed at 1.
        sdk.Record(new JsonObject
        {
            ["call"] = call, ["currency"] = currency, ["amount"] = (long)value, ["item"] = item, ["count"] = 1, ["place"] = category,
        });
    });

    public void LogEarnVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Currency("acquired", itemCategory, itemName, virtualCurrencyName, value);

    public void LogSpendVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Currency("consumed", itemCategory, itemName, virtualCurrencyName, value);

    /// <summary>
    /// The receipt is part of this record. Widening the price to double exposes the float's
    /// rounding: 4.99f is written as 4.989999771118164.
    /// </summary>
    public void LogInAppPurchase(string itemCategory, string itemName, string transactionId, string currencyName,
        string purchaseDate, string purchaseState, float value, string receipt, string platform) => Guard(() =>
        sdk.Record(new JsonObject
        {
            ["call"] = "in_app_purchase", ["product"] = itemName, ["price"] = (double)value, ["currency"] = currencyName,
            ["transactionId"] = transactionId, ["receipt"] = receipt,
        }));

    public void SetUserProperties(Dictionary<string, string>? strings, Dictionary<string, double>? numeric) => Guard(() =>
    {
        var values = new JsonObject();
        // Texts and numbers share one object, so a key in both makes Add throw and no profile is
        // recorded. Numbers stay JSON numbers here, and two null dictionaries still give a record
        // with empty values.
        foreach (var (k, v) in strings ?? new()) values.Add(k, v);
        foreach (var (k, v) in numeric ?? new()) values.Add(k, v);
        sdk.Record(new JsonObject { ["call"] = "profile", ["values"] = values });
    });
}
