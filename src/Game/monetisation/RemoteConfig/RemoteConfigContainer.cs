using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>
/// The parent of the section integrators, and typed access to the parsed sections. Until a section is
/// registered it is absent and callers go on with their defaults. A later container (the scene loaded again)
/// replaces the entries of its keys. The first container of a run also asks for the first fetch.
/// </summary>
public class RemoteConfigContainer : Component
{
    static readonly HostLocal<Dictionary<string, BaseConfig>> dictionaryPerHost = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, BaseConfig> dictionary => dictionaryPerHost.Value;
    static readonly HostLocal<bool> fetchedThisRunPerHost = new(() => default);
    static ref bool fetchedThisRun => ref fetchedThisRunPerHost.Value;

    public static void Register(string key, BaseConfig section) => dictionary[key] = section;

    public static void Unregister(string key) => dictionary.Remove(key);

    /// <summary>The live section of the key, or null when none is registered. Asking for the wrong class is a programming error.</summary>
    public static T? GetConfig<T>(string key) where T : BaseConfig =>
        dictionary.TryGetValue(key, out var s) ? (T)s : null;

    protected internal override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var integrator = Transform.GetChild(i).GameObject.GetComponent<RemoteConfigIntegrator>();
            if (integrator?.Config != null) Register(integrator.configKey, integrator.Config);
        }
        if (fetchedThisRun) return;
        fetchedThisRun = true;
        CommerceServices.RemoteConfig.FetchAndActivate();
    }
}
