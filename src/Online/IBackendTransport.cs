/*
 * Carries requests whose caller supplies the identity with the call, since the interface exposes
 * no current user or session. User calls take an id token, renewal and sign-out take a refresh
 * token, and game player calls after creation take a player id with its secret. On the social
 * side, SocialLoginAsync trades an account id and secret for the access token that the graph,
 * picture, friend and post calls need. The caller therefore has to keep these values and pass them
 * in again.
 */
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

/// <summary>
/// The requests a client sends to a backend, with the session's id token where one is needed: answered
/// in-process by the embedded backend, or over HTTP by the server. <see cref="OnlineClient"/> builds the
/// contract's services on top (current user, token renewal, local keys, remote-config rules, dialogs).
/// </summary>
public interface IBackendTransport : IDisposable
{
    string Name { get; }

    Task<AuthAnswer> SignInAnonymouslyAsync(CancellationToken ct);
    Task<AuthAnswer> SignInAsync(Credential credential, CancellationToken ct);
    Task<AuthAnswer> LinkAsync(string idToken, Credential credential, CancellationToken ct);
    Task<CloudUser> UnlinkAsync(string idToken, string providerId, CancellationToken ct);
    Task<CloudUser> GetUserAsync(string idToken, CancellationToken ct);
    Task<CloudUser> UpdateProfileAsync(string idToken, string displayName, string photoUrl, CancellationToken ct);
    /// <summary>
    /// Takes the refresh token rather than the id token, so renewal does not depend on still
    /// holding a usable id token. User and tokens come back as a pair, letting the caller replace
    /// both together.
    /// </summary>
    Task<(CloudUser User, SessionTokens Tokens)> RefreshAsync(string refreshToken, CancellationToken ct);
    Task SignOutAsync(string refreshToken, CancellationToken ct);
    Task SendPasswordResetAsync(string email, CancellationToken ct);

    /// <summary>
    /// The id token is nullable in the database calls, so a request can be made with no signed-in
    /// user. The result can be null too, which is also how JsonNode represents a JSON null.
    /// </summary>
    Task<JsonNode?> GetAsync(string? idToken, string path, CancellationToken ct);
    Task SetRawAsync(string? idToken, string path, string json, CancellationToken ct);
    /// <summary>
    /// Values in the dictionary may be null, so code handling the children must not assume a node
    /// behind each key.
    /// </summary>
    Task UpdateAsync(string? idToken, string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct);
    /// <summary>Removes the node; true when this call found something there, or (with a claim) when this claim took it before.</summary>
    Task<bool> TakeAsync(string? idToken, string path, string? claim, CancellationToken ct);
    Task<JsonNode?> QueryAsync(string? idToken, string path, string orderByChild, int limitToFirst, CancellationToken ct);
    /// <summary>
    /// The bound is a double, so whole numbers beyond 2^53 may be rounded before comparison:
    /// 9007199254740993 arrives as 9007199254740992.
    /// </summary>
    Task<long> CountBelowAsync(string? idToken, string path, string orderByChild, double value, CancellationToken ct);

    Task<FileDownload> OpenFileAsync(string objectPath, CancellationToken ct);
    Task<IReadOnlyDictionary<string, string>> FetchConfigAsync(CancellationToken ct);

    Task<ShortLinkResult> CreateShortLinkAsync(LinkDescription description, CancellationToken ct);
    Task<string> ResolveShortLinkAsync(string code, CancellationToken ct);
    Task SubscribeAsync(string messagingToken, string topic, CancellationToken ct);
    Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct);
    Task<bool> DeleteNotificationAsync(string id, string appId, CancellationToken ct);

    Task<SocialAccount> CreateSocialAccountAsync(string name, int avatarIndex, CancellationToken ct);
    Task<SocialAccount> SocialSignUpAsync(string name, string password, int avatarIndex, CancellationToken ct);
    Task<SocialAccount> SocialPasswordSignInAsync(string name, string password, CancellationToken ct);
    Task<SocialAccessToken> SocialLoginAsync(string accountId, string secret, IReadOnlyList<string> permissions, CancellationToken ct);
    Task<GraphResponse> SocialGraphAsync(string accessToken, string graphPath, CancellationToken ct);
    Task SocialSetPictureAsync(string accessToken, byte[] png, CancellationToken ct);
    Task SocialAddFriendAsync(string accessToken, string friendId, CancellationToken ct);
    Task<string> SocialPostAsync(string accessToken, string kind, JsonObject body, CancellationToken ct);

    Task<GamePlayer> CreateGamePlayerAsync(string name, CancellationToken ct);
    /// <summary>
    /// The outcome is a bool, so callers must check it; completing without an exception does not
    /// mean the player was accepted.
    /// </summary>
    Task<bool> AuthenticatePlayerAsync(string playerId, string secret, CancellationToken ct);
    Task<string> ServerAuthCodeAsync(string playerId, string secret, CancellationToken ct);
    Task<IReadOnlyList<GameFriend>> GameFriendsAsync(string playerId, string secret, CancellationToken ct);
    Task AddGameFriendAsync(string playerId, string secret, string friendId, CancellationToken ct);
}
