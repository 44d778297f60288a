/*
 * Checks each request and carries it out on one OnlineStore, which holds the lasting state. Tree
 * calls split the path, ask AccessRules and only then reach the store. A sign-in turns a
 * credential into an outside identity and that into an account; IssueSessionAsync is a separate
 * step that hands out tokens, and PrincipalOfAsync later turns an id token back into the Principal
 * the tree calls take. Refusals are thrown as OnlineException, save where a method answers with an
 * error text or false. Two tables live only in this object's memory: knownTokens and
 * failedSignIns, so another instance doesn't share them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The backend's behaviour, shared by the embedded backend (one player, in-process) and the server (many
/// players over HTTP): the tree under its access rules, accounts and sessions, the social-network and
/// game-services stand-ins, short links, messaging, push. Callers say who asks; this checks it.
/// </summary>
public sealed class BackendCore : IDisposable
{
    /// <summary>
    /// Owned by this object: Dispose closes it, so nothing that outlives the core may go on using
    /// the same store.
    /// </summary>
    public OnlineStore Store { get; }
    public BackendOptions Options { get; }

    public BackendCore(OnlineStore store, BackendOptions? options = null)
    {
        Store = store;
        Options = options ?? new BackendOptions();
    }

    /// <summary>
    /// The clock is read anew at each use, in Unix milliseconds. A method that compares or stores
    /// the time more than once should take one copy, as PrincipalOfAsync does.
    /// </summary>
    long Now => Options.Clock().ToUnixTimeMilliseconds();

    // ----- the tree -----

    public async Task<JsonNode?> GetAsync(Principal who, string path, CancellationToken ct = default)
    {
        // The store gets the path joined again from the parts that were checked, so the rule and
        // the read look at the same keys.
        var parts = TreePath.Split(path);
        if (!AccessRules.CanRead(who, parts)) throw new OnlineException(OnlineError.PermissionDenied, "Permission denied");
        return await Store.GetNodeAsync(string.Join('/', parts), ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The right to read is asked for the queried node itself, not for each child found. A limit
    /// outside 1 to MaxQueryLimit is refused, not cut down to fit.
    /// </summary>
    public async Task<JsonNode?> QueryAsync(Principal who, string path, string orderByChild, int limitToFirst, CancellationToken ct = default)
    {
        var parts = TreePath.Split(path);
        TreePath.CheckKey(orderByChild);
        if (limitToFirst <= 0 || limitToFirst > Options.MaxQueryLimit)
            throw new OnlineException(OnlineError.InvalidArgument, $"limitToFirst must be 1 to {Options.MaxQueryLimit}");
        if (!AccessRules.CanRead(who, parts)) throw new OnlineException(OnlineError.PermissionDenied, "Permission denied");
        return await Store.QueryOrderByChildAsync(string.Join('/', parts), orderByChild, limitToFirst, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves to rank without loading the list. Leaderboard coins are stored negated, so 500 coins
    /// are -500, and the entries below -500 are those with more coins. NaN and the infinities are
    /// refused because no place in the order can be counted from them.
    /// </summary>
    public async Task<long> CountBelowAsync(Principal who, string path, string orderByChild, double value, CancellationToken ct = default)
    {
        var parts = TreePath.Split(path);
        TreePath.CheckKey(orderByChild);
        if (!double.IsFinite(value)) throw new OnlineException(OnlineError.InvalidArgument, "countBelow must be a finite number");
        if (!AccessRules.CanRead(who, parts)) throw new OnlineException(OnlineError.PermissionDenied, "Permission denied");
        return await Store.CountBelowAsync(string.Join('/', parts), orderByChild, value, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Only writes under "platforms" are checked against the caller's providers, so other paths
    /// skip the account read and get an empty list. A missing account gives an empty list too, and
    /// CheckWrite then refuses the write.
    /// </summary>
    async Task<IReadOnlyList<ProviderInfo>> ProvidersOf(Principal who, string[] parts, CancellationToken ct)
    {
        if (who.IsAdmin || who.Uid == null || parts.Length == 0 || parts[0] != "platforms") return Array.Empty<ProviderInfo>();
        var account = await Store.GetAccountAsync(who.Uid, ct).ConfigureAwait(false);
        return account?.Providers ?? new List<ProviderInfo>();
    }

    /// <summary>
    /// A null value removes the node. The shape is checked before the rights and both before the
    /// store is touched, so a refused write changes nothing.
    /// </summary>
    public async Task SetAsync(Principal who, string path, JsonNode? value, CancellationToken ct = default)
    {
        var parts = TreePath.Split(path);
        TreePath.CheckNode(value, parts.Length);
        if (parts.Length == 0 && value is not (null or JsonObject))
            throw new OnlineException(OnlineError.InvalidArgument, "The root can only hold an object");
        AccessRules.CheckWrite(who, parts, value, await ProvidersOf(who, parts, ct).ConfigureAwait(false));
        // Any write under a player's sent queue takes the overload with giver, gifts and time,
        // even when the gift list is empty, as it is for a removal. The store needs these to check
        // the receivers together with the write.
        if (SentGifts(who, parts, value) is { } gifts) await Store.SetNodeAsync(parts, value, ct, who.Uid, gifts, Now).ConfigureAwait(false);
        else await Store.SetNodeAsync(parts, value, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The gifts a player's write under their sent queue makes, checked for shape; null for any other write.
    /// Whether each receiver is a friend who has had no gift from them today is checked with the write.
    /// </summary>
    static List<(string Ts, string To)>? SentGifts(Principal who, string[] parts, JsonNode? value)
    {
        // Admins pass without gift checks. The path is rewards/sent/{uid}, then the time key; that
        // the uid is the caller's own was settled by CheckWrite, which must therefore run first.
        if (who.IsAdmin || parts.Length < 3 || parts[0] != "rewards" || parts[1] != "sent") return null;
        var gifts = new List<(string, string)>();
        void One(string ts, JsonNode? gift)
        {
            // A null gift is a removal: it makes no gift, and its key isn't checked.
            if (gift == null) return;
            // The key is 1 to 12 ASCII digits: "1700000000" passes, while "-5", "1.5" and an empty
            // key are refused.
            if (ts.Length is 0 or > 12 || !ts.All(char.IsAsciiDigit)) throw Refused("a gift's key is its time in whole seconds");
            // Exactly two fields are allowed, so an extra one is refused as well as a missing one.
            // TextOf gives null for a value that isn't a string, so a number in either field fails
            // the same test.
            if (gift is not JsonObject o || o.Count != 2 || TextOf(o["type"]) != "trade" || TextOf(o["ftuid"]) is not { } to || !TreePath.IsValidKey(to))
                throw Refused("a gift is {\"type\": \"trade\", \"ftuid\": receiver}");
            if (to == who.Uid) throw Refused("a gift goes to another player");
            gifts.Add((ts, to));
        }
        // Depth 3 is the whole queue, depth 4 one gift. A null at depth 3 matches no case and
        // leaves the list empty. Anything deeper is refused, a removal too, because it would
        // change part of a gift without the whole being checked.
        switch (parts.Length)
        {
            case 3 when value is JsonObject all:
                foreach (var (ts, gift) in all) One(ts, gift);
                break;
            case 3 when value != null:
                throw Refused("the sent gifts are an object of gifts by time");
            case 4:
                One(parts[3], value);
                break;
            case > 4:
                throw Refused("a gift is written whole");
        }
        return gifts;
    }

    /// <summary>
    /// Asks for the kind before reading, since GetValue&lt;string&gt; throws on a number or a
    /// boolean.
    /// </summary>
    static string? TextOf(JsonNode? n) => n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;
    static OnlineException Refused(string why) => new(OnlineError.InvalidArgument, "Refused: " + why);

    /// <summary>
    /// The short route skips CheckWrite, which holds only while IsOwnDocument asks the same as the
    /// "users" case there. If that case ever checks values, this route must check them too. Other
    /// writes are parsed and go through SetAsync.
    /// </summary>
    public Task SetRawJsonAsync(Principal who, string path, string json, CancellationToken ct = default)
    {
        var parts = TreePath.Split(path);
        // A player's own document is the largest and most frequent write, and nothing checks its values:
        // it goes from its text to its leaves without the JSON tree in between.
        if (AccessRules.IsOwnDocument(who, parts))
            return Store.SetLeavesAsync(parts, JsonTree.FlattenBody(string.Join('/', parts), json, parts.Length), ct);
        return SetAsync(who, path, TreePath.ParseBody(json, parts.Length), ct);
    }

    /// <summary>
    /// Each child is checked as a write to its own full path, and all of them before the store is
    /// called, so one refused child refuses the whole update. The providers are read once for all
    /// children.
    /// </summary>
    public async Task UpdateChildrenAsync(Principal who, string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct = default)
    {
        var parts = TreePath.Split(path);
        var providers = await ProvidersOf(who, parts, ct).ConfigureAwait(false);
        foreach (var (key, value) in children)
        {
            TreePath.CheckKey(key);
            var childParts = parts.Append(key).ToArray();
            TreePath.CheckNode(value, childParts.Length);
            AccessRules.CheckWrite(who, childParts, value, providers);
        }
        // The flag is kept apart from the list because a removal yields an empty list, not null.
        // Updating a sent queue with {"1700000000": null} sets giving with no gifts, and still
        // takes the gift route.
        var gifts = new List<(string Ts, string To)>();
        bool giving = false;
        foreach (var (key, value) in children)
            if (SentGifts(who, parts.Append(key).ToArray(), value) is { } some) { giving = true; gifts.AddRange(some); }
        if (giving) await Store.UpdateChildrenAsync(parts, children, ct, who.Uid, gifts, Now).ConfigureAwait(false);
        else await Store.UpdateChildrenAsync(parts, children, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Goes through the same checks as a write of null, which is why a player may remove a received
    /// gift but not write one.
    /// </summary>
    public Task RemoveAsync(Principal who, string path, CancellationToken ct = default) => SetAsync(who, path, null, ct);

    /// <summary>
    /// Removes the node; true only when this call found something there, so two takers never both win. With a
    /// claim (a token the caller chose and keeps), the same caller asking again with it hears true again.
    /// </summary>
    public async Task<bool> TakeAsync(Principal who, string path, string? claim, CancellationToken ct = default)
    {
        // An empty path is refused here for admins too, whom CheckWrite would let through.
        var parts = TreePath.Split(path);
        if (parts.Length == 0) throw new OnlineException(OnlineError.InvalidArgument, "The root cannot be taken");
        if (claim != null && !IsClaim(claim))
            throw new OnlineException(OnlineError.InvalidArgument, "A claim is 16 to 64 letters, digits, '-' or '_'");
        // Taking is judged as a write of null, so a player can take from their own received gifts.
        AccessRules.CheckWrite(who, parts, null, await ProvidersOf(who, parts, ct).ConfigureAwait(false));
        // The claim travels with a name for the caller: the uid for a player, the fixed word
        // "admin" for an admin. Without a claim, a repeated call finds nothing and hears false,
        // even if the first answer was lost on the way.
        return claim == null
            ? await Store.TakeNodeAsync(parts, ct).ConfigureAwait(false)
            : await Store.TakeNodeAsync(parts, ct, who.IsAdmin ? "admin" : who.Uid, claim, Now).ConfigureAwait(false);
    }

    /// <summary>
    /// Only ASCII letters and digits count, so an accented letter is refused. "a1b2c3d4e5f60718"
    /// has 16 characters and just passes.
    /// </summary>
    static bool IsClaim(string claim) =>
        claim.Length is >= 16 and <= 64 && claim.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    // ----- accounts and sessions -----

    public static CloudUser ToUser(OnlineStore.AccountRow row) =>
        new(row.Uid, row.DisplayName, row.PhotoUrl, row.Providers.ToList(), row.Anonymous);

    /// <summary>
    /// Reads the account afresh. Methods that change an account end with this call, so their answer
    /// shows the state after the change; an account that is gone gives NotSignedIn.
    /// </summary>
    public async Task<CloudUser> GetUserAsync(string uid, CancellationToken ct = default)
    {
        var row = await Store.GetAccountAsync(uid, ct).ConfigureAwait(false)
            ?? throw new OnlineException(OnlineError.NotSignedIn, "The cloud user no longer exists");
        return ToUser(row);
    }

    /// <summary>A new guest. With the caller's address, only so many guests a day are made from one address.</summary>
    public async Task<SignInResult> SignInAnonymouslyAsync(string? address, CancellationToken ct = default)
    {
        // A null address skips the daily limit. The limit is asked before the account is made, and
        // the store gets a hash of the address with a "guest:" prefix, not the address itself.
        if (address != null && !await Store.TakeGuestSignUpAsync(OnlineStore.Hash("guest:" + address), Now, Options.GuestSignUpsPerDay, ct).ConfigureAwait(false))
            throw new OnlineException(OnlineError.Throttled, "Too many new guests from this address today; sign in to an account or try again later");
        return await SignInAnonymouslyAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes a guest with no name and no provider, without any limit. Callers that know the address
    /// should use the overload that takes it.
    /// </summary>
    public async Task<SignInResult> SignInAnonymouslyAsync(CancellationToken ct = default)
    {
        var row = await Store.CreateAccountAsync("", true, null, Now, ct).ConfigureAwait(false);
        return new SignInResult(ToUser(row), null, true);
    }

    /// <summary>The outside identity a credential proves; InvalidCredential for an unknown, expired or used one.</summary>
    public async Task<(ProviderInfo Provider, string Name)> VerifyCredentialAsync(Credential credential, CancellationToken ct = default)
    {
        // Refused before any lookup; Credential turns a null secret into an empty one, so both end
        // here.
        if (string.IsNullOrEmpty(credential.Secret)) throw new OnlineException(OnlineError.InvalidCredential, "Empty credential");
        if (credential.Kind == CredentialKind.SocialNetwork)
        {
            // A social-network token is only looked up, so it can be verified again until it
            // expires. Its account may have no row, in which case the name is empty.
            var token = await Store.SocialTokenAsync(credential.Secret, Now, ct).ConfigureAwait(false)
                ?? throw new OnlineException(OnlineError.InvalidCredential, "The social-network token is unknown or expired");
            var account = await Store.GetSocialAccountAsync(token.Account, ct).ConfigureAwait(false);
            return (new ProviderInfo(ProviderIds.SocialNetwork, token.Account), account?.Name ?? "");
        }
        // Redeeming uses the code up, unlike the token lookup above. Callers should do their other
        // checks first, since a retry after a later failure needs a new code.
        var player = await Store.RedeemGameCodeAsync(credential.Secret, Now, ct).ConfigureAwait(false)
            ?? throw new OnlineException(OnlineError.InvalidCredential, "The server auth code is unknown, used or expired");
        return (new ProviderInfo(ProviderIds.GameServices, player), "");
    }

    /// <summary>
    /// The identity decides the account: a known one signs in to its user, an unknown one creates a
    /// user and reports it as new. The outside name is used only at creation, so later sign-ins
    /// don't overwrite a changed profile name.
    /// </summary>
    public async Task<SignInResult> SignInWithCredentialAsync(Credential credential, CancellationToken ct = default)
    {
        var (provider, name) = await VerifyCredentialAsync(credential, ct).ConfigureAwait(false);
        var uid = await Store.FindByProviderAsync(provider, ct).ConfigureAwait(false);
        if (uid != null) return new SignInResult(await GetUserAsync(uid, ct).ConfigureAwait(false), provider, false);
        var row = await Store.CreateAccountAsync(name, false, provider, Now, ct).ConfigureAwait(false);
        return new SignInResult(ToUser(row), provider, true);
    }

    public async Task<SignInResult> LinkAsync(string uid, Credential credential, CancellationToken ct = default)
    {
        // The user is checked before the credential, so a missing account doesn't cost the caller
        // a one-time code.
        await GetUserAsync(uid, ct).ConfigureAwait(false);
        var (provider, _) = await VerifyCredentialAsync(credential, ct).ConfigureAwait(false);
        // False means that the identity belongs to someone else; it is not moved over to this
        // user.
        if (!await Store.LinkAsync(uid, provider, ct).ConfigureAwait(false))
            throw new OnlineException(OnlineError.CredentialInUse, "This identity is already linked to another cloud user");
        return new SignInResult(await GetUserAsync(uid, ct).ConfigureAwait(false), provider, false);
    }

    public async Task<CloudUser> UnlinkAsync(string uid, string providerId, CancellationToken ct = default)
    {
        // The store returns how many links it removed; zero becomes NotFound, so unlinking twice
        // fails the second time.
        if (await Store.UnlinkAsync(uid, providerId, ct).ConfigureAwait(false) == 0)
            throw new OnlineException(OnlineError.NotFound, "The user is not linked to that provider");
        return await GetUserAsync(uid, ct).ConfigureAwait(false);
    }

    public async Task<CloudUser> UpdateProfileAsync(string uid, string displayName, string photoUrl, CancellationToken ct = default)
    {
        // The two length checks give different errors: a name of 129 characters is TooLarge here,
        // while one of 65 to 128 passes this line and is refused by NameProblem as
        // InvalidArgument.
        if (displayName.Length > 128 || photoUrl.Length > 2048) throw new OnlineException(OnlineError.TooLarge, "Profile text too long");
        // An empty name is allowed and skips the check, which would refuse it. A name of spaces
        // alone has a length, so it is checked and refused as empty.
        if (displayName.Length > 0 && AccessRules.NameProblem(displayName) is { } why)
            throw new OnlineException(OnlineError.InvalidArgument, "The name " + why);
        await Store.UpdateProfileAsync(uid, displayName, photoUrl, ct).ConfigureAwait(false);
        return await GetUserAsync(uid, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Both lifetimes count from one reading of the clock. The uid is taken as given, so callers
    /// must have established who the user is. The caller learns only when the id token expires, not
    /// the refresh token.
    /// </summary>
    public async Task<SessionTokens> IssueSessionAsync(string uid, CancellationToken ct = default)
    {
        var now = Options.Clock();
        var id = OnlineStore.NewSecret();
        var refresh = OnlineStore.NewSecret();
        var idExpires = now + Options.IdTokenLifetime;
        await Store.AddSessionAsync(id, refresh, uid, idExpires.ToUnixTimeMilliseconds(), (now + Options.RefreshTokenLifetime).ToUnixTimeMilliseconds(), ct)
            .ConfigureAwait(false);
        return new SessionTokens(id, refresh, idExpires);
    }

    /// <summary>A new id token for an unexpired refresh token; the refresh token is replaced by a new one.</summary>
    public async Task<(string Uid, SessionTokens Tokens)> RefreshAsync(string refreshToken, CancellationToken ct = default)
    {
        var uid = await Store.SessionUserAsync(refreshToken, "refresh", Now, ct).ConfigureAwait(false)
            ?? throw new OnlineException(OnlineError.NotSignedIn, "The session has ended; sign in again");
        // The old refresh token is deleted before the new pair is made, so the caller must keep
        // the new one; the old one can't refresh again.
        await Store.DeleteSessionTokenAsync(refreshToken, ct).ConfigureAwait(false);
        return (uid, await IssueSessionAsync(uid, ct).ConfigureAwait(false));
    }

    // Who owns an id token is remembered for a few seconds: a sign-out here ends it at once, one on another
    // instance within that time.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (string Uid, long Expires)> knownTokens = new();
    /// <summary>
    /// Bounds the memory knownTokens takes. Reaching it empties the table, which costs only new
    /// store reads.
    /// </summary>
    const int MaxKnownTokens = 100_000;
    /// <summary>
    /// The longest an entry is believed without asking the store, and so the longest a session
    /// ended on another instance is still accepted here.
    /// </summary>
    const long KnownTokenMs = 5_000;

    /// <summary>Who an id token belongs to; nobody for a missing, unknown or expired token.</summary>
    public async Task<Principal> PrincipalOfAsync(string? idToken, CancellationToken ct = default)
    {
        // Overlong text is turned away before it is hashed or looked up.
        if (string.IsNullOrEmpty(idToken) || idToken.Length > 256) return Principal.Nobody;
        long now = Now;
        // The table is keyed by the token's hash, so the tokens themselves aren't kept in it.
        var hash = OnlineStore.Hash(idToken);
        if (knownTokens.TryGetValue(hash, out var known))
        {
            if (known.Expires > now) return Principal.User(known.Uid);
            // The entry has run out, but the session may not have: drop it and ask the store
            // again.
            knownTokens.TryRemove(hash, out _);
        }
        var session = await Store.SessionAsync(idToken, "id", now, ct).ConfigureAwait(false);
        // A failed lookup isn't remembered, so an unknown token reaches the store on each call.
        if (session == null) return Principal.Nobody;
        if (knownTokens.Count >= MaxKnownTokens) knownTokens.Clear();
        // The earlier of the two times wins: a session with 2,000 ms left is remembered for 2,000
        // ms, one with an hour left for 5,000 ms. Without the minimum, an id token could outlive
        // its own expiry here.
        knownTokens[hash] = (session.Value.Uid, Math.Min(session.Value.Expires, now + KnownTokenMs));
        return Principal.User(session.Value.Uid);
    }

    /// <summary>Ends a session: its refresh token, the id token issued with it and the id token given (if any).</summary>
    public async Task EndSessionAsync(string refreshToken, string? idToken = null, CancellationToken ct = default)
    {
        // The store must return the ended tokens as the hashes OnlineStore.Hash makes, since those
        // are the keys of knownTokens. Without this removal an ended id token would be accepted
        // until its entry ran out.
        foreach (var gone in await Store.EndSessionAsync(refreshToken, idToken, ct).ConfigureAwait(false)) knownTokens.TryRemove(gone, out _);
    }

    /// <summary>
    /// Lets a caller pass the cancellation token second, where the other overload expects an id
    /// token.
    /// </summary>
    public Task EndSessionAsync(string refreshToken, CancellationToken ct) => EndSessionAsync(refreshToken, null, ct);

    // ----- social-network stand-in -----

    static string CleanName(string? name, int max)
    {
        // Null counts as empty, and a name of spaces is empty once trimmed; both are refused.
        var n = (name ?? "").Trim();
        if (n.Length == 0) throw new OnlineException(OnlineError.InvalidArgument, "A name is needed");
        // A long name is cut, not refused: with a maximum of 64, a name of 70 characters keeps its
        // first 64. The cut comes before NameProblem, which would refuse the full length.
        if (n.Length > max) n = n[..max];
        if (AccessRules.NameProblem(n) is { } why) throw new OnlineException(OnlineError.InvalidArgument, "The name " + why);
        return n;
    }

    /// <summary>
    /// Makes an account without a password. The secret in the answer is what SocialLoginAsync later
    /// asks for, so the caller must keep it. Unlike SocialSignUpAsync, it doesn't ask for a name no
    /// one else has.
    /// </summary>
    public async Task<SocialAccount> CreateSocialAccountAsync(string name, int avatarIndex, CancellationToken ct = default)
    {
        var clean = CleanName(name, AccessRules.MaxUserNameLength);
        if (avatarIndex < 0 || avatarIndex >= AccessRules.AvatarCount)
            throw new OnlineException(OnlineError.InvalidArgument, $"The avatar index is a whole number from 0 to {AccessRules.AvatarCount - 1}");
        var id = OnlineStore.NewId();
        var secret = OnlineStore.NewSecret();
        await Store.AddSocialAccountAsync(id, clean, avatarIndex, secret, ct).ConfigureAwait(false);
        return new SocialAccount(id, clean, avatarIndex, secret);
    }

    // ----- Tablemates accounts with a password -----

    public const int MinPasswordLength = 8, MaxPasswordLength = 256;
    /// <summary>
    /// Written into each new hash and read back from there by CheckPassword, so changing it leaves
    /// stored passwords valid and applies only to new ones.
    /// </summary>
    const int PasswordIterations = 210_000;
    /// <summary>
    /// The tenth wrong password fills the count; the next try is the first to be held back.
    /// </summary>
    const int MaxFailedSignIns = 10;
    static readonly TimeSpan FailedSignInWindow = TimeSpan.FromMinutes(15);
    /// <summary>
    /// Keyed by NameKey, so different spellings of a name share one count. Since is the time of the
    /// first failure in the window, not of the latest.
    /// </summary>
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, (int Count, long Since)> failedSignIns = new();

    /// <summary>The name as two sign-ups are told apart: trimmed, compatibility-normalised, lower case.</summary>
    public static string NameKey(string name) => name.Trim().Normalize(System.Text.NormalizationForm.FormKC).ToLowerInvariant();

    /// <summary>A salted PBKDF2 (SHA-512) hash of the password, with its salt and work factor.</summary>
    public static string HashPassword(string password)
    {
        // A fresh salt for each call gives two players with the same password different hashes.
        var salt = System.Security.Cryptography.RandomNumberGenerator.GetBytes(16);
        var hash = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(password, salt, PasswordIterations,
            System.Security.Cryptography.HashAlgorithmName.SHA512, 32);
        // Four fields parted by '$': scheme, iterations, salt, hash. Base64 text never contains
        // '$', so CheckPassword can split on it.
        return $"pbkdf2-sha512${PasswordIterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    /// <summary>
    /// Hashes the given password with the stored salt and iteration count and compares the results.
    /// Stored text with another scheme, a wrong number of fields or broken Base64 gives false, not
    /// an exception.
    /// </summary>
    public static bool CheckPassword(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha512" || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)) return false;
        byte[] salt, expected;
        try { (salt, expected) = (Convert.FromBase64String(parts[2]), Convert.FromBase64String(parts[3])); }
        catch (FormatException) { return false; }
        // The output is made as long as the stored hash, because FixedTimeEquals gives false at
        // once for different lengths. For equal lengths its time doesn't depend on where the bytes
        // differ.
        var given = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations,
            System.Security.Cryptography.HashAlgorithmName.SHA512, expected.Length);
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(given, expected);
    }

    /// <summary>A Tablemates account with a name of the player's choosing (no one else's) and a password.</summary>
    public async Task<SocialAccount> SocialSignUpAsync(string name, string password, int avatarIndex, CancellationToken ct = default)
    {
        var clean = CleanName(name, AccessRules.MaxUserNameLength);
        // Checked before hashing, which is slow by design; the upper bound also limits what is
        // hashed.
        if (password.Length is < MinPasswordLength or > MaxPasswordLength)
            throw new OnlineException(OnlineError.InvalidArgument, $"A password is {MinPasswordLength} to {MaxPasswordLength} characters");
        if (avatarIndex < 0 || avatarIndex >= AccessRules.AvatarCount)
            throw new OnlineException(OnlineError.InvalidArgument, $"The avatar index is a whole number from 0 to {AccessRules.AvatarCount - 1}");
        var id = OnlineStore.NewId();
        var secret = OnlineStore.NewSecret();
        // The store decides whether the name is free as it adds the account, so there is no
        // separate lookup that two sign-ups could both pass. Names are compared by NameKey: "Ana"
        // and "ANA" are the same name, though each would be shown as typed.
        if (!await Store.AddPasswordAccountAsync(id, clean, NameKey(clean), avatarIndex, secret, HashPassword(password), ct).ConfigureAwait(false))
            throw new OnlineException(OnlineError.CredentialInUse, "That name is taken; choose another");
        return new SocialAccount(id, clean, avatarIndex, secret);
    }

    /// <summary>
    /// Signs in with a name and password on any device: the account with a secret for this device. Wrong
    /// passwords for one name are counted: after ten in a quarter of an hour the name waits.
    /// </summary>
    public async Task<SocialAccount> SocialPasswordSignInAsync(string name, string password, CancellationToken ct = default)
    {
        var key = NameKey(name ?? "");
        long now = Now;
        // Comes before any hashing, so a held name costs little. It holds back the right password
        // too, and tries refused here aren't counted, so they don't lengthen the wait.
        if (failedSignIns.TryGetValue(key, out var failed) && failed.Count >= MaxFailedSignIns && now - failed.Since < FailedSignInWindow.TotalMilliseconds)
            throw new OnlineException(OnlineError.Throttled, "Too many wrong passwords for this name; try again in a quarter of an hour");
        // An empty name or an overlong password counts as not found and skips the lookup.
        var found = key.Length == 0 || password.Length > MaxPasswordLength ? null : await Store.PasswordAccountAsync(key, ct).ConfigureAwait(false);
        // An unknown name costs the same work as a wrong password, so names can't be told apart by time.
        bool ok = found is { } f ? CheckPassword(password, f.Hash) : CheckPassword(password, DummyHash) && false;
        if (!ok)
        {
            // Within the window the count grows and Since stays; after it the count starts over.
            // Failures at minutes 0 and 14 give a count of 2 since minute 0, and one at minute 16
            // gives 1 since minute 16.
            failedSignIns.AddOrUpdate(key, _ => (1, now), (_, v) => now - v.Since < FailedSignInWindow.TotalMilliseconds ? (v.Count + 1, v.Since) : (1, now));
            throw new OnlineException(OnlineError.InvalidCredential, "Unknown name or wrong password");
        }
        // A successful sign-in forgets the earlier failures for the name.
        failedSignIns.TryRemove(key, out _);
        // The stored password hash can't yield the device secrets, so each sign-in adds a new one
        // and returns it to the caller.
        var secret = OnlineStore.NewSecret();
        await Store.AddDeviceSecretAsync(found!.Value.Account.Id, secret, ct).ConfigureAwait(false);
        return new SocialAccount(found.Value.Account.Id, found.Value.Account.Name, found.Value.Account.Avatar, secret);
    }

    /// <summary>
    /// Hash of a random secret that isn't kept, made once by HashPassword so that checking against
    /// it takes the same iterations as a newly stored password.
    /// </summary>
    static readonly string DummyHash = HashPassword(OnlineStore.NewSecret());

    public async Task<SocialAccessToken> SocialLoginAsync(string accountId, string secret, IReadOnlyList<string> permissions, CancellationToken ct = default)
    {
        // The permissions are stored as one text joined with commas, so a comma inside a name
        // would later read as two permissions.
        if (permissions.Count > 16 || permissions.Any(p => p.Length > 64 || p.Contains(',')))
            throw new OnlineException(OnlineError.InvalidArgument, "Bad permission list");
        // Only whether the store finds a match matters here; the row itself isn't used.
        _ = await Store.CheckSocialSecretAsync(accountId, secret, ct).ConfigureAwait(false)
            ?? throw new OnlineException(OnlineError.InvalidCredential, "Unknown account or wrong secret");
        var token = OnlineStore.NewSecret();
        // The token runs out after SocialTokenLifetime, and the caller then trades the account's
        // secret for a new one.
        var expires = Options.Clock() + Options.SocialTokenLifetime;
        await Store.AddSocialTokenAsync(token, accountId, string.Join(',', permissions), expires.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        return new SocialAccessToken(accountId, token, expires.UtcDateTime, permissions.ToList());
    }

    /// <summary>
    /// The gate for calls made with a social-network token: gives the account it stands for, or
    /// throws InvalidCredential.
    /// </summary>
    async Task<string> SocialAccountOf(string token, CancellationToken ct) =>
        (await Store.SocialTokenAsync(token, Now, ct).ConfigureAwait(false))?.Account
        ?? throw new OnlineException(OnlineError.InvalidCredential, "The social-network token is unknown or expired");

    /// <summary>A graph GET: "/me", "/me/friends", "/me/picture…", "{id}/picture…", "/{app}/scores".</summary>
    public async Task<GraphResponse> SocialGraphAsync(string token, string graphPath, CancellationToken ct = default)
    {
        // The token is checked before the path, so a bad token throws even when the path is
        // unknown.
        var me = await SocialAccountOf(token, ct).ConfigureAwait(false);
        // The query part is dropped and outer slashes are trimmed: "/me/picture?type=large"
        // becomes "me/picture", with the parts "me" and "picture".
        var path = graphPath.Split('?')[0].Trim('/');
        var parts = path.Split('/');
        if (path == "me")
        {
            var row = await Store.GetSocialAccountAsync(me, ct).ConfigureAwait(false);
            return new GraphResponse(new JsonObject { ["name"] = row?.Name ?? "", ["id"] = me }.ToJsonString(), null, null);
        }
        if (path == "me/friends")
        {
            var data = new JsonArray();
            foreach (var f in await Store.SocialFriendsAsync(me, ct).ConfigureAwait(false))
                data.Add(new JsonObject { ["name"] = f.Name, ["id"] = f.Id });
            return new GraphResponse(new JsonObject { ["data"] = data }.ToJsonString(), null, null);
        }
        if (parts.Length == 2 && parts[1] == "picture")
        {
            // "me" stands for the token's own account; any other first part is taken as an account
            // id.
            var who = parts[0] == "me" ? me : parts[0];
            var picture = await Store.GetSocialPictureAsync(who, ct).ConfigureAwait(false);
            // A missing picture is an answer with an error text, not an exception, as is an
            // unknown path below.
            return picture == null ? new GraphResponse(null, null, "No picture") : new GraphResponse(null, picture, null);
        }
        // The first part, the app, isn't looked at. The caller comes first in the list, then the
        // friends.
        if (parts.Length == 2 && parts[1] == "scores")
        {
            var data = new JsonArray();
            var self = await Store.GetSocialAccountAsync(me, ct).ConfigureAwait(false);
            data.Add(Score(me, self?.Name ?? ""));
            foreach (var f in await Store.SocialFriendsAsync(me, ct).ConfigureAwait(false)) data.Add(Score(f.Id, f.Name));
            return new GraphResponse(new JsonObject { ["data"] = data }.ToJsonString(), null, null);
        }
        return new GraphResponse(null, null, "Unknown graph path");
    }

    /// <summary>
    /// The score is a constant 0: only the names and ids in this answer carry information.
    /// </summary>
    static JsonObject Score(string id, string name) => new() { ["score"] = 0, ["user"] = new JsonObject { ["name"] = name, ["id"] = id } };

    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; a picture of exactly that size is accepted.
    /// </summary>
    public const int MaxPictureBytes = 1 << 20;

    public async Task SocialSetPictureAsync(string token, byte[] png, CancellationToken ct = default)
    {
        if (png.Length > MaxPictureBytes) throw new OnlineException(OnlineError.TooLarge, "Picture over 1 MiB");
        // The length test comes first so that reading the leading bytes can't run past the end of
        // a short array.
        if (png.Length < 8 || png[0] != 0x89 || png[1] != (byte)'P' || png[2] != (byte)'N' || png[3] != (byte)'G')
            throw new OnlineException(OnlineError.InvalidArgument, "A picture must be a PNG");
        await Store.SetSocialPictureAsync(await SocialAccountOf(token, ct).ConfigureAwait(false), png, ct).ConfigureAwait(false);
    }

    public async Task SocialAddFriendAsync(string token, string friendId, CancellationToken ct = default)
    {
        var me = await SocialAccountOf(token, ct).ConfigureAwait(false);
        // Befriending oneself gets the same NotFound as an unknown id.
        if (friendId == me || await Store.GetSocialAccountAsync(friendId, ct).ConfigureAwait(false) == null)
            throw new OnlineException(OnlineError.NotFound, "No such account");
        // The "social" tag keeps these friendships apart from those of game players, which are
        // added under "gs".
        await Store.AddFriendshipAsync("social", me, friendId, ct).ConfigureAwait(false);
    }

    public async Task<string> SocialPostAsync(string token, string kind, JsonObject body, CancellationToken ct = default)
    {
        var me = await SocialAccountOf(token, ct).ConfigureAwait(false);
        var text = body.ToJsonString();
        // The limit counts characters of the JSON text, names and punctuation included, not only
        // what the player wrote.
        if (text.Length > 8192) throw new OnlineException(OnlineError.TooLarge, "Post too long");
        var id = OnlineStore.NewId();
        await Store.AddSocialPostAsync(id, me, kind, text, Now, ct).ConfigureAwait(false);
        return id;
    }

    // ----- game-services stand-in -----

    public async Task<GamePlayer> CreateGamePlayerAsync(string name, CancellationToken ct = default)
    {
        // The secret made below goes out only in this answer, and the player's later calls must
        // bring it with the id.
        var clean = CleanName(name, AccessRules.MaxUserNameLength);
        var id = OnlineStore.NewId();
        var secret = OnlineStore.NewSecret();
        await Store.AddGamePlayerAsync(id, clean, secret, ct).ConfigureAwait(false);
        return new GamePlayer(id, clean, secret);
    }

    /// <summary>
    /// Run first by the calls that act for a player. An unknown id and a wrong secret give the same
    /// error, so the answer doesn't tell which it was.
    /// </summary>
    async Task CheckPlayer(string id, string secret, CancellationToken ct)
    {
        if (await Store.CheckGamePlayerAsync(id, secret, ct).ConfigureAwait(false) == null)
            throw new OnlineException(OnlineError.InvalidCredential, "Unknown player or wrong secret");
    }

    /// <summary>
    /// The code links the two halves of a game-services sign-in: made here for a proven player,
    /// then redeemed by VerifyCredentialAsync before AuthCodeLifetime is over.
    /// </summary>
    public async Task<string> IssueServerAuthCodeAsync(string playerId, string secret, CancellationToken ct = default)
    {
        await CheckPlayer(playerId, secret, ct).ConfigureAwait(false);
        var code = OnlineStore.NewSecret();
        await Store.AddGameCodeAsync(code, playerId, (Options.Clock() + Options.AuthCodeLifetime).ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        return code;
    }

    /// <summary>
    /// Asks the store the same as CheckPlayer, but answers false where that one throws.
    /// </summary>
    public async Task<bool> AuthenticatePlayerAsync(string playerId, string secret, CancellationToken ct = default) =>
        await Store.CheckGamePlayerAsync(playerId, secret, ct).ConfigureAwait(false) != null;

    public async Task<IReadOnlyList<GameFriend>> GameFriendsAsync(string playerId, string secret, CancellationToken ct = default)
    {
        await CheckPlayer(playerId, secret, ct).ConfigureAwait(false);
        return await Store.GameFriendsAsync(playerId, ct).ConfigureAwait(false);
    }

    public async Task AddGameFriendAsync(string playerId, string secret, string friendId, CancellationToken ct = default)
    {
        await CheckPlayer(playerId, secret, ct).ConfigureAwait(false);
        // The cheap comparison comes first, so naming oneself costs no store read.
        if (friendId == playerId || !await Store.GamePlayerExistsAsync(friendId, ct).ConfigureAwait(false))
            throw new OnlineException(OnlineError.NotFound, "No such player");
        await Store.AddFriendshipAsync("gs", playerId, friendId, ct).ConfigureAwait(false);
    }

    // ----- short links, push, messaging -----

    public const int MaxLinkDescriptionBytes = 8192;

    public async Task<ShortLinkResult> CreateShortLinkAsync(LinkDescription description, CancellationToken ct = default)
    {
        if (!Uri.TryCreate(description.Link, UriKind.Absolute, out _))
            throw new OnlineException(OnlineError.InvalidArgument, "The deep link is not an absolute address");
        // ResolveShortLinkAsync reads the "link" field back by name, so renaming it here would
        // break the links already stored.
        var body = JsonSerializer.Serialize(new { link = description.Link, parameters = description.Parameters });
        if (body.Length > MaxLinkDescriptionBytes) throw new OnlineException(OnlineError.TooLarge, "Link description too long");
        // Ten characters keep the link short; the range throws if NewId ever gives fewer.
        var code = OnlineStore.NewId()[..10];
        await Store.AddShortLinkAsync(code, body, Now, ct).ConfigureAwait(false);
        var warnings = new List<string>();
        // A missing title is only a warning: the link is stored by now and works without it.
        if (!description.Parameters.ContainsKey("st")) warnings.Add("No social preview title");
        // Trimming lets the configured base end in a slash or not; either way one slash stands
        // before the code.
        return new ShortLinkResult($"{Options.ShortLinkBase.TrimEnd('/')}/{code}", warnings);
    }

    /// <summary>The deep link of a short link's code, or NotFound.</summary>
    public async Task<string> ResolveShortLinkAsync(string code, CancellationToken ct = default)
    {
        // A code of 0 or more than 64 characters can't be one made here, so it is answered as
        // NotFound without a store read.
        var body = code.Length is > 0 and <= 64 ? await Store.ShortLinkAsync(code, ct).ConfigureAwait(false) : null;
        if (body == null) throw new OnlineException(OnlineError.NotFound, "No such short link");
        // A stored body without a link gives the same NotFound as an unknown code.
        return JsonNode.Parse(body)?["link"]?.GetValue<string>() ?? throw new OnlineException(OnlineError.NotFound, "No such short link");
    }

    public async Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct = default)
    {
        // Bad input is answered with an "errors" entry, not an exception, so callers must look for
        // that key before reading "id".
        parameters.TryGetValue("app_id", out var appId);
        if (string.IsNullOrEmpty(appId)) return new Dictionary<string, string> { ["errors"] = "app_id is missing" };
        var body = JsonSerializer.Serialize(parameters);
        if (body.Length > 8192) return new Dictionary<string, string> { ["errors"] = "notification too long" };
        var id = Guid.NewGuid().ToString("D");
        await Store.AddPushAsync(id, appId, body, Now, ct).ConfigureAwait(false);
        // The recipient count is a fixed text, not a count of devices reached; the call only
        // records the notification.
        return new Dictionary<string, string> { ["id"] = id, ["recipients"] = "1" };
    }

    /// <summary>
    /// An id of the wrong length is answered with false, without a store call.
    /// </summary>
    public Task<bool> DeleteNotificationAsync(string id, string appId, CancellationToken ct = default) =>
        id.Length is > 0 and <= 64 ? Store.DeletePushAsync(id, appId, ct) : Task.FromResult(false);

    public async Task SubscribeAsync(string messagingToken, string topic, CancellationToken ct = default)
    {
        // The topic must be a valid tree key, the same rule that names in the tree follow.
        if (string.IsNullOrEmpty(messagingToken) || !TreePath.IsValidKey(topic))
            throw new OnlineException(OnlineError.InvalidArgument, "Bad token or topic");
        await Store.SubscribeAsync(messagingToken, topic, ct).ConfigureAwait(false);
    }

    public void Dispose() => Store.Dispose();

    /// <summary>
    /// Digits in the invariant culture, so the text doesn't vary with the machine's regional
    /// settings.
    /// </summary>
    internal static string Ms(long ms) => ms.ToString(CultureInfo.InvariantCulture);
}
