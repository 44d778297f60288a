using Tavrin.Platform;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Where the players' features find the online services. None are set until the game boots with a backend
/// (tests set their own), and a feature that finds none behaves as for a guest.
/// </summary>
public static class OnlineSeams
{
    public static ICloudAuth? Auth { get; set; }
    public static ISocialSignIn? Social { get; set; }
    public static IGameServicesSignIn? GameServices { get; set; }
    public static IShortLinkMaker? Links { get; set; }
    /// <summary>The local clock of the players' features (gift times, the focus rule); tests pin it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;
    /// <summary>Whether the online services can be reached now; false while none are installed.</summary>
    public static Func<bool> IsReachable { get; set; } = () => false;

    public static bool IsInstalled => Auth != null;

    static OnlineSeams() => Engine.AddResetHook(Reset);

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
