/*
 * Serves backend calls inside the game's own process by handing them to one BackendCore over a
 * local SQLite store, to a folder of files, or to a configuration file. Account and data calls
 * first turn the id token into a user id or a Principal, and only then reach the core. Social and
 * game player calls skip that step and pass their own access token or secret through. A background
 * loop runs the gift relay against the same store as the core, so disposal has to stop the loop
 * before it closes the core.
 */
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The embedded backend: the backend's behaviour in this process over its own SQLite file, with the relay
/// running beside it. Requests carry session tokens exactly as they would to the server, so the embedded and
/// the server backend obey the same rules.
/// </summary>
public sealed class EmbeddedTransport : IBackendTransport
{
    readonly BackendCore core;
    readonly FolderFileStore files;
    readonly string? configPath;
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Null when the relay interval is zero or less; Dispose waits on it so that a running pass can
    /// finish before the core goes away.
    /// </summary>
    readonly Task? relayLoop;

    public EmbeddedTransport(EmbeddedSettings settings)
    {
        // The core is built first because the relay below shares its Store; a second store here
        // would leave the two working through separate objects.
        core = new BackendCore(new OnlineStore(new SqliteStoreDialect(settings.DatabasePath)), settings.Backend);
        files = new FolderFileStore(settings.FileStoreRoot);
        configPath = settings.RemoteConfigPath;
        // The relay receives the Clock delegate as it stands now, so replacing Clock on the
        // options afterwards does not reach it. Set a test clock before constructing the
        // transport.
        Relay = new GiftRelay(core.Store, settings.Backend.Clock);
        // Started last, once the relay it uses is in place. With no interval nothing runs by
        // itself, and the owner has to call Relay.RunOnceAsync.
        if (settings.RelayInterval > TimeSpan.Zero) relayLoop = Task.Run(() => RelayLoop(settings.RelayInterval, stop.Token));
    }

    public string Name => "embedded";
    public BackendCore Core => core;
    public GiftRelay Relay { get; }

    async Task RelayLoop(TimeSpan interval, CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                // The delay comes first, so the first pass runs one interval after start. Each
                // pass is awaited before the next delay, so passes of this loop never overlap:
                // with a 10 second interval and a 3 second pass, passes start about 13 seconds
                // apart.
                await Task.Delay(interval, ct).ConfigureAwait(false);
                await Relay.RunOnceAsync(ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e) { OnlineLog.Error($"EmbeddedTransport: The relay pass failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// Turns a finished sign-in into an answer by issuing a session for the resulting user. If
    /// issuing throws, the caller gets no answer although the sign-in step has already run.
    /// </summary>
    async Task<AuthAnswer> Answer(SignInResult r, CancellationToken ct) =>
        new(r.User, r.Provider, r.IsNewUser, await core.IssueSessionAsync(r.User.UserId, ct).ConfigureAwait(false));

    /// <summary>
    /// For calls that need a signed-in user: a Principal with a null Uid becomes a NotSignedIn
    /// error here, before the core operation starts.
    /// </summary>
    async Task<string> Uid(string idToken, CancellationToken ct) =>
        (await core.PrincipalOfAsync(idToken, ct).ConfigureAwait(false)).Uid
        ?? throw new OnlineException(OnlineError.NotSignedIn, "The session has ended");

    /// <summary>
    /// For data calls, where the token may be null. Unlike Uid, it does not refuse a Principal
    /// without a user; the Principal goes on to the core with the request.
    /// </summary>
    Task<Principal> Who(string? idToken, CancellationToken ct) => core.PrincipalOfAsync(idToken, ct);

    public async Task<AuthAnswer> SignInAnonymouslyAsync(CancellationToken ct) => await Answer(await core.SignInAnonymouslyAsync(ct), ct);
    public async Task<AuthAnswer> SignInAsync(Credential credential, CancellationToken ct) => await Answer(await core.SignInWithCredentialAsync(credential, ct), ct);

    public async Task<AuthAnswer> LinkAsync(string idToken, Credential credential, CancellationToken ct)
    {
        var r = await core.LinkAsync(await Uid(idToken, ct), credential, ct);
        // Linking keeps the current session: the caller's own id token is handed back and no new
        // session is issued. IsNewUser is fixed to false because the credential is added to an
        // existing user.
        return new AuthAnswer(r.User, r.Provider, false, new SessionTokens(idToken, "", DateTimeOffset.MinValue));
    }

    public async Task<CloudUser> UnlinkAsync(string idToken, string providerId, CancellationToken ct) => await core.UnlinkAsync(await Uid(idToken, ct), providerId, ct);
    public async Task<CloudUser> GetUserAsync(string idToken, CancellationToken ct) => await core.GetUserAsync(await Uid(idToken, ct), ct);
    public async Task<CloudUser> UpdateProfileAsync(string idToken, string displayName, string photoUrl, CancellationToken ct) =>
        await core.UpdateProfileAsync(await Uid(idToken, ct), displayName, photoUrl, ct);

    public async Task<(CloudUser User, SessionTokens Tokens)> RefreshAsync(string refreshToken, CancellationToken ct)
    {
        // The user is read second because the refresh yields only a user id and tokens, and that
        // id selects the profile to return.
        var (uid, tokens) = await core.RefreshAsync(refreshToken, ct);
        return (await core.GetUserAsync(uid, ct), tokens);
    }

    public Task SignOutAsync(string refreshToken, CancellationToken ct) => core.EndSessionAsync(refreshToken, ct);
    public Task SendPasswordResetAsync(string email, CancellationToken ct) => Task.CompletedTask;

    public async Task<JsonNode?> GetAsync(string? idToken, string path, CancellationToken ct) => await core.GetAsync(await Who(idToken, ct), path, ct);
    public async Task SetRawAsync(string? idToken, string path, string json, CancellationToken ct) => await core.SetRawJsonAsync(await Who(idToken, ct), path, json, ct);
    public async Task UpdateAsync(string? idToken, string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct) =>
        await core.UpdateChildrenAsync(await Who(idToken, ct), path, children, ct);
    public async Task<bool> TakeAsync(string? idToken, string path, string? claim, CancellationToken ct) => await core.TakeAsync(await Who(idToken, ct), path, claim, ct);
    public async Task<JsonNode?> QueryAsync(string? idToken, string path, string orderByChild, int limitToFirst, CancellationToken ct) =>
        await core.QueryAsync(await Who(idToken, ct), path, orderByChild, limitToFirst, ct);

    public async Task<long> CountBelowAsync(string? idToken, string path, string orderByChild, double value, CancellationToken ct) =>
        await core.CountBelowAsync(await Who(idToken, ct), path, orderByChild, value, ct);

    /// <summary>
    /// The file is opened synchronously during the call, so an exception from Open is thrown
    /// straight to the caller and not through the returned task; the cancellation token plays no
    /// part.
    /// </summary>
    public Task<FileDownload> OpenFileAsync(string objectPath, CancellationToken ct) => Task.FromResult(files.Open(objectPath));
    public Task<IReadOnlyDictionary<string, string>> FetchConfigAsync(CancellationToken ct) => Task.FromResult(RemoteConfigFile.Load(configPath));

    public Task<ShortLinkResult> CreateShortLinkAsync(LinkDescription description, CancellationToken ct) => core.CreateShortLinkAsync(description, ct);
    public Task<string> ResolveShortLinkAsync(string code, CancellationToken ct) => core.ResolveShortLinkAsync(code, ct);
    public Task SubscribeAsync(string messagingToken, string topic, CancellationToken ct) => core.SubscribeAsync(messagingToken, topic, ct);
    public Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct) => core.PostNotificationAsync(parameters, ct);
    public Task<bool> DeleteNotificationAsync(string id, string appId, CancellationToken ct) => core.DeleteNotificationAsync(id, appId, ct);

    public Task<SocialAccount> CreateSocialAccountAsync(string name, int avatarIndex, CancellationToken ct) => core.CreateSocialAccountAsync(name, avatarIndex, ct);
    public Task<SocialAccount> SocialSignUpAsync(string name, string password, int avatarIndex, CancellationToken ct) => core.SocialSignUpAsync(name, password, avatarIndex, ct);
    public Task<SocialAccount> SocialPasswordSignInAsync(string name, string password, CancellationToken ct) => core.SocialPasswordSignInAsync(name, password, ct);
    public Task<SocialAccessToken> SocialLoginAsync(string accountId, string secret, IReadOnlyList<string> permissions, CancellationToken ct) =>
        core.SocialLoginAsync(accountId, secret, permissions, ct);
    public Task<GraphResponse> SocialGraphAsync(string accessToken, string graphPath, CancellationToken ct) => core.SocialGraphAsync(accessToken, graphPath, ct);
    public Task SocialSetPictureAsync(string accessToken, byte[] png, CancellationToken ct) => core.SocialSetPictureAsync(accessToken, png, ct);
    public Task SocialAddFriendAsync(string accessToken, string friendId, CancellationToken ct) => core.SocialAddFriendAsync(accessToken, friendId, ct);
    public Task<string> SocialPostAsync(string accessToken, string kind, JsonObject body, CancellationToken ct) => core.SocialPostAsync(accessToken, kind, body, ct);

    public Task<GamePlayer> CreateGamePlayerAsync(string name, CancellationToken ct) => core.CreateGamePlayerAsync(name, ct);
    /// <summary>
    /// Game player calls carry the player id and secret each time, so they work without a backend
    /// session or id token.
    /// </summary>
    public Task<bool> AuthenticatePlayerAsync(string playerId, string secret, CancellationToken ct) => core.AuthenticatePlayerAsync(playerId, secret, ct);
    public Task<string> ServerAuthCodeAsync(string playerId, string secret, CancellationToken ct) => core.IssueServerAuthCodeAsync(playerId, secret, ct);
    public Task<IReadOnlyList<GameFriend>> GameFriendsAsync(string playerId, string secret, CancellationToken ct) => core.GameFriendsAsync(playerId, secret, ct);
    public Task AddGameFriendAsync(string playerId, string secret, string friendId, CancellationToken ct) => core.AddGameFriendAsync(playerId, secret, friendId, ct);

    public void Dispose()
    {
        // Order matters: cancel the loop, give it up to five seconds to end, then dispose the core
        // whose store the relay uses. A null loop skips the wait. Wait wraps a fault of the loop
        // in AggregateException, which is swallowed so that the core is still disposed.
        stop.Cancel();
        try { relayLoop?.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        core.Dispose();
    }
}
