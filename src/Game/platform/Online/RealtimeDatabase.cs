using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

/// <summary>
/// The realtime JSON tree. Paths are slash-separated keys relative to the root ("users/abc/sum"); a leading
/// or trailing slash is ignored. Writing null or an empty object removes the node. Objects whose keys are
/// exactly 0..n-1 read back as arrays. Access rules decide who may read and write each path.
/// </summary>
public interface IRealtimeDatabase
{
    /// <summary>Replaces the node with the JSON text (the whole subtree; keys the text lacks are gone).</summary>
    Task SetRawJsonAsync(string path, string json, CancellationToken ct = default);
    /// <summary>Sets the node to a plain value: text, a number, a boolean or null.</summary>
    Task SetValueAsync(string path, object? value, CancellationToken ct = default);
    /// <summary>Replaces only the named children of the node.</summary>
    Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, JsonNode?> children, CancellationToken ct = default);
    Task<DataSnapshot> GetAsync(string path, CancellationToken ct = default);
    Task RemoveAsync(string path, CancellationToken ct = default);
    /// <summary>
    /// The node's children ordered by the value of their child <paramref name="orderByChild"/> (booleans, then
    /// numbers, then texts; ties by key), the first <paramref name="limitToFirst"/> of them. Children that
    /// lack that child take no part.
    /// </summary>
    Task<DataSnapshot> QueryOrderByChildAsync(string path, string orderByChild, int limitToFirst, CancellationToken ct = default);
}

/// <summary>An immutable copy of one node as read: existence, raw JSON, value, ordered children.</summary>
public sealed class DataSnapshot
{
    readonly JsonNode? value;
    IReadOnlyList<DataSnapshot>? children;

    public DataSnapshot(string key, JsonNode? value)
    {
        Key = key;
        this.value = value;
    }

    /// <summary>The last key of the node's path ("" for the root).</summary>
    public string Key { get; }
    public bool Exists => value != null;
    /// <summary>The node as compact JSON text; "null" when it does not exist.</summary>
    public string RawJson => value?.ToJsonString() ?? "null";
    /// <summary>A copy of the node's value, or null.</summary>
    public JsonNode? Value => value?.DeepClone();

    public IReadOnlyList<DataSnapshot> Children => children ??= value switch
    {
        JsonObject o => o.Select(p => new DataSnapshot(p.Key, p.Value)).ToList(),
        JsonArray a => a.Select((n, i) => new DataSnapshot(i.ToString(System.Globalization.CultureInfo.InvariantCulture), n))
            .Where(c => c.Exists).ToList(),
        _ => Array.Empty<DataSnapshot>(),
    };

    public int ChildrenCount => Children.Count;

    public DataSnapshot Child(string name)
    {
        foreach (var c in Children) if (c.Key == name) return c;
        return new DataSnapshot(name, null);
    }

    /// <summary>The value as text when it is a JSON string, else its JSON text; null when absent.</summary>
    public string? ValueAsText() => value switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => value.ToJsonString(),
    };

    public override string ToString() => $"DataSnapshot({Key}, exists {Exists})";
}
