namespace Tavrin.Platform.Online;

/// <summary>
/// The social network stand-in: accounts made in the game (a name and an avatar), friendships, pictures,
/// a login with permissions, the graph ("/me", "/me/picture?width=256", "/me/friends", "{id}/picture?…",
/// "/{app}/scores"), and the share and app-request dialogs.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    Task InitAsync(CancellationToken ct = default);

    /// <summary>Accounts made on this device.</summary>
    IReadOnlyList<SocialAccount> KnownAccounts { get; }
    Task<SocialAccount> CreateAccountAsync(string name, int avatarIndex, CancellationToken ct = default);
    /// <summary>An account with a name of the player's own and a password, known on this device from now on.</summary>
    Task<SocialAccount> SignUpAsync(string name, string password, int avatarIndex, CancellationToken ct = default);
    /// <summary>The account of that name and password, made known on this device (any device may sign in).</summary>
    Task<SocialAccount> SignInWithPasswordAsync(string name, string password, CancellationToken ct = default);
    /// <summary>Who the login picks; without a prompt the first known account is used, and none cancels.</summary>
    SocialLoginPrompt? LoginPrompt { get; set; }

    bool IsLoggedIn { get; }
    SocialAccessToken? CurrentToken { get; }
    Task<SocialLoginResult> LoginAsync(IReadOnlyList<string> permissions, CancellationToken ct = default);
    /// <summary>Logs in as the given account without the prompt.</summary>
    Task<SocialLoginResult> LoginAsAsync(SocialAccount account, IReadOnlyList<string> permissions, CancellationToken ct = default);
    void LogOut();

    Task<GraphResponse> GraphGetAsync(string graphPath, CancellationToken ct = default);
    Task SetPictureAsync(byte[] png, CancellationToken ct = default);
    Task AddFriendAsync(string friendId, CancellationToken ct = default);
    Task<DialogResult> ShareLinkAsync(string link, string linkName, CancellationToken ct = default);
    Task<DialogResult> AppRequestAsync(string message, string title, CancellationToken ct = default);
    /// <summary>Decides the dialogs' answers (the player's choice); without one they are sent.</summary>
    Func<string, bool>? DialogPrompt { get; set; }
}
