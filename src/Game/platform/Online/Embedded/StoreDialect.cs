using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavrin.Platform.Online.Embedded;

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
