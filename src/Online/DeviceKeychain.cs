using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online;

/// <summary>
/// What this device keeps to stay signed in across runs: the session's refresh token, the local
/// social-network accounts and game-services player with their secrets, the messaging token. One JSON file
/// in the user data folder, readable by its owner only, replaced whole on every change. A damaged file is
/// moved aside and the device starts signed out. Its values never reach a log line.
/// </summary>
public sealed class DeviceKeychain
{
    readonly object gate = new();
    readonly string? path;
    JsonObject values;

    /// <summary>A keychain kept in the file; null keeps it in memory only.</summary>
    public DeviceKeychain(string? path)
    {
        this.path = path;
        values = Load(path);
    }

    static JsonObject Load(string? path)
    {
        if (path == null || !File.Exists(path)) return new JsonObject();
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".unreadable";
            try { File.Move(path, aside, true); } catch (IOException) { }
            OnlineLog.Error($"DeviceKeychain: The sign-in file could not be read ({e.GetType().Name}); moved it aside, signed out");
            return new JsonObject();
        }
    }

    public string? Get(string key)
    {
        lock (gate) return values[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
    }

    public T? Get<T>(string key) where T : class
    {
        var text = Get(key);
        if (text == null) return null;
        try { return JsonSerializer.Deserialize<T>(text); }
        catch (JsonException) { OnlineLog.Warning($"DeviceKeychain: A stored {key} entry is unreadable; ignored"); return null; }
    }

    public void Set<T>(string key, T? value) where T : class => Set(key, value == null ? null : JsonSerializer.Serialize(value));

    public void Set(string key, string? value)
    {
        lock (gate)
        {
            if (value == null) values.Remove(key);
            else values[key] = value;
            Save();
        }
    }

    void Save()
    {
        if (path == null) return;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(temp, options))
            using (var w = new StreamWriter(f))
            {
                w.Write(values.ToJsonString());
                w.Flush();
                f.Flush(true);
            }
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OnlineLog.Error($"DeviceKeychain: Cannot write the sign-in file ({e.GetType().Name}); the sign-in lasts for this run only");
        }
    }
}
