using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The saved list of running experiments ("ActiveABTests"), merged from the remote configuration and the
/// live-operations service: a new active experiment joins, an inactive one that is listed leaves. A listed
/// experiment that arrives again still active stays as it is.
/// </summary>
public class ABTestManager : Component
{
    [RuntimeOnly] public List<ABTestData> activeABTests = new();

    public IReadOnlyList<ABTestData> ActiveABTests => activeABTests;

    protected internal override void Awake()
    {
        activeABTests = new List<ABTestData>();
        RemoteConfigIntegrator.OnConfigInit += OnConfigInit;
        GameOfWhalesABTesting.OnABTestingListChanged += Merge;
    }

    protected internal override void Start()
    {
        if (SaveManager.GetTheObject<List<ABTestData>>(SaveManager.ActiveABTestsKey) is { } saved) activeABTests = saved;
    }

    // Detached with the scene, so a scene loaded again does not merge twice.
    protected internal override void OnDestroy()
    {
        RemoteConfigIntegrator.OnConfigInit -= OnConfigInit;
        GameOfWhalesABTesting.OnABTestingListChanged -= Merge;
    }

    void OnConfigInit(string configKey)
    {
        if (configKey != GeneralConfig.SectionKey) return;
        Log.Info("On Remote Config Initialize");
        var section = RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey);
        if (section is { Enabled: true }) Merge(section.ABExperiments);
    }

    public void Merge(List<ABTestData>? incoming)
    {
        if (incoming == null) return;
        foreach (var experiment in incoming.ToList())
        {
            if (experiment == null) continue;
            int at = activeABTests.FindIndex(a => string.Equals(a.id, experiment.id, StringComparison.Ordinal));
            if (at < 0)
            {
                if (!experiment.isActive) continue;
                activeABTests.Add(experiment.Copy());
            }
            else if (!experiment.isActive) activeABTests.RemoveAt(at);
            SaveManager.SaveTheObject(SaveManager.ActiveABTestsKey, activeABTests);
        }
    }
}
