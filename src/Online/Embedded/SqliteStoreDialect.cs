using System.Collections.Concurrent;
using System.Data;
using Microsoft.Data.Sqlite;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// SQLite in WAL mode: one writer at a time on its own connection, and readers on connections of their own
/// that read a snapshot while the writer works. With <c>fullSync</c> every commit waits for the disk; without
/// it a commit waits only for the write-ahead log's own write, which a killed process never loses (only a
/// lost machine can), and the log is synced at each checkpoint.
/// </summary>
public sealed class SqliteStoreDialect : StoreDialect
{
    readonly SqliteConnection writer;
    readonly SemaphoreSlim gate = new(1, 1);
    readonly ConcurrentBag<SqliteConnection> idleReaders = new();
    readonly SemaphoreSlim readerSlots = new(MaxReaders, MaxReaders);
    const int MaxReaders = 32;
    readonly string readerConnection;
    readonly bool sharedReaders;
    int disposed;

    public SqliteStoreDialect(string path, bool fullSync = true)
    {
        FilePath = path == ":memory:" ? path : Path.GetFullPath(path);
        // A database in memory has only the one connection: reads take the writer's turn.
        sharedReaders = path != ":memory:";
        var folder = path == ":memory:" ? null : Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var builder = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false };
        writer = new SqliteConnection(builder.ToString());
        writer.Open();
        Pragmas(writer, "PRAGMA journal_mode=WAL", fullSync ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL", "PRAGMA busy_timeout=5000");
        readerConnection = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
    }

    static void Pragmas(SqliteConnection c, params string[] pragmas)
    {
        foreach (var pragma in pragmas)
        {
            using var cmd = c.CreateCommand();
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
            var tx = writer.BeginTransaction(IsolationLevel.Serializable);
            return new StoreLease(writer, tx, () => { gate.Release(); return ValueTask.CompletedTask; });
        }
        catch
        {
            gate.Release();
            throw;
        }
    }

    public override async Task<StoreLease> BeginReadAsync(CancellationToken ct)
    {
        if (!sharedReaders) return await BeginAsync(ct).ConfigureAwait(false);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref disposed) != 0, this);
        await readerSlots.WaitAsync(ct).ConfigureAwait(false);
        SqliteConnection? reader = null;
        try
        {
            if (!idleReaders.TryTake(out reader))
            {
                reader = new SqliteConnection(readerConnection);
                reader.Open();
                Pragmas(reader, "PRAGMA query_only=1", "PRAGMA busy_timeout=5000");
            }
            // Deferred: the snapshot starts at the first read and never waits for the writer.
            var tx = reader.BeginTransaction(deferred: true);
            var r = reader;
            return new StoreLease(r, tx, () =>
            {
                if (Volatile.Read(ref disposed) == 0) idleReaders.Add(r);
                else r.Dispose();
                readerSlots.Release();
                return ValueTask.CompletedTask;
            });
        }
        catch
        {
            reader?.Dispose();
            readerSlots.Release();
            throw;
        }
    }

    public override void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        while (idleReaders.TryTake(out var r)) r.Dispose();
        gate.Wait();
        try { writer.Dispose(); }
        finally { gate.Release(); }
    }
}
