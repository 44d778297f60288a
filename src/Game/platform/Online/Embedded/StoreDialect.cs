using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>An open connection with its transaction, returned to its dialect when disposed.</summary>
public sealed class StoreLease : IAsyncDisposable
{
    readonly Func<ValueTask> release;
    bool committed;

    public StoreLease(DbConnection connection, DbTransaction transaction, Func<ValueTask> release)
    {
        Connection = connection;
        Transaction = transaction;
        this.release = release;
    }

    public DbConnection Connection { get; }
    public DbTransaction Transaction { get; }

    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = Connection.CreateCommand();
        cmd.Transaction = Transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    public async Task<int> ExecAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<object?> ScalarAsync(string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(sql, parameters);
        var v = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return v is DBNull ? null : v;
    }

    public async Task CommitAsync(CancellationToken ct)
    {
        await Transaction.CommitAsync(ct).ConfigureAwait(false);
        committed = true;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!committed) await Transaction.RollbackAsync().ConfigureAwait(false);
        }
        catch (Exception) { /* the connection is gone; the release below still runs */ }
        finally
        {
            await Transaction.DisposeAsync().ConfigureAwait(false);
            await release().ConfigureAwait(false);
        }
    }
}

/// <summary>
/// What differs between the databases the online store runs on: how a connection is had, a few column
/// types, and the fast paths for many rows and for serialising writers of one subtree. Every statement
/// is parameterised; the SQL text itself is fixed.
/// </summary>
public abstract class StoreDialect : IDisposable
{
    public abstract string Name { get; }
    /// <summary>Text compared byte by byte, so path ranges hold.</summary>
    public abstract string KeyText { get; }
    public abstract string Blob { get; }
    public abstract Task<StoreLease> BeginAsync(CancellationToken ct);

    /// <summary>Makes writers of one subtree wait for each other (a no-op where the store has one writer).</summary>
    public virtual Task LockSubtreeAsync(StoreLease lease, string key, CancellationToken ct) => Task.CompletedTask;

    public virtual async Task InsertLeavesAsync(StoreLease lease, IReadOnlyList<TreeLeaf> leaves, CancellationToken ct)
    {
        if (leaves.Count == 0) return;
        await using var cmd = lease.Command(
            "INSERT INTO tree(path, parent2, name, kind, num, str, raw) VALUES(@path, @parent2, @name, @kind, @num, @str, @raw) " +
            "ON CONFLICT(path) DO UPDATE SET parent2 = excluded.parent2, name = excluded.name, kind = excluded.kind, " +
            "num = excluded.num, str = excluded.str, raw = excluded.raw",
            ("@path", ""), ("@parent2", ""), ("@name", ""), ("@kind", 0), ("@num", 0.0), ("@str", ""), ("@raw", ""));
        var ps = cmd.Parameters;
        foreach (var l in leaves)
        {
            ps["@path"].Value = l.Path;
            ps["@parent2"].Value = l.Grandparent;
            ps["@name"].Value = l.Name;
            ps["@kind"].Value = l.Kind;
            ps["@num"].Value = l.Num;
            ps["@str"].Value = l.Str;
            ps["@raw"].Value = l.Raw;
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
    }

    public abstract void Dispose();
}

/// <summary>
/// SQLite: one connection, one writer at a time, WAL with FULL sync so an acknowledged write is on disk.
/// </summary>
public sealed class SqliteStoreDialect : StoreDialect
{
    readonly SqliteConnection connection;
    readonly SemaphoreSlim gate = new(1, 1);

    public SqliteStoreDialect(string path)
    {
        FilePath = path == ":memory:" ? path : Path.GetFullPath(path);
        var folder = path == ":memory:" ? null : Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        foreach (var pragma in new[] { "PRAGMA journal_mode=WAL", "PRAGMA synchronous=FULL", "PRAGMA busy_timeout=5000" })
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = pragma;
            cmd.ExecuteNonQuery();
        }
    }

    public string FilePath { get; }
    public override string Name => "sqlite";
    public override string KeyText => "TEXT";
    public override string Blob => "BLOB";

    public override async Task<StoreLease> BeginAsync(CancellationToken ct)
    {
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var tx = connection.BeginTransaction(IsolationLevel.Serializable);
            return new StoreLease(connection, tx, () => { gate.Release(); return ValueTask.CompletedTask; });
        }
        catch
        {
            gate.Release();
            throw;
        }
    }

    public override void Dispose()
    {
        gate.Wait();
        try { connection.Dispose(); }
        finally { gate.Release(); }
    }
}
