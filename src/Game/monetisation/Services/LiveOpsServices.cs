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

    public static ICampaignFiles Files { get; set; } = new BackendCampaignFiles();
    public static ILiveOpsSdk Sdk { get; set; } = new LocalLiveOps();
    public static IInstalledApps InstalledApps { get; set; } = new DesktopInstalledApps();
    /// <summary>The reward popup, when the scene has one; without it a gift is paid all the same.</summary>
    public static IGiftPresenter? Gifts { get; set; }
    /// <summary>Opens a web address; the desktop host puts the browser in. Only http(s) addresses reach it.</summary>
    public static Action<string> OpenUrl { get; set; } = url => Log.Info("LiveOpsServices: No browser here to open " + url);
    /// <summary>The cloud messaging service, when the run has an online backend.</summary>
    public static Func<IMessaging?> Messaging { get; set; } = DefaultMessaging;

    static IMessaging? DefaultMessaging() => OnlineServices.HasBackend ? OnlineServices.Backend.Messaging : null;

    static LiveOpsServices() => Engine.AddResetHook(Reset);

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
