using System.Globalization;
using System.Reflection;
using System.Xml;
using System.Xml.Serialization;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Core;

/// <summary>
/// Reads authored tables: a map's from its downloaded data bundle when asked, else from the built-in content
/// ("Data/{mapId}/{table}" and "Data/Common/{table}", stored as XML files of the table records).
/// </summary>
public static class ContentTables
{
    public const string TableExtension = ".xml";

    public static string MapId(int mapNumber) => string.Format(CultureInfo.InvariantCulture, "Map{0:D2}", mapNumber);

    /// <summary>The term of a restaurant's one name, shown on the world map, its popup and its level list.</summary>
    public static string MapNameTerm(int mapNumber) => MapId(mapNumber) + "Name";

    /// <summary>Registry name of a map's data bundle ("map011" for map 1).</summary>
    public static string DataBundleName(int mapNumber) => string.Format(CultureInfo.InvariantCulture, "map{0:D2}1", mapNumber);

    /// <summary>Whether the bundle registry exists and holds the map's data bundle.</summary>
    public static bool HasDataBundle(int mapNumber) =>
        LoadAssets.Instance?.AssetBundleDic.ContainsKey(DataBundleName(mapNumber)) == true;

    /// <summary>A map table, or null (with a log line when it exists but does not read).</summary>
    public static T? LoadMapTable<T>(int mapNumber, string table, bool fromBundle) where T : class
    {
        if (fromBundle)
        {
            var name = DataBundleName(mapNumber);
            if (LoadAssets.Instance?.AssetBundleDic.TryGetValue(name, out var bundle) != true || bundle == null)
            {
                Log.Error($"ContentTables: The data bundle {name} is not loaded");
                return null;
            }
            var text = bundle.GetText(table);
            return text == null ? null : Parse<T>(text, $"{table}{TableExtension} of bundle {name}");
        }
        return LoadBuiltIn<T>($"Data/{MapId(mapNumber)}/{table}");
    }

    public static T? LoadCommonTable<T>(string table) where T : class => LoadBuiltIn<T>($"Data/Common/{table}");

    static T? LoadBuiltIn<T>(string resourcePath) where T : class
    {
        var file = resourcePath + TableExtension;
        if (ContentFiles.FullPath(file) is { } full && prefetched.TryRemove((full, typeof(T)), out var ready)) return (T)ready;
        var text = ContentFiles.ReadText(file);
        return text == null ? null : Parse<T>(text, file);
    }

    /// <summary>Records kept in the save store, warmed with the tables.</summary>
    static readonly Type[] SavedRecords = { typeof(ProgressInfo), typeof(ProfileInfo), typeof(UpgradeInfo), typeof(LevelUnlockInfo), typeof(MapInfo), typeof(List<string>) };

    /// <summary>Table record types by the root element of their files, names held by one type only.</summary>
    static readonly Lazy<Dictionary<string, Type>> tableTypes = new(() =>
        typeof(ContentTables).Assembly.GetTypes()
            .Where(t => t.IsClass && t.IsPublic && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) != null)
            .GroupBy(t => t.GetCustomAttribute<XmlRootAttribute>()?.ElementName is { Length: > 0 } root ? root : t.Name)
            .Where(g => g.Count() == 1)
            .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal));

    /// <summary>
    /// Reads every built-in table a scene may ask for (the common ones, and a map scene's own), keeping each
    /// for its first load, and warms the saved record kinds, so the scene wakes without parsing or compiling
    /// them. For a worker thread while the scene is prepared: it touches files and serializers only.
    /// </summary>
    public static void WarmUp(string sceneName)
    {
        foreach (var t in SavedRecords) StringSerializer.WarmUp(t);
        WarmFolder("Data/Common");
        bool ownFolder = !string.IsNullOrEmpty(sceneName) && sceneName.IndexOfAny(new[] { '/', '\\', '.' }) < 0
            && WarmFolder($"Data/{sceneName}") > 0;
        // A scene without tables of its own (a menu) still reads maps' tables: the world map every map's
        // interiors, a map's popup its upgrades. Their first reads build each kind's reader, so those kinds
        // are built here from the first map's tables, and the interiors of every map are read ahead.
        if (!ownFolder)
        {
            WarmFolder($"Data/{MapId(1)}");
            for (int m = 2; WarmFile($"Data/{MapId(m)}/{InteriorTypeMapTable}{TableExtension}"); m++) { }
        }
    }

    const string InteriorTypeMapTable = "InteriorTypeMap";

    /// <summary>Tables read ahead by the warm-up, by file and record type; each is handed out once, to the first load.</summary>
    static readonly Platform.HostLocal<System.Collections.Concurrent.ConcurrentDictionary<(string file, Type type), object>> prefetchedPerHost = new(() => new());
    static System.Collections.Concurrent.ConcurrentDictionary<(string file, Type type), object> prefetched => prefetchedPerHost.Value;

    static readonly MethodInfo readTable = typeof(TableReader).GetMethod(nameof(TableReader.Read))!;

    /// <summary>Reads the folder's tables ahead; answers how many files it holds.</summary>
    static int WarmFolder(string folder)
    {
        int count = 0;
        foreach (var file in ContentFiles.List(folder, "*" + TableExtension, recursive: false))
        {
            count++;
            WarmFile(file);
        }
        return count;
    }

    /// <summary>Reads one table ahead; false when there is no such file.</summary>
    static bool WarmFile(string file)
    {
        var text = ContentFiles.ReadText(file);
        if (text == null) return false;
        if (RootElement(text) is not { } root || !tableTypes.Value.TryGetValue(root, out var type)) return true;
        // Through the reader the tables really take; a table that reads is kept for its first load.
        try
        {
            var args = new object?[] { text, file, null };
            if (readTable.MakeGenericMethod(type).Invoke(null, args) is { } table && args[2] == null && ContentFiles.FullPath(file) is { } full)
                prefetched[(full, type)] = table;
        }
        catch (Exception) { /* a warm-up only: the real read reports its own trouble */ }
        return true;
    }

    static string? RootElement(string text)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return reader.MoveToContent() == XmlNodeType.Element ? reader.LocalName : null;
        }
        catch (XmlException) { return null; }
    }

    // Authored tables are read strictly; a broken one is refused whole, with why and where.
    static T? Parse<T>(string text, string file) where T : class
    {
        var table = TableReader.Read<T>(text, file, out var error);
        if (table == null) Log.Error($"ContentTables: Not a readable {typeof(T).Name} table: {error?.Message}");
        return table;
    }
}
