/*
 * Records ad, purchase and financial broadcasts as rich_event calls, by default in the attribution
 * log file. Init attaches the handlers to the broadcaster and Destroy detaches the same ones, so
 * the two must stay in step and be called in pairs; a second Init would record each event twice.
 * Each handler builds its JSON and records it inside Guard, so a failure is logged and costs just
 * that event.
 */
using System.Text.Json.Nodes;
using static Tavrin.Analytics.AnalyticsBroadcaster;

using Tavrin.Analytics;
namespace Tavrin.Monetisation;

/// <summary>The attribution service: rich events for ads, purchases and financial events (never plain custom events).</summary>
public class AppsFlyerAnalyticsSubscriber : IAnalyticsSubscriber
{
    public const string LOG_PREFIX = "AppsFlyerAnalyticsSubscriber: ";
    public const string FileName = "attribution";

    readonly ISdkRecorder sdk;

    public AppsFlyerAnalyticsSubscriber(ISdkRecorder? sdk = null) => this.sdk = sdk ?? new JsonLinesRecorder(FileName);

    public void Init()
    {
        DelegateLogAdEvent += LogAdEvent;
        DelegateLogInAppPurchase += LogInAppPurchase;
        DelegateLogFinancialCustomEvent += LogFinancialCustomEvent;
    }

    public void Destroy()
    {
        DelegateLogAdEvent -= LogAdEvent;
        DelegateLogInAppPurchase -= LogInAppPurchase;
        DelegateLogFinancialCustomEvent -= LogFinancialCustomEvent;
    }

    void Guard(Action send) => SdkGuard.Run(LOG_PREFIX, send);

    void RichEvent(string name, JsonObject values) => sdk.Record(new JsonObject { ["call"] = "rich_event", ["name"] = name, ["values"] = values });

    /// <summary>
    /// Null dictionaries count as empty. Keys must differ from each other and from those already in
    /// values: JsonObject.Add throws on a repeat, and the caller's Guard then drops the whole
    /// event.
    /// </summary>
    static void AddAll(JsonObject values, Dictionary<string, string>? strings, Dictionary<string, double>? numeric)
    {
        foreach (var (k, v) in strings ?? new()) values.Add(k, v);
        foreach (var (k, v) in numeric ?? new()) values.Add(k, SdkText.Of(v));
    }

    public void LogFinancialCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) =>
        LogCustomEvent(eventName, itemName, value, numeric, strings);

    /// <summary>
    /// Init does not attach this to the custom-event delegate; broadcasts reach it through
    /// LogFinancialCustomEvent. The value stays a float so that SdkText uses seven digits: 4.99f
    /// becomes "4.99", where fifteen digits would give "4.98999977111816".
    /// </summary>
    public void LogCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) => Guard(() =>
    {
        var values = new JsonObject { ["af_description"] = itemName, ["af_value"] = SdkText.Of(value) };
        AddAll(values, strings, numeric);
        RichEvent(eventName, values);
    });

    public void LogAdEvent(AdCondition adEvent, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) => Guard(() =>
    {
        var values = new JsonObject();
        AddAll(values, strings, numeric);
        RichEvent(adEvent.ToString(), values);
    });

    /// <summary>
    /// The receipt is in the signature to match the delegate but is not recorded.
    /// </summary>
    public void LogInAppPurchase(string itemCategory, string itemName, string transactionId, string currencyName,
        string purchaseDate, string purchaseState, float value, string receipt, string platform) => Guard(() =>
        RichEvent("af_purchase", new JsonObject
        {
            ["af_description"] = itemName, ["af_content_type"] = itemCategory, ["af_content_id"] = transactionId,
            ["af_currency"] = currencyName, ["af_date_a"] = purchaseDate, ["af_success"] = purchaseState,
            ["af_revenue"] = SdkText.Of(value), ["af_validated"] = "true", ["Platform"] = platform,
            ["Device_Info"] = SdkText.DeviceInfo, ["Operating_System"] = SdkText.OperatingSystem,
        }));
}
