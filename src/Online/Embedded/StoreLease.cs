/*
 * Pairs a connection with its transaction and builds each command on both, so what a caller runs
 * through one lease commits or rolls back together. A caller gets the lease from a dialect, runs
 * statements through the helpers, calls CommitAsync if it wrote, and disposes the lease. Disposal
 * without a commit rolls back, then hands the connection back through the release callback.
 * Dispose it once, since each disposal runs that callback.
 */
using System.Data.Common;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// An open connection with its transaction, returned to its dialect when disposed. A read lease may have no
/// transaction: each of its statements then reads on its own.
/// </summary>
public sealed class StoreLease : IAsyncDisposable
{
    readonly Func<ValueTask> release;
    bool committed;

    public StoreLease(DbConnection connection, DbTransaction? transaction, Func<ValueTask> release)
    {
        Connection = connection;
        Transaction = transaction;
        this.release = release;
    }

    public DbConnection Connection { get; }
    public DbTransaction? Transaction { get; }

    public DbCommand Command(string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = Connection.CreateCommand();
        cmd.Transaction = Transaction;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET wants DBNull for an SQL NULL, so a C# null is swapped here.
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
        // No row and a NULL value both come back as null.
        return v is DBNull ? null : v;
    }

    public async Task CommitAsync(CancellationToken ct)
    {
        if (Transaction != null) await Transaction.CommitAsync(ct).ConfigureAwait(false);
        // Set only after the commit returns, so a commit that throws still leads to a rollback on
        // disposal.
        committed = true;
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (!committed && Transaction != null) await Transaction.RollbackAsync().ConfigureAwait(false);
        }
        catch (Exception) { /* the connection is gone; the release below still runs */ }
        finally
        {
            // The transaction ends before the release, because the connection may go to another
            // user at once.
            if (Transaction != null) await Transaction.DisposeAsync().ConfigureAwait(false);
            await release().ConfigureAwait(false);
        }
    }
}
