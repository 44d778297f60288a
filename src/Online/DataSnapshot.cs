using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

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
