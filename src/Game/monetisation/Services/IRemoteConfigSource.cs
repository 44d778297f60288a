namespace Tavrin.Monetisation;

/// <summary>
/// The remote configuration service as the game's sections use it: defaults handed over, a fetch that is
/// activated, the value of a key and the keys under a prefix. <see cref="RemoteDataFetched"/> is raised on the
/// main thread after a fetch has been activated.
/// </summary>
public interface IRemoteConfigSource
{
    /// <summary>Keys the service does not set answer with these values.</summary>
    void AddToDefaults(IReadOnlyDictionary<string, string> defaults);

    /// <summary>Fetches and, on success, activates the fetched values; raises <see cref="RemoteDataFetched"/> then.</summary>
    RemoteFetchOutcome FetchAndActivate();

    /// <summary>The active value of the key as text (a default when the service has none), or null when unknown.</summary>
    string? GetValue(string key);

    /// <summary>Every key the service knows (active and default) that starts with the prefix, in a stable order.</summary>
    IReadOnlyList<string> GetKeysByPrefix(string prefix);

    event Action? RemoteDataFetched;
}
