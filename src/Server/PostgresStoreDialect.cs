using System.Data;
using Npgsql;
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

    public override async Task<bool> ReplaceSubtreeAsync(StoreLease lease, string path, IReadOnlyList<TreeLeaf> leaves,
        IReadOnlyList<string> ancestors, CancellationToken ct)
    {
        if (path.Length == 0) return false;
        var (lo, hi) = JsonTree.RangeBelow(path);
        // One round trip over one read of the old rows: the rows that went are deleted, the new and changed
        // ones written, the unchanged left alone. A leaf's parent and name follow from its path, so they are
        // worked out here for the changed rows only instead of being sent for all of them.
        await using var cmd = lease.Command(
            "WITH n AS (SELECT * FROM unnest(@path::text[], @kind::int4[], @num::float8[], @str::text[], @raw::text[]) " +
            "AS n(path, kind, num, str, raw)), " +
            "o AS (SELECT path, raw FROM tree WHERE path = @p OR (path >= @lo AND path < @hi)), " +
            "a AS (DELETE FROM tree WHERE path = ANY(@anc::text[])), " +
            "j AS MATERIALIZED (SELECT o.path AS old, o.raw AS was, n.* FROM o FULL JOIN n ON o.path = (n.path COLLATE \"C\")), " +
            "d AS (DELETE FROM tree t USING j WHERE j.path IS NULL AND t.path = j.old) " +
            "INSERT INTO tree(path, parent2, name, kind, num, str, raw) " +
            "SELECT path, CASE WHEN strpos(path, '/') = 0 THEN '/' ELSE coalesce(substring(path from '^(.*)/[^/]*/[^/]*$'), '') END, " +
            "reverse(split_part(reverse(path), '/', 1)), kind, num, str, raw FROM j WHERE path IS NOT NULL AND was IS DISTINCT FROM raw " +
            "ON CONFLICT(path) DO UPDATE SET parent2 = excluded.parent2, name = excluded.name, kind = excluded.kind, " +
            "num = excluded.num, str = excluded.str, raw = excluded.raw",
            ("@path", leaves.Select(l => l.Path).ToArray()), ("@kind", leaves.Select(l => l.Kind).ToArray()),
            ("@num", leaves.Select(l => l.Num).ToArray()), ("@str", leaves.Select(l => l.Str).ToArray()),
            ("@raw", leaves.Select(l => l.Raw).ToArray()),
            ("@anc", ancestors.ToArray()), ("@p", path), ("@lo", lo), ("@hi", hi));
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        return true;
    }

    public override async Task<List<(string Child, string Path, string Raw)>?> OrderedChildrenAsync(StoreLease lease, string path,
        string child, int limit, CancellationToken ct)
    {
        // The chosen children and all their leaves in one statement: an index range per child.
        await using var cmd = lease.Command(
            "SELECT c.cp, t.path, t.raw FROM (SELECT left(path, length(path) - length(@c) - 1) AS cp, kind, num, str, path AS leaf " +
            "FROM tree WHERE parent2 = @p AND name = @c ORDER BY kind, num, str, path LIMIT @n) c " +
            "CROSS JOIN LATERAL (SELECT path, raw FROM tree WHERE path >= c.cp || '/' AND path < c.cp || '0') t " +
            "ORDER BY c.kind, c.num, c.str, c.leaf, t.path",
            ("@p", path.Length == 0 ? TreeLeaf.RootMarker : path), ("@c", child), ("@n", limit));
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
