using Tavrin.Platform;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// Cloud authentication as the players' features use it. Every completion runs on the main thread.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The service has started (it can answer whether a user is signed in).</summary>
    bool HasInitialized { get; }
    bool HasUserInfo { get; }
    /// <summary>The signed-in cloud user's id; null for nobody.</summary>
    string? UserId { get; }
    /// <summary>The provider ids of the signed-in user, in the user's own order ("facebook.com", …).</summary>
    IReadOnlyList<string> ProviderIds { get; }
    /// <summary>Signs in with a provider credential; true when a user came back.</summary>
    void SignIn(CredentialKind kind, string secret, Action<bool> done);
    /// <summary>Adds the credential to the signed-in user; true when the linked user came back.</summary>
    void Link(CredentialKind kind, string secret, Action<bool> done);
    /// <summary>Removes a provider from the signed-in user; true when the user came back.</summary>
    void Unlink(string providerId, Action<bool> done);
    void SignOut();
}

/// <summary>The social network (our own stand-in) as sign-in and the friend list use it. Completions on the main thread.</summary>
public interface ISocialSignIn
{
    bool IsInitialized { get; }
    bool HasLoggedIn { get; }
    /// <summary>The player's id on the social network; null while not logged in.</summary>
    string? UserId { get; }
    string? AccessToken { get; }
    void Login(Action<bool> done);
    /// <summary>The raw answer of the friends graph request, or null when it failed.</summary>
    void GetFriends(Action<string?> rawJson);
    void SignOut();
}

/// <summary>The OS game services as sign-in, the friend list and the leaderboard name use them. Completions on the main thread.</summary>
public interface IGameServicesSignIn
{
    bool IsAuthenticated { get; }
    string? PlayerId { get; }
    string? PlayerName { get; }
    /// <summary>Authenticates and hands back a one-time server auth code; null when refused.</summary>
    void SignIn(Action<string?> authCode);
    /// <summary>Authenticates the local player only.</summary>
    void Authenticate(Action<bool> done);
    /// <summary>The player's friends; null when they could not be read.</summary>
    void GetFriends(Action<IReadOnlyList<GameFriend>?> done);
    void SignOut();
}

/// <summary>Makes short invitation links; the answer (a URL, or null with the failure logged) comes on the main thread.</summary>
public interface IShortLinkMaker
{
    void Create(LinkDescription description, Action<string?> done);
}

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
