namespace Tavrin.Platform.Online;

/// <summary>A local social-network account this device can log in as: its id and the secret that proves it.</summary>
public sealed record SocialAccount(string Id, string Name, int AvatarIndex, string Secret)
{
    public override string ToString() => $"SocialAccount({Id}, {Name})";
}

/// <summary>A social-network access token; its text form hides the token.</summary>
public sealed record SocialAccessToken(string UserId, string TokenString, DateTime ExpiresUtc, IReadOnlyList<string> Permissions)
{
    public override string ToString() => $"SocialAccessToken({UserId})";
}

/// <summary>A login answer: an error text, or cancelled, or a token.</summary>
public sealed record SocialLoginResult(string? Error, bool Cancelled, SocialAccessToken? AccessToken)
{
    public override string ToString() => $"SocialLoginResult(error {Error != null}, cancelled {Cancelled}, token {AccessToken != null})";
}

/// <summary>A graph answer: raw JSON text, a picture (PNG) or an error text.</summary>
public sealed record GraphResponse(string? RawText, byte[]? Picture, string? Error);

/// <summary>A dialog answer: cancelled, an error text, and the id of what was posted or sent.</summary>
public sealed record DialogResult(bool Cancelled, string? Error, string? Id, string RawText);

/// <summary>Chooses the account of a login, as the social network's own login screen would; null cancels.</summary>
public delegate Task<SocialAccount?> SocialLoginPrompt(IReadOnlyList<SocialAccount> known, CancellationToken ct);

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
