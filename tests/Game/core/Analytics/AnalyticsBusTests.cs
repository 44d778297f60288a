using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Tests.Core.Analytics;

/// <summary>A stand-in service that joins the custom-event list and remembers what reached it.</summary>
sealed class RecordingSubscriber : IAnalyticsSubscriber
{
    public readonly List<string> Events = new();
    public int Inits, Destroys;

    public void Init()
    {
        Inits++;
        AnalyticsBroadcaster.DelegateLogCustomEvent += Record;
    }

    public void Destroy()
    {
        Destroys++;
        AnalyticsBroadcaster.DelegateLogCustomEvent -= Record;
    }

    void Record(string e, string item, float value, Dictionary<string, double>? n, Dictionary<string, string>? s) => Events.Add(e + "/" + item);
}

public class AnalyticsBusTests
{
    public AnalyticsBusTests() => Statics.Reset();

    [Theory]
    [InlineData("IOS", "", "Coin", "N/A", "IOS")]
    [InlineData("Android", "receipt", "", "receipt", "Android")]
    public void PurchasesNameTheirPlatformAndEmptyTextsBecomeNotAvailable(string platform, string receipt, string currency,
        string sentReceipt, string sentPlatform)
    {
        var sent = new List<string>();
        AnalyticsBroadcaster.DelegateLogInAppPurchase += (cat, item, tx, cur, date, state, v, rec, plat) =>
            sent.Add(string.Join("|", cat, item, tx, cur, date, state, v, rec, plat));
        if (platform == "IOS") AnalyticsBroadcaster.LogInAppPurchaseIOS("Consumable", "coins_1", null, currency, "", "Purchased", 0.99f, receipt);
        else AnalyticsBroadcaster.LogInAppPurchaseAndroid("Consumable", "coins_1", null, currency, "", "Purchased", 0.99f, receipt);

        var cur = currency.Length == 0 ? "N/A" : currency;
        Assert.Equal(new[] { $"Consumable|coins_1|N/A|{cur}|N/A|Purchased|0.99|{sentReceipt}|{sentPlatform}" }, sent);
    }

    [Fact]
    public void AdEventsAndFinancialEventsKeepTheirOwnListsAndDictionaries()
    {
        var ads = new List<(AnalyticsBroadcaster.AdCondition, object?, object?)>();
        var financial = new List<string>();
        var custom = new List<string>();
        AnalyticsBroadcaster.DelegateLogAdEvent += (a, n, s) => ads.Add((a, n, s));
        AnalyticsBroadcaster.DelegateLogFinancialCustomEvent += (e, i, v, n, s) => financial.Add(e + "/" + i + "/" + s!["Source_of_Click"]);
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, i, v, n, s) => custom.Add(e);

        AnalyticsBroadcaster.LogAdEvent(AnalyticsBroadcaster.AdCondition.Ad_Rewarded, null, null);
        AnalyticsBroadcaster.LogFinancialCustomEvent(AnalyticsVocabulary.Events.IAPExtraInfo, "",
            1, null, new Dictionary<string, string> { [AnalyticsVocabulary.Parameters.SourceOfClick] = "" });

        Assert.Equal(new[] { (AnalyticsBroadcaster.AdCondition.Ad_Rewarded, (object?)null, (object?)null) }, ads);
        // Custom events hand their dictionaries on untouched, the financial list too.
        Assert.Equal(new[] { "IAP_ExtraInfo/N/A/" }, financial);
        Assert.Empty(custom);
    }

    [Fact]
    public void WithNoHandlerOfAKindNothingIsCalledOrMade()
    {
        AnalyticsBroadcaster.DelegateLogCustomEvent += (_, _, _, _, _) => throw new Xunit.Sdk.XunitException("wrong list");
        AnalyticsBroadcaster.LogFinancialCustomEvent(null, null, 1);
        AnalyticsBroadcaster.LogAdEvent(AnalyticsBroadcaster.AdCondition.Ad_Click);
        AnalyticsBroadcaster.LogInAppPurchase(null, null, null, null, null, null, 1, null, null);
    }

    [Fact]
    public void TheFirstInitializerMakesTheServicesOnceAndReportsEverySceneLoad()
    {
        var made = new List<RecordingSubscriber>();
        AnalyticsInitializer.SubscriberFactories.Add(() => { var s = new RecordingSubscriber(); made.Add(s); return s; });
        var first = new GameObject("Analytics").AddComponent<AnalyticsInitializer>();
        Tavrin.Platform.Engine.Step(0.02f);
        var second = new GameObject("Analytics").AddComponent<AnalyticsInitializer>();
        Tavrin.Platform.Engine.Step(0.02f);

        Assert.Same(first, AnalyticsInitializer.Instance);
        Assert.True(second.IsDestroyed);
        var service = Assert.Single(made);
        Assert.Equal(1, service.Inits);

        SceneManager.RegisterScene("Empty", () => { });
        SceneManager.LoadScene("Empty");
        Tavrin.Platform.Engine.Step(0.02f);
        SceneManager.LoadScene("Empty");
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal(new[] { "Scene_Loaded/Empty", "Scene_Loaded/Empty" }, service.Events);

        GameObject.Destroy(first.GameObject);
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal(1, service.Destroys);
        Assert.Null(AnalyticsBroadcaster.DelegateLogCustomEvent);
    }

#if DEVELOPER_BUILD
    [Fact]
    public void TheDebugPanelCanSwitchAnalyticsOffForTheRun()
    {
        var made = 0;
        AnalyticsInitializer.SubscriberFactories.Add(() => { made++; return new RecordingSubscriber(); });
        var panel = new GameObject("Cheater").AddComponent<Cheater>();
        panel.CheaterOptions.EnableAnalytics = false;
        new GameObject("Analytics").AddComponent<AnalyticsInitializer>();
        Tavrin.Platform.Engine.Step(0.02f);
        var seen = new List<string>();
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, _, _, _, _) => seen.Add(e);
        SceneManager.RegisterScene("Empty", () => { });
        SceneManager.LoadScene("Empty");
        Tavrin.Platform.Engine.Step(0.02f);

        Assert.Equal(0, made);
        Assert.DoesNotContain(AnalyticsVocabulary.Events.SceneLoaded, seen);
    }
#endif

    [Theory]
    [InlineData("Level_Up_To_05", true)]
    [InlineData("Level_Up_To_07", false)]
    [InlineData("Mission_Reached", true)]
    [InlineData("Mission_reached", false)]
    public void TheVocabularyKnowsItsEventNames(string name, bool known) =>
        Assert.Equal(known, AnalyticsVocabulary.Events.IsKnown(name));
}
