using Tavrin.Platform;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Where the players' features find the online services. None are set until the game boots with a backend
/// (tests set their own), and a feature that finds none behaves as for a guest.
/// </summary>
public static class OnlineSeams
{
    static readonly HostLocal<ICloudAuth?> AuthPerHost = new(() => default);
    public static ICloudAuth? Auth { get => AuthPerHost.Value; set => AuthPerHost.Value = value; }
    static readonly HostLocal<ISocialSignIn?> SocialPerHost = new(() => default);
    public static ISocialSignIn? Social { get => SocialPerHost.Value; set => SocialPerHost.Value = value; }
    static readonly HostLocal<IGameServicesSignIn?> GameServicesPerHost = new(() => default);
    public static IGameServicesSignIn? GameServices { get => GameServicesPerHost.Value; set => GameServicesPerHost.Value = value; }
    static readonly HostLocal<IShortLinkMaker?> LinksPerHost = new(() => default);
    public static IShortLinkMaker? Links { get => LinksPerHost.Value; set => LinksPerHost.Value = value; }
    /// <summary>The local clock of the players' features (gift times, the focus rule); tests pin it.</summary>
    static readonly HostLocal<Func<DateTime>> NowPerHost = new(() => () => DateTime.Now);
    public static Func<DateTime> Now { get => NowPerHost.Value; set => NowPerHost.Value = value; }
    /// <summary>Whether the online services can be reached now; false while none are installed.</summary>
    static readonly HostLocal<Func<bool>> IsReachablePerHost = new(() => () => false);
    public static Func<bool> IsReachable { get => IsReachablePerHost.Value; set => IsReachablePerHost.Value = value; }

    public static bool IsInstalled => Auth != null;

    public static void Reset()
    {
        Auth = null;
        Social = null;
        GameServices = null;
        Links = null;
        Now = () => DateTime.Now;
        IsReachable = () => false;
    }

    /// <summary>The tree of the online backend, when one is in place.</summary>
    public static IRealtimeDatabase? Database => OnlineServices.HasBackend ? OnlineServices.Backend.Database : null;

    /// <summary>The authentication wrapper exists and has no cloud user.</summary>
    public static bool NoCloudUser => Auth is { HasUserInfo: false };
}
