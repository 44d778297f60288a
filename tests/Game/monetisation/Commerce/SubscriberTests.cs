/*
 * Checks what each analytics service receives when the game broadcasts an event. The constructor
 * builds five subscribers on recorders that keep their calls in memory and lets them join the
 * static AnalyticsBroadcaster through Init. A test then calls a broadcaster method and compares
 * the recorded JSON of each service, including those that must stay empty. The subscribers have to
 * be destroyed afterwards, because the broadcaster is shared between tests. The last test stands
 * apart and checks the recorder that writes calls to files.
 */
using System.Text.Json.Nodes;
using Tavrin.Analytics;
using Tavrin.Monetisation;
using Tavrin.Platform.Files;
using static Tavrin.Analytics.AnalyticsBroadcaster;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Monetisation.Commerce;

/// <summary>Keeps every call a service stand-in receives; can be told to fail like a broken SDK.</summary>
sealed class ListRecorder : ISdkRecorder
{
    public readonly List<JsonObject> Calls = new();
    public bool Throw;

    public void Record(JsonObject call)
    {
        // It throws before the call is added, so a failed call leaves no trace in Calls.
        if (Throw) throw new InvalidOperationException("the SDK is down");
        Calls.Add(call);
    }

    /// <summary>
    /// The services label their calls differently, so the first key present is taken: name, then
    /// eventId, then line, and call as the last resort. A missing key reads as null, which moves on
    /// to the next. A call without any of the four breaks this.
    /// </summary>
    public IEnumerable<string> Names => Calls.Select(c => (string?)c["name"] ?? (string?)c["eventId"] ?? (string?)c["line"] ?? (string)c["call"]!);
}

public class SubscriberTests : IDisposable
{
    readonly LogCapture log = new();
    /// <summary>
    /// One recorder per service, except that Firebase takes two: cloud for analytics and crashes
    /// for crash lines.
    /// </summary>
    readonly ListRecorder social = new(), cloud = new(), crashes = new(), game = new(), attribution = new(), liveOps = new();
    readonly List<IAnalyticsSubscriber> subscribers;
    readonly FirebaseAnalyticsSubscriber firebase;

    public SubscriberTests()
    {
        Statics.Reset();
        // The readiness has to be set before Init, where the Firebase subscriber finds out whether
        // it may send.
        CommerceServices.Readiness = new LocalServiceReadiness("Available");
        firebase = new FirebaseAnalyticsSubscriber(cloud, crashes);
        subscribers = new List<IAnalyticsSubscriber>
        {
            new FacebookAnalyticsSubscriber(social), firebase, new GameAnalyticsSubscriber(game),
            new AppsFlyerAnalyticsSubscriber(attribution), new GameOfWhalesAnalyticsSubscriber(liveOps),
        };
        foreach (var s in subscribers) s.Init();
        // Init can already record calls of its own for these two, so they are cleared to let the
        // tests count only what they cause.
        game.Calls.Clear();
        cloud.Calls.Clear();
    }

    public void Dispose()
    {
        // One test destroys these subscribers itself, so Destroy has to bear a second call.
        foreach (var s in subscribers) s.Destroy();
        log.Dispose();
        Tavrin.Platform.Engine.Reset();
    }

    static string Json(JsonNode? n) => n?.ToJsonString() ?? "null";

    [Fact]
    public void ALevelEndBecomesAnAppEventPerNumberAndADesignEventPerNumber()
    {
        // The event's own value, 240, is reported as Main next to the two named numbers, which
        // makes three.
        LogCustomEvent("Level_End", "Map01_Level03", 240, new() { ["Successful_Customers"] = 5, ["Time_Left"] = 12 });

        Assert.Equal(new[] { "Level_End_Main", "Level_End_Successful_Customers", "Level_End_Time_Left" }, social.Names);
        Assert.Equal(new[] { 240f, 5, 12 }, social.Calls.Select(c => (float)c["valueToSum"]!));
        Assert.All(social.Calls, c => Assert.Equal("{\"fb_description\":\"Map01_Level03\"}", Json(c["parameters"])));
        Assert.Equal(new[] { "Level_End:Main:Map01_Level03", "Level_End:Successful_Customers:Map01_Level03", "Level_End:Time_Left:Map01_Level03" }, game.Names);
        // Firebase gets one call with all the numbers as parameters, where the two services above
        // get one call per number.
        Assert.Equal("""[{"name":"item_name","value":"Map01_Level03"},{"name":"value","value":240},{"name":"Successful_Customers","value":5},{"name":"Time_Left","value":12}]""",
            Json(cloud.Calls.Single()["parameters"]));
        Assert.Empty(attribution.Calls); // plain custom events are not for the attribution service
        Assert.Empty(liveOps.Calls);
    }

    [Fact]
    public void GameAnalyticsExtendsTheItemWithTheFirstThreeTexts()
    {
        LogCustomEvent("Story_Event", "X", 1, null, new() { ["p1"] = "a", ["p2"] = "b", ["p3"] = "c", ["p4"] = "d" });
        // The fourth text is dropped. With no numbers given, Main is the only event.
        Assert.Equal(new[] { "Story_Event:Main:X:a:b:c" }, game.Names);
    }

    /// <summary>
    /// The last five columns are the expected calls of each service, and an empty one means no
    /// call. A value of 0 reaches none of them, and a spend of -5 reaches game analytics alone.
    /// Live operations takes whole amounts and cuts 2.9 down to 2. The attribution service receives
    /// nothing in any row.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, "", "", "", "", "")]
    [InlineData(false, -5f, "", "", "Sink/-5", "", "")]
    [InlineData(true, 2.9f, "Earn_Virtual_Currency/2.9", "earn_virtual_currency", "Source/2.9", "acquired/2", "")]
    [InlineData(false, 7f, "Spend_Virtual_Currency/7", "spend_virtual_currency", "Sink/7", "consumed/7", "")]
    public void EarnsAndSpendsReachTheServicesThatTakeTheirValue(bool earn, float value, string fb, string fa, string ga, string live, string af)
    {
        if (earn) LogEarnVirtualCurrency("Level", "Map01_Level01", "Coin", value);
        else LogSpendVirtualCurrency("Upgrade", "Grill", "Coin", value);
        Assert.Equal(fb, string.Join(",", social.Calls.Select(c => $"{c["name"]}/{c["valueToSum"]}")));
        Assert.Equal(fa, string.Join(",", cloud.Names));
        Assert.Equal(ga, string.Join(",", game.Calls.Select(c => $"{c["flow"]}/{c["amount"]}")));
        Assert.Equal(live, string.Join(",", liveOps.Calls.Select(c => $"{c["call"]}/{c["amount"]}")));
        Assert.Equal(af, string.Join(",", attribution.Names));
    }

    [Fact]
    public void APurchaseReachesFourServicesAndOnlyLiveOperationsSeesTheReceipt()
    {
        LogInAppPurchaseAndroid("Consumable", "com.tavrin.kitchen.coins_small", "T-1", "USD", "3/4/2025", "Purchased", 0.99f, "RECEIPT");
        Assert.Equal(new[] { "purchase" }, social.Names);
        Assert.Equal(new[] { "add_to_cart" }, cloud.Names);
        Assert.Equal(10, cloud.Calls[0]["parameters"]!.AsArray().Count);
        Assert.Equal(new[] { "af_purchase" }, attribution.Names);
        // The revenue goes to the attribution service as text, not as a number.
        Assert.Equal("0.99", (string?)attribution.Calls[0]["values"]!["af_revenue"]);
        Assert.Equal("RECEIPT", (string?)liveOps.Calls.Single()["receipt"]);
        // The search runs over the whole JSON of the three other services, so the receipt would be
        // found under any key.
        Assert.DoesNotContain("RECEIPT", string.Join("", social.Calls.Concat(cloud.Calls).Concat(attribution.Calls).Select(c => c.ToJsonString())));
    }

    [Fact]
    public void BeforeTheBackendIsReadyCloudAnalyticsSendsNothingButCrashLinesAndSaysWhyOnce()
    {
        // The subscribers from the constructor are ready and share these recorders, so they must
        // leave first or their calls would be counted too.
        foreach (var s in subscribers) s.Destroy();
        CommerceServices.Readiness = new LocalServiceReadiness("UnavailableOther");
        var waiting = new FirebaseAnalyticsSubscriber(cloud, crashes);
        waiting.Init();
        LogInAppPurchaseAndroid("Consumable", "x", "T", "USD", "d", "Purchased", 1, "r");
        LogCustomEvent("Level_Start", "Map01_Level01", 1);
        SetUserProperties("Total_Coins", 5);
        LogCustomError(ErrorSeverity.Warning, "M");
        Assert.Empty(cloud.Calls);
        Assert.Equal(new[] { "Warning: M" }, crashes.Names);
        // Several events were held back, but the reason is logged a single time.
        Assert.Single(log.Lines, l => l.Line == "FirebaseAnalyticsSubscriber: Firebase could not resolve all Firebase dependencies: UnavailableOther");
        // This subscriber isn't in the list that Dispose goes through, so it has to be destroyed
        // here.
        waiting.Destroy();
    }

    [Fact]
    public void AnErrorGoesToCrashReportingAndGameAnalyticsOnly()
    {
        LogCustomError(ErrorSeverity.Warning, "M");
        Assert.Equal(new[] { "Warning: M" }, crashes.Names);
        // Game analytics gets the severity in a field of its own and a prefixed message, while the
        // crash line joins severity and text.
        Assert.Equal("""{"call":"error","severity":"Warning","message":"CustomError: M"}""", game.Calls.Single().ToJsonString());
        Assert.Empty(social.Calls);
        Assert.Empty(attribution.Calls);
        Assert.Empty(liveOps.Calls);
    }

    [Fact]
    public void AnAdEventReachesOnlyAttributionAndWithoutParametersHasNoValues()
    {
        LogAdEvent(AdCondition.Ad_Impression);
        // Without parameters the values are an empty object, not a missing key.
        Assert.Equal("""{"call":"rich_event","name":"Ad_Impression","values":{}}""", attribution.Calls.Single().ToJsonString());
        Assert.Empty(social.Calls.Concat(cloud.Calls).Concat(game.Calls).Concat(liveOps.Calls));
    }

    [Fact]
    public void AFinancialEventIsACustomEventForItsServicesAndARichEventForAttribution()
    {
        LogFinancialCustomEvent("IAP_ExtraInfo", "com.tavrin.kitchen.coins_small", 1, null, new() { ["Source_of_Click"] = "InAppMenu" });
        Assert.Equal(new[] { "IAP_ExtraInfo_Main" }, social.Names);
        Assert.Equal(new[] { "IAP_ExtraInfo" }, cloud.Names);
        // The attribution service gets one flat set of texts: the item and the value under its own
        // names, then the event's texts under theirs.
        Assert.Equal("""{"af_description":"com.tavrin.kitchen.coins_small","af_value":"1","Source_of_Click":"InAppMenu"}""", Json(attribution.Calls.Single()["values"]));
        Assert.Empty(game.Calls); // game analytics takes no financial events
    }

    [Fact]
    public void AClashingNameFailsThatServiceOnlyWithItsPrefix_AndABrokenServiceStopsNoOther()
    {
        // af_value and fb_description are names that AppsFlyer and Facebook fill themselves, so
        // each of the two meets a duplicate. Firebase uses neither and sends the event.
        LogFinancialCustomEvent("IAP_ExtraInfo", "X", 1, new() { ["af_value"] = 2 }, new() { ["fb_description"] = "clash" });
        // A clash stops the event before anything is recorded, so no part of it is sent.
        Assert.Empty(social.Calls);
        Assert.Empty(attribution.Calls);
        Assert.Single(cloud.Calls);
        Assert.Contains(log.Lines, l => l.Line.StartsWith(FacebookAnalyticsSubscriber.LOG_PREFIX, StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Line.StartsWith(AppsFlyerAnalyticsSubscriber.LOG_PREFIX, StringComparison.Ordinal));

        SetUserProperties(new Dictionary<string, string> { ["Level"] = "2" });
        Assert.Equal("""{"call":"profile","values":{"Level":"2"}}""", liveOps.Calls.Single().ToJsonString());

        // Now the recorder itself fails. The error is caught and logged under the service's
        // prefix, and the event still reaches Facebook.
        game.Throw = true;
        LogCustomEvent("Level_Start", "Map01_Level01", 1);
        Assert.Contains(log.Lines, l => l.Line == GameAnalyticsSubscriber.LOG_PREFIX + "the SDK is down");
        Assert.Equal("Level_Start_Main", social.Names.Single());
    }

    [Fact]
    public void TheServiceFilesTakeOneLinePerCallAndRotateAtTheirSize()
    {
        using var folder = new TempFolder();
        // The recorder writes below the user folder, so the static root is pointed at the
        // temporary one and set back in the finally block even if a check fails.
        UserData.Root = folder.Path;
        try
        {
            var file = new JsonLinesRecorder("test_sdk", maxBytes: 200);
            // Each call is 52 characters of JSON, so ten of them can't fit into 200 bytes and the
            // file has to rotate.
            for (int i = 0; i < 10; i++) file.Record(new JsonObject { ["call"] = "design", ["n"] = i, ["pad"] = new string('x', 20) });
            var now = File.ReadAllLines(file.FilePath!);
            var older = File.ReadAllLines(file.RotatedPath!);
            Assert.True(new FileInfo(file.FilePath!).Length <= 200);
            // The newest call, number 9, must be the last line of the current file.
            Assert.Equal(9, (int)JsonNode.Parse(now[^1])!["n"]!);
            // The current file starts with the number right after the last one in the rotated
            // file, so no call is lost or written twice at the change.
            Assert.Equal((int)JsonNode.Parse(older[^1])!["n"]! + 1, (int)JsonNode.Parse(now[0])!["n"]!);
        }
        finally { UserData.Reset(); }
    }
}
