using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>
/// The remote configuration's values as a file: {"values": {"key": "text", …}}. A value that is not text is
/// kept as its JSON text (so a section can be written as an object). A missing or broken file gives no values.
/// </summary>
public static class RemoteConfigFile
{
    public const string ContentPath = "Data/Common/RemoteConfig.json";
    public const int MaxBytes = 1 << 20;

    public static IReadOnlyDictionary<string, string> Load(string? path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (path == null || !File.Exists(path)) return values;
        try
        {
            if (new FileInfo(path).Length > MaxBytes) throw new JsonException("file over 1 MiB");
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            if (root["values"] is not JsonObject items) throw new JsonException("no \"values\" object");
            foreach (var (key, value) in items)
            {
                if (value == null) continue;
                values[key] = value is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : value.ToJsonString();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            OnlineLog.Error($"RemoteConfigFile: {path} is unreadable ({e.Message}); no remote values");
            values.Clear();
        }
        return values;
    }
}
