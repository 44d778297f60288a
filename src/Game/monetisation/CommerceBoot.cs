using Tavrin.Analytics;

namespace Tavrin.Monetisation;

/// <summary>
/// Start-up of the shop, ads and analytics services of a run: the five analytics services join the
/// initializer's list (once) and the fault switches are read from the environment.
/// </summary>
public static class CommerceBoot
{
    public static void Install()
    {
        CommerceSwitches.FromEnvironment();
        if (AnalyticsInitializer.SubscriberFactories.Count > 0) return;
        AnalyticsInitializer.SubscriberFactories.Add(() => new FacebookAnalyticsSubscriber());
        AnalyticsInitializer.SubscriberFactories.Add(() => new FirebaseAnalyticsSubscriber());
        AnalyticsInitializer.SubscriberFactories.Add(() => new GameAnalyticsSubscriber());
        AnalyticsInitializer.SubscriberFactories.Add(() => new AppsFlyerAnalyticsSubscriber());
        AnalyticsInitializer.SubscriberFactories.Add(() => new GameOfWhalesAnalyticsSubscriber());
    }
}
