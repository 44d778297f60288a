using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// Hands the remote-configuration defaults to the service, fetches the remote values once when it starts,
/// activates them and raises <see cref="OnRemoteDataFetch"/>; everything after the fetch runs on the main thread.
/// </summary>
public class TavrinFirebaseRemoteConfig : Component
{
    static readonly HostLocal<Dictionary<string, string>> defaultsPerHost = new(() => FreshDefaults());
    static ref Dictionary<string, string> defaults => ref defaultsPerHost.Value;

    /// <summary>Raised on the main thread once fetched values are active.</summary>
    static readonly HostLocal<Action?> OnRemoteDataFetchPerHost = new(() => null);
    public static event Action? OnRemoteDataFetch { add => OnRemoteDataFetchPerHost.Value += value; remove => OnRemoteDataFetchPerHost.Value -= value; }

    static Dictionary<string, string> FreshDefaults() => new(StringComparer.Ordinal) { ["dummy"] = "FALSE" };

    /// <summary>The defaults that the next start hands to the service.</summary>
    public static IReadOnlyDictionary<string, string> Defaults => defaults;

    /// <summary>Adds defaults (a key already there gets the new value); they take effect when the wrapper next starts.</summary>
    public static void AddToDefaults(IReadOnlyDictionary<string, string> valuesToAdd)
    {
        foreach (var (k, v) in valuesToAdd) defaults[k] = v;
    }

    /// <summary>The keys of the active configuration that begin with the prefix.</summary>
    public static IReadOnlyList<string> GetKeysByPrefix(string prefix) => OnlineServices.Backend.RemoteConfig.GetKeysByPrefix(prefix);

    protected internal override void Start()
    {
        var checker = TavrinFirebaseDependencyChecker.Instance;
        if (checker == null) return;
        checker.CheckAndFixDependenciesAsync(s =>
        {
            if (s != ReadinessStatus.Available)
            {
                Log.Error("TavrinFirebaseRemoteConfig: Could not resolve all Firebase dependencies: " + s);
                return;
            }
            var config = OnlineServices.Backend.RemoteConfig;
            config.SetDefaultsAsync(new Dictionary<string, string>(defaults)).ContinueWith(_ => MainThread.Post(() => FetchData(config)), TaskScheduler.Default);
        });
    }

    static void FetchData(IRemoteConfig config)
    {
        Log.Info("TavrinFirebaseRemoteConfig: Fetching data...");
        config.FetchAsync(TimeSpan.Zero).ContinueWith(t => MainThread.Post(() => FetchComplete(config, t)), TaskScheduler.Default);
    }

    static void FetchComplete(IRemoteConfig config, Task fetch)
    {
        if (fetch.IsCanceled) Log.Info("TavrinFirebaseRemoteConfig: Fetch canceled.");
        else if (fetch.IsFaulted) Log.Info("TavrinFirebaseRemoteConfig: Fetch encountered an error.");
        else Log.Info("TavrinFirebaseRemoteConfig: Fetch completed successfully!");

        var info = config.Info;
        switch (info.Status)
        {
            case FetchStatus.Pending:
                Log.Info("TavrinFirebaseRemoteConfig: Latest Fetch call still pending.");
                break;
            case FetchStatus.Failure when info.Reason == FetchFailureReason.Throttled:
                Log.Info("TavrinFirebaseRemoteConfig: Fetch throttled until " + info.ThrottledEndTime.ToString("O"));
                break;
            case FetchStatus.Failure when info.Reason == FetchFailureReason.Error:
                Log.Info("TavrinFirebaseRemoteConfig: Fetch failed for unknown reason");
                break;
            case FetchStatus.Success when fetch.IsCompletedSuccessfully:
                // Listeners read the values: they hear of them only once the values are active.
                config.ActivateAsync().ContinueWith(_ => MainThread.Post(() =>
                {
                    Log.Info($"TavrinFirebaseRemoteConfig: Remote data loaded and ready (last fetch time {info.FetchTime:O}).");
                    Raise();
                }), TaskScheduler.Default);
                break;
        }
        defaults = FreshDefaults();
    }

    static void Raise()
    {
        foreach (var d in OnRemoteDataFetchPerHost.Value?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Error($"TavrinFirebaseRemoteConfig: A listener of the fetch failed: {e.Message}"); }
        }
    }
}
