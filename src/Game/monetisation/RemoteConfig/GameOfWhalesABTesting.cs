using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>
/// Receives the experiments of the live-operations service: every experiment may start; starts and ends are
/// appended to one list (an ended experiment is listed again, inactive) and announced.
/// </summary>
public class GameOfWhalesABTesting : Component
{
    public delegate void OnABTestingValueChanged(List<ABTestData> experiments);

    static readonly HostLocal<GameOfWhalesABTesting?> instancePerHost = new(() => default);
    static ref GameOfWhalesABTesting? instance => ref instancePerHost.Value;

    public static GameOfWhalesABTesting? Instance => instance.IsAlive() ? instance : null;

    static readonly HostLocal<OnABTestingValueChanged?> OnABTestingListChangedPerHost = new(() => null);
    public static event OnABTestingValueChanged? OnABTestingListChanged { add => OnABTestingListChangedPerHost.Value += value; remove => OnABTestingListChangedPerHost.Value -= value; }

    [RuntimeOnly] public List<ABTestData> experiments = new();

    protected internal override void Awake()
    {
        if (!Singleton.FirstWins(ref instance, this, destroyDuplicate: true)) return;
        experiments = new List<ABTestData>();
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>The service asks whether an experiment may start: yes, always.</summary>
    public bool CanStartExperiment(ABTestData experiment)
    {
        experiment.isActive = true;
        experiments.Add(experiment);
        OnABTestingListChangedPerHost.Value?.Invoke(experiments);
        return true;
    }

    public void OnExperimentEnded(ABTestData experiment)
    {
        experiment.isActive = false;
        experiments.Add(experiment);
        OnABTestingListChangedPerHost.Value?.Invoke(experiments);
    }
}
