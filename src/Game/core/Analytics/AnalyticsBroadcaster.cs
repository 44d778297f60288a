/*
 * Hands each analytics report to the handlers subscribed for its kind and keeps no record of it.
 * Subscribers add delegates to the per-host lists exposed by the ref properties, and a report made
 * before a handler is added never reaches that handler. A public method reads its list, returns at
 * once when it is null, replaces missing texts with a placeholder, and passes a lambda to Fan,
 * which calls the handlers one at a time in the order they were added. AnalyticsInitializer is one
 * caller: it creates its subscribers first and only then hooks scene loads, which it reports
 * through LogCustomEvent.
 */
namespace Tavrin.Analytics;

/// <summary>
/// The one door through which the game reports analytics. Callers name an event; subscribed services
/// receive it. With no subscriber of a kind, an operation of that kind does nothing at all.
/// </summary>
public static class AnalyticsBroadcaster
{
    public enum ErrorSeverity { Critical, Debug, Error, Info, Undefined, Warning }

    public enum AdCondition { Ad_Impression, Ad_Click, Ad_Rewarded }

    /// <summary>
    /// The texts are declared non-null because LogInAppPurchase replaces null and empty ones before
    /// any handler runs, so handlers need no checks of their own.
    /// </summary>
    public delegate void LogInAppPurchaseDelegate(string itemCategory, string itemName, string transactionId, string currencyName,
        string purchaseDate, string purchaseState, float value, string receipt, string platform);
    public delegate void LogAdRevenueDelegate(AdCondition adEvent,
        Dictionary<string, double>? additionalNumericParams, Dictionary<string, string>? additionalStringParams);
    public delegate void LogCustomEventDelegate(string eventName, string itemName, float value,
        Dictionary<string, double>? additionalNumericParams, Dictionary<string, string>? additionalStringParams);
    /// <summary>
    /// Same parameters as LogCustomEventDelegate but a separate type, so a delegate built for one
    /// list can't be added to the other by mistake. One method can still serve both lists.
    /// </summary>
    public delegate void LogFinancialCustomEventDelegate(string eventName, string itemName, float value,
        Dictionary<string, double>? additionalNumericParams, Dictionary<string, string>? additionalStringParams);
    public delegate void LogEarnVirtualCurrencyDelegate(string itemCategory, string itemName, string virtualCurrencyName, float value);
    public delegate void LogSpendVirtualCurrencyDelegate(string itemCategory, string itemName, string virtualCurrencyName, float value);
    public delegate void LogCustomErrorDelegate(ErrorSeverity severity, string logMessage);
    /// <summary>
    /// Texts come before numbers here, while the event delegates above take numbers first. Keep
    /// this in mind when passing null, which the compiler accepts in either place.
    /// </summary>
    public delegate void SetUserPropertiesDelegate(Dictionary<string, string>? additionalStringParams,
        Dictionary<string, double>? additionalNumericParams);

    // Subscribers combine their handlers into these lists and remove them the same way.
    static readonly Platform.HostLocal<LogInAppPurchaseDelegate?> DelegateLogInAppPurchasePerHost = new(() => default, keptOnReset: true);
    /// <summary>
    /// Returned by ref, so that += and -= on the property write the combined delegate back into the
    /// host's slot. With a plain getter those operators would not compile. The list is null until a
    /// first handler is added, and again once the last is removed.
    /// </summary>
    public static ref LogInAppPurchaseDelegate? DelegateLogInAppPurchase => ref DelegateLogInAppPurchasePerHost.Value;
    static readonly Platform.HostLocal<LogAdRevenueDelegate?> DelegateLogAdEventPerHost = new(() => default, keptOnReset: true);
    public static ref LogAdRevenueDelegate? DelegateLogAdEvent => ref DelegateLogAdEventPerHost.Value;
    static readonly Platform.HostLocal<LogCustomEventDelegate?> DelegateLogCustomEventPerHost = new(() => default, keptOnReset: true);
    public static ref LogCustomEventDelegate? DelegateLogCustomEvent => ref DelegateLogCustomEventPerHost.Value;
    static readonly Platform.HostLocal<LogFinancialCustomEventDelegate?> DelegateLogFinancialCustomEventPerHost = new(() => default, keptOnReset: true);
    public static ref LogFinancialCustomEventDelegate? DelegateLogFinancialCustomEvent => ref DelegateLogFinancialCustomEventPerHost.Value;
    static readonly Platform.HostLocal<LogEarnVirtualCurrencyDelegate?> DelegateLogEarnVirtualCurrencyPerHost = new(() => default, keptOnReset: true);
    public static ref LogEarnVirtualCurrencyDelegate? DelegateLogEarnVirtualCurrency => ref DelegateLogEarnVirtualCurrencyPerHost.Value;
    static readonly Platform.HostLocal<LogSpendVirtualCurrencyDelegate?> DelegateLogSpendVirtualCurrencyPerHost = new(() => default, keptOnReset: true);
    public static ref LogSpendVirtualCurrencyDelegate? DelegateLogSpendVirtualCurrency => ref DelegateLogSpendVirtualCurrencyPerHost.Value;
    static readonly Platform.HostLocal<LogCustomErrorDelegate?> DelegateLogCustomErrorPerHost = new(() => default, keptOnReset: true);
    public static ref LogCustomErrorDelegate? DelegateLogCustomError => ref DelegateLogCustomErrorPerHost.Value;
    static readonly Platform.HostLocal<SetUserPropertiesDelegate?> DelegateSetUserPropertiesPerHost = new(() => default, keptOnReset: true);
    public static ref SetUserPropertiesDelegate? DelegateSetUserProperties => ref DelegateSetUserPropertiesPerHost.Value;

    const string NotAvailable = "N/A";

    /// <summary>
    /// Only null and "" are replaced: a text of one space passes through unchanged.
    /// </summary>
    static string CheckIsNullOrEmpty(string? text) => string.IsNullOrEmpty(text) ? NotAvailable : text;

    /// <summary>
    /// Changes the caller's dictionary in place, and leaves a null dictionary alone. For example
    /// {"a": "", "b": "x"} becomes {"a": "N/A", "b": "x"}.
    /// </summary>
    static void CheckIsNullOrEmpty(Dictionary<string, string>? values)
    {
        if (values == null) return;
        // The keys are copied to a list first, so the loop doesn't walk the dictionary it is
        // writing to.
        foreach (var key in values.Keys.ToList())
            if (string.IsNullOrEmpty(values[key])) values[key] = NotAvailable;
    }

    /// <summary>
    /// Only the two names get the placeholder. The dictionaries go on as given, null or with empty
    /// values, and every handler receives the same instances, so a change made by one is seen by
    /// those after it.
    /// </summary>
    public static void LogCustomEvent(string? eventName, string? itemName, float value,
        Dictionary<string, double>? additionalNumericParams = null, Dictionary<string, string>? additionalStringParams = null)
    {
        // Read once into a local: delegates are immutable, so a handler that subscribes or
        // unsubscribes during the report changes the next report, not this one.
        var handlers = DelegateLogCustomEvent;
        if (handlers == null) return;
        Fan(handlers, h => h(CheckIsNullOrEmpty(eventName), CheckIsNullOrEmpty(itemName), value,
            additionalNumericParams, additionalStringParams));
    }

    /// <summary>Purchase events go to their own list, apart from the other custom events.</summary>
    public static void LogFinancialCustomEvent(string? eventName, string? itemName, float value,
        Dictionary<string, double>? additionalNumericParams = null, Dictionary<string, string>? additionalStringParams = null)
    {
        var handlers = DelegateLogFinancialCustomEvent;
        if (handlers == null) return;
        Fan(handlers, h => h(CheckIsNullOrEmpty(eventName), CheckIsNullOrEmpty(itemName), value,
            additionalNumericParams, additionalStringParams));
    }

    /// <summary>
    /// Fixes the platform text and leaves the subscriber check and placeholders to
    /// LogInAppPurchase.
    /// </summary>
    public static void LogInAppPurchaseAndroid(string? itemCategory, string? itemName, string? transactionId, string? currencyName,
        string? purchaseDate, string? purchaseState, float value, string? receipt) =>
        LogInAppPurchase(itemCategory, itemName, transactionId, currencyName, purchaseDate, purchaseState, value, receipt, "Android");

    public static void LogInAppPurchaseIOS(string? itemCategory, string? itemName, string? transactionId, string? currencyName,
        string? purchaseDate, string? purchaseState, float value, string? receipt) =>
        LogInAppPurchase(itemCategory, itemName, transactionId, currencyName, purchaseDate, purchaseState, value, receipt, "IOS");

    public static void LogInAppPurchase(string? itemCategory, string? itemName, string? transactionId, string? currencyName,
        string? purchaseDate, string? purchaseState, float value, string? receipt, string? platform)
    {
        var handlers = DelegateLogInAppPurchase;
        if (handlers == null) return;
        Fan(handlers, h => h(CheckIsNullOrEmpty(itemCategory), CheckIsNullOrEmpty(itemName), CheckIsNullOrEmpty(transactionId),
            CheckIsNullOrEmpty(currencyName), CheckIsNullOrEmpty(purchaseDate), CheckIsNullOrEmpty(purchaseState), value,
            CheckIsNullOrEmpty(receipt), CheckIsNullOrEmpty(platform)));
    }

    /// <summary>
    /// Either dictionary may reach the handlers as null, since nothing is filled in here.
    /// </summary>
    public static void LogAdEvent(AdCondition adEvent,
        Dictionary<string, double>? additionalNumericParams = null, Dictionary<string, string>? additionalStringParams = null)
    {
        var handlers = DelegateLogAdEvent;
        if (handlers == null) return;
        Fan(handlers, h => h(adEvent, additionalNumericParams, additionalStringParams));
    }

    public static void LogEarnVirtualCurrency(string? itemCategory, string? itemName, string? virtualCurrencyName, float value)
    {
        var handlers = DelegateLogEarnVirtualCurrency;
        if (handlers == null) return;
        Fan(handlers, h => h(CheckIsNullOrEmpty(itemCategory), CheckIsNullOrEmpty(itemName), CheckIsNullOrEmpty(virtualCurrencyName), value));
    }

    public static void LogSpendVirtualCurrency(string? itemCategory, string? itemName, string? virtualCurrencyName, float value)
    {
        var handlers = DelegateLogSpendVirtualCurrency;
        if (handlers == null) return;
        Fan(handlers, h => h(CheckIsNullOrEmpty(itemCategory), CheckIsNullOrEmpty(itemName), CheckIsNullOrEmpty(virtualCurrencyName), value));
    }

    public static void LogCustomError(ErrorSeverity severity, string? logMessage)
    {
        var handlers = DelegateLogCustomError;
        if (handlers == null) return;
        Fan(handlers, h => h(severity, CheckIsNullOrEmpty(logMessage)));
    }

    /// <summary>
    /// Merges the named property into the text dictionary, creating one when the caller gave none.
    /// A caller's own dictionary is changed: it gains the property, or has its old value under that
    /// name overwritten. With no subscriber the method returns before touching it.
    /// </summary>
    public static void SetUserProperties(string propertyName, string? propertyValue,
        Dictionary<string, string>? additionalStringParams = null, Dictionary<string, double>? additionalNumericParams = null)
    {
        var handlers = DelegateSetUserProperties;
        if (handlers == null) return;
        CheckIsNullOrEmpty(additionalStringParams);
        additionalStringParams ??= new Dictionary<string, string>();
        // Stored after the sweep above, so this value needs its own check: a null propertyValue is
        // sent as "N/A".
        additionalStringParams[propertyName] = CheckIsNullOrEmpty(propertyValue);
        Fan(handlers, h => h(additionalStringParams, additionalNumericParams));
    }

    /// <summary>
    /// The number goes into the numeric dictionary, again changing the caller's one if given. The
    /// text dictionary only has its empty values filled, and stays null when it was null.
    /// </summary>
    public static void SetUserProperties(string propertyName, double propertyValue,
        Dictionary<string, string>? additionalStringParams = null, Dictionary<string, double>? additionalNumericParams = null)
    {
        var handlers = DelegateSetUserProperties;
        if (handlers == null) return;
        CheckIsNullOrEmpty(additionalStringParams);
        additionalNumericParams ??= new Dictionary<string, double>();
        additionalNumericParams[propertyName] = propertyValue;
        Fan(handlers, h => h(additionalStringParams, additionalNumericParams));
    }

    /// <summary>
    /// Sends texts alone; handlers get null for the numbers and must accept it.
    /// </summary>
    public static void SetUserProperties(Dictionary<string, string> additionalStringParams)
    {
        var handlers = DelegateSetUserProperties;
        if (handlers == null) return;
        CheckIsNullOrEmpty(additionalStringParams);
        Fan(handlers, h => h(additionalStringParams, null));
    }

    /// <summary>
    /// Sends numbers alone, with null for the texts. Numbers have no placeholder, so the dictionary
    /// is passed on untouched.
    /// </summary>
    public static void SetUserProperties(Dictionary<string, double> additionalNumericParams)
    {
        var handlers = DelegateSetUserProperties;
        if (handlers == null) return;
        Fan(handlers, h => h(null, additionalNumericParams));
    }

    // One failing service must not keep the report from the services after it.
    static void Fan<T>(T handlers, Action<T> call) where T : Delegate
    {
        // Invoking the combined delegate directly would stop at the first exception. Split up,
        // with handlers A, B and C where B throws, A and C both run and one error is logged.
        foreach (var d in handlers.GetInvocationList())
        {
            // The cast holds because the entries of a combined delegate have its own type. The
            // call is synchronous, so a slow handler delays both the later ones and the caller.
            try { call((T)d); }
            catch (Exception e) { Tavrin.Platform.Diagnostics.Log.Error($"AnalyticsBroadcaster: A subscriber failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// Assigning null through the ref properties drops all handlers of the current host at once. A
    /// new delegate list needs its own line here, or its handlers would carry over between tests.
    /// </summary>
    internal static void ResetForTests()
    {
        DelegateLogInAppPurchase = null;
        DelegateLogAdEvent = null;
        DelegateLogCustomEvent = null;
        DelegateLogFinancialCustomEvent = null;
        DelegateLogEarnVirtualCurrency = null;
        DelegateLogSpendVirtualCurrency = null;
        DelegateLogCustomError = null;
        DelegateSetUserProperties = null;
    }
}
