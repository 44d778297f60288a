using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The tables of the online backend over one <see cref="StoreDialect"/>: the JSON tree as leaves, cloud
/// accounts with their providers, sessions, the social-network and game-services stand-ins, short links,
/// messaging and push. Secrets and tokens are kept only as SHA-256 hashes. Every operation is one
/// transaction. Access rules are not checked here; <see cref="BackendCore"/> does that.
/// </summary>
public sealed class OnlineStore : IDisposable
{
    readonly StoreDialect db;

    public OnlineStore(StoreDialect dialect)
    {
        db = dialect;
        CreateSchema();
    }

    public string DialectName => db.Name;

    void CreateSchema()
    {
        string K = db.KeyText, B = db.Blob;
        var statements = new[]
        {
            $"CREATE TABLE IF NOT EXISTS tree(path {K} PRIMARY KEY, parent2 {K} NOT NULL, name {K} NOT NULL, kind INTEGER NOT NULL, num DOUBLE PRECISION NOT NULL, str {K} NOT NULL, raw TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS accounts(uid {K} PRIMARY KEY, display_name TEXT NOT NULL, photo_url TEXT NOT NULL, anonymous INTEGER NOT NULL, created BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS providers(provider {K} NOT NULL, provider_uid {K} NOT NULL, uid {K} NOT NULL, PRIMARY KEY(provider, provider_uid))",
            "CREATE INDEX IF NOT EXISTS providers_uid ON providers(uid)",
            $"CREATE TABLE IF NOT EXISTS sessions(token_hash {K} PRIMARY KEY, uid {K} NOT NULL, kind TEXT NOT NULL, expires BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS sessions_uid ON sessions(uid)",
            $"CREATE TABLE IF NOT EXISTS social_accounts(id {K} PRIMARY KEY, name TEXT NOT NULL, avatar INTEGER NOT NULL, secret_hash TEXT NOT NULL, picture {B})",
            $"CREATE TABLE IF NOT EXISTS social_friends(a {K} NOT NULL, b {K} NOT NULL, PRIMARY KEY(a, b))",
            $"CREATE TABLE IF NOT EXISTS social_tokens(token_hash {K} PRIMARY KEY, account_id {K} NOT NULL, permissions TEXT NOT NULL, expires BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS social_posts(id {K} PRIMARY KEY, account_id {K} NOT NULL, kind TEXT NOT NULL, body TEXT NOT NULL, created BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS gs_players(id {K} PRIMARY KEY, name TEXT NOT NULL, secret_hash TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS gs_friends(a {K} NOT NULL, b {K} NOT NULL, PRIMARY KEY(a, b))",
            $"CREATE TABLE IF NOT EXISTS gs_codes(code_hash {K} PRIMARY KEY, player_id {K} NOT NULL, expires BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS short_links(code {K} PRIMARY KEY, link TEXT NOT NULL, created BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS push_notifications(id {K} PRIMARY KEY, app_id TEXT NOT NULL, body TEXT NOT NULL, created BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS messaging_topics(token_hash {K} NOT NULL, topic {K} NOT NULL, PRIMARY KEY(token_hash, topic))",
            $"CREATE TABLE IF NOT EXISTS relay_done(k {K} PRIMARY KEY, at BIGINT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS local_state(k {K} PRIMARY KEY, v TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS social_passwords(name_key {K} PRIMARY KEY, account_id {K} NOT NULL, hash TEXT NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS social_device_secrets(secret_hash {K} PRIMARY KEY, account_id {K} NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS gift_days(sender {K} NOT NULL, receiver {K} NOT NULL, ts {K} NOT NULL, at BIGINT NOT NULL, PRIMARY KEY(sender, receiver))",
            $"CREATE TABLE IF NOT EXISTS session_pairs(refresh_hash {K} PRIMARY KEY, id_hash {K} NOT NULL)",
            $"CREATE TABLE IF NOT EXISTS guest_signups(address_hash {K} NOT NULL, at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS guest_signups_at ON guest_signups(address_hash, at)",
            $"CREATE TABLE IF NOT EXISTS taken_claims(path {K} PRIMARY KEY, uid {K} NOT NULL, claim_hash {K} NOT NULL, at BIGINT NOT NULL)",
            "CREATE INDEX IF NOT EXISTS taken_claims_at ON taken_claims(at)",
        };
        // Several server instances may start at once against one database: they take turns creating the tables.
        Run(async (l, ct) =>
        {
            await db.LockNodesAsync(l, new[] { new NodeLock("schema", true) }, wait: true, ct);
            foreach (var s in statements.Concat(db.TreeIndexes).Concat(db.ExtraSchema)) await l.ExecAsync(s, ct);
            return 0;
        }, default).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Runs one unit of work that may write, in its own transaction, committed when it returns. Work that
    /// finds a node it writes locked by another transaction gives up its connection and is run again a
    /// moment later, so no pooled connection waits on a lock.
    /// </summary>
    public async Task<T> Run<T>(Func<StoreLease, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        var started = Environment.TickCount64;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                await using var lease = await db.BeginAsync(ct).ConfigureAwait(false);
                var result = await work(lease, ct).ConfigureAwait(false);
                await lease.CommitAsync(ct).ConfigureAwait(false);
                return result;
            }
            catch (NodeBusy)
            {
                await BusyPause(started, attempt, ct).ConfigureAwait(false);
            }
        }
    }

    // The pause before another try at a busy node: short, growing and spread out, so two writers of one node
    // do not meet again and again; past the give-up time a clear refusal.
    static Task BusyPause(long started, int attempt, CancellationToken ct) =>
        Environment.TickCount64 - started < BusyGiveUpMs
            ? Task.Delay(Random.Shared.Next(1, 2 + Math.Min(attempt, 6) * 4), ct)
            : throw new OnlineException(OnlineError.Unavailable, "The data is busy; try again");

    /// <summary>Runs one unit of work that only reads, in a read transaction.</summary>
    public async Task<T> Read<T>(Func<StoreLease, CancellationToken, Task<T>> work, CancellationToken ct)
    {
        await using var lease = await db.BeginReadAsync(ct).ConfigureAwait(false);
        var result = await work(lease, ct).ConfigureAwait(false);
        await lease.CommitAsync(ct).ConfigureAwait(false);
        return result;
    }

    const long BusyGiveUpMs = 10_000;

    /// <summary>Another transaction holds a node this one writes: the work is rolled back and tried again.</summary>
    sealed class NodeBusy : Exception { }

    /// <summary>The lock key of a tree node ("tree:" and its path; the root is "tree:").</summary>
    static string NodeKey(string path) => "tree:" + path;

    /// <summary>
    /// Locks for writing the given paths: each exclusive, every node above them shared. Writers of siblings
    /// share their parents, so they never wait; a writer of a node and a writer below it do.
    /// </summary>
    public static List<NodeLock> LocksFor(IEnumerable<string> written)
    {
        var modes = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var path in written)
        {
            modes[NodeKey(path)] = true;
            if (path.Length == 0) continue;
            modes.TryAdd(NodeKey(""), false);
            for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1)) modes.TryAdd(NodeKey(path[..i]), false);
        }
        return modes.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => new NodeLock(p.Key, p.Value)).ToList();
    }

    /// <summary>Locks the written paths for this transaction, or ends the attempt (it is tried again).</summary>
    internal async Task LockForWrite(StoreLease l, IEnumerable<string> written, CancellationToken ct)
    {
        if (!await db.LockNodesAsync(l, LocksFor(written), wait: false, ct).ConfigureAwait(false)) throw new NodeBusy();
    }

    /// <summary>Locks the written paths, waiting for them (background work that holds one connection, not a request).</summary>
    internal Task LockForWriteWaiting(StoreLease l, IEnumerable<string> written, CancellationToken ct) =>
        db.LockNodesAsync(l, LocksFor(written), wait: true, ct);

    // ----- helpers -----

    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>A random secret or id of the given number of bytes, URL-safe.</summary>
    public static string NewSecret(int bytes = 32) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>An id that is a valid tree key (letters and digits only).</summary>
    public static string NewId()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        var bytes = RandomNumberGenerator.GetBytes(20);
        var sb = new StringBuilder(28);
        foreach (var b in bytes) sb.Append(alphabet[b % alphabet.Length]);
        return sb.ToString();
    }

    static long ToLong(object? v) => v == null ? 0 : Convert.ToInt64(v, CultureInfo.InvariantCulture);

    // ----- the tree -----

    static async Task<List<(string, string)>> ReadRows(StoreLease l, string path, CancellationToken ct)
    {
        DbCommand cmd;
        if (path.Length == 0) cmd = l.Command("SELECT path, raw FROM tree ORDER BY path");
        else
        {
            var (lo, hi) = JsonTree.RangeBelow(path);
            cmd = l.Command("SELECT path, raw FROM tree WHERE path = @p OR (path >= @lo AND path < @hi) ORDER BY path",
                ("@p", path), ("@lo", lo), ("@hi", hi));
        }
        var rows = new List<(string, string)>();
        await using (cmd)
        await using (var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false))
            while (await r.ReadAsync(ct).ConfigureAwait(false)) rows.Add((r.GetString(0), r.GetString(1)));
        return rows;
    }

    public Task<JsonNode?> GetNodeAsync(string path, CancellationToken ct) =>
        Read(async (l, c) => JsonTree.Build(path, await ReadRows(l, path, c)), ct);

    static async Task DeleteSubtree(StoreLease l, string path, CancellationToken ct)
    {
        if (path.Length == 0) { await l.ExecAsync("DELETE FROM tree", ct); return; }
        var (lo, hi) = JsonTree.RangeBelow(path);
        await l.ExecAsync("DELETE FROM tree WHERE path = @p OR (path >= @lo AND path < @hi)", ct, ("@p", path), ("@lo", lo), ("@hi", hi));
    }

    // A value written below a leaf turns that leaf into an object: the old leaf goes.
    static async Task DeleteAncestorLeaves(StoreLease l, string[] parts, CancellationToken ct)
    {
        for (int i = 1; i < parts.Length; i++)
            await l.ExecAsync("DELETE FROM tree WHERE path = @p", ct, ("@p", string.Join('/', parts.Take(i))));
    }

    Task SetIn(StoreLease l, string[] parts, JsonNode? value, CancellationToken ct)
    {
        var path = string.Join('/', parts);
        return SetLeavesIn(l, parts, path, JsonTree.Flatten(path, value), ct);
    }

    // The nodes above a written value: a leaf at one of them would hide the value, so it goes.
    static List<string> AncestorsOf(string[] parts, List<TreeLeaf> leaves) => leaves.Count == 0 ? new List<string>()
        : Enumerable.Range(1, parts.Length - 1).Select(i => string.Join('/', parts.Take(i))).ToList();

    async Task SetLeavesIn(StoreLease l, string[] parts, string path, List<TreeLeaf> leaves, CancellationToken ct)
    {
        var ancestors = AncestorsOf(parts, leaves);
        if (await db.ReplaceSubtreeAsync(l, path, leaves, ancestors, ct)) return;
        if (leaves.Count > 0) await DeleteAncestorLeaves(l, parts, ct);
        // A document written again differs in a few values: only the rows that changed are written (a leaf's
        // raw JSON decides its other columns), and only the rows that went are deleted.
        var old = leaves.Count == 0 ? null : await ReadRows(l, path, ct);
        if (old == null || old.Count == 0)
        {
            if (old == null) await DeleteSubtree(l, path, ct);
            await db.InsertLeavesAsync(l, leaves, ct);
            return;
        }
        var fresh = new Dictionary<string, TreeLeaf>(leaves.Count, StringComparer.Ordinal);
        foreach (var leaf in leaves) fresh[leaf.Path] = leaf;
        var gone = new List<string>();
        foreach (var (oldPath, raw) in old)
        {
            if (!fresh.TryGetValue(oldPath, out var leaf)) gone.Add(oldPath);
            else if (leaf.Raw == raw) fresh.Remove(oldPath);
        }
        if (gone.Count > leaves.Count / 2)
        {
            // Mostly another document: clearing the subtree is cheaper than deleting row by row.
            await DeleteSubtree(l, path, ct);
            await db.InsertLeavesAsync(l, leaves, ct);
            return;
        }
        if (gone.Count > 0)
        {
            await using var del = l.Command("DELETE FROM tree WHERE path = @p", ("@p", ""));
            foreach (var g in gone)
            {
                del.Parameters["@p"].Value = g;
                await del.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
            }
        }
        await db.InsertLeavesAsync(l, fresh.Values.ToList(), ct);
    }

    /// <summary>
    /// Replaces the node at the path (null removes it). With <paramref name="gifts"/> (a sender's gifts in the
    /// write) each receiver must be a friend of <paramref name="sender"/> not given a gift by them in the last
    /// day; the gift days are kept in the same transaction, so a refused write records nothing.
    /// </summary>
    public Task SetNodeAsync(string[] parts, JsonNode? value, CancellationToken ct,
        string? sender = null, IReadOnlyList<(string Ts, string To)>? gifts = null, long now = 0) =>
        Run(async (l, c) =>
        {
            await LockForWrite(l, GiftDays(sender, gifts).Append(string.Join('/', parts)), c);
            if (gifts != null) await RecordGifts(l, sender!, gifts, now, c);
            await SetIn(l, parts, value, c);
            return 0;
        }, ct);

    /// <summary>Replaces the node at the path with the given leaves (none removes it), for a value already flattened.</summary>
    public async Task SetLeavesAsync(string[] parts, List<TreeLeaf> leaves, CancellationToken ct)
    {
        var path = string.Join('/', parts);
        var ancestors = AncestorsOf(parts, leaves);
        var started = Environment.TickCount64;
        for (int attempt = 0; ; attempt++)
        {
            switch (await db.WriteDocumentAsync(LocksFor(new[] { path }), path, leaves, ancestors, ct).ConfigureAwait(false))
            {
                case true: return;
                case false:
                    await BusyPause(started, attempt, ct).ConfigureAwait(false);
                    continue;
            }
            await Run(async (l, c) =>
            {
                await LockForWrite(l, new[] { path }, c);
                await SetLeavesIn(l, parts, path, leaves, c);
                return 0;
            }, ct).ConfigureAwait(false);
            return;
        }
    }

    public const long GiftIntervalMs = 24 * 3600 * 1000L;

    // Two writes giving the same friend a gift take turns without waiting on the gift day's row.
    static IEnumerable<string> GiftDays(string? sender, IReadOnlyList<(string Ts, string To)>? gifts) =>
        gifts == null ? Enumerable.Empty<string>() : gifts.Select(g => $"gift-days/{sender}/{g.To}").Distinct();

    static async Task RecordGifts(StoreLease l, string sender, IReadOnlyList<(string Ts, string To)> gifts, long now, CancellationToken ct)
    {
        foreach (var (ts, to) in gifts)
        {
            var friends = ToLong(await l.ScalarAsync(
                "SELECT count(*) FROM providers s JOIN social_friends f ON f.a = s.provider_uid " +
                "JOIN providers r ON r.provider = s.provider AND r.provider_uid = f.b WHERE s.uid = @s AND s.provider = @sn AND r.uid = @r", ct,
                ("@s", sender), ("@r", to), ("@sn", ProviderIds.SocialNetwork)))
                + ToLong(await l.ScalarAsync(
                "SELECT count(*) FROM providers s JOIN gs_friends f ON f.a = s.provider_uid " +
                "JOIN providers r ON r.provider = s.provider AND r.provider_uid = f.b WHERE s.uid = @s AND s.provider = @gs AND r.uid = @r", ct,
                ("@s", sender), ("@r", to), ("@gs", ProviderIds.GameServices)));
            if (friends == 0) throw new OnlineException(OnlineError.PermissionDenied, "Refused: gifts go only to friends");
            // The same gift written again (a retried upload) is not a second gift.
            var taken = await l.ExecAsync(
                "INSERT INTO gift_days(sender, receiver, ts, at) VALUES(@s, @r, @ts, @t) ON CONFLICT(sender, receiver) DO UPDATE " +
                "SET ts = excluded.ts, at = excluded.at WHERE gift_days.at < @cut OR gift_days.ts = excluded.ts", ct,
                ("@s", sender), ("@r", to), ("@ts", ts), ("@t", now), ("@cut", now - GiftIntervalMs));
            if (taken == 0) throw new OnlineException(OnlineError.Throttled, "Refused: one gift a day to each friend");
        }
    }

    /// <summary>How long a taken node remembers the claim that took it: a claimer cut off for longer hears it gone.</summary>
    public const long ClaimKeepMs = 30L * 24 * 3600 * 1000;

    /// <summary>
    /// Removes the node at the path; true when it held anything. The node's lock makes a second taker find it gone.
    /// With a claim, the removal and a record of who took it under that claim are one transaction, and a node
    /// already gone answers true to the same claimer asking with the same claim (its answer was lost, or it was
    /// killed before it could act on it). Records older than <see cref="ClaimKeepMs"/> are dropped as claims are made.
    /// </summary>
    public Task<bool> TakeNodeAsync(string[] parts, CancellationToken ct, string? claimer = null, string? claim = null, long now = 0) =>
        Run(async (l, c) =>
        {
            var path = string.Join('/', parts);
            await LockForWrite(l, new[] { path }, c);
            var (lo, hi) = JsonTree.RangeBelow(path);
            var removed = await l.ExecAsync("DELETE FROM tree WHERE path = @p OR (path >= @lo AND path < @hi)", c, ("@p", path), ("@lo", lo), ("@hi", hi));
            if (claimer == null || claim == null) return removed > 0;
            var hash = Hash(claim);
            if (removed == 0)
                return ToLong(await l.ScalarAsync("SELECT count(*) FROM taken_claims WHERE path = @p AND uid = @u AND claim_hash = @h AND at >= @cut", c,
                    ("@p", path), ("@u", claimer), ("@h", hash), ("@cut", now - ClaimKeepMs))) > 0;
            await l.ExecAsync("DELETE FROM taken_claims WHERE at < @cut", c, ("@cut", now - ClaimKeepMs));
            await l.ExecAsync("INSERT INTO taken_claims(path, uid, claim_hash, at) VALUES(@p, @u, @h, @t) ON CONFLICT(path) DO UPDATE " +
                "SET uid = excluded.uid, claim_hash = excluded.claim_hash, at = excluded.at", c, ("@p", path), ("@u", claimer), ("@h", hash), ("@t", now));
            return true;
        }, ct);

    /// <summary>How many taken nodes still remember their claim.</summary>
    public Task<long> TakenClaimCountAsync(CancellationToken ct = default) =>
        Read(async (l, c) => ToLong(await l.ScalarAsync("SELECT count(*) FROM taken_claims", c)), ct);

    /// <summary>Replaces only the named children, in one transaction (gifts as in <see cref="SetNodeAsync"/>).</summary>
    public async Task UpdateChildrenAsync(string[] parts, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct,
        string? sender = null, IReadOnlyList<(string Ts, string To)>? gifts = null, long now = 0)
    {
        var path = string.Join('/', parts);
        if (gifts == null && parts.Length == 2)
        {
            var flat = children.Select(c => (JsonTree.Join(path, c.Key), JsonTree.Flatten(JsonTree.Join(path, c.Key), c.Value))).ToList();
            var started = Environment.TickCount64;
            for (int attempt = 0; ; attempt++)
            {
                var done = await db.PatchDocumentAsync(LocksFor(new[] { path }), path, flat, ct).ConfigureAwait(false);
                if (done == true) return;
                if (done == null) break;
                await BusyPause(started, attempt, ct).ConfigureAwait(false);
            }
        }
        await Run(async (l, c) =>
        {
            await LockForWrite(l, GiftDays(sender, gifts).Concat(children.Keys.Select(k => JsonTree.Join(path, k))), c);
            if (gifts != null) await RecordGifts(l, sender!, gifts, now, c);
            foreach (var (key, value) in children) await SetIn(l, parts.Append(key).ToArray(), value, c);
            return 0;
        }, ct).ConfigureAwait(false);
    }

    /// <summary>The first <paramref name="limit"/> children of the node ordered by one child's value, as an ordered object.</summary>
    public Task<JsonNode?> QueryOrderByChildAsync(string path, string child, int limit, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            if (await db.OrderedChildrenAsync(l, path, child, limit, c) is { } fast)
            {
                if (fast.Count == 0) return null;
                var ordered = new JsonObject();
                int start = 0;
                for (int i = 1; i <= fast.Count; i++)
                {
                    if (i < fast.Count && fast[i].Child == fast[start].Child) continue;
                    var childPath = fast[start].Child;
                    var key = path.Length == 0 ? childPath : childPath[(path.Length + 1)..];
                    ordered[key] = JsonTree.Build(childPath, fast.Skip(start).Take(i - start).Select(x => (x.Path, x.Raw)));
                    start = i;
                }
                return (JsonNode?)ordered;
            }
            var keys = new List<string>();
            var (scope, scoped) = db.OrderedScope(path);
            await using (var cmd = l.Command(
                "SELECT path FROM tree WHERE parent2 = @p AND name = @c" + scope + " ORDER BY kind, num, str, path LIMIT @n",
                [("@p", path.Length == 0 ? TreeLeaf.RootMarker : path), ("@c", child), ("@n", limit), .. scoped]))
            await using (var r = await cmd.ExecuteReaderAsync(c))
            {
                while (await r.ReadAsync(c))
                {
                    var full = r.GetString(0);
                    var rel = path.Length == 0 ? full : full[(path.Length + 1)..];
                    keys.Add(rel[..rel.IndexOf('/')]);
                }
            }
            if (keys.Count == 0) return null;
            // One statement for all the chosen children: a range of paths each.
            var ranges = new List<string>();
            var ps = new List<(string, object?)>();
            for (int i = 0; i < keys.Count; i++)
            {
                var childPath = JsonTree.Join(path, keys[i]);
                var (lo, hi) = JsonTree.RangeBelow(childPath);
                ranges.Add($"path = @e{i} OR (path >= @l{i} AND path < @h{i})");
                ps.Add(($"@e{i}", childPath)); ps.Add(($"@l{i}", lo)); ps.Add(($"@h{i}", hi));
            }
            var rowsByChild = keys.ToDictionary(k => k, _ => new List<(string, string)>());
            await using (var cmd = l.Command("SELECT path, raw FROM tree WHERE " + string.Join(" OR ", ranges) + " ORDER BY path", ps.ToArray()))
            await using (var r = await cmd.ExecuteReaderAsync(c))
            {
                while (await r.ReadAsync(c))
                {
                    var full = r.GetString(0);
                    var rel = path.Length == 0 ? full : full[(path.Length + 1)..];
                    var slash = rel.IndexOf('/');
                    if (rowsByChild.TryGetValue(slash < 0 ? rel : rel[..slash], out var list)) list.Add((full, r.GetString(1)));
                }
            }
            var result = new JsonObject();
            foreach (var k in keys) result[k] = JsonTree.Build(JsonTree.Join(path, k), rowsByChild[k]);
            return (JsonNode?)result;
        }, ct);

    /// <summary>How many children of the node have a number child of that name below the value (the ordered index counts them).</summary>
    public Task<long> CountBelowAsync(string path, string child, double value, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            var (scope, scoped) = db.OrderedScope(path);
            return ToLong(await l.ScalarAsync(
                "SELECT count(*) FROM tree WHERE parent2 = @p AND name = @c AND kind = @k AND num < @v" + scope, c,
                [("@p", path.Length == 0 ? TreeLeaf.RootMarker : path), ("@c", child), ("@k", TreeLeaf.Number), ("@v", value), .. scoped]));
        }, ct);

    // ----- accounts, providers, sessions -----

    public sealed record AccountRow(string Uid, string DisplayName, string PhotoUrl, bool Anonymous, List<ProviderInfo> Providers);

    static async Task<AccountRow?> ReadAccount(StoreLease l, string uid, CancellationToken ct)
    {
        AccountRow? row = null;
        await using (var cmd = l.Command("SELECT display_name, photo_url, anonymous FROM accounts WHERE uid = @u", ("@u", uid)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            if (await r.ReadAsync(ct)) row = new AccountRow(uid, r.GetString(0), r.GetString(1), ToLong(r.GetValue(2)) != 0, new());
        if (row == null) return null;
        await using (var cmd = l.Command("SELECT provider, provider_uid FROM providers WHERE uid = @u ORDER BY provider, provider_uid", ("@u", uid)))
        await using (var r = await cmd.ExecuteReaderAsync(ct))
            while (await r.ReadAsync(ct)) row.Providers.Add(new ProviderInfo(r.GetString(0), r.GetString(1)));
        return row;
    }

    public Task<AccountRow?> GetAccountAsync(string uid, CancellationToken ct) => Read((l, c) => ReadAccount(l, uid, c), ct);

    public Task<AccountRow> CreateAccountAsync(string displayName, bool anonymous, ProviderInfo? provider, long now, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            var uid = NewId();
            await l.ExecAsync("INSERT INTO accounts(uid, display_name, photo_url, anonymous, created) VALUES(@u, @n, '', @a, @t)", c,
                ("@u", uid), ("@n", displayName), ("@a", anonymous ? 1 : 0), ("@t", now));
            if (provider != null)
                await l.ExecAsync("INSERT INTO providers(provider, provider_uid, uid) VALUES(@p, @pu, @u)", c,
                    ("@p", provider.ProviderId), ("@pu", provider.Uid), ("@u", uid));
            return (await ReadAccount(l, uid, c))!;
        }, ct);

    /// <summary>The cloud user known by the provider identity, or null.</summary>
    public Task<string?> FindByProviderAsync(ProviderInfo provider, CancellationToken ct) =>
        Read(async (l, c) => (string?)await l.ScalarAsync("SELECT uid FROM providers WHERE provider = @p AND provider_uid = @pu", c,
            ("@p", provider.ProviderId), ("@pu", provider.Uid)), ct);

    /// <summary>Adds the identity to the user; false when another user has it (or the user has this provider already).</summary>
    public Task<bool> LinkAsync(string uid, ProviderInfo provider, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            var owner = await l.ScalarAsync("SELECT uid FROM providers WHERE provider = @p AND provider_uid = @pu", c,
                ("@p", provider.ProviderId), ("@pu", provider.Uid));
            if (owner != null) return (string)owner == uid;
            var same = ToLong(await l.ScalarAsync("SELECT count(*) FROM providers WHERE uid = @u AND provider = @p", c,
                ("@u", uid), ("@p", provider.ProviderId)));
            if (same > 0) return false;
            await l.ExecAsync("INSERT INTO providers(provider, provider_uid, uid) VALUES(@p, @pu, @u)", c,
                ("@p", provider.ProviderId), ("@pu", provider.Uid), ("@u", uid));
            await l.ExecAsync("UPDATE accounts SET anonymous = 0 WHERE uid = @u", c, ("@u", uid));
            return true;
        }, ct);

    public Task<int> UnlinkAsync(string uid, string providerId, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("DELETE FROM providers WHERE uid = @u AND provider = @p", c, ("@u", uid), ("@p", providerId)), ct);

    public Task<int> UpdateProfileAsync(string uid, string name, string photo, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("UPDATE accounts SET display_name = @n, photo_url = @ph WHERE uid = @u", c,
            ("@u", uid), ("@n", name), ("@ph", photo)), ct);

    /// <summary>An id token and a refresh token issued together: ending the session ends both.</summary>
    public Task AddSessionAsync(string idToken, string refreshToken, string uid, long idExpires, long refreshExpires, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            await l.ExecAsync("INSERT INTO sessions(token_hash, uid, kind, expires) VALUES(@h, @u, 'id', @e)", c,
                ("@h", Hash(idToken)), ("@u", uid), ("@e", idExpires));
            await l.ExecAsync("INSERT INTO sessions(token_hash, uid, kind, expires) VALUES(@h, @u, 'refresh', @e)", c,
                ("@h", Hash(refreshToken)), ("@u", uid), ("@e", refreshExpires));
            await l.ExecAsync("INSERT INTO session_pairs(refresh_hash, id_hash) VALUES(@r, @i)", c, ("@r", Hash(refreshToken)), ("@i", Hash(idToken)));
            return 0;
        }, ct);

    /// <summary>Deletes a refresh token, the id token issued with it and the given id token; the hashes of the id tokens.</summary>
    public Task<List<string>> EndSessionAsync(string refreshToken, string? idToken, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            var refresh = Hash(refreshToken);
            var ids = new List<string>();
            if (await l.ScalarAsync("SELECT id_hash FROM session_pairs WHERE refresh_hash = @r", c, ("@r", refresh)) is string paired) ids.Add(paired);
            if (!string.IsNullOrEmpty(idToken)) ids.Add(Hash(idToken));
            // The id token given must be of the same user as the refresh token: nobody ends another's session.
            var uid = await l.ScalarAsync("SELECT uid FROM sessions WHERE token_hash = @r AND kind = 'refresh'", c, ("@r", refresh));
            await l.ExecAsync("DELETE FROM sessions WHERE token_hash = @r", c, ("@r", refresh));
            await l.ExecAsync("DELETE FROM session_pairs WHERE refresh_hash = @r", c, ("@r", refresh));
            var gone = new List<string>();
            if (uid == null) return gone;
            foreach (var id in ids)
                if (await l.ExecAsync("DELETE FROM sessions WHERE token_hash = @h AND kind = 'id' AND uid = @u", c, ("@h", id), ("@u", uid)) > 0) gone.Add(id);
            return gone;
        }, ct);

    /// <summary>Counts a new guest from an address; false (and nothing counted) when it made its day's number already.</summary>
    public Task<bool> TakeGuestSignUpAsync(string addressHash, long now, int perDay, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            await LockForWrite(l, new[] { "guests/" + addressHash }, c);
            var made = ToLong(await l.ScalarAsync("SELECT count(*) FROM guest_signups WHERE address_hash = @a AND at > @since", c,
                ("@a", addressHash), ("@since", now - 24 * 3600 * 1000L)));
            if (made >= perDay) return false;
            await l.ExecAsync("INSERT INTO guest_signups(address_hash, at) VALUES(@a, @t)", c, ("@a", addressHash), ("@t", now));
            return true;
        }, ct);

    public Task AddSessionTokenAsync(string token, string uid, string kind, long expires, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            await l.ExecAsync("INSERT INTO sessions(token_hash, uid, kind, expires) VALUES(@h, @u, @k, @e)", c,
                ("@h", Hash(token)), ("@u", uid), ("@k", kind), ("@e", expires));
            return 0;
        }, ct);

    /// <summary>The user of an unexpired token of that kind, or null.</summary>
    public Task<string?> SessionUserAsync(string token, string kind, long now, CancellationToken ct) =>
        Read(async (l, c) => (string?)await l.ScalarAsync(
            "SELECT uid FROM sessions WHERE token_hash = @h AND kind = @k AND expires > @t", c,
            ("@h", Hash(token)), ("@k", kind), ("@t", now)), ct);

    /// <summary>The user and expiry (Unix ms) of an unexpired token of that kind, or null.</summary>
    public Task<(string Uid, long Expires)?> SessionAsync(string token, string kind, long now, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            await using var cmd = l.Command("SELECT uid, expires FROM sessions WHERE token_hash = @h AND kind = @k AND expires > @t",
                ("@h", Hash(token)), ("@k", kind), ("@t", now));
            await using var r = await cmd.ExecuteReaderAsync(c);
            return await r.ReadAsync(c) ? ((string, long)?)(r.GetString(0), ToLong(r.GetValue(1))) : null;
        }, ct);

    public Task<int> DeleteSessionTokenAsync(string token, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("DELETE FROM sessions WHERE token_hash = @h", c, ("@h", Hash(token))), ct);

    public Task<int> PurgeExpiredAsync(long now, CancellationToken ct) =>
        Run(async (l, c) =>
            await l.ExecAsync("DELETE FROM sessions WHERE expires <= @t", c, ("@t", now)) +
            await l.ExecAsync("DELETE FROM social_tokens WHERE expires <= @t", c, ("@t", now)) +
            await l.ExecAsync("DELETE FROM gs_codes WHERE expires <= @t", c, ("@t", now)) +
            await l.ExecAsync("DELETE FROM guest_signups WHERE at <= @t", c, ("@t", now - 24 * 3600 * 1000L)) +
            await l.ExecAsync("DELETE FROM session_pairs WHERE refresh_hash NOT IN (SELECT token_hash FROM sessions)", c), ct);

    // ----- social-network stand-in -----

    public Task AddSocialAccountAsync(string id, string name, int avatar, string secret, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            await l.ExecAsync("INSERT INTO social_accounts(id, name, avatar, secret_hash) VALUES(@i, @n, @a, @s)", c,
                ("@i", id), ("@n", name), ("@a", avatar), ("@s", Hash(secret)));
            return 0;
        }, ct);

    public sealed record SocialRow(string Id, string Name, int Avatar);

    /// <summary>The account when the secret is its first device's or one given at a password sign-in on another device.</summary>
    public Task<SocialRow?> CheckSocialSecretAsync(string id, string secret, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            SocialRow? row = null;
            bool ok;
            await using (var cmd = l.Command("SELECT name, avatar, secret_hash FROM social_accounts WHERE id = @i", ("@i", id)))
            await using (var r = await cmd.ExecuteReaderAsync(c))
            {
                if (!await r.ReadAsync(c)) return null;
                row = new SocialRow(id, r.GetString(0), (int)ToLong(r.GetValue(1)));
                ok = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.GetString(2)), Encoding.ASCII.GetBytes(Hash(secret)));
            }
            if (!ok) ok = (string?)await l.ScalarAsync("SELECT account_id FROM social_device_secrets WHERE secret_hash = @h", c, ("@h", Hash(secret))) == id;
            return ok ? row : null;
        }, ct);

    /// <summary>A new account with a name of its own and a password (its salted hash); false when the name is taken.</summary>
    public Task<bool> AddPasswordAccountAsync(string id, string name, string nameKey, int avatar, string secret, string passwordHash, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            await LockForWrite(l, new[] { "social-names/" + Hash(nameKey) }, c);
            if (await l.ScalarAsync("SELECT account_id FROM social_passwords WHERE name_key = @k", c, ("@k", nameKey)) != null) return false;
            await l.ExecAsync("INSERT INTO social_accounts(id, name, avatar, secret_hash) VALUES(@i, @n, @a, @s)", c,
                ("@i", id), ("@n", name), ("@a", avatar), ("@s", Hash(secret)));
            await l.ExecAsync("INSERT INTO social_passwords(name_key, account_id, hash) VALUES(@k, @i, @h)", c, ("@k", nameKey), ("@i", id), ("@h", passwordHash));
            return true;
        }, ct);

    /// <summary>The account and password hash of a name, or null.</summary>
    public Task<(SocialRow Account, string Hash)?> PasswordAccountAsync(string nameKey, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            await using var cmd = l.Command(
                "SELECT s.id, s.name, s.avatar, p.hash FROM social_passwords p JOIN social_accounts s ON s.id = p.account_id WHERE p.name_key = @k", ("@k", nameKey));
            await using var r = await cmd.ExecuteReaderAsync(c);
            return await r.ReadAsync(c) ? ((SocialRow, string)?)(new SocialRow(r.GetString(0), r.GetString(1), (int)ToLong(r.GetValue(2))), r.GetString(3)) : null;
        }, ct);

    public Task AddDeviceSecretAsync(string accountId, string secret, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO social_device_secrets(secret_hash, account_id) VALUES(@h, @a)", c, ("@h", Hash(secret)), ("@a", accountId)), ct);

    public Task<SocialRow?> GetSocialAccountAsync(string id, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            await using var cmd = l.Command("SELECT name, avatar FROM social_accounts WHERE id = @i", ("@i", id));
            await using var r = await cmd.ExecuteReaderAsync(c);
            return await r.ReadAsync(c) ? new SocialRow(id, r.GetString(0), (int)ToLong(r.GetValue(1))) : null;
        }, ct);

    public Task AddSocialTokenAsync(string token, string accountId, string permissions, long expires, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            await l.ExecAsync("INSERT INTO social_tokens(token_hash, account_id, permissions, expires) VALUES(@h, @a, @p, @e)", c,
                ("@h", Hash(token)), ("@a", accountId), ("@p", permissions), ("@e", expires));
            return 0;
        }, ct);

    public Task<(string Account, string Permissions)?> SocialTokenAsync(string token, long now, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            await using var cmd = l.Command("SELECT account_id, permissions FROM social_tokens WHERE token_hash = @h AND expires > @t",
                ("@h", Hash(token)), ("@t", now));
            await using var r = await cmd.ExecuteReaderAsync(c);
            return await r.ReadAsync(c) ? ((string, string)?)(r.GetString(0), r.GetString(1)) : null;
        }, ct);

    public Task SetSocialPictureAsync(string id, byte[] png, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("UPDATE social_accounts SET picture = @p WHERE id = @i", c, ("@i", id), ("@p", png)), ct);

    public Task<byte[]?> GetSocialPictureAsync(string id, CancellationToken ct) =>
        Read(async (l, c) => await l.ScalarAsync("SELECT picture FROM social_accounts WHERE id = @i", c, ("@i", id)) as byte[], ct);

    public Task AddFriendshipAsync(string table, string a, string b, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            // Friendship goes both ways; the table name is one of two fixed names, never outside input.
            var sql = table switch
            {
                "social" => "INSERT INTO social_friends(a, b) VALUES(@a, @b) ON CONFLICT(a, b) DO NOTHING",
                "gs" => "INSERT INTO gs_friends(a, b) VALUES(@a, @b) ON CONFLICT(a, b) DO NOTHING",
                _ => throw new ArgumentException("unknown friendship table"),
            };
            await l.ExecAsync(sql, c, ("@a", a), ("@b", b));
            await l.ExecAsync(sql, c, ("@a", b), ("@b", a));
            return 0;
        }, ct);

    public Task<List<SocialRow>> SocialFriendsAsync(string id, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            var list = new List<SocialRow>();
            await using var cmd = l.Command(
                "SELECT s.id, s.name, s.avatar FROM social_friends f JOIN social_accounts s ON s.id = f.b WHERE f.a = @i ORDER BY s.id", ("@i", id));
            await using var r = await cmd.ExecuteReaderAsync(c);
            while (await r.ReadAsync(c)) list.Add(new SocialRow(r.GetString(0), r.GetString(1), (int)ToLong(r.GetValue(2))));
            return list;
        }, ct);

    public Task AddSocialPostAsync(string id, string accountId, string kind, string body, long now, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO social_posts(id, account_id, kind, body, created) VALUES(@i, @a, @k, @b, @t)", c,
            ("@i", id), ("@a", accountId), ("@k", kind), ("@b", body), ("@t", now)), ct);

    // ----- game-services stand-in -----

    public Task AddGamePlayerAsync(string id, string name, string secret, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO gs_players(id, name, secret_hash) VALUES(@i, @n, @s)", c,
            ("@i", id), ("@n", name), ("@s", Hash(secret))), ct);

    public Task<string?> CheckGamePlayerAsync(string id, string secret, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            await using var cmd = l.Command("SELECT name, secret_hash FROM gs_players WHERE id = @i", ("@i", id));
            await using var r = await cmd.ExecuteReaderAsync(c);
            if (!await r.ReadAsync(c)) return null;
            var ok = CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.GetString(1)), Encoding.ASCII.GetBytes(Hash(secret)));
            return ok ? r.GetString(0) : null;
        }, ct);

    public Task AddGameCodeAsync(string code, string playerId, long expires, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO gs_codes(code_hash, player_id, expires) VALUES(@h, @p, @e)", c,
            ("@h", Hash(code)), ("@p", playerId), ("@e", expires)), ct);

    /// <summary>Uses up a server auth code: the player it was made for, once, before it expires.</summary>
    public Task<string?> RedeemGameCodeAsync(string code, long now, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            var player = (string?)await l.ScalarAsync("SELECT player_id FROM gs_codes WHERE code_hash = @h AND expires > @t", c,
                ("@h", Hash(code)), ("@t", now));
            await l.ExecAsync("DELETE FROM gs_codes WHERE code_hash = @h", c, ("@h", Hash(code)));
            return player;
        }, ct);

    public Task<List<GameFriend>> GameFriendsAsync(string id, CancellationToken ct) =>
        Read(async (l, c) =>
        {
            var list = new List<GameFriend>();
            await using var cmd = l.Command(
                "SELECT p.id, p.name FROM gs_friends f JOIN gs_players p ON p.id = f.b WHERE f.a = @i ORDER BY p.id", ("@i", id));
            await using var r = await cmd.ExecuteReaderAsync(c);
            while (await r.ReadAsync(c)) list.Add(new GameFriend(r.GetString(0), r.GetString(1)));
            return list;
        }, ct);

    public Task<bool> GamePlayerExistsAsync(string id, CancellationToken ct) =>
        Read(async (l, c) => ToLong(await l.ScalarAsync("SELECT count(*) FROM gs_players WHERE id = @i", c, ("@i", id))) > 0, ct);

    // ----- short links, push, messaging -----

    public Task AddShortLinkAsync(string code, string link, long now, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO short_links(code, link, created) VALUES(@c, @l, @t)", c, ("@c", code), ("@l", link), ("@t", now)), ct);

    public Task<string?> ShortLinkAsync(string code, CancellationToken ct) =>
        Read(async (l, c) => (string?)await l.ScalarAsync("SELECT link FROM short_links WHERE code = @c", c, ("@c", code)), ct);

    public Task AddPushAsync(string id, string appId, string body, long now, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO push_notifications(id, app_id, body, created) VALUES(@i, @a, @b, @t)", c,
            ("@i", id), ("@a", appId), ("@b", body), ("@t", now)), ct);

    public Task<bool> DeletePushAsync(string id, string appId, CancellationToken ct) =>
        Run(async (l, c) => await l.ExecAsync("DELETE FROM push_notifications WHERE id = @i AND app_id = @a", c, ("@i", id), ("@a", appId)) > 0, ct);

    public Task SubscribeAsync(string token, string topic, CancellationToken ct) =>
        Run((l, c) => l.ExecAsync("INSERT INTO messaging_topics(token_hash, topic) VALUES(@h, @t) ON CONFLICT(token_hash, topic) DO NOTHING", c,
            ("@h", Hash(token)), ("@t", topic)), ct);

    // ----- relay bookkeeping and local state -----

    /// <summary>Marks a relay step done; false when it was done before.</summary>
    public static async Task<bool> MarkDoneAsync(StoreLease l, string key, long now, CancellationToken ct) =>
        await l.ExecAsync("INSERT INTO relay_done(k, at) VALUES(@k, @t) ON CONFLICT(k) DO NOTHING", ct, ("@k", key), ("@t", now)) > 0;

    /// <summary>The relay steps done whose keys start with the prefix.</summary>
    internal static async Task<HashSet<string>> DoneKeysIn(StoreLease l, string prefix, CancellationToken ct)
    {
        var (lo, hi) = (prefix, prefix[..^1] + (char)(prefix[^1] + 1));
        var keys = new HashSet<string>(StringComparer.Ordinal);
        await using var cmd = l.Command("SELECT k FROM relay_done WHERE k >= @lo AND k < @hi", ("@lo", lo), ("@hi", hi));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) keys.Add(r.GetString(0));
        return keys;
    }

    public Task<string?> GetLocalStateAsync(string key, CancellationToken ct) =>
        Read(async (l, c) => (string?)await l.ScalarAsync("SELECT v FROM local_state WHERE k = @k", c, ("@k", key)), ct);

    public Task SetLocalStateAsync(string key, string? value, CancellationToken ct) =>
        Run(async (l, c) =>
        {
            if (value == null) await l.ExecAsync("DELETE FROM local_state WHERE k = @k", c, ("@k", key));
            else await l.ExecAsync("INSERT INTO local_state(k, v) VALUES(@k, @v) ON CONFLICT(k) DO UPDATE SET v = excluded.v", c, ("@k", key), ("@v", value));
            return 0;
        }, ct);

    /// <summary>The text leaves of one name below a path (the relay finds the referrers this way).</summary>
    internal static async Task<List<(string Path, string Text)>> TextLeavesNamedIn(StoreLease l, string below, string name, CancellationToken ct)
    {
        var (lo, hi) = JsonTree.RangeBelow(below);
        var list = new List<(string, string)>();
        // The kind is in the text (a constant), so an index kept only for text leaves serves it under any plan.
        await using var cmd = l.Command($"SELECT path, str FROM tree WHERE name = @n AND kind = {TreeLeaf.Text} AND path >= @lo AND path < @hi ORDER BY path",
            ("@n", name), ("@lo", lo), ("@hi", hi));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        while (await r.ReadAsync(ct)) list.Add((r.GetString(0), r.GetString(1)));
        return list;
    }

    internal static async Task<long?> AccountCreatedIn(StoreLease l, string uid, CancellationToken ct) =>
        await l.ScalarAsync("SELECT created FROM accounts WHERE uid = @u", ct, ("@u", uid)) is { } v ? ToLong(v) : null;

    internal static async Task<bool> AccountExistsIn(StoreLease l, string uid, CancellationToken ct) =>
        ToLong(await l.ScalarAsync("SELECT count(*) FROM accounts WHERE uid = @u", ct, ("@u", uid))) > 0;

    // Tree operations inside a caller's transaction (the relay moves gifts atomically).
    internal static Task<List<(string, string)>> ReadRowsIn(StoreLease l, string path, CancellationToken ct) => ReadRows(l, path, ct);
    internal Task SetIn(StoreLease l, string path, JsonNode? value, CancellationToken ct) => SetIn(l, path.Split('/'), value, ct);

    /// <summary>Takes a lease held by one process at a time (see <see cref="StoreDialect.TryTakeLeaseAsync"/>).</summary>
    public Task<StoreLeaseHolder?> TryTakeLeaseAsync(string name, CancellationToken ct) => db.TryTakeLeaseAsync(name, ct);

    public void Dispose() => db.Dispose();
}
