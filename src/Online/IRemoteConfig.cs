namespace Tavrin.Platform.Online;

/// <summary>
/// Remote configuration: defaults, a fetch that stores remote values, activation that makes them current,
/// values and keys by prefix from the active set (remote values over defaults).
/// </summary>
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, string> defaults, CancellationToken ct = default);
    /// <summary>Fetches the remote values; cache age 0 always asks. Fails (Throttled) when asked too often.</summary>
    Task FetchAsync(TimeSpan cacheAge, CancellationToken ct = default);
    /// <summary>Makes the last fetched values current; false when there was nothing new to activate.</summary>
    Task<bool> ActivateAsync(CancellationToken ct = default);
    FetchInfo Info { get; }
    ConfigValue GetValue(string key);
    IReadOnlyList<string> GetKeysByPrefix(string prefix);
}
