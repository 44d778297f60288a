/*
 * Records analytics events in the cloud_analytics log and error lines in the crash log, each
 * through its own recorder. Init attaches the handlers, then asks for the readiness check;
 * OnDependencyStatus sets isFirebaseInitialized when the answer is good. Until then the event,
 * currency, purchase and user-property handlers return without recording, while LogCustomError
 * already writes. Recording runs inside Guard, so a failure is logged and loses that report alone.
 * Destroy must detach what Init attached.
 */
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Platform.Diagnostics;
using static Tavrin.Analytics.AnalyticsBroadcaster;

namespace Tavrin.Monetisation;

/// <summary>
/// The backend's analytics and its crash reporting. Nothing but error lines is sent until the backend's
/// readiness check has answered "Available"; reports before that are not kept.
/// </summary>
public class FirebaseAnalyticsSubscriber : IAnalyticsSubscriber
{
    public const string LOG_PREFIX = "FirebaseAnalyticsSubscriber: ";
    public const string FileName = "cloud_analytics";

    // The service's standard event and parameter names.
    public const string ParamItemName = "item_name", ParamValue = "value", ParamItemCategory = "item_category";
    public const string ParamCurrencyName = "virtual_currency_name", ParamCurrency = "currency";
    public const string ParamTransactionId = "transaction_id", ParamStartDate = "start_date";
    public const string EventEarn = "earn_virtual_currency", EventSpend = "spend_virtual_currency", EventAddToCart = "add_to_cart";

    readonly ISdkRecorder sdk;
    /// <summary>
    /// By default the very recorder CrashReporter uses, taken once at construction: both write the
    /// same file, and sharing the instance shares its lock. A recorder assigned to CrashReporter
    /// later is not picked up here.
    /// </summary>
    readonly ISdkRecorder crashes;
    /// <summary>
    /// Set by a good readiness answer; Destroy does not clear it.
    /// </summary>
    public bool isFirebaseInitialized;

    public FirebaseAnalyticsSubscriber(ISdkRecorder? sdk = null, ISdkRecorder? crashes = null)
    {
        this.sdk = sdk ?? new JsonLinesRecorder(FileName);
        this.crashes = crashes ?? CrashReporter.Recorder;
    }

    public void Init()
    {
        DelegateLogInAppPurchase += LogInAppPurchase;
        DelegateLogCustomEvent += LogCustomEvent;
        DelegateLogFinancialCustomEvent += LogFinancialCustomEvent;
        DelegateLogEarnVirtualCurrency += LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency += LogSpendVirtualCurrency;
        DelegateSetUserProperties += SetUserProperties;
        DelegateLogCustomError += LogCustomError;
        // Comes after the handlers are attached, so an error broadcast while the check runs is
        // still recorded.
        CommerceServices.Readiness.CheckDependencies(OnDependencyStatus);
    }

    public void Destroy()
    {
        DelegateLogInAppPurchase -= LogInAppPurchase;
        DelegateLogCustomEvent -= LogCustomEvent;
        DelegateLogFinancialCustomEvent -= LogFinancialCustomEvent;
        DelegateLogEarnVirtualCurrency -= LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency -= LogSpendVirtualCurrency;
        DelegateSetUserProperties -= SetUserProperties;
        DelegateLogCustomError -= LogCustomError;
    }

    /// <summary>
    /// A status other than Available returns before the flag is set, so after a failed first check
    /// analytics stay off.
    /// </summary>
    void OnDependencyStatus(string status)
    {
        if (status != IServiceReadiness.Available)
        {
            Log.Error("FirebaseAnalyticsSubscriber: Firebase could not resolve all Firebase dependencies: " + status);
            return;
        }
        Log.Info("FirebaseAnalyticsSubscriber: Analytics initialized.");
        Guard(() => sdk.Record(new JsonObject { ["call"] = "set_analytics_collection_enabled", ["enabled"] = true }));
        // Set after the collection record, so that record comes before this subscriber's events;
        // Guard swallows a failure there, and the flag is set all the same.
        isFirebaseInitialized = true;
    }

    void Guard(Action send) => SdkGuard.Run(LOG_PREFIX, send);

    void Event(string name, JsonArray parameters) => sdk.Record(new JsonObject { ["call"] = "log_event", ["name"] = name, ["parameters"] = parameters });

    /// <summary>
    /// A null text becomes a JSON null value, and the parameter stays in the list.
    /// </summary>
    static JsonObject P(string name, JsonNode? value) => new() { ["name"] = name, ["value"] = value };

    /// <summary>
    /// Parameters form a list of name and value pairs, not an object, so a key repeated between the
    /// dictionaries, or one such as "value", does not throw; both entries are kept. Numbers stay
    /// JSON numbers.
    /// </summary>
    public void LogCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings)
    {
        if (!isFirebaseInitialized) return;
        Guard(() =>
        {
            var parameters = new JsonArray { P(ParamItemName, itemName), P(ParamValue, value) };
            foreach (var (k, v) in numeric ?? new()) parameters.Add(P(k, v));
            foreach (var (k, v) in strings ?? new()) parameters.Add(P(k, v));
            Event(eventName, parameters);
        });
    }

    public void LogFinancialCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) =>
        LogCustomEvent(eventName, itemName, value, numeric, strings);

    void Currency(string name, string category, string item, string currency, float value)
    {
        // Spends are told apart from earns by the event name, not by sign: a zero or negative
        // amount is dropped.
        if (!isFirebaseInitialized || value <= 0) return;
        Guard(() => Event(name, new JsonArray { P(ParamItemCategory, category), P(ParamItemName, item), P(ParamCurrencyName, currency), P(ParamValue, value) }));
    }

    public void LogEarnVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Currency(EventEarn, itemCategory, itemName, virtualCurrencyName, value);

    public void LogSpendVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Currency(EventSpend, itemCategory, itemName, virtualCurrencyName, value);

    public void LogInAppPurchase(string itemCategory, string itemName, string transactionId, string currencyName,
        string purchaseDate, string purchaseState, float value, string receipt, string platform)
    {
        if (!isFirebaseInitialized) return;
        // The purchase currency goes under ParamCurrency; ParamCurrencyName is for virtual
        // currency. The receipt is not recorded.
        Guard(() => Event(EventAddToCart, new JsonArray
        {
            P(ParamItemCategory, itemCategory), P(ParamItemName, itemName), P(ParamCurrency, currencyName), P(ParamValue, value),
            P(ParamTransactionId, transactionId), P(ParamStartDate, purchaseDate), P("Purchase_State", purchaseState),
            P("Platform", platform), P("Device_Info", SdkText.DeviceInfo), P("Operating_System", SdkText.OperatingSystem),
        }));
    }

    /// <summary>
    /// One record per property, texts first, so a key in both dictionaries is recorded twice with
    /// the number last. Numbers are sent as text, 0.5 as "0.5". If a record throws, those before it
    /// stay written.
    /// </summary>
    public void SetUserProperties(Dictionary<string, string>? strings, Dictionary<string, double>? numeric)
    {
        if (!isFirebaseInitialized) return;
        Guard(() =>
        {
            foreach (var (k, v) in strings ?? new()) sdk.Record(new JsonObject { ["call"] = "set_user_property", ["name"] = k, ["value"] = v });
            foreach (var (k, v) in numeric ?? new()) sdk.Record(new JsonObject { ["call"] = "set_user_property", ["name"] = k, ["value"] = SdkText.Of(v) });
        });
    }

    /// <summary>Crash reporting takes error lines from the start, ready or not.</summary>
    public void LogCustomError(ErrorSeverity severity, string logMessage) =>
        Guard(() => crashes.Record(new JsonObject { ["call"] = "log", ["line"] = $"{severity}: {logMessage}" }));
}
