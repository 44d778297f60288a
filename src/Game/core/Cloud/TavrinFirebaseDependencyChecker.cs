using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Online;

namespace Tavrin.Core;

/// <summary>
/// The online backend's readiness check, run once per run for every service that wants to start: callers
/// that ask while it runs wait for the same answer, in the order they asked, and later callers get the cached
/// status at once. A check that fails keeps its callers waiting for the next check that answers.
/// </summary>
public class TavrinFirebaseDependencyChecker : Component
{
    public const string ObjectTag = "FirebaseDependencyChecker";

    static readonly HostLocal<TavrinFirebaseDependencyChecker?> instancePerHost = new(() => default);
    static ref TavrinFirebaseDependencyChecker? instance => ref instancePerHost.Value;
    static readonly HostLocal<ReadinessStatus?> statusPerHost = new(() => default);
    static ref ReadinessStatus? status => ref statusPerHost.Value;
    static readonly HostLocal<Action<ReadinessStatus>?> activeActionPerHost = new(() => default);
    static ref Action<ReadinessStatus>? activeAction => ref activeActionPerHost.Value;
    static readonly HostLocal<bool> isDependencyCheckActivePerHost = new(() => default);
    static ref bool isDependencyCheckActive => ref isDependencyCheckActivePerHost.Value;

    internal static void ResetForTests()
    {
        instance = null;
        status = null;
        activeAction = null;
        isDependencyCheckActive = false;
    }

    /// <summary>The cached status, or null before a check has answered.</summary>
    public static ReadinessStatus? Status => status;

    /// <summary>The checker; the object tagged "FirebaseDependencyChecker" is taken (and kept across scenes) when none is registered.</summary>
    public static TavrinFirebaseDependencyChecker? Instance
    {
        get
        {
            if (instance.IsAlive()) return instance;
            var tagged = GameObject.FindWithTag(ObjectTag)?.GetComponent<TavrinFirebaseDependencyChecker>();
            if (tagged == null)
            {
                Log.Error("FirebaseDependancyChecker: Could not find FirebaseDependencyChecker object");
                return null;
            }
            instance = tagged;
            GameObject.DontDestroyOnLoad(tagged.GameObject);
            return tagged;
        }
    }

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>Runs <see cref="CheckDependencyEnum"/> on the checker's object.</summary>
    public void CheckAndFixDependenciesAsync(Action<ReadinessStatus> onComplete, bool forceRefresh = false) =>
        StartRoutine(CheckDependencyEnum(onComplete, forceRefresh));

    public IEnumerator CheckDependencyEnum(Action<ReadinessStatus> onComplete, bool forceRefresh = false)
    {
        if (status is { } known && !forceRefresh)
        {
            onComplete(known);
            yield break;
        }
        activeAction += onComplete;
        if (!isDependencyCheckActive) CheckDependencies();
        yield return null;
    }

    static void CheckDependencies()
    {
        isDependencyCheckActive = true;
        Task<ReadinessStatus> check;
        try { check = OnlineServices.Backend.Readiness.CheckAndFixAsync(); }
        catch (Exception e) { check = Task.FromException<ReadinessStatus>(e); }
        // The answer is taken on the main thread, as every caller expects.
        check.ContinueWith(t => MainThread.Post(() => Answered(t)), TaskScheduler.Default);
    }

    static void Answered(Task<ReadinessStatus> check)
    {
        if (check.IsCompletedSuccessfully)
        {
            status = check.Result;
            var waiting = activeAction;
            activeAction = null;
            foreach (var d in waiting?.GetInvocationList() ?? Array.Empty<Delegate>())
            {
                try { ((Action<ReadinessStatus>)d)(check.Result); }
                catch (Exception e) { Log.Error($"TavrinFirebaseDependencyChecker: A readiness listener failed: {e.Message}"); }
            }
        }
        else
        {
            Log.Warning($"TavrinFirebaseDependencyChecker: The readiness check did not answer ({check.Exception?.GetBaseException().Message ?? "cancelled"}); its callers wait for the next one");
        }
        isDependencyCheckActive = false;
    }
}
