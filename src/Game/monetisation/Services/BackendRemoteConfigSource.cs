/*
 * Answers configuration lookups from three layers: a tester's local file, the values fetched by
 * the online backend, then the defaults handed over by the game. FetchAndActivate starts the
 * backend fetch on a pool thread and returns at once; Activated then runs on the main thread,
 * reads the tester's file and raises RemoteDataFetched. GetValue and GetKeysByPrefix read whatever
 * is active at that moment, so callers learn of new values through the event.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Monetisation;

/// <summary>
/// The remote configuration served by the run's online backend (the embedded one's content file or the
/// server's): a fetch asks the backend on its own thread and is activated and announced on the main thread.
/// A tester's file in the user data folder ("remote_config.json") still wins over what is served.
/// </summary>
public sealed class BackendRemoteConfigSource : IRemoteConfigSource
{
    readonly Func<IRemoteConfig> remote;
    readonly LocalRemoteConfigSource tester;
    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    bool testerServes;

    public event Action? RemoteDataFetched;

    public BackendRemoteConfigSource(Func<IRemoteConfig>? remote = null, LocalRemoteConfigSource? tester = null)
    {
        this.remote = remote ?? (() => OnlineServices.Backend.RemoteConfig);
        this.tester = tester ?? new LocalRemoteConfigSource();
    }

    /// <summary>
    /// Later values replace earlier ones for the same key; the backend gets a copy of the whole
    /// merged set, so later additions here do not change what it holds.
    /// </summary>
    public void AddToDefaults(IReadOnlyDictionary<string, string> values)
    {
        foreach (var (key, value) in values) defaults[key] = value;
        tester.AddToDefaults(values);
        _ = remote().SetDefaultsAsync(new Dictionary<string, string>(defaults, StringComparer.Ordinal));
    }

    public RemoteFetchOutcome FetchAndActivate()
    {
        var config = remote();
        Task.Run(async () =>
        {
            try
            {
                await config.FetchAsync(TimeSpan.Zero).ConfigureAwait(false);
                await config.ActivateAsync().ConfigureAwait(false);
                MainThread.Post(Activated);
            }
            catch (Exception e)
            {
                var why = e is OnlineException o ? o.ToString() : e.Message;
                MainThread.Post(() => Log.Warning($"BackendRemoteConfigSource: The fetch failed ({why}); the saved values stay"));
            }
        });
        // Pending says that the fetch has merely started; a failure is logged and raises no event.
        return RemoteFetchOutcome.Pending;
    }

    void Activated()
    {
        // A missing tester file also counts as Success but serves no keys, hence the second test.
        // The flag is set before the event so that handlers already read the tester's values.
        testerServes = tester.FetchAndActivate() == RemoteFetchOutcome.Success && tester.HasServedValues;
        RemoteDataFetched?.Invoke();
    }

    public string? GetValue(string key)
    {
        if (testerServes && tester.IsServed(key)) return tester.GetValue(key);
        var value = remote().GetValue(key);
        // A value from any other source is passed over in favour of the defaults kept here.
        if (value.Source == ConfigValueSource.Remote) return value.StringValue;
        return defaults.TryGetValue(key, out var d) ? d : null;
    }

    public IReadOnlyList<string> GetKeysByPrefix(string prefix) =>
        remote().GetKeysByPrefix(prefix).Concat(defaults.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            .Concat(testerServes ? tester.GetKeysByPrefix(prefix) : Array.Empty<string>())
            .Distinct(StringComparer.Ordinal).OrderBy(k => k, StringComparer.Ordinal).ToList();
}
