using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The tree is kept as its leaves, one row per value, so a subtree is a range of paths and a child can be
/// indexed for ordered queries. These turn a JSON value into leaves and leaves back into JSON.
/// </summary>
public static class JsonTree
{
    public static string Join(string basePath, string key) => basePath.Length == 0 ? key : basePath + "/" + key;

    public static List<TreeLeaf> Flatten(string basePath, JsonNode? node)
    {
        var leaves = new List<TreeLeaf>();
        Flatten(basePath, node, leaves);
        return leaves;
    }

    static void Flatten(string path, JsonNode? node, List<TreeLeaf> leaves)
    {
        switch (node)
        {
            case null: return;
            case JsonObject o:
                foreach (var p in o) Flatten(Join(path, p.Key), p.Value, leaves);
                return;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++) Flatten(Join(path, i.ToString(CultureInfo.InvariantCulture)), a[i], leaves);
                return;
            case JsonValue v:
                if (path.Length == 0) throw new OnlineException(OnlineError.InvalidArgument, "The root can only hold an object");
                leaves.Add(LeafOf(path, v));
                return;
        }
    }

    /// <summary>
    /// The leaves of a write's JSON body read straight from its text, without building the JSON tree first:
    /// the same leaves, limits and refusals as <see cref="TreePath.ParseBody"/> then <see cref="Flatten(string, JsonNode?)"/>,
    /// at a fraction of the work and memory for a large document.
    /// </summary>
    public static List<TreeLeaf> FlattenBody(string basePath, string json, int depthOfPath) => ReadBody(basePath, json, depthOfPath, keep: true);

    /// <summary>Refuses a body as <see cref="FlattenBody"/> does, keeping nothing (a client checks what it sends).</summary>
    public static void CheckBody(string json, int depthOfPath) => ReadBody("body", json, depthOfPath, keep: false);

    static List<TreeLeaf> ReadBody(string basePath, string json, int depthOfPath, bool keep)
    {
        if (json == null) throw new OnlineException(OnlineError.InvalidArgument, "Invalid path or body: no body");
        var utf8 = System.Text.Encoding.UTF8.GetBytes(json);
        if (utf8.Length > TreePath.MaxBodyBytes) throw new OnlineException(OnlineError.TooLarge, "body over the size limit");
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = Math.Max(1, TreePath.MaxDepth - depthOfPath + 1) });
        // Sized once from the text (a value takes a few bytes at least), so a large document never regrows it.
        var leaves = new List<TreeLeaf>(keep ? Math.Min(TreePath.MaxLeaves, utf8.Length / 8 + 4) : 0);
        // The paths of the members seen: a key given twice in one object makes one path twice.
        var members = new HashSet<string>(Math.Min(TreePath.MaxLeaves, utf8.Length / 8 + 4), StringComparer.Ordinal);
        // A refusal of a key, depth, count or number is kept until the whole body has read as JSON, so a body
        // that is not JSON at all is told so first, as when it is parsed whole.
        OnlineException? refused = null;
        var open = new List<Container>();
        string key = "";
        int counted = 0;
        try
        {
            if (!reader.Read()) throw new JsonException("no JSON value");
            do
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        key = reader.GetString()!;
                        if (refused == null && !TreePath.IsValidKey(key))
                            refused = new(OnlineError.InvalidArgument, "Invalid path or body: a key is empty, a dot segment, too long or holds a reserved character");
                        continue;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        continue;
                }
                string path;
                if (open.Count == 0) path = basePath;
                else if (open[^1].IsArray) path = Join(open[^1].Path, IndexKey(open[^1].Next++));
                else
                {
                    path = Join(open[^1].Path, key);
                    if (refused == null && !members.Add(path))
                        refused = new(OnlineError.InvalidArgument, "Invalid path or body: a key appears twice in one object");
                }
                if (refused == null && depthOfPath + open.Count > TreePath.MaxDepth) refused = new(OnlineError.TooLarge, "value nested too deep");
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Add(new Container(path, false)); break;
                    case JsonTokenType.StartArray: open.Add(new Container(path, true)); break;
                    case JsonTokenType.Null: break;
                    default:
                        if (refused != null) break;
                        if (leaves.Count + counted >= TreePath.MaxLeaves) refused = new(OnlineError.TooLarge, "too many values in one write");
                        else if (keep && path.Length == 0) refused = new(OnlineError.InvalidArgument, "The root can only hold an object");
                        else if (!keep) { if (!FiniteOrNotNumber(ref reader)) refused = new(OnlineError.InvalidArgument, "A number is out of range"); counted++; }
                        else if (LeafOf(path, ref reader) is { } leaf) leaves.Add(leaf);
                        else refused = new(OnlineError.InvalidArgument, "A number is out of range");
                        break;
                }
            } while (reader.Read());
        }
        catch (JsonException e)
        {
            throw new OnlineException(OnlineError.InvalidArgument, "Invalid path or body: body is not JSON: " + e.Message);
        }
        if (refused != null) throw refused;
        return leaves;
    }

    static readonly string[] SmallIndices = Enumerable.Range(0, 256).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    static string IndexKey(int i) => i < SmallIndices.Length ? SmallIndices[i] : i.ToString(CultureInfo.InvariantCulture);

    sealed class Container(string path, bool isArray)
    {
        public readonly string Path = path;
        public readonly bool IsArray = isArray;
        public int Next;
    }

    static bool NeedsNoEscaping(ReadOnlySpan<byte> utf8)
    {
        foreach (var b in utf8)
            if (b < 0x20 || b > 0x7e || b is (byte)'"' or (byte)'\\' or (byte)'<' or (byte)'>' or (byte)'&' or (byte)'\'' or (byte)'+' or (byte)'`')
                return false;
        return true;
    }

    static bool FiniteOrNotNumber(ref Utf8JsonReader reader) =>
        reader.TokenType != JsonTokenType.Number || double.IsFinite(double.Parse(reader.ValueSpan, NumberStyles.Float, CultureInfo.InvariantCulture));

    // Null for a number out of range.
    static TreeLeaf? LeafOf(string path, ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.True: return new TreeLeaf(path, TreeLeaf.True, 0, "", "true");
            case JsonTokenType.False: return new TreeLeaf(path, TreeLeaf.False, 0, "", "false");
            case JsonTokenType.Number:
                // A number is kept as written.
                var number = System.Text.Encoding.UTF8.GetString(reader.ValueSpan);
                double d = double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
                return double.IsFinite(d) ? new TreeLeaf(path, TreeLeaf.Number, d, "", number) : null;
            default:
                var text = reader.GetString()!;
                // Most texts need no escaping: then the literal is the text in quotes, as the encoder would write it.
                var literal = !reader.ValueIsEscaped && NeedsNoEscaping(reader.ValueSpan) ? "\"" + text + "\"" : "\"" + JsonEncodedText.Encode(text).Value + "\"";
                return new TreeLeaf(path, TreeLeaf.Text, 0, text, literal);
        }
    }

    public static TreeLeaf LeafOf(string path, JsonValue v)
    {
        var raw = v.ToJsonString();
        switch (v.GetValueKind())
        {
            case JsonValueKind.True: return new TreeLeaf(path, TreeLeaf.True, 0, "", "true");
            case JsonValueKind.False: return new TreeLeaf(path, TreeLeaf.False, 0, "", "false");
            case JsonValueKind.Number:
                double d = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture);
                if (!double.IsFinite(d)) throw new OnlineException(OnlineError.InvalidArgument, "A number is out of range");
                return new TreeLeaf(path, TreeLeaf.Number, d, "", raw);
            case JsonValueKind.String: return new TreeLeaf(path, TreeLeaf.Text, 0, v.GetValue<string>(), raw);
            default: throw new OnlineException(OnlineError.InvalidArgument, "Unsupported JSON value");
        }
    }

    /// <summary>A plain value (text, number, boolean, null) as a JSON node.</summary>
    public static JsonNode? NodeOf(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        double d when double.IsFinite(d) => JsonValue.Create(d),
        decimal m => JsonValue.Create(m),
        _ => throw new OnlineException(OnlineError.InvalidArgument, $"A value of type {value.GetType().Name} can't be stored"),
    };

    /// <summary>Builds the node at <paramref name="basePath"/> from its leaves (path and JSON literal), in path order.</summary>
    public static JsonNode? Build(string basePath, IEnumerable<(string Path, string Raw)> rows)
    {
        JsonObject? root = null;
        foreach (var (path, raw) in rows)
        {
            var value = JsonNode.Parse(raw);
            if (path == basePath) return value;
            var rel = basePath.Length == 0 ? path : path[(basePath.Length + 1)..];
            var parts = rel.Split('/');
            root ??= new JsonObject();
            var node = root;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (node[parts[i]] is not JsonObject child)
                {
                    child = new JsonObject();
                    node[parts[i]] = child;
                }
                node = child;
            }
            node[parts[^1]] = value;
        }
        return root == null ? null : Arrays(root);
    }

    /// <summary>Objects whose keys are array indices, more than half of them present, read back as arrays.</summary>
    static JsonNode Arrays(JsonNode node)
    {
        if (node is not JsonObject o) return node;
        foreach (var key in o.Select(p => p.Key).ToList())
        {
            var child = o[key]!;
            var converted = Arrays(child);
            if (!ReferenceEquals(converted, child)) { o.Remove(key); o[key] = converted; }
        }
        int max = -1;
        foreach (var p in o)
        {
            if (!IsIndex(p.Key, out int i)) return o;
            max = Math.Max(max, i);
        }
        if (max < 0 || o.Count * 2 <= max) return o;
        var items = new JsonNode?[max + 1];
        foreach (var key in o.Select(p => p.Key).ToList())
        {
            var child = o[key];
            o.Remove(key);
            items[int.Parse(key, CultureInfo.InvariantCulture)] = child;
        }
        return new JsonArray(items);
    }

    static bool IsIndex(string key, out int index)
    {
        index = -1;
        if (key.Length == 0 || key.Length > 9 || (key.Length > 1 && key[0] == '0')) return false;
        foreach (var c in key) if (c < '0' || c > '9') return false;
        index = int.Parse(key, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>The lowest and the first path after every path below <paramref name="path"/> ('0' follows '/').</summary>
    public static (string Low, string High) RangeBelow(string path) => (path + "/", path + "0");
}
