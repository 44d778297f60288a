using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// Starts install attribution once per run. There is no attribution service on the desktop: the start only
/// records that it happened (with the application id), so a scene loaded again changes nothing.
/// </summary>
public class TavrinAppsFlyer : Component
{
    public const string AppId = "com.tavrin.kitchens";
    static readonly HostLocal<TavrinAppsFlyer?> instancePerHost = new(() => default);
    static ref TavrinAppsFlyer? instance => ref instancePerHost.Value;

    public static TavrinAppsFlyer? Instance => instance;

    protected internal override void Start()
    {
        if (instance != null) return;
        instance = this;
        Log.Info($"TavrinAppsFlyer: Attribution started for {AppId}");
    }
}
