using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>
/// The outside services of the campaigns, the live operations and the promotion of other games, in one place
/// so a host or a test can put its own in. Each starts as the stand-in that works inside the game.
/// </summary>
public static class LiveOpsServices
{
    /// <summary>This game's own application identifier: never promoted to itself.</summary>
    public const string OwnPackage = "com.tavrin.kitchen";

    static readonly HostLocal<ICampaignFiles> FilesPerHost = new(() => new BackendCampaignFiles());
    public static ICampaignFiles Files { get => FilesPerHost.Value; set => FilesPerHost.Value = value; }
    static readonly HostLocal<ILiveOpsSdk> SdkPerHost = new(() => new LocalLiveOps());
    public static ILiveOpsSdk Sdk { get => SdkPerHost.Value; set => SdkPerHost.Value = value; }
    static readonly HostLocal<IInstalledApps> InstalledAppsPerHost = new(() => new DesktopInstalledApps());
    public static IInstalledApps InstalledApps { get => InstalledAppsPerHost.Value; set => InstalledAppsPerHost.Value = value; }
    /// <summary>The reward popup, when the scene has one; without it a gift is paid all the same.</summary>
    static readonly HostLocal<IGiftPresenter?> GiftsPerHost = new(() => default);
    public static IGiftPresenter? Gifts { get => GiftsPerHost.Value; set => GiftsPerHost.Value = value; }
    /// <summary>Opens a web address; the desktop host puts the browser in. Only http(s) addresses reach it.</summary>
    static readonly HostLocal<Action<string>> OpenUrlPerHost = new(() => url => Log.Info("LiveOpsServices: No browser here to open " + url));
    public static Action<string> OpenUrl { get => OpenUrlPerHost.Value; set => OpenUrlPerHost.Value = value; }
    /// <summary>The cloud messaging service, when the run has an online backend.</summary>
    static readonly HostLocal<Func<IMessaging?>> MessagingPerHost = new(() => DefaultMessaging);
    public static Func<IMessaging?> Messaging { get => MessagingPerHost.Value; set => MessagingPerHost.Value = value; }

    static IMessaging? DefaultMessaging() => OnlineServices.HasBackend ? OnlineServices.Backend.Messaging : null;

    public static void Reset()
    {
        Files = new BackendCampaignFiles();
        Sdk = new LocalLiveOps();
        InstalledApps = new DesktopInstalledApps();
        Gifts = null;
        OpenUrl = url => Log.Info("LiveOpsServices: No browser here to open " + url);
        Messaging = DefaultMessaging;
    }

    /// <summary>Opens an address from downloaded data only when it is a plain http(s) address.</summary>
    public static bool OpenWebAddress(string? url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.UserInfo))
        {
            OpenUrl(uri.AbsoluteUri);
            return true;
        }
        Log.Warning($"LiveOpsServices: \"{url}\" is not a web address; nothing is opened");
        return false;
    }
}
