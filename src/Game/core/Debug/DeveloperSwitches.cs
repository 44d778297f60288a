namespace Tavrin.Core;

/// <summary>
/// The one question every layer asks of the developer panel: which of its options are on. The live panel sets
/// itself here as it turns on and clears itself as it turns off; a player's build never sets it, so every option
/// reads as off there.
/// </summary>
public static class DeveloperSwitches
{
    /// <summary>The live panel, or null.</summary>
    static readonly Platform.HostLocal<Cheater?> PanelPerHost = new(() => default);
    public static Cheater? Panel { get => PanelPerHost.Value; internal set => PanelPerHost.Value = value; }

    /// <summary>The live panel's options, or null when no panel is on.</summary>
    public static Cheater.CheaterValues? Options => Panel?.CheaterOptions;

    /// <summary>Whether the panel is on and has this option on.</summary>
    public static bool IsOn(Func<Cheater.CheaterValues, bool> option) => Options is { } o && option(o);

    /// <summary>Whether the panel is on and has this option off (with no panel nothing is turned off).</summary>
    public static bool IsOff(Func<Cheater.CheaterValues, bool> option) => Options is { } o && !option(o);
}
