using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// What differs between the databases the online store runs on: how a connection is had, a few column
/// types, and the fast paths for many rows and for keeping writers of one node apart. Every statement
/// is parameterised; the SQL text itself is fixed.
/// </summary>
public abstract class StoreDialect : IDisposable
{
    public abstract string Name { get; }
    /// <summary>Text compared byte by byte, so path ranges hold.</summary>
    public abstract string KeyText { get; }
    public abstract string Blob { get; }
    /// <summary>A transaction that may write.</summary>
    public abstract Task<StoreLease> BeginAsync(CancellationToken ct);

    /// <summary>A transaction that only reads (readers never wait for the writer where the store allows it).</summary>
    public virtual Task<StoreLease> BeginReadAsync(CancellationToken ct) => BeginAsync(ct);

    /// <summary>
    /// Takes node locks for the rest of the transaction: shared on the nodes above what is written, exclusive
    /// on what is written, so writers of different nodes never wait for each other. Without
    /// <paramref name="wait"/> it gives up at once (false) when another transaction holds one of them, so the
    /// caller can let its connection go before it tries again. Always true where the store has one writer.
    /// </summary>
    public virtual Task<bool> LockNodesAsync(StoreLease lease, IReadOnlyList<NodeLock> locks, bool wait, CancellationToken ct) =>
        Task.FromResult(true);

    /// <summary>
    /// Fast path: makes the subtree at <paramref name="path"/> hold exactly <paramref name="leaves"/> (and
    /// removes the leaves at <paramref name="ancestors"/>) in one statement, writing only the rows that
    /// changed. False where the dialect has none; the store then does it row by row.
    /// </summary>
    public virtual Task<bool> ReplaceSubtreeAsync(StoreLease lease, string path, IReadOnlyList<TreeLeaf> leaves,
        IReadOnlyList<string> ancestors, CancellationToken ct) => Task.FromResult(false);

    /// <summary>
    /// Fast path for a document written whole, in a transaction of its own, committed when it returns true:
    /// takes <paramref name="locks"/> and makes the subtree at <paramref name="path"/> hold exactly
    /// <paramref name="leaves"/> (removing the leaves at <paramref name="ancestors"/>) in as few round trips
    /// as the store allows. Null where the dialect has none (the caller locks and writes); false when a lock
    /// stays held by another transaction, with nothing written (the caller tries again).
    /// </summary>
    public virtual Task<bool?> WriteDocumentAsync(IReadOnlyList<NodeLock> locks, string path,
        IReadOnlyList<TreeLeaf> leaves, IReadOnlyList<string> ancestors, CancellationToken ct) => Task.FromResult<bool?>(null);

    /// <summary>
    /// Fast path for a patch of a document written whole before (each child's path with its leaves, none
    /// removing it), in a transaction of its own as <see cref="WriteDocumentAsync"/>. Null where the dialect
    /// cannot (nothing written: the caller writes the children itself); false when a lock stays held.
    /// </summary>
    public virtual Task<bool?> PatchDocumentAsync(IReadOnlyList<NodeLock> locks, string path,
        IReadOnlyList<(string Path, List<TreeLeaf> Leaves)> children, CancellationToken ct) => Task.FromResult<bool?>(null);

    /// <summary>
    /// The secondary indexes of the tree table: by default every leaf in the ordered index (ordered queries
    /// and counts at any depth) and every leaf by name.
    /// </summary>
    public virtual IReadOnlyList<string> TreeIndexes =>
    [
        "CREATE INDEX IF NOT EXISTS tree_order ON tree(parent2, name, kind, num, str, path)",
        "CREATE INDEX IF NOT EXISTS tree_name ON tree(name, kind)",
    ];

    /// <summary>
    /// Conditions added to a query of the leaves whose grandparent is <paramref name="path"/> (parent2 = @p),
    /// so it is answered by the index that holds them: SQL text (no outside input) and its parameters.
    /// </summary>
    public virtual (string Sql, (string Name, object? Value)[] Parameters) OrderedScope(string path) => ("", []);

    /// <summary>Statements the dialect needs beside the common tables, run after them when the store opens.</summary>
    public virtual IReadOnlyList<string> ExtraSchema => Array.Empty<string>();

    /// <summary>
    /// Fast path: the leaves of the first <paramref name="limit"/> children of <paramref name="path"/> by their
    /// <paramref name="child"/> value, as (child path, leaf path, raw) in that order; null where the dialect has none.
    /// </summary>
    public virtual Task<List<(string Child, string Path, string Raw)>?> OrderedChildrenAsync(StoreLease lease, string path, string child,
        int limit, CancellationToken ct) => Task.FromResult<List<(string, string, string)>?>(null);

    /// <summary>
    /// Takes the named lease for this process, or null when another process holds it. A lease is held until
    /// disposed or until its holder dies (its connection ends), when another may take it. Where the store
    /// belongs to one process the lease is always had.
    /// </summary>
    public virtual Task<StoreLeaseHolder?> TryTakeLeaseAsync(string name, CancellationToken ct) =>
        Task.FromResult<StoreLeaseHolder?>(new StoreLeaseHolder(() => Task.FromResult(true), () => ValueTask.CompletedTask));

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

/// <summary>A lease held by this process: whether it still holds, and its release.</summary>
public sealed class StoreLeaseHolder : IAsyncDisposable
{
    readonly Func<Task<bool>> alive;
    readonly Func<ValueTask> release;

    public StoreLeaseHolder(Func<Task<bool>> alive, Func<ValueTask> release)
    {
        this.alive = alive;
        this.release = release;
    }

    /// <summary>False once the lease is lost (its connection broke): it must be taken again.</summary>
    public Task<bool> StillHeldAsync() => alive();

    public ValueTask DisposeAsync() => release();
}

/// <summary>One node a transaction locks: shared (something below it is written) or exclusive (it is written).</summary>
public readonly record struct NodeLock(string Key, bool Exclusive);
