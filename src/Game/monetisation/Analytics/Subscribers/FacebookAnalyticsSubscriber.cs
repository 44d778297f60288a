/*
 * Records purchases, custom and financial events and currency changes, by default in the
 * social_app_events log file. Init attaches the handlers to the broadcaster's delegates and
 * Destroy must detach the same set, or a discarded subscriber keeps recording. Financial events
 * share the custom-event path, and earns and spends share Currency; both end in AppEvent, while a
 * purchase writes its own record shape. The work runs inside Guard, so an exception becomes a log
 * line and does not reach the broadcaster.
 */
using System.Text.Json.Nodes;
using static Tavrin.Analytics.AnalyticsBroadcaster;

using Tavrin.Analytics;
namespace Tavrin.Monetisation;

/// <summary>The social network's app events: purchases, custom and financial events, earns and spends.</summary>
public class FacebookAnalyticsSubscriber : IAnalyticsSubscriber
{
    public const string LOG_PREFIX = "FacebookAnalyticsSubscriber: ";
    public const string FileName = "social_app_events";

    readonly ISdkRecorder sdk;

    public FacebookAnalyticsSubscriber(ISdkRecorder? sdk = null) => this.sdk = sdk ?? new JsonLinesRecorder(FileName);

    public void Init()
    {
        DelegateLogInAppPurchase += LogInAppPurchase;
        DelegateLogCustomEvent += LogCustomEvent;
        DelegateLogFinancialCustomEvent += LogFinancialCustomEvent;
        DelegateLogEarnVirtualCurrency += LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency += LogSpendVirtualCurrency;
    }

    public void Destroy()
    {
        DelegateLogInAppPurchase -= LogInAppPurchase;
        DelegateLogCustomEvent -= LogCustomEvent;
        DelegateLogFinancialCustomEvent -= LogFinancialCustomEvent;
        DelegateLogEarnVirtualCurrency -= LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency -= LogSpendVirtualCurrency;
    }

    void Guard(Action send) => SdkGuard.Run(LOG_PREFIX, send);

    void AppEvent(string name, float valueToSum, JsonObject parameters) =>
        sdk.Record(new JsonObject { ["call"] = "app_event", ["name"] = name, ["valueToSum"] = valueToSum, ["parameters"] = parameters });

    /// <summary>
    /// One broadcast gives one record for the main value and one more for each numeric entry, since
    /// a record carries a single valueToSum. With eventName "Level", value 10 and numeric stars =
    /// 3, the records are Level_Main with 10 and Level_stars with 3, both with the same text
    /// parameters.
    /// </summary>
    public void LogCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) => Guard(() =>
    {
        var parameters = new JsonObject { ["fb_description"] = itemName };
        // A key equal to fb_description makes Add throw before anything is recorded, so the whole
        // event is lost.
        foreach (var (k, v) in strings ?? new()) parameters.Add(k, v);
        AppEvent($"{eventName}_Main", value, parameters);
        // A JSON node can have only one parent, and the Main record already owns parameters;
        // adding it again without a clone would throw.
        foreach (var (k, v) in numeric ?? new()) AppEvent($"{eventName}_{k}", (float)v, (JsonObject)parameters.DeepClone());
    });

    public void LogFinancialCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) =>
        LogCustomEvent(eventName, itemName, value, numeric, strings);

    void Currency(string name, string category, string item, string currency, float value) => Guard(() =>
    {
        // Zero and negative amounts leave no record.
        if (value <= 0) return;
        AppEvent(name, value, new JsonObject { ["fb_content_type"] = category, ["fb_description"] = item, ["Virtual_Currency_Name"] = currency });
    });

    public void LogEarnVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Currency("Earn_Virtual_Currency", itemCategory, itemName, virtualCurrencyName, value);

    public void LogSpendVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Currency("Spend_Virtual_Currency", itemCategory, itemName, virtualCurrencyName, value);

    /// <summary>
    /// The amount and currency sit at the top level, with the amount as a number; the receipt is
    /// left out.
    /// </summary>
    public void LogInAppPurchase(string itemCategory, string itemName, string transactionId, string currencyName,
        string purchaseDate, string purchaseState, float value, string receipt, string platform) => Guard(() =>
        sdk.Record(new JsonObject
        {
            ["call"] = "purchase", ["amount"] = value, ["currency"] = currencyName,
            ["parameters"] = new JsonObject
            {
                ["fb_content_type"] = itemCategory, ["fb_description"] = itemName, ["Transaction_ID"] = transactionId,
                ["Purchase_Date"] = purchaseDate, ["Purchase_State"] = purchaseState, ["Platform"] = platform,
                ["Device_Info"] = SdkText.DeviceInfo, ["Operating_System"] = SdkText.OperatingSystem,
            },
        }));
}
