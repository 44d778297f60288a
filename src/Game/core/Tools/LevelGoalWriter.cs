using System.Globalization;
using System.Text;
using System.Xml.Linq;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Core;

/// <summary>
/// Writes a map's goals and star ratios back into its own level table under content/ ("Data/MapNN/LevelInfoList"),
/// changing only those three values of each level so comments and layout stay. The path comes from the map number
/// alone. The source tree's table is written, and the running copy beside the game too when there is one.
/// </summary>
public static class LevelGoalWriter
{
    public const string TableName = "LevelInfoList";

    /// <summary>The repository's content folder when the game runs from a source tree; else the content it reads.</summary>
    public static string SourceContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tavrin.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return ContentFiles.Root;
    }

    public static string TablePath(string contentRoot, int mapNumber) =>
        Path.Combine(contentRoot, "Data", ContentTables.MapId(mapNumber), TableName + ContentTables.TableExtension);

    /// <summary>Writes into every content folder given (by default the source tree's and the running one); false when any refused.</summary>
    public static bool Write(int mapNumber, IReadOnlyList<LevelInfo> levels, params string[] contentRoots)
    {
        if (mapNumber < 1 || mapNumber > CommonDataManager.TOTAL_MAP_COUNT)
        {
            Log.Error($"LevelGoalWriter: No map {mapNumber}; nothing written");
            return false;
        }
        var roots = contentRoots.Length > 0 ? contentRoots : new[] { SourceContentRoot(), ContentFiles.Root };
        bool ok = true;
        foreach (var root in roots.Select(Path.GetFullPath).Distinct())
            ok &= WriteOne(TablePath(root, mapNumber), levels);
        return ok;
    }

    static bool WriteOne(string path, IReadOnlyList<LevelInfo> levels)
    {
        try
        {
            if (!File.Exists(path))
            {
                Log.Error($"LevelGoalWriter: {path} does not exist; nothing written");
                return false;
            }
            var doc = XDocument.Load(path, LoadOptions.PreserveWhitespace);
            var rows = doc.Root?.Element("LevelList")?.Elements("LevelInfo").ToList() ?? new List<XElement>();
            if (rows.Count != levels.Count)
            {
                Log.Error($"LevelGoalWriter: {path} has {rows.Count} levels, the loaded data {levels.Count}; nothing written");
                return false;
            }
            for (int i = 0; i < rows.Count; i++)
            {
                Set(rows[i], "goalPrice", levels[i].goalPrice.ToString(CultureInfo.InvariantCulture));
                Set(rows[i], "secondStarRatio", levels[i].secondStarRatio.ToString("R", CultureInfo.InvariantCulture));
                Set(rows[i], "thirdStarRatio", levels[i].thirdStarRatio.ToString("R", CultureInfo.InvariantCulture));
            }
            var temp = path + ".tmp";
            using (var writer = new StreamWriter(temp, false, new UTF8Encoding(false)))
                doc.Save(writer, SaveOptions.DisableFormatting);
            File.Move(temp, path, true);
            Log.Info($"LevelGoalWriter: Goals written into {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            Log.Error($"LevelGoalWriter: Cannot write {path}: {e.Message}");
            return false;
        }
    }

    // A level written without the element gets it after its customers, where the serializer puts it.
    static void Set(XElement level, string name, string value)
    {
        var e = level.Element(name);
        if (e != null) e.Value = value;
        else level.Add(new XElement(name, value));
    }
}
