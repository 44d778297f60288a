/*
 * Builds the client's services around one transport, one keychain and one set of options, and
 * holds the two that work with the cloud session: authentication and the database tree. Signing in
 * stores the user and tokens in memory and keychain and then raises the events; later calls ask
 * for an id token, which is renewed through the refresh token when little time is left. Database
 * calls check their arguments, fetch that token and pass both to the transport. A refused renewal
 * clears the session and reports the sign-out.
 */
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

/// <summary>
/// The contract's services over a <see cref="IBackendTransport"/>: the same client for the embedded backend
/// and for the server, so both behave alike. Keeps the current cloud user across runs (its refresh token in
/// the device keychain), renews the id token before it runs out, and signs the user out when the backend
/// says the session has ended.
/// </summary>
public sealed partial class OnlineClient : IOnlineBackend
{
    readonly IBackendTransport transport;
    readonly DeviceKeychain keychain;
    readonly OnlineClientOptions options;

    /// <summary>
    /// The order matters: options come before the keychain, which needs their path, and the
    /// keychain before the services, because authentication, social network and game services read
    /// their stored state in their constructors.
    /// </summary>
    public OnlineClient(IBackendTransport transport, OnlineClientOptions? options = null)
    {
        this.transport = transport;
        this.options = options ?? new OnlineClientOptions();
        keychain = new DeviceKeychain(this.options.KeychainPath);
        Readiness = new AlwaysReady();
        auth = new ClientAuth(this);
        Database = new ClientDatabase(this);
        Files = new ClientFiles(this);
        RemoteConfig = new ClientRemoteConfig(this);
        Links = new ClientLinks(this);
        Messaging = new ClientMessaging(this);
        CrashLog = new FileCrashLog(this.options.CrashLogPath);
        Social = new ClientSocial(this);
        GameServices = new ClientGameServices(this);
        Push = new ClientPush(this);
    }

    readonly ClientAuth auth;

    public string Name => transport.Name;
    public IReadiness Readiness { get; }
    public IAuthService Auth => auth;
    public IRealtimeDatabase Database { get; }
    public IFileStore Files { get; }
    public IRemoteConfig RemoteConfig { get; }
    public IShortLinks Links { get; }
    public IMessaging Messaging { get; }
    public ICrashLog CrashLog { get; }
    public ISocialNetwork Social { get; }
    public IGameServices GameServices { get; }
    public IPushService Push { get; }

    /// <summary>
    /// Token expiry and the configuration throttle both read the time here, so a clock given in the
    /// options moves them together.
    /// </summary>
    DateTimeOffset Now => options.Clock();

    /// <summary>
    /// The transport is closed only if the options say that this client owns it; otherwise whoever
    /// passed it in must dispose of it.
    /// </summary>
    public void Dispose() { if (options.OwnsTransport) transport.Dispose(); }

    sealed class AlwaysReady : IReadiness
    {
        // Nothing has to be installed on a desktop: the backend is ready; a server that is down fails per request.
        public Task<ReadinessStatus> CheckAndFixAsync(CancellationToken ct = default) => Task.FromResult(ReadinessStatus.Available);
    }

    // ----- authentication -----

    sealed class ClientAuth : IAuthService
    {
        const string UserKey = "cloud.user", RefreshKey = "cloud.refresh";
        /// <summary>
        /// Margin that keeps a token from running out on its way to the backend. One that expires
        /// at 12:00 is handed out until just before 11:59 and renewed from 11:59 on.
        /// </summary>
        static readonly TimeSpan RenewBefore = TimeSpan.FromMinutes(1);

        readonly OnlineClient client;
        /// <summary>
        /// Lets one renewal run at a time and is held across the request. The plain lock below
        /// guards user and session for short moments and can't be held over an await.
        /// </summary>
        readonly SemaphoreSlim renewGate = new(1, 1);
        readonly object gate = new();
        CloudUser? user;
        /// <summary>
        /// Null after a restart even when a user was restored, so the first request for a token
        /// goes through a renewal.
        /// </summary>
        SessionTokens? session;

        public ClientAuth(OnlineClient client)
        {
            this.client = client;
            // A user is restored only together with a refresh token, since without one no id token
            // could be had. No event is raised for it; callers read CurrentUser.
            var refresh = client.keychain.Get(RefreshKey);
            user = refresh == null ? null : client.keychain.Get<StoredUser>(UserKey)?.ToUser();
            // A refresh token whose user is missing or unreadable as a user is of no use, so it is
            // removed and the run starts signed out.
            if (user == null && refresh != null) client.keychain.Set(RefreshKey, null);
        }

        public CloudUser? CurrentUser { get { lock (gate) return user; } }

        public event Action<CloudUser?>? StateChanged;
        public event Action? IdTokenChanged;

        /// <summary>
        /// Makes a sign-in the current session, replacing any earlier user. Events come last and
        /// outside the lock, so a handler sees the new user and can ask for a token without
        /// blocking others.
        /// </summary>
        void Adopt(CloudUser newUser, SessionTokens tokens)
        {
            lock (gate) { user = newUser; session = tokens; }
            client.keychain.Set(UserKey, StoredUser.Of(newUser));
            client.keychain.Set(RefreshKey, tokens.RefreshToken);
            StateChanged?.Invoke(newUser);
            IdTokenChanged?.Invoke();
        }

        void UpdateUser(CloudUser newUser)
        {
            lock (gate)
            {
                // An answer can arrive after the player signed out or changed accounts. It is then
                // dropped, so it can't bring back the old user or overwrite the new one.
                if (user == null || user.UserId != newUser.UserId) return;
                user = newUser;
            }
            client.keychain.Set(UserKey, StoredUser.Of(newUser));
            StateChanged?.Invoke(newUser);
        }

        /// <summary>
        /// Clears the session in memory and keychain. Calling it again does no harm: StateChanged
        /// is raised only when there was a user to lose.
        /// </summary>
        void Forget()
        {
            bool had;
            lock (gate) { had = user != null; user = null; session = null; }
            client.keychain.Set(UserKey, null);
            client.keychain.Set(RefreshKey, null);
            if (had) StateChanged?.Invoke(null);
        }

        public async Task<SignInResult> SignInAnonymouslyAsync(CancellationToken ct = default)
        {
            var a = await client.transport.SignInAnonymouslyAsync(ct).ConfigureAwait(false);
            Adopt(a.User, a.Tokens);
            return new SignInResult(a.User, a.Provider, a.IsNewUser);
        }

        public async Task<SignInResult> SignInWithCredentialAsync(Credential credential, CancellationToken ct = default)
        {
            var a = await client.transport.SignInAsync(credential, ct).ConfigureAwait(false);
            Adopt(a.User, a.Tokens);
            return new SignInResult(a.User, a.Provider, a.IsNewUser);
        }

        /// <summary>
        /// Adds a provider to the current user, so it needs a session and leaves the tokens as they
        /// are. IsNewUser is false because the user already existed.
        /// </summary>
        public async Task<SignInResult> LinkWithCredentialAsync(Credential credential, CancellationToken ct = default)
        {
            var token = await RequireTokenAsync(ct).ConfigureAwait(false);
            var a = await client.transport.LinkAsync(token, credential, ct).ConfigureAwait(false);
            UpdateUser(a.User);
            return new SignInResult(a.User, a.Provider, false);
        }

        public async Task<CloudUser> UnlinkAsync(string providerId, CancellationToken ct = default)
        {
            var token = await RequireTokenAsync(ct).ConfigureAwait(false);
            var u = await client.transport.UnlinkAsync(token, providerId, ct).ConfigureAwait(false);
            UpdateUser(u);
            return u;
        }

        public void SignOut()
        {
            // Read before Forget, which erases it; the backend needs it to know which session to
            // end.
            var refresh = client.keychain.Get(RefreshKey);
            Forget();
            if (refresh == null) return;
            // Ending the session on the backend is a courtesy: the local sign-out stands whatever it answers.
            _ = Task.Run(async () =>
            {
                try { await client.transport.SignOutAsync(refresh, CancellationToken.None).ConfigureAwait(false); }
                catch (Exception e) { OnlineLog.Warning($"OnlineClient: The backend did not hear the sign-out ({Describe(e)})"); }
            });
        }

        public async Task<CloudUser> ReloadUserAsync(CancellationToken ct = default)
        {
            var token = await RequireTokenAsync(ct).ConfigureAwait(false);
            var u = await client.transport.GetUserAsync(token, ct).ConfigureAwait(false);
            UpdateUser(u);
            return u;
        }

        public async Task<CloudUser> UpdateProfileAsync(string displayName, string photoUrl, CancellationToken ct = default)
        {
            var token = await RequireTokenAsync(ct).ConfigureAwait(false);
            var u = await client.transport.UpdateProfileAsync(token, displayName, photoUrl, ct).ConfigureAwait(false);
            UpdateUser(u);
            return u;
        }

        /// <summary>
        /// Needs no signed-in user, and so sends no token.
        /// </summary>
        public Task SendPasswordResetEmailAsync(string email, CancellationToken ct = default) =>
            client.transport.SendPasswordResetAsync(email, ct);

        /// <summary>
        /// The throwing form of TryGetTokenAsync, for calls that make no sense without a user. An
        /// ended session also reaches the caller as NotSignedIn.
        /// </summary>
        public async Task<string> GetIdTokenAsync(bool forceRefresh, CancellationToken ct = default) =>
            await TryGetTokenAsync(forceRefresh, ct).ConfigureAwait(false)
            ?? throw new OnlineException(OnlineError.NotSignedIn, "No cloud user is signed in");

        async Task<string> RequireTokenAsync(CancellationToken ct) => await GetIdTokenAsync(false, ct).ConfigureAwait(false);

        /// <summary>The id token, renewed when it is about to run out; null when nobody is signed in.</summary>
        public async Task<string?> TryGetTokenAsync(bool forceRefresh, CancellationToken ct)
        {
            // The usual path: a token with more than a minute left is returned without waiting for
            // a renewal that may be running.
            lock (gate)
            {
                if (user == null) return null;
                if (!forceRefresh && session != null && session.IdTokenExpires - RenewBefore > client.Now) return session.IdToken;
            }
            await renewGate.WaitAsync(ct).ConfigureAwait(false);
            try
            {
                string? refresh;
                lock (gate)
                {
                    if (user == null) return null;
                    // Checked again because another caller may have renewed the token while this
                    // one waited: of five callers that find it expired, one asks the backend and
                    // four return here. A forced call skips this and renews again.
                    if (!forceRefresh && session != null && session.IdTokenExpires - RenewBefore > client.Now) return session.IdToken;
                    // After a restart there is no session in memory yet, so the keychain's token
                    // starts the first renewal.
                    refresh = session?.RefreshToken ?? client.keychain.Get(RefreshKey);
                }
                // A user without a refresh token can't be renewed, so this counts as signed out.
                if (refresh == null) { Forget(); return null; }
                // Only NotSignedIn and InvalidCredential end the session. Any other failure goes
                // to the caller with user and refresh token untouched, so a later call can try
                // again.
                try
                {
                    var (u, tokens) = await client.transport.RefreshAsync(refresh, ct).ConfigureAwait(false);
                    // Stored before the events below, which are raised while renewGate is still
                    // held: a handler that asks for a token without forcing it gets the new one
                    // from the first check and need not wait for the gate.
                    lock (gate) session = tokens;
                    // The refresh token that came with the answer replaces the one just used, so
                    // the next run starts from the latest.
                    client.keychain.Set(RefreshKey, tokens.RefreshToken);
                    UpdateUser(u);
                    IdTokenChanged?.Invoke();
                    return tokens.IdToken;
                }
                catch (OnlineException e) when (e.Error is OnlineError.NotSignedIn or OnlineError.InvalidCredential)
                {
                    OnlineLog.Warning("OnlineClient: The cloud session has ended; signed out");
                    Forget();
                    throw new OnlineException(OnlineError.NotSignedIn, "The cloud session has ended");
                }
            }
            finally { renewGate.Release(); }
        }
    }

    /// <summary>The user as the keychain keeps it between runs (no secret in it).</summary>
    sealed class StoredUser
    {
        public string UserId { get; set; } = "";
        public string DisplayName { get; set; } = "";
        public string PhotoUrl { get; set; } = "";
        public bool IsAnonymous { get; set; }
        /// <summary>
        /// Each entry is a pair: the provider's id, then the user's id at that provider.
        /// </summary>
        public List<string[]> Providers { get; set; } = new();

        public static StoredUser Of(CloudUser u) => new()
        {
            UserId = u.UserId, DisplayName = u.DisplayName, PhotoUrl = u.PhotoUrl, IsAnonymous = u.IsAnonymous,
            Providers = u.Providers.Select(p => new[] { p.ProviderId, p.Uid }).ToList(),
        };

        /// <summary>
        /// An empty user id means there is no usable user, and the caller then starts signed out.
        /// Provider entries that are not exactly a pair are left out, so one damaged entry does not
        /// lose the whole user.
        /// </summary>
        public CloudUser? ToUser() => string.IsNullOrEmpty(UserId) ? null
            : new CloudUser(UserId, DisplayName, PhotoUrl, Providers.Where(p => p.Length == 2).Select(p => new ProviderInfo(p[0], p[1])).ToList(), IsAnonymous);
    }

    /// <summary>
    /// Gives errors as text for results and warnings, with the exception's type name in front when
    /// it is not one of the client's own.
    /// </summary>
    internal static string Describe(Exception e) => e is OnlineException o ? o.ToString() : e.GetType().Name + ": " + e.Message;

    // ----- the tree -----

    sealed class ClientDatabase : IRealtimeDatabase
    {
        readonly OnlineClient client;
        public ClientDatabase(OnlineClient client) => this.client = client;

        /// <summary>
        /// Null when nobody is signed in; the request is still sent, without a token. A session
        /// that has ended throws NotSignedIn here instead.
        /// </summary>
        Task<string?> Token(CancellationToken ct) => client.auth.TryGetTokenAsync(false, ct);

        public async Task SetRawJsonAsync(string path, string json, CancellationToken ct = default)
        {
            // Splitting and joining again gives the transport one spelling of a path:
            // "/users/abc/" goes out as "users/abc". This and the body check come first, so a bad
            // argument fails before a token is renewed or anything is sent.
            var parts = TreePath.Split(path);
            Embedded.JsonTree.CheckBody(json, parts.Length);
            await client.transport.SetRawAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), json, ct).ConfigureAwait(false);
        }

        /// <summary>
        /// Turns the value into JSON text and takes the same path as raw JSON. A null value becomes
        /// the text "null", which removes the node.
        /// </summary>
        public Task SetValueAsync(string path, object? value, CancellationToken ct = default) =>
            SetRawJsonAsync(path, Embedded.JsonTree.NodeOf(value)?.ToJsonString() ?? "null", ct);

        public async Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct = default)
        {
            var parts = TreePath.Split(path);
            // Children lie one level below the node, so their values are checked from that depth:
            // under "users/abc", with 2 parts, they start at 3. One bad child stops the whole
            // update before it is sent.
            foreach (var (k, v) in children) { TreePath.CheckKey(k); TreePath.CheckNode(v, parts.Length + 1); }
            await client.transport.UpdateAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), children, ct).ConfigureAwait(false);
        }

        public async Task<DataSnapshot> GetAsync(string path, CancellationToken ct = default)
        {
            var parts = TreePath.Split(path);
            var node = await client.transport.GetAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), ct).ConfigureAwait(false);
            // The snapshot is named after the last key of the path, "sum" for "users/abc/sum", and
            // has an empty name for the root.
            return new DataSnapshot(parts.Length == 0 ? "" : parts[^1], node);
        }

        public Task RemoveAsync(string path, CancellationToken ct = default) => SetRawJsonAsync(path, "null", ct);

        public async Task<bool> TakeAsync(string path, CancellationToken ct = default)
        {
            var parts = TreePath.Split(path);
            // A null claim marks a plain take; ClaimAsync sends the same request with the caller's
            // token in its place.
            return await client.transport.TakeAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), null, ct).ConfigureAwait(false);
        }

        public async Task<bool> ClaimAsync(string path, string claim, CancellationToken ct = default)
        {
            var parts = TreePath.Split(path);
            return await client.transport.TakeAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), claim, ct).ConfigureAwait(false);
        }

        public async Task<DataSnapshot> QueryOrderByChildAsync(string path, string orderByChild, int limitToFirst, CancellationToken ct = default)
        {
            var parts = TreePath.Split(path);
            TreePath.CheckKey(orderByChild);
            var node = await client.transport.QueryAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), orderByChild, limitToFirst, ct).ConfigureAwait(false);
            return new DataSnapshot(parts.Length == 0 ? "" : parts[^1], node);
        }

        public async Task<long> CountOrderedBelowAsync(string path, string orderByChild, double value, CancellationToken ct = default)
        {
            var parts = TreePath.Split(path);
            TreePath.CheckKey(orderByChild);
            // NaN and the infinities are refused here, as JSON has no number for them and NaN has
            // no place in an order.
            if (!double.IsFinite(value)) throw new OnlineException(OnlineError.InvalidArgument, "The value to count below is not a finite number");
            return await client.transport.CountBelowAsync(await Token(ct).ConfigureAwait(false), string.Join('/', parts), orderByChild, value, ct).ConfigureAwait(false);
        }
    }
}
