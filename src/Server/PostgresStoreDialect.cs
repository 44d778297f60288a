using System.Collections.Concurrent;
using System.Data;
using Npgsql;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Server;

/// <summary>
/// PostgreSQL through Npgsql: pooled connections, so several stateless server instances can share one
/// database; node locks are transaction-scoped advisory locks (shared above, exclusive on what is written);
/// many leaves go in one statement over arrays. Commits are synchronous (the server's default), so an
/// acknowledged write is durable.
/// </summary>
public sealed class PostgresStoreDialect : StoreDialect
{
    readonly NpgsqlDataSource source;
    // More statements at once than the database has cores only make each slower: requests over the limit
    // wait here, holding no connection, instead of in the pool's queue or the database's run queue. Reads
    // have slots of their own, so writes waiting for the disk never hold reads up.
    readonly SemaphoreSlim writing, reading;

    public PostgresStoreDialect(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Never let the driver write the password into an error text or a log line.
        builder.IncludeErrorDetail = false;
        builder.LogParameters = false;
        // Compiling a plan costs far more than running these short statements: a wrong estimate (a table that
        // grew fast) once made every top-80 read spend a second and a half in the compiler.
        if (!(builder.Options ?? "").Contains("jit", StringComparison.Ordinal)) builder.Options = ((builder.Options ?? "") + " -c jit=off").Trim();
        source = NpgsqlDataSource.Create(builder.ConnectionString);
        int limit = Math.Max(1, Math.Min((builder.MaxPoolSize - 2) / 2, 2 * Environment.ProcessorCount));
        writing = new SemaphoreSlim(limit, limit);
        reading = new SemaphoreSlim(limit, limit);
    }

    async Task<NpgsqlConnection> OpenAsync(SemaphoreSlim slots, CancellationToken ct)
    {
        await slots.WaitAsync(ct).ConfigureAwait(false);
        try { return await source.OpenConnectionAsync(ct).ConfigureAwait(false); }
        catch
        {
            slots.Release();
            throw;
        }
    }

    static ValueTask Close(NpgsqlConnection conn, SemaphoreSlim slots)
    {
        try { return conn.DisposeAsync(); }
        finally { slots.Release(); }
    }

    public override string Name => "postgres";
    public override string KeyText => "TEXT COLLATE \"C\"";
    public override string Blob => "BYTEA";

    public override async Task<StoreLease> BeginAsync(CancellationToken ct)
    {
        var conn = await OpenAsync(writing, ct).ConfigureAwait(false);
        try
        {
            var tx = await conn.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct).ConfigureAwait(false);
            return new StoreLease(conn, tx, () => Close(conn, writing));
        }
        catch
        {
            await Close(conn, writing).ConfigureAwait(false);
            throw;
        }
    }

    // A read is one statement (or a few that need no common snapshot): no transaction, no extra round trips.
    public override async Task<StoreLease> BeginReadAsync(CancellationToken ct)
    {
        var conn = await OpenAsync(reading, ct).ConfigureAwait(false);
        return new StoreLease(conn, null, () => Close(conn, reading));
    }

    public override async Task<bool> LockNodesAsync(StoreLease lease, IReadOnlyList<NodeLock> locks, bool wait, CancellationToken ct)
    {
        if (locks.Count == 0) return true;
        // One round trip for all of them, taken in the order given (the callers sort them).
        var keys = ("@k", (object?)locks.Select(l => l.Key).ToArray());
        var modes = ("@x", (object?)locks.Select(l => l.Exclusive).ToArray());
        if (wait)
        {
            await lease.ExecAsync(
                "SELECT CASE WHEN x THEN pg_advisory_xact_lock(hashtextextended(k, 0)) " +
                "ELSE pg_advisory_xact_lock_shared(hashtextextended(k, 0)) END " +
                "FROM unnest(@k::text[], @x::bool[]) WITH ORDINALITY AS t(k, x, n) ORDER BY n", ct, keys, modes).ConfigureAwait(false);
            return true;
        }
        return await lease.ScalarAsync(
            "SELECT bool_and(CASE WHEN x THEN pg_try_advisory_xact_lock(hashtextextended(k, 0)) " +
            "ELSE pg_try_advisory_xact_lock_shared(hashtextextended(k, 0)) END) " +
            "FROM unnest(@k::text[], @x::bool[]) AS t(k, x)", ct, keys, modes).ConfigureAwait(false) is true;
    }

    // The leaves as one array per column, for unnest.
    static (string Name, object? Value)[] LeafColumns(IReadOnlyList<TreeLeaf> leaves) =>
    [
        ("@path", leaves.Select(l => l.Path).ToArray()),
        ("@parent2", leaves.Select(l => l.Grandparent).ToArray()),
        ("@name", leaves.Select(l => l.Name).ToArray()),
        ("@kind", leaves.Select(l => l.Kind).ToArray()),
        ("@num", leaves.Select(l => l.Num).ToArray()),
        ("@str", leaves.Select(l => l.Str).ToArray()),
        ("@raw", leaves.Select(l => l.Raw).ToArray()),
    ];

    public override async Task InsertLeavesAsync(StoreLease lease, IReadOnlyList<TreeLeaf> leaves, CancellationToken ct)
    {
        if (leaves.Count == 0) return;
        await using var cmd = lease.Command(
            "INSERT INTO tree(path, parent2, name, kind, num, str, raw) " +
            "SELECT * FROM unnest(@path::text[], @parent2::text[], @name::text[], @kind::int4[], @num::float8[], @str::text[], @raw::text[]) " +
            "ON CONFLICT(path) DO UPDATE SET parent2 = excluded.parent2, name = excluded.name, kind = excluded.kind, " +
            "num = excluded.num, str = excluded.str, raw = excluded.raw",
            LeafColumns(leaves));
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    // One read of the old rows: the rows that went are deleted, the new and changed ones written, the
    // unchanged left alone.
    const string ReplaceSql =
        "WITH n AS (SELECT * FROM unnest(@path::text[], @parent2::text[], @name::text[], @kind::int4[], @num::float8[], @str::text[], @raw::text[]) " +
        "AS n(path, parent2, name, kind, num, str, raw)), " +
        "o AS (SELECT path, raw FROM tree WHERE path = @p OR (path >= @lo AND path < @hi)), " +
        "a AS (DELETE FROM tree WHERE path = ANY(@anc::text[])), " +
        "j AS MATERIALIZED (SELECT o.path AS old, o.raw AS was, n.* FROM o FULL JOIN n ON o.path = (n.path COLLATE \"C\")), " +
        "d AS (DELETE FROM tree t USING j WHERE j.path IS NULL AND t.path = j.old) " +
        "INSERT INTO tree(path, parent2, name, kind, num, str, raw) " +
        "SELECT path, parent2, name, kind, num, str, raw FROM j WHERE path IS NOT NULL AND was IS DISTINCT FROM raw " +
        "ON CONFLICT(path) DO UPDATE SET parent2 = excluded.parent2, name = excluded.name, kind = excluded.kind, " +
        "num = excluded.num, str = excluded.str, raw = excluded.raw";

    static (string, object?)[] ReplaceParameters(string path, IReadOnlyList<TreeLeaf> leaves, IReadOnlyList<string> ancestors)
    {
        var (lo, hi) = JsonTree.RangeBelow(path);
        return [.. LeafColumns(leaves), ("@anc", ancestors.ToArray()), ("@p", path), ("@lo", lo), ("@hi", hi)];
    }

    public override async Task<bool> ReplaceSubtreeAsync(StoreLease lease, string path, IReadOnlyList<TreeLeaf> leaves,
        IReadOnlyList<string> ancestors, CancellationToken ct)
    {
        if (path.Length == 0) return false;
        await using var cmd = lease.Command(ReplaceSql, ReplaceParameters(path, leaves, ancestors));
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return true;
    }

    // ----- documents written whole -----
    //
    // A player's document is written again and again with a few values changed. This instance keeps the
    // leaves it last wrote of each document with the version the database gave that write, so the next write
    // sends and compares only what changed. The version lives in tree_versions beside the rows; any other
    // statement that touches a row of the document deletes it (the triggers below), so a copy that another
    // instance or another kind of write made stale never matches, and that write compares everything again.
    // Versions come from a sequence and are never given twice.

    /// <summary>How long a document write waits for a node lock before it lets its connection go and tries again.</summary>
    const string LockWait = "25ms";
    /// <summary>How long a document write's statements wait for a row or the table once its node locks are held.</summary>
    const string RowLockWait = "5s";
    const int MaxDocuments = 2048;
    readonly ConcurrentDictionary<string, KnownDocument> documents = new(StringComparer.Ordinal);

    sealed record KnownDocument(long Version, Dictionary<string, string> Raw);

    // Ordered queries and counts are asked of children of shallow nodes (a board two keys deep, not a value
    // inside a player's document). Only the leaves such a query reads are in the ordered index, so the many
    // leaves of a document cost one index entry each (the key) instead of three; a query of a deeper node reads
    // its subtree by key instead. Only text leaves are indexed by name (the relay looks them up).
    const string Shallow = "parent2 NOT LIKE '%/%/%'";

    public override IReadOnlyList<string> TreeIndexes =>
    [
        "DROP INDEX IF EXISTS tree_order",
        "DROP INDEX IF EXISTS tree_name",
        $"CREATE INDEX IF NOT EXISTS tree_order_shallow ON tree(parent2, name, kind, num, str, path) WHERE {Shallow}",
        $"CREATE INDEX IF NOT EXISTS tree_text ON tree(name, path) WHERE kind = {TreeLeaf.Text}",
    ];

    // The condition is the index's own text, so the planner sees at once that the index holds every row asked for.
    public override (string Sql, (string Name, object? Value)[] Parameters) OrderedScope(string path)
    {
        int first = path.IndexOf('/');
        if (first < 0 || path.IndexOf('/', first + 1) < 0) return (" AND " + Shallow, []);
        var (lo, hi) = JsonTree.RangeBelow(path);
        return (" AND path >= @scopeLo AND path < @scopeHi", [("@scopeLo", lo), ("@scopeHi", hi)]);
    }

    public override IReadOnlyList<string> ExtraSchema =>
    [
        $"CREATE TABLE IF NOT EXISTS tree_versions(path {KeyText} PRIMARY KEY, v BIGINT NOT NULL)",
        "CREATE SEQUENCE IF NOT EXISTS tree_version_seq",
        // The document a row belongs to is the first two keys of its path. A transaction that sets the
        // version itself names its document in tavrin.document.
        "CREATE OR REPLACE FUNCTION tree_touched() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN " +
        "DELETE FROM tree_versions WHERE path IN (SELECT split_part(path, '/', 1) || '/' || split_part(path, '/', 2) FROM changed) " +
        "AND path IS DISTINCT FROM current_setting('tavrin.document', true); RETURN NULL; END $$",
        "CREATE OR REPLACE TRIGGER tree_inserted AFTER INSERT ON tree REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION tree_touched()",
        "CREATE OR REPLACE TRIGGER tree_updated AFTER UPDATE ON tree REFERENCING NEW TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION tree_touched()",
        "CREATE OR REPLACE TRIGGER tree_deleted AFTER DELETE ON tree REFERENCING OLD TABLE AS changed FOR EACH STATEMENT EXECUTE FUNCTION tree_touched()",
    ];

    static NpgsqlBatchCommand BatchCommand(string sql, params (string Name, object? Value)[] parameters)
    {
        var c = new NpgsqlBatchCommand(sql);
        foreach (var (name, value) in parameters) c.Parameters.AddWithValue(name.TrimStart('@'), value ?? DBNull.Value);
        return c;
    }

    public override async Task<bool?> WriteDocumentAsync(IReadOnlyList<NodeLock> locks, string path,
        IReadOnlyList<TreeLeaf> leaves, IReadOnlyList<string> ancestors, CancellationToken ct)
    {
        if (path.Length == 0) return null;
        // Only a document two keys deep has a version (the triggers know no other), and an empty one is no copy worth keeping.
        bool keep = leaves.Count > 0 && path.IndexOf('/') is var slash && slash > 0 && path.IndexOf('/', slash + 1) < 0;
        documents.TryRemove(path, out var known);
        var conn = await OpenAsync(writing, ct).ConfigureAwait(false);
        try
        {
            if (keep && known != null)
            {
                var changed = new List<TreeLeaf>();
                int kept = 0;
                foreach (var leaf in leaves)
                {
                    if (!known.Raw.TryGetValue(leaf.Path, out var was)) changed.Add(leaf);
                    else
                    {
                        kept++;
                        if (was != leaf.Raw) changed.Add(leaf);
                    }
                }
                List<string> gone = [];
                if (kept < known.Raw.Count)
                {
                    var now = new HashSet<string>(leaves.Count, StringComparer.Ordinal);
                    foreach (var leaf in leaves) now.Add(leaf.Path);
                    foreach (var old in known.Raw.Keys) if (!now.Contains(old)) gone.Add(old);
                }
                if (await WriteInOneTrip(conn, locks, path, [ChangesSince(known, path, changed, gone, ancestors)], ct).ConfigureAwait(false) is { } v)
                {
                    Remember(path, v, known, changed, gone);
                    return true;
                }
            }
            // No copy, or a stale one (that attempt wrote nothing): every leaf is compared with the rows.
            var commands = new List<NpgsqlBatchCommand> { BatchCommand(ReplaceSql, ReplaceParameters(path, leaves, ancestors)) };
            if (keep)
                commands.Add(BatchCommand(
                    "INSERT INTO tree_versions(path, v) VALUES(@d, nextval('tree_version_seq')) " +
                    "ON CONFLICT(path) DO UPDATE SET v = excluded.v RETURNING v", ("@d", path)));
            if (await WriteInOneTrip(conn, locks, keep ? path : "", commands, ct).ConfigureAwait(false) is { } version && keep)
            {
                var raw = new Dictionary<string, string>(leaves.Count, StringComparer.Ordinal);
                foreach (var leaf in leaves) raw[leaf.Path] = leaf.Raw;
                Remember(path, version, new KnownDocument(version, raw), [], []);
            }
            return true;
        }
        catch (PostgresException e) when (NotWrittenTryAgain(e, ct)) { return false; }
        finally { await Close(conn, writing).ConfigureAwait(false); }
    }

    // A lock held too long, or a statement cancelled by no one waiting for this write (a cancel the driver sent
    // for an earlier command that lands on this one): the transaction ended before its commit, nothing was
    // written, and the caller tries again instead of answering with a failure.
    static bool NotWrittenTryAgain(PostgresException e, CancellationToken ct)
    {
        if (e.SqlState == PostgresErrorCodes.LockNotAvailable) return true;
        if (e.SqlState != PostgresErrorCodes.QueryCanceled || ct.IsCancellationRequested) return false;
        OnlineLog.Warning("PostgresStoreDialect: A document write was cancelled by the database; trying it again");
        return true;
    }

    // The transaction whole in one round trip: begin, a short wait for the locks (a lock held longer ends the
    // statement through lock_timeout and nothing is written), the statements, commit. It returns once the
    // commit has answered, so a write is acknowledged only when it is durable. The version a statement
    // returned (a column named v), if any.
    static async Task<long?> WriteInOneTrip(NpgsqlConnection conn, IReadOnlyList<NodeLock> locks, string document,
        IReadOnlyList<NpgsqlBatchCommand> commands, CancellationToken ct)
    {
        await using var batch = new NpgsqlBatch(conn);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
        batch.BatchCommands.Add(BatchCommand("SELECT set_config('lock_timeout', @t, true), set_config('tavrin.document', @d, true)",
            ("@t", LockWait), ("@d", document)));
        batch.BatchCommands.Add(BatchCommand(
            "SELECT CASE WHEN x THEN pg_advisory_xact_lock(hashtextextended(k, 0)) " +
            "ELSE pg_advisory_xact_lock_shared(hashtextextended(k, 0)) END " +
            "FROM unnest(@k::text[], @x::bool[]) WITH ORDINALITY AS t(k, x, n) ORDER BY n",
            ("@k", locks.Select(l => l.Key).ToArray()), ("@x", locks.Select(l => l.Exclusive).ToArray())));
        // With the node locks held, the rows' own waits are short (the table growing under many writers, a row
        // another writer has just written): cut off at 25 ms they made a large first upload fail again and again
        // under load, each time undoing a thousand rows.
        batch.BatchCommands.Add(BatchCommand("SELECT set_config('lock_timeout', @t, true)", ("@t", RowLockWait)));
        foreach (var c in commands) batch.BatchCommands.Add(c);
        batch.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
        try
        {
            long? v = null;
            await using (var r = await batch.ExecuteReaderAsync(ct).ConfigureAwait(false))
            {
                do
                {
                    if (r.FieldCount == 1 && r.GetName(0) == "v" && await r.ReadAsync(ct).ConfigureAwait(false)) v = r.GetInt64(0);
                } while (await r.NextResultAsync(ct).ConfigureAwait(false));
            }
            return v;
        }
        catch
        {
            // A statement failed: the server skipped the rest, commit included, and the transaction waits for its end.
            try
            {
                await using var rollback = new NpgsqlCommand("ROLLBACK", conn);
                await rollback.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException) { /* the connection is gone, and its transaction with it */ }
            throw;
        }
    }

    public override async Task<bool?> PatchDocumentAsync(IReadOnlyList<NodeLock> locks, string path,
        IReadOnlyList<(string Path, List<TreeLeaf> Leaves)> children, CancellationToken ct)
    {
        if (!documents.TryRemove(path, out var known)) return null;
        // The copy with the children replaced is the document the patch leaves: written as any other upload.
        var given = new Dictionary<string, TreeLeaf>(StringComparer.Ordinal);
        var below = new List<string>();
        foreach (var (child, leaves) in children)
        {
            foreach (var old in known.Raw.Keys)
                if (old.StartsWith(child, StringComparison.Ordinal) && (old.Length == child.Length || old[child.Length] == '/')) below.Add(old);
            if (leaves.Count > 0 && known.Raw.ContainsKey(path)) below.Add(path);
            foreach (var leaf in leaves) given[leaf.Path] = leaf;
        }
        var gone = below.Where(p => !given.ContainsKey(p)).Distinct(StringComparer.Ordinal).ToList();
        var changed = given.Values.Where(l => !known.Raw.TryGetValue(l.Path, out var was) || was != l.Raw).ToList();
        if (known.Raw.Count - gone.Count + given.Keys.Count(p => !known.Raw.ContainsKey(p)) == 0) return null;
        var ancestors = changed.Count > 0 ? new[] { path[..path.IndexOf('/')] } : Array.Empty<string>();
        var conn = await OpenAsync(writing, ct).ConfigureAwait(false);
        try
        {
            if (await WriteInOneTrip(conn, locks, path, [ChangesSince(known, path, changed, gone, ancestors)], ct).ConfigureAwait(false) is not { } v)
                return null;
            Remember(path, v, known, changed, gone);
            return true;
        }
        catch (PostgresException e) when (NotWrittenTryAgain(e, ct)) { return false; }
        finally { await Close(conn, writing).ConfigureAwait(false); }
    }

    // The copy is changed in place (it was taken out of the cache, so no one else holds it): a write that
    // changed a few values keeps a few new texts instead of a copy of the whole document.
    void Remember(string path, long version, KnownDocument copy, List<TreeLeaf> changed, List<string> gone)
    {
        foreach (var g in gone) copy.Raw.Remove(g);
        foreach (var leaf in changed) copy.Raw[leaf.Path] = leaf.Raw;
        if (documents.Count >= MaxDocuments) foreach (var old in documents) { documents.TryRemove(old.Key, out _); break; }
        documents[path] = copy with { Version = version };
    }

    // The rows a write changes against the copy, applied only while the database still holds that copy's
    // version (which it then moves on); no row when it does not.
    static NpgsqlBatchCommand ChangesSince(KnownDocument known, string path, List<TreeLeaf> changed, List<string> gone,
        IReadOnlyList<string> ancestors) =>
        BatchCommand(
            "WITH ok AS (UPDATE tree_versions SET v = nextval('tree_version_seq') WHERE path = @d AND v = @v RETURNING v), " +
            "a AS (DELETE FROM tree WHERE path = ANY(@anc::text[]) AND EXISTS (SELECT 1 FROM ok)), " +
            "g AS (DELETE FROM tree WHERE path = ANY(@gone::text[]) AND EXISTS (SELECT 1 FROM ok)), " +
            "w AS (INSERT INTO tree(path, parent2, name, kind, num, str, raw) " +
            "SELECT * FROM unnest(@path::text[], @parent2::text[], @name::text[], @kind::int4[], @num::float8[], @str::text[], @raw::text[]) " +
            "WHERE EXISTS (SELECT 1 FROM ok) " +
            "ON CONFLICT(path) DO UPDATE SET parent2 = excluded.parent2, name = excluded.name, kind = excluded.kind, " +
            "num = excluded.num, str = excluded.str, raw = excluded.raw) " +
            "SELECT v FROM ok",
            [("@d", path), ("@v", known.Version), ("@anc", ancestors.ToArray()), ("@gone", gone.ToArray()), .. LeafColumns(changed)]);

    public override async Task<List<(string Child, string Path, string Raw)>?> OrderedChildrenAsync(StoreLease lease, string path,
        string child, int limit, CancellationToken ct)
    {
        // The chosen children and all their leaves in one statement: an index range per child.
        var (scope, scoped) = OrderedScope(path);
        await using var cmd = lease.Command(
            "SELECT c.cp, t.path, t.raw FROM (SELECT left(path, length(path) - length(@c) - 1) AS cp, kind, num, str, path AS leaf " +
            "FROM tree WHERE parent2 = @p AND name = @c" + scope + " ORDER BY kind, num, str, path LIMIT @n) c " +
            "CROSS JOIN LATERAL (SELECT path, raw FROM tree WHERE path >= c.cp || '/' AND path < c.cp || '0') t " +
            "ORDER BY c.kind, c.num, c.str, c.leaf, t.path",
            [("@p", path.Length == 0 ? TreeLeaf.RootMarker : path), ("@c", child), ("@n", limit), .. scoped]);
        var rows = new List<(string, string, string)>();
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false)) rows.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        return rows;
    }

    // A session-level advisory lock on a connection of its own: it lasts while the connection does, so a
    // holder that dies (process killed, connection cut) lets it go and another instance takes it.
    public override async Task<StoreLeaseHolder?> TryTakeLeaseAsync(string name, CancellationToken ct)
    {
        var conn = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
        try
        {
            await using (var take = new NpgsqlCommand("SELECT pg_try_advisory_lock(hashtextextended(@k, 0))", conn))
            {
                take.Parameters.AddWithValue("k", "lease:" + name);
                if (await take.ExecuteScalarAsync(ct).ConfigureAwait(false) is not true)
                {
                    await conn.DisposeAsync().ConfigureAwait(false);
                    return null;
                }
            }
        }
        catch
        {
            await conn.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new StoreLeaseHolder(async () =>
        {
            try
            {
                await using var check = new NpgsqlCommand("SELECT 1", conn);
                await check.ExecuteScalarAsync().ConfigureAwait(false);
                return true;
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException) { return false; }
        }, async () =>
        {
            // Closing the connection ends the session and its lock; a pooled one would keep both.
            try
            {
                await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock_all()", conn);
                await unlock.ExecuteScalarAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException) { }
            await conn.DisposeAsync().ConfigureAwait(false);
        });
    }

    public override void Dispose() => source.Dispose();
}
