using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Tavrin.Core;

/// <summary>
/// Builds a map's three bundle files from a content folder, for the file store: the scene (and its canvas
/// template), the map's tables, and its templates, sprite descriptions and pictures with the animation
/// controllers they name. Entries are sorted and dated alike, so a rebuild of unchanged content gives the same
/// entries. A map without a scene gets no bundles.
/// </summary>
public static partial class MapBundleWriter
{
    static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    [GeneratedRegex("\"controller\"\\s*:\\s*\"([A-Za-z0-9_ -]+)\"")]
    private static partial Regex ControllerPattern();

    /// <summary>The content paths each bundle of the map takes from the folder; empty when the map has no scene.</summary>
    public static Dictionary<MapBundleKind, List<string>> Entries(string contentRoot, int map)
    {
        var result = MapBundleLayout.Kinds.ToDictionary(k => k, _ => new List<string>());
        var id = ContentTables.MapId(map);
        if (!File.Exists(Path.Combine(contentRoot, "scenes", id + ".scene.json"))) return result;
        var all = Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(contentRoot, f).Replace('\\', '/'))
            .Where(ContentBundle.IsSafeEntryPath)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        foreach (var kind in MapBundleLayout.Kinds)
            result[kind].AddRange(all.Where(p => !MapBundleLayout.IsAnimation(p) && MapBundleLayout.Belongs(map, kind, p)));
        // The controllers the scene and the templates name, where the content folder has them.
        var named = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in result[MapBundleKind.Scene].Concat(result[MapBundleKind.Templates]).Where(p => p.EndsWith(".json", StringComparison.Ordinal)))
            foreach (Match m in ControllerPattern().Matches(File.ReadAllText(Path.Combine(contentRoot, path))))
                named.Add($"animations/{m.Groups[1].Value}.anim.json");
        result[MapBundleKind.Templates].AddRange(named.Where(p => File.Exists(Path.Combine(contentRoot, p))));
        result[MapBundleKind.Templates].Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Writes the map's bundles below the store folder ("{storeRoot}/ANDROID/Map05/map05", …), each written
    /// aside and then moved into place, and then their manifest. Answers the bundle files written; none when
    /// the map has no scene.
    /// </summary>
    public static IReadOnlyList<string> Write(string contentRoot, int map, string storeRoot)
    {
        var entries = Entries(contentRoot, map);
        if (entries[MapBundleKind.Scene].Count == 0) return Array.Empty<string>();
        var written = new List<string>();
        foreach (var kind in MapBundleLayout.Kinds)
        {
            var target = Path.Combine(storeRoot, MapBundleLayout.StorePath(map, kind).Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            var temp = target + ".part";
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                foreach (var path in entries[kind])
                {
                    var entry = zip.CreateEntry(path, CompressionLevel.Optimal);
                    entry.LastWriteTime = EntryTime;
                    using var to = entry.Open();
                    to.Write(File.ReadAllBytes(Path.Combine(contentRoot, path)));
                }
            }
            File.Move(temp, target, true);
            written.Add(target);
        }
        // The manifest last: it lists the files as they now are.
        var manifest = Path.Combine(storeRoot, MapBundleManifest.StorePath(map).Replace('/', Path.DirectorySeparatorChar));
        File.WriteAllText(manifest + ".part", MapBundleManifest.ToJson(map, k => MapBundleManifest.HashFile(written[Array.IndexOf(MapBundleLayout.Kinds, k)])!));
        File.Move(manifest + ".part", manifest, true);
        return written;
    }
}
