/*
 * Keeps one open SQLite connection and lends it out as one transaction lease at a time. BeginAsync
 * takes the gate, and the lease's callback gives it back, so the next caller waits until then.
 */
using System.Data;
using Microsoft.Data.Sqlite;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// SQLite: one connection, one writer at a time, WAL with FULL sync so an acknowledged write is on disk.
/// </summary>
public sealed class SqliteStoreDialect : StoreDialect
{
    readonly SqliteConnection connection;
    /// <summary>
    /// Not re-entrant: calling BeginAsync while holding a lease waits until cancelled.
    /// </summary>
    readonly SemaphoreSlim gate = new(1, 1);

    public SqliteStoreDialect(string path)
    {
        // GetFullPath would turn ":memory:" into an ordinary file path, so it passes through
        // unchanged.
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
        // Stays outside the try: a cancelled wait holds no permit, and releasing one would break
        // the one-lease rule.
        await gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            var tx = connection.BeginTransaction(IsolationLevel.Serializable);
            return new StoreLease(connection, tx, () => { gate.Release(); return ValueTask.CompletedTask; });
        }
        catch
        {
            // No lease exists to release the gate, so later callers would wait forever.
            gate.Release();
            throw;
        }
    }

    public override void Dispose()
    {
        // Blocks until the outstanding lease is released, so the connection isn't closed under a
        // running transaction.
        gate.Wait();
        try { connection.Dispose(); }
        finally { gate.Release(); }
    }
}
