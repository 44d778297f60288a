/*
 * Wraps the game services so that callers get plain callbacks on the main thread. The properties
 * read the service's present state, while sign-in, authentication and the friend list run through
 * OnMain.Run, where an exception is logged and turned into null or false.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The OS game-services stand-in.</summary>
public sealed class BackendGameServicesSignIn : IGameServicesSignIn
{
    readonly IGameServices services;

    public BackendGameServicesSignIn(IGameServices services) => this.services = services;

    public bool IsAuthenticated => services.IsAuthenticated;
    public string? PlayerId => services.LocalPlayer?.Id;
    public string? PlayerName => services.LocalPlayer?.Name;

    public void SignIn(Action<string?> authCode) =>
        OnMain.Run(async () =>
        {
            // A refusal ends here, before a server code is requested, and gives the caller the
            // same null as an exception would.
            if (!await services.AuthenticateAsync().ConfigureAwait(false)) return null;
            return await services.GetServerAuthCodeAsync().ConfigureAwait(false);
        }, authCode, null, "BackendGameServicesSignIn: The game services sign-in failed");

    public void Authenticate(Action<bool> done) =>
        OnMain.Run(() => services.AuthenticateAsync(), done, false, "BackendGameServicesSignIn: The game services authentication failed");

    /// <summary>
    /// Null stands for a failed read, so a caller can tell it from a player with an empty friend
    /// list.
    /// </summary>
    public void GetFriends(Action<IReadOnlyList<GameFriend>?> done) =>
        OnMain.Run<IReadOnlyList<GameFriend>?>(async () => await services.GetFriendsAsync().ConfigureAwait(false), done, null,
            "BackendGameServicesSignIn: The game services friends could not be read");

    public void SignOut() => services.SignOut();
}
