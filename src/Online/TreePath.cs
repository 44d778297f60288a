using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

/// <summary>
/// Checks of tree paths, keys and bodies, the same in every backend: no empty or dot segments, none of the
/// characters the tree reserves, bounded depth and sizes.
/// </summary>
public static class TreePath
{
    public const int MaxDepth = 32;
    public const int MaxKeyLength = 256;
    public const int MaxPathLength = 2048;
    /// <summary>Largest JSON body one write may carry.</summary>
    public const int MaxBodyBytes = 1 << 20;
    /// <summary>Most leaves one write may create.</summary>
    public const int MaxLeaves = 20000;

    /// <summary>The path's segments; throws <see cref="OnlineException"/> (InvalidArgument) for a bad path. "" is the root.</summary>
    public static string[] Split(string? path)
    {
        if (path == null) throw Invalid("no path");
        if (path.Length > MaxPathLength) throw new OnlineException(OnlineError.TooLarge, "path too long");
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0) return Array.Empty<string>();
        var parts = trimmed.Split('/');
        if (parts.Length > MaxDepth) throw new OnlineException(OnlineError.TooLarge, "path too deep");
        foreach (var p in parts) CheckKey(p);
        return parts;
    }

    /// <summary>The normalised path text ("a/b/c", "" for the root).</summary>
    public static string Normalise(string? path) => string.Join('/', Split(path));

    public static bool IsValidKey(string key)
    {
        if (key.Length == 0 || key.Length > MaxKeyLength || key == "." || key == "..") return false;
        foreach (var ch in key)
        {
            if (ch < 0x20 || ch == 0x7f) return false;
            if (ch is '.' or '$' or '#' or '[' or ']' or '/' or '\\') return false;
        }
        return true;
    }

    public static void CheckKey(string key)
    {
        if (!IsValidKey(key)) throw Invalid("a key is empty, a dot segment, too long or holds a reserved character");
    }

    /// <summary>Parses a write's JSON body with the size and nesting limits; every object key is checked too.</summary>
    public static JsonNode? ParseBody(string json, int depthOfPath)
    {
        if (json == null) throw Invalid("no body");
        if (System.Text.Encoding.UTF8.GetByteCount(json) > MaxBodyBytes) throw new OnlineException(OnlineError.TooLarge, "body over the size limit");
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = Math.Max(1, MaxDepth - depthOfPath + 1) });
        }
        catch (JsonException e)
        {
            throw Invalid("body is not JSON: " + e.Message);
        }
        try { CheckNode(node, depthOfPath); }
        catch (ArgumentException) { throw Invalid("a key appears twice in one object"); }
        return node;
    }

    /// <summary>Checks the keys and depth of a value about to be written at a path of the given depth.</summary>
    public static void CheckNode(JsonNode? node, int depthOfPath)
    {
        int leaves = 0;
        Walk(node, depthOfPath, ref leaves);
    }

    static void Walk(JsonNode? node, int depth, ref int leaves)
    {
        if (depth > MaxDepth) throw new OnlineException(OnlineError.TooLarge, "value nested too deep");
        switch (node)
        {
            case JsonObject o:
                foreach (var p in o) { CheckKey(p.Key); Walk(p.Value, depth + 1, ref leaves); }
                break;
            case JsonArray a:
                foreach (var item in a) Walk(item, depth + 1, ref leaves);
                break;
            case null:
                break;
            default:
                if (++leaves > MaxLeaves) throw new OnlineException(OnlineError.TooLarge, "too many values in one write");
                break;
        }
    }

    static OnlineException Invalid(string why) => new(OnlineError.InvalidArgument, "Invalid path or body: " + why);
}
