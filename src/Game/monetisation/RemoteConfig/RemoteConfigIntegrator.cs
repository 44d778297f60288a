using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// One section of the remote configuration: its values start from the authored defaults, live in the save
/// store, and take what a fetch brings for the keys they already hold. A fetched value that does not read is
/// refused (the local one stays) with a log line naming the key.
/// </summary>
public class RemoteConfigIntegrator : Component
{
    public enum ConfigType { BaseConfig = 0, Campaign = 1, ProductCampaign = 2, GeneralConfig = 3 }

    public ConfigType configType = ConfigType.GeneralConfig;
    public string configKey = "campaign";
    [RuntimeOnly] public SerializableDictionary<string, string>? configValues;

    /// <summary>Raised with the section key after a load, after every scene load and after every fetch.</summary>
    static readonly HostLocal<Action<string>?> OnConfigInitPerHost = new(() => null);
    public static event Action<string>? OnConfigInit { add => OnConfigInitPerHost.Value += value; remove => OnConfigInitPerHost.Value -= value; }

    BaseConfig? config;
    IRemoteConfigSource? source;

    public BaseConfig? Config => config;

    string ValuesKey => SaveManager.ConfigValuesKey(configKey);

    /// <summary>The authored defaults of a section are the common table "{section}_values".</summary>
    const string DefaultsSuffix = "_values";

    /// <summary>
    /// For a worker while a scene is prepared: reads the saved values of every section with authored defaults,
    /// so a section waking in the scene does not parse its saved dictionary on the main thread. Never throws.
    /// </summary>
    public static void ReadAhead()
    {
        try
        {
            StringSerializer.WarmUp(typeof(SerializableDictionary<string, string>));
            foreach (var file in Platform.Files.ContentFiles.List("Data/Common", "*" + DefaultsSuffix + ContentTables.TableExtension, recursive: false))
            {
                var section = Path.GetFileNameWithoutExtension(file)[..^DefaultsSuffix.Length];
                SaveManager.ReadAhead<SerializableDictionary<string, string>>(SaveManager.ConfigValuesKey(section));
                // The section's values read once into a throw-away section: the JSON readers they use are built here.
                if (section != GeneralConfig.SectionKey || Platform.Files.ContentFiles.ReadText(file) is not { } text) continue;
                var defaults = TableReader.Read<RemoteConfigInfo>(text, file, out _);
                var values = new Dictionary<string, string>();
                foreach (var v in defaults?.RemoteValues ?? new()) values.TryAdd(v.itemKey, v.itemValue ?? "");
                new GeneralConfig().SetConfigValues(section, values, null);
            }
        }
        catch (Exception) { /* a read ahead only: the section's own read reports its trouble */ }
    }

    protected internal override void Awake()
    {
        Log.Info("Remote: Register for the event " + configKey);
        source = CommerceServices.RemoteConfig;
        source.RemoteDataFetched += OnRemoteDataFetch;
        LoadValues();
        if (configValues != null) source.AddToDefaults(configValues);
        GameObject.Name = configKey;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected internal override void OnDestroy()
    {
        if (source != null) source.RemoteDataFetched -= OnRemoteDataFetch;
        SceneManager.SceneLoaded -= OnSceneLoaded;
    }

    void OnSceneLoaded(Scene scene)
    {
        if (OnConfigInitPerHost.Value == null) return;
        OnConfigInitPerHost.Value(configKey);
        Log.Info("OnConfigInit - On Scene Load");
    }

    void LoadValues()
    {
        if (SaveManager.CheckifAnotherVersionInstalled()) SaveManager.DeleteKey(ValuesKey);
        configValues = SaveManager.GetTheObject<SerializableDictionary<string, string>>(ValuesKey);
        if (configValues == null)
        {
            configValues = LoadDefaults();
            if (configValues == null) return;
            SaveManager.SaveTheObject(ValuesKey, configValues);
        }
        config = configType == ConfigType.GeneralConfig ? new GeneralConfig() : new BaseConfig();
        if (!config.SetConfigValues(configKey, configValues, null))
        {
            Log.Error($"RemoteConfigIntegrator: The values of {configKey} have no {BaseConfig.EnabledKey(configKey)}; the section is not built");
            config = null;
            return;
        }
        // Readers that decide while the scene is being made (the menu tour) find the section already.
        if (GetComponentInParent<RemoteConfigContainer>() != null) RemoteConfigContainer.Register(configKey, config);
        Notify("OnConfigInit - Load Saved Config");
    }

    /// <summary>The authored defaults, in order; null when the table is missing or repeats a key.</summary>
    SerializableDictionary<string, string>? LoadDefaults()
    {
        var info = ContentTables.LoadCommonTable<RemoteConfigInfo>(configKey + DefaultsSuffix);
        if (info == null) return null;
        var values = new SerializableDictionary<string, string>();
        foreach (var v in info.RemoteValues)
        {
            if (values.TryAdd(v.itemKey, v.itemValue ?? "")) continue;
            Log.Error($"RemoteConfigIntegrator: The defaults of {configKey} repeat the key {v.itemKey}; nothing is saved");
            return null;
        }
        return values;
    }

    void Notify(string line)
    {
        if (OnConfigInitPerHost.Value == null) return;
        OnConfigInitPerHost.Value(configKey);
        Log.Info(line);
    }

    /// <summary>Takes the changed values of the keys the section holds, saves them when any changed, refills the section.</summary>
    public void OnRemoteDataFetch()
    {
        if (!IsActiveAndEnabled || configValues == null || source == null) return;
        Log.Info("Remote: Check changed Remote values " + GameObject.Name);
        bool changed = false;
        foreach (var key in source.GetKeysByPrefix(configKey))
        {
            if (!configValues.TryGetValue(key, out var old)) continue;
            var fetched = source.GetValue(key);
            if (fetched == null || fetched == old) continue;
            if (configType == ConfigType.GeneralConfig && !GeneralConfig.IsReadable(configKey, key, fetched, out var reason))
            {
                Log.Error($"Remote: The fetched value of {key} does not read ({reason}); it keeps {old}");
                continue;
            }
            Log.Info($"Remote: Change config value {key} : from {old} to {fetched}");
            configValues[key] = fetched;
            changed = true;
        }
        if (changed) SaveManager.SaveTheObject(ValuesKey, configValues);
        if (config == null || !config.SetConfigValues(configKey, configValues, null)) return;
        Notify("OnConfigInit - On Remote Data Fetch");
    }
}
