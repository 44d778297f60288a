/*
 * Puts the file store, remote configuration, short links, messaging, push, social network and game
 * services on top of the client's one transport, and adds the crash log. A call enters a nested
 * service, which checks or shapes its arguments and hands them to the transport; what must outlast
 * a run goes to the device keychain. The social login and the game player carry credentials of
 * their own, apart from the cloud user's id token. Order matters in places: fetched configuration
 * has no effect until it is activated, and social or game calls need a login or authentication
 * first.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

public sealed partial class OnlineClient
{
    // ----- file store -----

    sealed class ClientFiles : IFileStore
    {
        readonly OnlineClient client;
        public ClientFiles(OnlineClient client) => this.client = client;

        /// <summary>
        /// The name is checked before the transport sees it, so a bad one throws at the call itself
        /// and not through the returned task.
        /// </summary>
        public Task<FileDownload> OpenAsync(string objectPath, CancellationToken ct = default) =>
            client.transport.OpenFileAsync(FilePath(objectPath), ct);

        /// <summary>
        /// Writes to a ".part" file beside the target and renames it at the end, so a failed or
        /// cancelled download leaves an earlier file at localPath as it was.
        /// </summary>
        public async Task DownloadToFileAsync(string objectPath, string localPath, CancellationToken ct = default)
        {
            // The download is opened before any folder or file is made, so a missing object leaves
            // nothing behind on the disk.
            using var download = await OpenAsync(objectPath, ct).ConfigureAwait(false);
            var full = Path.GetFullPath(localPath);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Keeping the temporary file in the target's own folder lets the final move be a
            // rename on one volume and not a copy.
            var temp = full + ".part";
            try
            {
                // This block has to close the stream before the move below, since Windows refuses
                // to rename a file that is open without delete sharing.
                await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
                {
                    var buffer = new byte[81920];
                    long total = 0;
                    int n;
                    while ((n = await download.Content.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
                    {
                        total += n;
                        // Bytes are counted as they arrive, and the check comes before the write,
                        // so the part file never grows past the cap. A file of exactly MaxBytes
                        // passes; one byte more fails.
                        if (total > CappedDownload.MaxBytes) throw new OnlineException(OnlineError.TooLarge, "The file is over 64 MiB");
                        await file.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                    }
                    // Forces the bytes to the disk before the rename, so that the final name
                    // should not come to stand for data that was still in the system's cache.
                    file.Flush(true);
                }
                File.Move(temp, full, true);
            }
            catch
            {
                // Clearing up must not hide the first failure: an IOException from the delete is
                // swallowed and the download's own exception goes on to the caller.
                try { File.Delete(temp); } catch (IOException) { }
                throw;
            }
        }
    }

    /// <summary>Checks an object name of the file store: tree-style keys, so it can't climb out of its folder.</summary>
    public static string FilePath(string objectPath)
    {
        // Null becomes an empty text, which splits into one empty part and is refused below. Empty
        // parts are kept on purpose, so "a//b", "/a" and "a/" are refused too and not quietly
        // tidied.
        var parts = (objectPath ?? "").Split('/', StringSplitOptions.None);
        // One to 16 parts are allowed; each has 1 to 128 ASCII letters, digits, '_', '-' or '.',
        // and may not be "." or "..". So "maps/level-1.json" passes, while "maps/../x" and a name
        // with a backslash or a space fail.
        if (parts.Length == 0 || parts.Length > 16) throw new OnlineException(OnlineError.InvalidArgument, "Bad file name");
        foreach (var p in parts)
            if (p.Length == 0 || p.Length > 128 || p == "." || p == ".." || p.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')))
                throw new OnlineException(OnlineError.InvalidArgument, "Bad file name");
        return string.Join('/', parts);
    }

    // ----- remote configuration -----

    sealed class ClientRemoteConfig : IRemoteConfig
    {
        readonly OnlineClient client;
        /// <summary>
        /// Guards the dictionaries, the fetch times and the changes to Info. It is released before
        /// the transport is awaited, so values can be read while a fetch runs.
        /// </summary>
        readonly object gate = new();
        /// <summary>
        /// Start times of the fetches let through in the last hour, oldest first. Failed fetches
        /// count as well, because the time is added before the transport is asked.
        /// </summary>
        readonly Queue<DateTimeOffset> recentFetches = new();
        Dictionary<string, string> defaults = new(StringComparer.Ordinal);
        /// <summary>
        /// A fetch fills the first and activation copies its reference to the second. Sharing is
        /// harmless because a later fetch assigns a new dictionary and does not change the old one.
        /// </summary>
        Dictionary<string, string>? fetched, active;
        bool fetchedIsNew;
        DateTimeOffset lastSuccess = DateTimeOffset.MinValue;

        public ClientRemoteConfig(OnlineClient client) => this.client = client;

        public FetchInfo Info { get; private set; } = new(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue, DateTime.MinValue);

        public Task SetDefaultsAsync(IReadOnlyDictionary<string, string> values, CancellationToken ct = default)
        {
            // Replaces the whole set of defaults: keys of an earlier call that are missing from
            // this one are gone.
            lock (gate) defaults = new Dictionary<string, string>(values, StringComparer.Ordinal);
            return Task.CompletedTask;
        }

        public async Task FetchAsync(TimeSpan cacheAge, CancellationToken ct = default)
        {
            // Read once, so the cache check, the throttle window and the recorded fetch time all
            // count from the start of the call.
            var now = client.Now;
            lock (gate)
            {
                // A fresh enough cache ends the call without using up a fetch or touching Info.
                // With a cache age of 10 minutes, a call 9 minutes after the last success returns
                // here and one at exactly 10 minutes goes on.
                if (cacheAge > TimeSpan.Zero && fetched != null && now - lastSuccess < cacheAge) return;
                while (recentFetches.Count > 0 && now - recentFetches.Peek() > TimeSpan.FromHours(1)) recentFetches.Dequeue();
                // A sliding window of one hour. With a limit of 3 and fetches at 10:00, 10:20 and
                // 10:40, a fourth at 10:50 is refused and the end time given is 11:00, when the
                // oldest entry reaches the age of an hour.
                if (recentFetches.Count >= client.options.MaxConfigFetchesPerHour)
                {
                    var end = recentFetches.Peek() + TimeSpan.FromHours(1);
                    Info = Info with { Status = FetchStatus.Failure, Reason = FetchFailureReason.Throttled, ThrottledEndTime = end.UtcDateTime };
                    throw new OnlineException(OnlineError.Throttled, "Fetch throttled");
                }
                // Counted inside the same lock as the check, so two callers can't both take the
                // last place in the window.
                recentFetches.Enqueue(now);
                Info = Info with { Status = FetchStatus.Pending, Reason = FetchFailureReason.None };
            }
            try
            {
                var values = await client.transport.FetchConfigAsync(ct).ConfigureAwait(false);
                lock (gate)
                {
                    // The new values wait here until ActivateAsync; what GetValue returns does not
                    // change yet.
                    fetched = new Dictionary<string, string>(values, StringComparer.Ordinal);
                    fetchedIsNew = true;
                    lastSuccess = now;
                    Info = new FetchInfo(FetchStatus.Success, FetchFailureReason.None, DateTime.MinValue, now.UtcDateTime);
                }
            }
            catch (Exception e)
            {
                // Every failure, cancellation included, is noted in Info and then thrown on.
                // Values fetched or activated earlier stay in use.
                lock (gate)
                {
                    bool throttled = e is OnlineException { Error: OnlineError.Throttled };
                    // When the backend itself throttles, the end time is set to one hour after
                    // this call began; for other errors the earlier end time is kept.
                    Info = Info with
                    {
                        Status = FetchStatus.Failure,
                        Reason = throttled ? FetchFailureReason.Throttled : FetchFailureReason.Error,
                        ThrottledEndTime = throttled ? (now + TimeSpan.FromHours(1)).UtcDateTime : Info.ThrottledEndTime,
                    };
                }
                throw;
            }
        }

        public Task<bool> ActivateAsync(CancellationToken ct = default)
        {
            lock (gate)
            {
                // The flag makes each fetch count once: the first activation after it returns
                // true, a second one false until another fetch succeeds.
                if (!fetchedIsNew || fetched == null) return Task.FromResult(false);
                active = fetched;
                fetchedIsNew = false;
                return Task.FromResult(true);
            }
        }

        public ConfigValue GetValue(string key)
        {
            lock (gate)
            {
                // The activated remote value wins, then the default. A key found in neither gives
                // an empty text marked Static, so callers can tell it from a value that was set to
                // empty.
                if (active != null && active.TryGetValue(key, out var r)) return new ConfigValue(r, ConfigValueSource.Remote);
                if (defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ConfigValueSource.Default);
                return new ConfigValue("", ConfigValueSource.Static);
            }
        }

        /// <summary>
        /// Joins the activated and the default keys, each listed once and in ordinal order, so
        /// letter case counts. Fetched keys that are not yet active are left out, and a null or
        /// empty prefix matches every key.
        /// </summary>
        public IReadOnlyList<string> GetKeysByPrefix(string prefix)
        {
            lock (gate)
                return (active?.Keys ?? Enumerable.Empty<string>()).Concat(defaults.Keys)
                    .Where(k => k.StartsWith(prefix ?? "", StringComparison.Ordinal))
                    .Distinct().OrderBy(k => k, StringComparer.Ordinal).ToList();
        }
    }

    // ----- short links -----

    sealed class ClientLinks : IShortLinks
    {
        readonly OnlineClient client;
        public ClientLinks(OnlineClient client) => this.client = client;

        public event Action<string>? LinkOpened;

        public Task<ShortLinkResult> CreateShortLinkAsync(LinkDescription description, CancellationToken ct = default) =>
            client.transport.CreateShortLinkAsync(description, ct);

        /// <summary>
        /// Takes the last path segment as the code: "x/y/Ab12/" and plain "Ab12" both give "Ab12".
        /// </summary>
        public Task<string> ResolveAsync(string shortUrl, CancellationToken ct = default)
        {
            var code = (shortUrl ?? "").TrimEnd('/');
            // Without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps the whole
            // text.
            code = code[(code.LastIndexOf('/') + 1)..];
            // A code is 1 to 64 ASCII letters or digits. A link with a query after its last slash
            // fails here as NotFound, without a request to the backend.
            if (code.Length == 0 || code.Length > 64 || !code.All(char.IsAsciiLetterOrDigit))
                throw new OnlineException(OnlineError.NotFound, "Not a short link");
            return client.transport.ResolveShortLinkAsync(code, ct);
        }

        public void ReportOpenedLink(string url)
        {
            if (string.IsNullOrEmpty(url) || url.Length > 4096) { OnlineLog.Warning("OnlineClient: An opened link was empty or too long; ignored"); return; }
            // The lookup runs in the background so the caller, at startup, does not wait for the
            // backend. LinkOpened is read when the lookup ends, so handlers must be attached by
            // then to hear of the link.
            _ = Task.Run(async () =>
            {
                string deep = url;
                // Any OnlineException, from a malformed code or from the backend, leaves the link
                // as it was reported, and the handlers still get it.
                try { deep = await ResolveAsync(url).ConfigureAwait(false); }
                catch (Exception e) when (e is OnlineException) { /* not one of ours: hand on the link as it came */ }
                LinkOpened?.Invoke(deep);
            });
        }
    }

    // ----- messaging -----

    sealed class ClientMessaging : IMessaging
    {
        const string TokenKey = "messaging.token";
        readonly OnlineClient client;
        public ClientMessaging(OnlineClient client) => this.client = client;

        public event Action<string>? TokenReceived;

        /// <summary>
        /// The device's messaging token is made here on first use, not by the backend, and later
        /// calls and runs read the same one from the keychain.
        /// </summary>
        public Task<string> GetTokenAsync(CancellationToken ct = default)
        {
            var token = client.keychain.Get(TokenKey);
            if (token == null)
            {
                token = Embedded.OnlineStore.NewSecret(24);
                // Stored before the event is raised, so a handler that asks for the token again
                // finds it and does not make another. TokenReceived is raised for a new token
                // only.
                client.keychain.Set(TokenKey, token);
                TokenReceived?.Invoke(token);
            }
            return Task.FromResult(token);
        }

        public async Task SubscribeAsync(string topic, CancellationToken ct = default)
        {
            // Subscribing makes the token if there is none yet, so TokenReceived may be raised
            // from within this call.
            var token = await GetTokenAsync(ct).ConfigureAwait(false);
            await client.transport.SubscribeAsync(token, topic, ct).ConfigureAwait(false);
        }
    }

    // ----- push -----

    sealed class ClientPush : IPushService
    {
        readonly OnlineClient client;
        public ClientPush(OnlineClient client) => this.client = client;

        public Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct = default) =>
            client.transport.PostNotificationAsync(parameters, ct);

        public Task<bool> DeleteNotificationAsync(string notificationId, string appId, CancellationToken ct = default) =>
            client.transport.DeleteNotificationAsync(notificationId, appId, ct);
    }

    // ----- social network stand-in -----

    sealed class ClientSocial : ISocialNetwork
    {
        const string AccountsKey = "social.accounts", TokenKey = "social.token";
        readonly OnlineClient client;
        readonly object gate = new();
        /// <summary>
        /// Order has meaning: without a login prompt the first account is the one logged in. The
        /// list comes from the keychain and is written back on each change.
        /// </summary>
        List<SocialAccount> accounts;
        SocialAccessToken? token;

        public ClientSocial(OnlineClient client)
        {
            this.client = client;
            // Accounts and token are restored from the last run, so a player whose token has not
            // expired is logged in straight away.
            accounts = client.keychain.Get<List<SocialAccount>>(AccountsKey) ?? new();
            token = client.keychain.Get<SocialAccessToken>(TokenKey);
        }

        public bool IsInitialized { get; private set; }
        public Task InitAsync(CancellationToken ct = default) { IsInitialized = true; return Task.CompletedTask; }

        /// <summary>
        /// Hands out a copy, so a caller or the login prompt can go through it while Know changes
        /// the list.
        /// </summary>
        public IReadOnlyList<SocialAccount> KnownAccounts { get { lock (gate) return accounts.ToList(); } }
        public SocialLoginPrompt? LoginPrompt { get; set; }
        public Func<string, bool>? DialogPrompt { get; set; }

        public async Task<SocialAccount> CreateAccountAsync(string name, int avatarIndex, CancellationToken ct = default) =>
            Know(await client.transport.CreateSocialAccountAsync(name, avatarIndex, ct).ConfigureAwait(false), first: false);

        public async Task<SocialAccount> SignUpAsync(string name, string password, int avatarIndex, CancellationToken ct = default) =>
            Know(await client.transport.SocialSignUpAsync(name, password, avatarIndex, ct).ConfigureAwait(false), first: true);

        public async Task<SocialAccount> SignInWithPasswordAsync(string name, string password, CancellationToken ct = default) =>
            Know(await client.transport.SocialPasswordSignInAsync(name, password, ct).ConfigureAwait(false), first: true);

        // An account the player chose by name and password goes first in the device's list: the next login picks it.
        SocialAccount Know(SocialAccount account, bool first)
        {
            lock (gate)
            {
                // The older entry goes first, so an account is listed once and the newest answer,
                // with its secret, replaces it. With accounts A and B, signing in to B by password
                // gives B, A; creating C gives B, A, C.
                accounts.RemoveAll(a => a.Id == account.Id);
                accounts.Insert(first ? 0 : accounts.Count, account);
                // Written inside the lock, so the list can't change while the keychain takes it
                // in.
                client.keychain.Set(AccountsKey, accounts);
            }
            return account;
        }

        public SocialAccessToken? CurrentToken
        {
            get
            {
                // Expiry is tested on every read: at the moment of ExpiresUtc the token already
                // counts as gone and IsLoggedIn turns false, with no event and no change to the
                // stored token.
                lock (gate) return token != null && token.ExpiresUtc > client.Now.UtcDateTime ? token : null;
            }
        }

        public bool IsLoggedIn => CurrentToken != null;

        public async Task<SocialLoginResult> LoginAsync(IReadOnlyList<string> permissions, CancellationToken ct = default)
        {
            SocialAccount? chosen;
            try
            {
                // The prompt may answer null or be cancelled; both give a cancelled result, as
                // does having no known account when no prompt is set.
                chosen = LoginPrompt != null ? await LoginPrompt(KnownAccounts, ct).ConfigureAwait(false) : KnownAccounts.FirstOrDefault();
            }
            catch (OperationCanceledException) { chosen = null; }
            if (chosen == null) return new SocialLoginResult(null, true, null);
            return await LoginAsAsync(chosen, permissions, ct).ConfigureAwait(false);
        }

        /// <summary>
        /// Reports its outcome in the result and not by throwing: cancellation sets the cancelled
        /// flag, and other failures come back as the error text.
        /// </summary>
        public async Task<SocialLoginResult> LoginAsAsync(SocialAccount account, IReadOnlyList<string> permissions, CancellationToken ct = default)
        {
            try
            {
                var t = await client.transport.SocialLoginAsync(account.Id, account.Secret, permissions, ct).ConfigureAwait(false);
                lock (gate) token = t;
                client.keychain.Set(TokenKey, t);
                return new SocialLoginResult(null, false, t);
            }
            catch (OperationCanceledException) { return new SocialLoginResult(null, true, null); }
            catch (Exception e) { return new SocialLoginResult(Describe(e), false, null); }
        }

        public void LogOut()
        {
            // Logging out is local: the token leaves memory and keychain, the backend is not told,
            // and the known accounts stay for the next login.
            lock (gate) token = null;
            client.keychain.Set(TokenKey, null);
        }

        public async Task<GraphResponse> GraphGetAsync(string graphPath, CancellationToken ct = default)
        {
            var t = CurrentToken;
            // A missing login or a failed request comes back as a response with an error text, so
            // callers must look at that text. Cancellation is still thrown.
            if (t == null) return new GraphResponse(null, null, "Not logged in");
            try { return await client.transport.SocialGraphAsync(t.TokenString, graphPath, ct).ConfigureAwait(false); }
            catch (Exception e) when (e is not OperationCanceledException) { return new GraphResponse(null, null, Describe(e)); }
        }

        /// <summary>
        /// For calls whose result has no place for an error. The callers are not async methods, so
        /// NotSignedIn is thrown at the call itself.
        /// </summary>
        SocialAccessToken Require() => CurrentToken ?? throw new OnlineException(OnlineError.NotSignedIn, "Not logged in to the social network");

        public Task SetPictureAsync(byte[] png, CancellationToken ct = default) =>
            client.transport.SocialSetPictureAsync(Require().TokenString, png, ct);

        public Task AddFriendAsync(string friendId, CancellationToken ct = default) =>
            client.transport.SocialAddFriendAsync(Require().TokenString, friendId, ct);

        public Task<DialogResult> ShareLinkAsync(string link, string linkName, CancellationToken ct = default) =>
            Dialog("share", new JsonObject { ["link"] = link, ["name"] = linkName }, id => new JsonObject { ["postId"] = id }, ct);

        public Task<DialogResult> AppRequestAsync(string message, string title, CancellationToken ct = default) =>
            Dialog("apprequest", new JsonObject { ["message"] = message, ["title"] = title },
                id => new JsonObject { ["request"] = id, ["to"] = new JsonArray() }, ct);

        /// <summary>
        /// Shared path of both dialogs: login check, then the player's choice, then the post. The
        /// answer function builds the success JSON from the new id; for id "p7" a share gives
        /// {"postId":"p7"} and a request {"request":"p7","to":[]}.
        /// </summary>
        async Task<DialogResult> Dialog(string kind, JsonObject body, Func<string, JsonObject> answer, CancellationToken ct)
        {
            var t = CurrentToken;
            if (t == null) return new DialogResult(false, "Not logged in", null, "{\"error\":\"Not logged in\"}");
            // Asked after the login check, so the player is not shown a dialog that can't be sent.
            // With no prompt set the dialog counts as accepted.
            if (DialogPrompt != null && !DialogPrompt(kind)) return new DialogResult(true, null, null, "{\"cancelled\":true}");
            try
            {
                var id = await client.transport.SocialPostAsync(t.TokenString, kind, body, ct).ConfigureAwait(false);
                return new DialogResult(false, null, id, answer(id).ToJsonString());
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                var error = Describe(e);
                // Built as a JSON object because the error text may hold quotes or line breaks
                // that need escaping.
                return new DialogResult(false, error, null, new JsonObject { ["error"] = error }.ToJsonString());
            }
        }
    }

    // ----- OS game services stand-in -----

    sealed class ClientGameServices : IGameServices
    {
        const string PlayerKey = "gameservices.player";
        readonly OnlineClient client;
        /// <summary>
        /// A semaphore and not a lock, because it is held across awaits. It lets one authentication
        /// run at a time, so two first calls can't create two players.
        /// </summary>
        readonly SemaphoreSlim gate = new(1, 1);
        GamePlayer? player;

        public ClientGameServices(OnlineClient client)
        {
            this.client = client;
            player = client.keychain.Get<GamePlayer>(PlayerKey);
        }

        public bool IsAuthenticated { get; private set; }
        /// <summary>
        /// Can be set before authentication, since a player stored by an earlier run is loaded at
        /// construction; use IsAuthenticated to learn whether it may act.
        /// </summary>
        public GamePlayer? LocalPlayer => player;
        public Func<Task<bool>>? AuthenticationPrompt { get; set; }

        public async Task<bool> AuthenticateAsync(CancellationToken ct = default)
        {
            // Asked before the gate is taken, so an open prompt does not hold up other callers.
            // Declining returns false and leaves the current state alone.
            if (AuthenticationPrompt != null && !await AuthenticationPrompt().ConfigureAwait(false)) return false;
            await gate.WaitAsync(ct).ConfigureAwait(false);
            try
            {
                if (player == null)
                {
                    player = await client.transport.CreateGamePlayerAsync(client.options.LocalPlayerName, ct).ConfigureAwait(false);
                    // Saved before authentication is tried, so if that fails the next attempt uses
                    // the same player and does not create another.
                    client.keychain.Set(PlayerKey, player);
                }
                IsAuthenticated = await client.transport.AuthenticatePlayerAsync(player.Id, player.Secret, ct).ConfigureAwait(false);
                return IsAuthenticated;
            }
            finally { gate.Release(); }
        }

        /// <summary>
        /// The player's id and secret go along with each game services call, so these methods need
        /// a finished AuthenticateAsync in this run.
        /// </summary>
        GamePlayer Require() => IsAuthenticated && player != null ? player
            : throw new OnlineException(OnlineError.NotSignedIn, "The game services player is not authenticated");

        public Task<string> GetServerAuthCodeAsync(CancellationToken ct = default)
        {
            var p = Require();
            return client.transport.ServerAuthCodeAsync(p.Id, p.Secret, ct);
        }

        /// <summary>
        /// The player stays in memory and keychain, so authenticating again brings back the same
        /// one.
        /// </summary>
        public void SignOut() => IsAuthenticated = false;

        public Task<IReadOnlyList<GameFriend>> GetFriendsAsync(CancellationToken ct = default)
        {
            var p = Require();
            return client.transport.GameFriendsAsync(p.Id, p.Secret, ct);
        }

        public Task AddFriendAsync(string playerId, CancellationToken ct = default)
        {
            var p = Require();
            return client.transport.AddGameFriendAsync(p.Id, p.Secret, playerId, ct);
        }
    }
}

/// <summary>
/// The crash-report recorder: while collection is on, messages and exceptions go to a JSON-lines file in
/// the user data folder (and stay in memory for this run).
/// </summary>
public sealed class FileCrashLog : ICrashLog
{
    /// <summary>
    /// Null means no file: entries are then kept in memory alone.
    /// </summary>
    readonly string? path;
    readonly object gate = new();
    readonly List<string> entries = new();

    public FileCrashLog(string? path) => this.path = path;

    public bool CollectionEnabled { get; set; }

    public IReadOnlyList<string> Entries { get { lock (gate) return entries.ToList(); } }

    public void Log(string message) => Write("log", message ?? "");

    public void RecordException(Exception exception) => Write("exception", exception?.ToString() ?? "");

    void Write(string kind, string text)
    {
        // What arrives while collection is off is dropped, not kept for later.
        if (!CollectionEnabled) return;
        // The serializer escapes line breaks, so a stack trace of many lines still takes one line
        // in the file.
        var line = JsonSerializer.Serialize(new { at = DateTimeOffset.UtcNow.ToString("O"), kind, text });
        lock (gate)
        {
            // Added before the file is tried, so the entry can be read in this run even when the
            // disk refuses it. Holding the lock over both keeps the file in the same order as the
            // list.
            entries.Add(line);
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.AppendAllText(path, line + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a denied folder must not bring down the code that is reporting an
                // error, so it ends as a warning.
                OnlineLog.Warning($"FileCrashLog: Cannot write the crash log ({e.GetType().Name})");
            }
        }
    }
}
