using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>
/// The outside services the shop, the ads, the remote configuration and the analytics use, in one place so the
/// online backend (or a test) can put its own in. Each starts as the stand-in that works inside the game.
/// </summary>
public static class CommerceServices
{
    static readonly HostLocal<IRemoteConfigSource> RemoteConfigPerHost = new(() => new LocalRemoteConfigSource());
    public static IRemoteConfigSource RemoteConfig { get => RemoteConfigPerHost.Value; set => RemoteConfigPerHost.Value = value; }
    static readonly HostLocal<IServiceReadiness> ReadinessPerHost = new(() => new LocalServiceReadiness());
    public static IServiceReadiness Readiness { get => ReadinessPerHost.Value; set => ReadinessPerHost.Value = value; }
    static readonly HostLocal<IProgressUploader> UploaderPerHost = new(() => new LocalProgressUploader());
    public static IProgressUploader Uploader { get => UploaderPerHost.Value; set => UploaderPerHost.Value = value; }
    static readonly HostLocal<ICurrentUser> CurrentUserPerHost = new(() => new GuestUser());
    public static ICurrentUser CurrentUser { get => CurrentUserPerHost.Value; set => CurrentUserPerHost.Value = value; }
    /// <summary>The local clock every campaign, receipt and purchase date reads (tests pin it).</summary>
    static readonly HostLocal<Func<DateTime>> NowPerHost = new(() => () => DateTime.Now);
    public static Func<DateTime> Now { get => NowPerHost.Value; set => NowPerHost.Value = value; }

    public static void Reset()
    {
        RemoteConfig = new LocalRemoteConfigSource();
        Readiness = new LocalServiceReadiness();
        Uploader = new LocalProgressUploader();
        CurrentUser = new GuestUser();
        Now = () => DateTime.Now;
    }
}
