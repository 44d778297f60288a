using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>
/// The remote configuration of the online backend as the game's sections read it. A fetch runs off the main
/// thread; once it has been activated, <see cref="RemoteDataFetched"/> is raised on the main thread. The
/// tester's file in the user data folder ("remote_config.json") still wins over what the backend serves, so
/// a switch can be flipped on one machine without touching the server.
/// </summary>
public sealed class OnlineRemoteConfigSource : IRemoteConfigSource
{
    readonly IRemoteConfig config;
    readonly LocalRemoteConfigSource overrides;
    readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    int fetching;

    public event Action? RemoteDataFetched;

    public OnlineRemoteConfigSource(IRemoteConfig config, LocalRemoteConfigSource? overrides = null)
    {
        this.config = config;
        this.overrides = overrides ?? new LocalRemoteConfigSource();
    }

    public void AddToDefaults(IReadOnlyDictionary<string, string> values)
    {
        foreach (var (key, value) in values) defaults[key] = value;
        var copy = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        _ = Run(() => config.SetDefaultsAsync(copy), "setting the defaults");
    }

    public RemoteFetchOutcome FetchAndActivate()
    {
        if (Interlocked.Exchange(ref fetching, 1) == 1) return RemoteFetchOutcome.Pending;
        _ = Task.Run(async () =>
        {
            bool activated = false;
            RemoteFetchOutcome outcome = RemoteFetchOutcome.Success;
            try
            {
                await config.FetchAsync(TimeSpan.Zero).ConfigureAwait(false);
                activated = await config.ActivateAsync().ConfigureAwait(false);
            }
            catch (OnlineException e) when (e.Error == OnlineError.Throttled) { outcome = RemoteFetchOutcome.Throttled; }
            catch (Exception e)
            {
                outcome = RemoteFetchOutcome.Error;
                Log.Warning($"OnlineRemoteConfigSource: The fetch failed ({OnlineClient.Describe(e)}); the active values stay");
            }
            finally { Interlocked.Exchange(ref fetching, 0); }
            MainThread.Post(() =>
            {
                // The tester's file is read on every fetch, like the local source does.
                overrides.FetchAndActivate();
                if (outcome == RemoteFetchOutcome.Success) Log.Info($"OnlineRemoteConfigSource: Fetched{(activated ? " and activated" : "; nothing new")}");
                if (outcome == RemoteFetchOutcome.Success || overrides.GetKeysByPrefix("").Count > 0) RemoteDataFetched?.Invoke();
            });
        });
        return RemoteFetchOutcome.Pending;
    }

    public string? GetValue(string key)
    {
        if (overrides.GetValue(key) is { } tester) return tester;
        var v = config.GetValue(key);
        if (v.Source != ConfigValueSource.Static) return v.StringValue;
        return defaults.TryGetValue(key, out var d) ? d : null;
    }

    public IReadOnlyList<string> GetKeysByPrefix(string prefix) =>
        config.GetKeysByPrefix(prefix).Concat(overrides.GetKeysByPrefix(prefix))
            .Concat(defaults.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)))
            .Distinct(StringComparer.Ordinal).OrderBy(k => k, StringComparer.Ordinal).ToList();

    static async Task Run(Func<Task> work, string what)
    {
        try { await work().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"OnlineRemoteConfigSource: Failed {what} ({e.GetType().Name})"); }
    }
}
