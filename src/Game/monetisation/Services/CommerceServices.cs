using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>
/// The outside services the shop, the ads, the remote configuration and the analytics use, in one place so the
/// online backend (or a test) can put its own in. Each starts as the stand-in that works inside the game.
/// </summary>
public static class CommerceServices
{
    public static IRemoteConfigSource RemoteConfig { get; set; } = new LocalRemoteConfigSource();
    public static IServiceReadiness Readiness { get; set; } = new LocalServiceReadiness();
    public static IProgressUploader Uploader { get; set; } = new LocalProgressUploader();
    public static ICurrentUser CurrentUser { get; set; } = new GuestUser();
    /// <summary>The local clock every campaign, receipt and purchase date reads (tests pin it).</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    static CommerceServices() => Engine.AddResetHook(Reset);

    public static void Reset()
    {
        RemoteConfig = new LocalRemoteConfigSource();
        Readiness = new LocalServiceReadiness();
        Uploader = new LocalProgressUploader();
        CurrentUser = new GuestUser();
        Now = () => DateTime.Now;
    }
}
