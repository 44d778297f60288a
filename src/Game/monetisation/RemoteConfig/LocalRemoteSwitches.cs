namespace Tavrin.Monetisation;

/// <summary>Switches with fixed values, for a game that reads no remote configuration.</summary>
public sealed class LocalRemoteSwitches : IRemoteSwitches
{
    public const string General = GeneralConfig.SectionKey;
    public const string Enabled = "Enabled";
    public const string DailyBonusPushEnabled = "DailyBonusPushEnabled";

    readonly Dictionary<(string, string), bool> values = new();

    public LocalRemoteSwitches(params (string Section, string Name, bool Value)[] switches)
    {
        foreach (var (section, name, value) in switches) values[(section, name)] = value;
    }

    /// <summary>What the game runs with until a remote configuration is read: the general section on, its reminder on.</summary>
    public static LocalRemoteSwitches Defaults() => new((General, Enabled, true), (General, DailyBonusPushEnabled, true));

    public bool? GetSwitch(string section, string name) => values.TryGetValue((section, name), out var v) ? v : null;
}
