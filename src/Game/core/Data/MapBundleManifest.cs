using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Core;

/// <summary>
/// The file store's list of a map's three bundle files with the SHA-256 of each whole file
/// ("ANDROID/Map05/manifest.json": {"map05": "…", "map051": "…", "map052": "…"}, by registry name). A download
/// keeps a copy beside its bundles ("map05_manifest.json"); a bundle takes its place, and is loaded, only when
/// its whole file has the listed hash, so a byte changed anywhere (names and headers included) is found.
/// </summary>
public static class MapBundleManifest
{
    public const string FileName = "manifest.json";

    /// <summary>The manifest's name below the store folder: "Map05/manifest.json".</summary>
    public static string RemoteName(int map) => ContentTables.MapId(map) + "/" + FileName;

    public static string StorePath(int map) => MapBundleLayout.StoreFolder + "/" + RemoteName(map);

    /// <summary>The kept copy in the user data folder: "map05_manifest.json".</summary>
    public static string LocalFileName(int map) => string.Format(CultureInfo.InvariantCulture, "map{0:D2}_manifest.json", map);

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>The hash of a whole file; null when it cannot be read.</summary>
    public static string? HashFile(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Convert.ToHexStringLower(SHA256.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    public static string ToJson(int map, Func<MapBundleKind, string> hashOf)
    {
        var o = new JsonObject();
        foreach (var kind in MapBundleLayout.Kinds) o[MapBundleLayout.RegistryName(map, kind)] = hashOf(kind);
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The hash of each of the map's bundles; null when the text is not a manifest naming all three.</summary>
    public static Dictionary<MapBundleKind, string>? Parse(int map, string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            if (JsonNode.Parse(json) is not JsonObject o) return null;
            var hashes = new Dictionary<MapBundleKind, string>();
            foreach (var kind in MapBundleLayout.Kinds)
            {
                if (o[MapBundleLayout.RegistryName(map, kind)] is not JsonValue v || !v.TryGetValue<string>(out var hash)
                    || hash.Length != 64 || !hash.All(Uri.IsHexDigit)) return null;
                hashes[kind] = hash.ToLowerInvariant();
            }
            return hashes;
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The kept manifest of the map in a folder; null when there is none or it does not read.</summary>
    public static Dictionary<MapBundleKind, string>? ReadLocal(string folder, int map)
    {
        var path = Path.Combine(folder, LocalFileName(map));
        try { return File.Exists(path) ? Parse(map, File.ReadAllText(path)) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
