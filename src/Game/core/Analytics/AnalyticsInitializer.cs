using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Analytics;

/// <summary>
/// Lives for the whole run from the first scene: creates the analytics subscribers once, in the order of
/// <see cref="SubscriberFactories"/>, and reports every later scene load. A later copy removes its own object.
/// </summary>
public class AnalyticsInitializer : Component
{
    static readonly HostLocal<AnalyticsInitializer?> instancePerHost = new(() => default);
    static ref AnalyticsInitializer? instance => ref instancePerHost.Value;

    /// <summary>The first initializer of the run while it lives.</summary>
    public static AnalyticsInitializer? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The services to create, in the order they receive each report. The services register here.</summary>
    static readonly HostLocal<List<Func<IAnalyticsSubscriber>>> SubscriberFactoriesPerHost = new(() => new());
    public static List<Func<IAnalyticsSubscriber>> SubscriberFactories => SubscriberFactoriesPerHost.Value;

    readonly List<IAnalyticsSubscriber> subscribers = new();
    Subscriptions? sceneHooks;

    Subscriptions SceneHooks => sceneHooks ??= new Subscriptions()
        .On(() => SceneManager.SceneLoaded += OnSceneLoaded, () => SceneManager.SceneLoaded -= OnSceneLoaded);

    public IReadOnlyList<IAnalyticsSubscriber> Subscribers => subscribers;

    protected internal override void Start()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        // The debug panel can switch analytics off for the whole run.
        if (DeveloperSwitches.IsOff(o => o.EnableAnalytics)) return;
        foreach (var make in SubscriberFactories)
        {
            var subscriber = make();
            subscriber.Init();
            subscribers.Add(subscriber);
        }
        SceneHooks.SubscribeAll();
    }

    void OnSceneLoaded(Scene scene) => OnSceneLoaded(scene.Name);

    public void OnSceneLoaded(string sceneName) =>
        AnalyticsBroadcaster.LogCustomEvent(AnalyticsVocabulary.Events.SceneLoaded, sceneName, 1);

    protected internal override void OnDestroy()
    {
        SceneHooks.UnsubscribeAll();
        foreach (var s in subscribers) s.Destroy();
        subscribers.Clear();
        Singleton.Release(ref instance, this);
    }
}
