using Tavrin.Monetisation;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Points the game at an online backend for the run: commerce's services (remote configuration, readiness,
/// the current user, the upload after a purchase) and the players' features (sign-in, friends, links).
/// Without it, everything keeps the local stand-ins that tests use.
/// </summary>
public static class OnlineBoot
{
    /// <summary>What the player is told once when the backend's file was found damaged and built anew.</summary>
    public const string RebuiltTerm = "OnlineNotice_Rebuilt";

    /// <summary>The embedded backend is always there; a server needs a network, unless it runs on this machine.</summary>
    static bool IsReachable(IOnlineBackend backend)
    {
        if (backend.Name == "embedded") return true;
        if (Uri.TryCreate(backend.Name, UriKind.Absolute, out var uri) && uri.IsLoopback) return true;
        try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch (Exception) { return false; }
    }

    public static void Install(IOnlineBackend backend)
    {
        OnlineServices.Backend = backend;
        if (OnlineServices.RebuiltAtStart) PlayerNotices.Post(RebuiltTerm);
        CommerceServices.RemoteConfig = new OnlineRemoteConfigSource(backend.RemoteConfig);
        CommerceServices.Readiness = new OnlineServiceReadiness(backend.Readiness);
        CommerceServices.CurrentUser = new CloudCurrentUser(backend.Auth);
        CommerceServices.Uploader = new CloudProgressUploader();
        OnlineSeams.Auth = new BackendCloudAuth(backend.Auth);
        // A login asks the player: the sign-in screen of the scene, with a name and password of their own.
        backend.Social.LoginPrompt ??= TablematesSignInScreen.Prompt;
        OnlineSeams.Social = new BackendSocialSignIn(backend.Social);
        OnlineSeams.GameServices = new BackendGameServicesSignIn(backend.GameServices);
        OnlineSeams.Links = new BackendShortLinks(backend.Links);
        OnlineSeams.IsReachable = () => IsReachable(backend);
        Log.Info($"OnlineBoot: Online services from {backend.Name}");
    }
}
