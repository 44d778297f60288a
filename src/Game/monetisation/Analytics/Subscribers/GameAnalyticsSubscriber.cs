/*
 * Records custom events, currency flows and errors, by default in the game_analytics log;
 * purchases and financial events have no handler here. Init writes an initialize record and
 * attaches the handlers, and Destroy must detach the same ones. Custom events become design
 * records whose id is a colon-separated path, and earns and spends become resource records told
 * apart by flow. Guard turns an exception into a log line.
 */
using System.Text.Json.Nodes;
using static Tavrin.Analytics.AnalyticsBroadcaster;

using Tavrin.Analytics;
namespace Tavrin.Monetisation;

/// <summary>The game-analytics service: design events, resource flows and error events.</summary>
public class GameAnalyticsSubscriber : IAnalyticsSubscriber
{
    public const string LOG_PREFIX = "GameAnalyticsSubscriber: ";
    public const string FileName = "game_analytics";

    /// <summary>The service's own severities.</summary>
    public enum GASeverity { Undefined, Debug, Info, Warning, Error, Critical }

    readonly ISdkRecorder sdk;

    public GameAnalyticsSubscriber(ISdkRecorder? sdk = null) => this.sdk = sdk ?? new JsonLinesRecorder(FileName);

    public void Init()
    {
        // Comes first so that it precedes this subscriber's events; a failure here is caught and
        // the handlers are still attached.
        Guard(() => sdk.Record(new JsonObject { ["call"] = "initialize" }));
        DelegateLogCustomEvent += LogCustomEvent;
        DelegateLogEarnVirtualCurrency += LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency += LogSpendVirtualCurrency;
        DelegateLogCustomError += LogCustomError;
    }

    public void Destroy()
    {
        DelegateLogCustomEvent -= LogCustomEvent;
        DelegateLogEarnVirtualCurrency -= LogEarnVirtualCurrency;
        DelegateLogSpendVirtualCurrency -= LogSpendVirtualCurrency;
        DelegateLogCustomError -= LogCustomError;
    }

    void Guard(Action send) => SdkGuard.Run(LOG_PREFIX, send);

    void Design(string eventId, double value) => sdk.Record(new JsonObject { ["call"] = "design", ["eventId"] = eventId, ["value"] = value });

    public void LogCustomEvent(string eventName, string itemName, float value, Dictionary<string, double>? numeric, Dictionary<string, string>? strings) => Guard(() =>
    {
        var item = itemName;
        // Design ids take up to three text values, without their keys, in the dictionary's
        // enumeration order. With eventName "Level", item "Forest", mode = hard and numeric stars
        // = 3, the ids are Level:Main:Forest:hard and Level:stars:Forest:hard.
        foreach (var v in (strings ?? new()).Values.Take(3)) item = item + ":" + v;
        Design($"{eventName}:Main:{item}", value);
        foreach (var (k, v) in numeric ?? new()) Design($"{eventName}:{k}:{item}", v);
    });

    void Resource(string flow, string category, string item, string currency, float value) => Guard(() =>
    {
        // Just zero is dropped; a negative amount is recorded with its sign.
        if (value == 0) return;
        sdk.Record(new JsonObject
        {
            ["call"] = "resource", ["flow"] = flow, ["currency"] = currency, ["amount"] = value, ["itemType"] = category, ["itemId"] = item,
        });
    });

    public void LogEarnVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Resource("Source", itemCategory, itemName, virtualCurrencyName, value);

    public void LogSpendVirtualCurrency(string itemCategory, string itemName, string virtualCurrencyName, float value) =>
        Resource("Sink", itemCategory, itemName, virtualCurrencyName, value);

    /// <summary>
    /// Matches by exact name, not by number, so the two enums may be ordered differently; a name
    /// missing from GASeverity gives Undefined.
    /// </summary>
    public static GASeverity SeverityOf(ErrorSeverity severity) =>
        Enum.TryParse<GASeverity>(severity.ToString(), ignoreCase: false, out var s) ? s : GASeverity.Undefined;

    public void LogCustomError(ErrorSeverity severity, string logMessage) => Guard(() =>
        sdk.Record(new JsonObject { ["call"] = "error", ["severity"] = SeverityOf(severity).ToString(), ["message"] = "CustomError: " + logMessage }));
}
