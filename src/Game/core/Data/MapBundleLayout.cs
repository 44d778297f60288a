using System.Globalization;
using System.Text.RegularExpressions;

namespace Tavrin.Core;

/// <summary>
/// Where a map's three bundle files live and what each may carry. In the file store they are
/// "ANDROID/Map05/map05", "…/map051" and "…/map052"; in the user data folder "map05", "map05_data" and
/// "map05_prefab"; registered as "map05", "map051" and "map052". A bundle carries only its own map's files
/// (and animation controllers), so a download can never replace another map's or the game's shared content.
/// </summary>
public static partial class MapBundleLayout
{
    /// <summary>The file store's folder for this platform's bundles.</summary>
    public const string StoreFolder = "ANDROID";

    public static readonly MapBundleKind[] Kinds = { MapBundleKind.Scene, MapBundleKind.Data, MapBundleKind.Templates };

    static string Lower(int map) => string.Format(CultureInfo.InvariantCulture, "map{0:D2}", map);

    static string RegistrySuffix(MapBundleKind kind) => kind switch { MapBundleKind.Data => "1", MapBundleKind.Templates => "2", _ => "" };

    /// <summary>The object's name below the store folder: "Map05/map051".</summary>
    public static string RemoteName(int map, MapBundleKind kind) => ContentTables.MapId(map) + "/" + Lower(map) + RegistrySuffix(kind);

    /// <summary>The object's full name in the file store: "ANDROID/Map05/map051".</summary>
    public static string StorePath(int map, MapBundleKind kind) => StoreFolder + "/" + RemoteName(map, kind);

    /// <summary>The downloaded file's name in the user data folder: "map05_data".</summary>
    public static string LocalFileName(int map, MapBundleKind kind) =>
        Lower(map) + kind switch { MapBundleKind.Data => "_data", MapBundleKind.Templates => "_prefab", _ => "" };

    /// <summary>The name the bundle is registered by: "map051".</summary>
    public static string RegistryName(int map, MapBundleKind kind) => Lower(map) + RegistrySuffix(kind);

    [GeneratedRegex("^map(\\d{2})([12]?)$")]
    private static partial Regex RegistryPattern();

    /// <summary>The map and kind of a registered bundle's name; null for a name of no map bundle.</summary>
    public static (int Map, MapBundleKind Kind)? OfRegistryName(string name)
    {
        var m = RegistryPattern().Match(name ?? "");
        if (!m.Success) return null;
        int map = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        if (map < 1 || map > CommonDataManager.TOTAL_MAP_COUNT) return null;
        return (map, m.Groups[2].Value switch { "1" => MapBundleKind.Data, "2" => MapBundleKind.Templates, _ => MapBundleKind.Scene });
    }

    /// <summary>Whether a content path belongs in the map's bundle of that kind.</summary>
    public static bool Belongs(int map, MapBundleKind kind, string path)
    {
        var id = ContentTables.MapId(map);
        return kind switch
        {
            MapBundleKind.Scene => path == $"scenes/{id}.scene.json" || path == $"templates/{GameCanvasInitializer.TemplateFolder}/{id}.json",
            MapBundleKind.Data => path.StartsWith($"Data/{id}/", StringComparison.Ordinal),
            _ => path.StartsWith($"templates/Prefabs/{id}/", StringComparison.Ordinal)
                 || path == $"sprites/{Lower(map)}.json"
                 || path.StartsWith($"sprites/{Lower(map)}/", StringComparison.Ordinal)
                 || IsAnimation(path),
        };
    }

    /// <summary>An animation controller: a template bundle may add ones the game does not have.</summary>
    public static bool IsAnimation(string path) =>
        path.StartsWith("animations/", StringComparison.Ordinal) && path.EndsWith(".anim.json", StringComparison.Ordinal) && path.IndexOf('/', "animations/".Length) < 0;
}
