using System.Data;
using Npgsql;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Server;

/// <summary>
/// PostgreSQL through Npgsql: pooled connections, so several stateless server instances can share one
/// database; writers of one subtree wait on a transaction-scoped advisory lock; many leaves go in one
/// statement over arrays. Commits are synchronous (the server's default), so an acknowledged write is durable.
/// </summary>
public sealed class PostgresStoreDialect : StoreDialect
{
    readonly NpgsqlDataSource source;

    public PostgresStoreDialect(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // Never let the driver write the password into an error text or a log line.
        builder.IncludeErrorDetail = false;
        builder.LogParameters = false;
        source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Name => "postgres";
    public override string KeyText => "TEXT COLLATE \"C\"";
    public override string Blob => "BYTEA";

    public override async Task<StoreLease> BeginAsync(CancellationToken ct)
    {
        var conn = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
        try
        {
            var tx = await conn.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct).ConfigureAwait(false);
            return new StoreLease(conn, tx, () => conn.DisposeAsync());
        }
        catch
        {
            await conn.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public override async Task LockSubtreeAsync(StoreLease lease, string key, CancellationToken ct)
    {
        await using var cmd = lease.Command("SELECT pg_advisory_xact_lock(hashtextextended(@k, 0))", ("@k", key));
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public override async Task InsertLeavesAsync(StoreLease lease, IReadOnlyList<TreeLeaf> leaves, CancellationToken ct)
    {
        if (leaves.Count == 0) return;
        await using var cmd = lease.Command(
            "INSERT INTO tree(path, parent2, name, kind, num, str, raw) " +
            "SELECT * FROM unnest(@path::text[], @parent2::text[], @name::text[], @kind::int4[], @num::float8[], @str::text[], @raw::text[]) " +
            "ON CONFLICT(path) DO UPDATE SET parent2 = excluded.parent2, name = excluded.name, kind = excluded.kind, " +
            "num = excluded.num, str = excluded.str, raw = excluded.raw",
            ("@path", leaves.Select(l => l.Path).ToArray()),
            ("@parent2", leaves.Select(l => l.Grandparent).ToArray()),
            ("@name", leaves.Select(l => l.Name).ToArray()),
            ("@kind", leaves.Select(l => l.Kind).ToArray()),
            ("@num", leaves.Select(l => l.Num).ToArray()),
            ("@str", leaves.Select(l => l.Str).ToArray()),
            ("@raw", leaves.Select(l => l.Raw).ToArray()));
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public override void Dispose() => source.Dispose();
}
