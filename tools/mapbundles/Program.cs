using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform.Files;

// Builds the three bundles (scene, tables, templates and sprites) of the restaurants that are downloaded,
// from content/ into the file store folder content/filestore/ (the embedded backend's, and the server's
// default). With map numbers, only those; without, every map that does not ship built in and has a scene.
//   dotnet run --project tools/mapbundles -- [--content DIR] [--out DIR] [MAP ...]
string? content = null, output = null;
var maps = new List<int>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
    else if (args[i] == "--out" && i + 1 < args.Length) output = args[++i];
    else if (int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var m) && m is >= 1 and <= CommonDataManager.TOTAL_MAP_COUNT) maps.Add(m);
    else
    {
        Console.Error.WriteLine($"mapbundles: unknown argument \"{args[i]}\"");
        return 2;
    }
}
content = Path.GetFullPath(content ?? FindContent());
output = Path.GetFullPath(output ?? Path.Combine(content, "filestore"));
ContentFiles.Root = content;
if (maps.Count == 0)
    maps = Enumerable.Range(1, CommonDataManager.TOTAL_MAP_COUNT)
        .Where(m => !MapContentCatalog.IsBuiltIn(m) && File.Exists(Path.Combine(content, "scenes", ContentTables.MapId(m) + ".scene.json")))
        .ToList();
int failures = 0;
foreach (var map in maps)
{
    var written = MapBundleWriter.Write(content, map, output);
    if (written.Count == 0)
    {
        Console.Error.WriteLine($"mapbundles: {ContentTables.MapId(map)} has no scene in {content}; no bundles");
        failures++;
        continue;
    }
    for (int k = 0; k < written.Count; k++)
    {
        var file = written[k];
        var bundle = ContentBundle.OpenAs(file, MapBundleLayout.RegistryName(map, MapBundleLayout.Kinds[k]), ContentBundle.DefaultLimits, out var error);
        if (bundle == null) { Console.Error.WriteLine($"mapbundles: {file} does not open: {error}"); failures++; continue; }
        Console.WriteLine($"{Path.GetRelativePath(output, file)}: {bundle.Files.Count} files, {new FileInfo(file).Length} bytes");
    }
}
if (maps.Count == 0) Console.WriteLine("mapbundles: no downloaded restaurant has a scene yet; nothing to build");
return failures == 0 ? 0 : 1;

static string FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            return Path.Combine(dir.FullName, "content");
    return "content";
}
