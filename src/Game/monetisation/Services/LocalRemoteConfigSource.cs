using System.Text.Json;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Monetisation;

/// <summary>
/// The remote configuration of a game without a server: the served values are a JSON object of texts in the
/// user data folder ("remote_config.json", optional), so a tester can change a switch without a build. A file
/// that does not read is a failed fetch, logged; the values already active stay.
/// </summary>
public sealed class LocalRemoteConfigSource : IRemoteConfigSource
{
    public const string FileName = "remote_config.json";

    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    readonly Func<string?> readServed;

    public event Action? RemoteDataFetched;

    /// <param name="readServed">The served JSON text, or null when nothing is served; the user data file by default.</param>
    public LocalRemoteConfigSource(Func<string?>? readServed = null) => this.readServed = readServed ?? ReadFile;

    static string? ReadFile()
    {
        var path = UserData.PathOf(FileName);
        return path != null && File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public void AddToDefaults(IReadOnlyDictionary<string, string> values)
    {
        foreach (var (key, value) in values) defaults[key] = value;
    }

    public RemoteFetchOutcome FetchAndActivate()
    {
        string? text;
        Dictionary<string, string>? served;
        try
        {
            text = readServed();
            served = text == null ? new() : JsonSerializer.Deserialize<Dictionary<string, string>>(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"LocalRemoteConfigSource: The served configuration does not read ({e.Message}); the active values stay");
            return RemoteFetchOutcome.Error;
        }
        active.Clear();
        foreach (var (key, value) in served ?? new()) if (value != null) active[key] = value;
        RemoteDataFetched?.Invoke();
        return RemoteFetchOutcome.Success;
    }

    /// <summary>Whether the last fetch found served values at all.</summary>
    public bool HasServedValues => active.Count > 0;

    /// <summary>Whether the last fetch served this key (not a default).</summary>
    public bool IsServed(string key) => active.ContainsKey(key);

    public string? GetValue(string key) =>
        active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : null;

    public IReadOnlyList<string> GetKeysByPrefix(string prefix) =>
        active.Keys.Concat(defaults.Keys).Where(k => k.StartsWith(prefix, StringComparison.Ordinal))
            .Distinct(StringComparer.Ordinal).OrderBy(k => k, StringComparer.Ordinal).ToList();
}
