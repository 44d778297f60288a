using System.Text.Json;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Core;

/// <summary>
/// Which restaurants ship with the game (content/Data/Common/MapContent.json, "builtInMaps"); every other one is
/// bought on the world map and then downloaded from the file store. A file that does not read leaves only the
/// first restaurant built in, so nothing is ever opened without its content.
/// </summary>
public static class MapContentCatalog
{
    public const string ContentPath = "Data/Common/MapContent.json";
    static readonly HostLocal<HashSet<int>?> builtInPerHost = new(() => default);
    static ref HashSet<int>? builtIn => ref builtInPerHost.Value;

    public static bool IsBuiltIn(int map) => Load().Contains(map);

    public static IReadOnlyCollection<int> BuiltInMaps => Load();

    static HashSet<int> Load()
    {
        if (builtIn != null) return builtIn;
        var fallback = new HashSet<int> { 1 };
        var text = ContentFiles.ReadText(ContentPath);
        if (text == null)
        {
            Log.Error($"MapContentCatalog: {ContentPath} is missing; only Map01 counts as built in");
            return builtIn = fallback;
        }
        try
        {
            using var json = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var found = new HashSet<int> { 1 };
            foreach (var e in json.RootElement.GetProperty("builtInMaps").EnumerateArray())
            {
                int map = e.GetInt32();
                if (map < 1 || map > CommonDataManager.TOTAL_MAP_COUNT) throw new FormatException($"{map} is not a map number");
                found.Add(map);
            }
            return builtIn = found;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            Log.Error($"MapContentCatalog: {ContentPath} does not read ({e.Message}); only Map01 counts as built in");
            return builtIn = fallback;
        }
    }
}
