using System.Globalization;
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
        var text = ContentFiles.ReadText(file);
        return text == null ? null : Parse<T>(text, file);
    }

    // Authored tables are read strictly; a broken one is refused whole, with why and where.
    static T? Parse<T>(string text, string file) where T : class
    {
        var table = TableReader.Read<T>(text, file, out var error);
        if (table == null) Log.Error($"ContentTables: Not a readable {typeof(T).Name} table: {error?.Message}");
        return table;
    }
}
