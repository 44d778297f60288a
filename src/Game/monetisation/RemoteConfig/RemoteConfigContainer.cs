using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>The ad settings of the "general" section.</summary>
public class AdConfiguration
{
    public float interstitialRatio;
    public float interstitialTimeCap;
    public bool isBannerActive;
}

/// <summary>The parsed "general" section of the remote configuration, as far as the game reads it so far.</summary>
public class GeneralConfig
{
    public const string SectionKey = "general";

    public bool Enabled;
    public AdConfiguration? AdConfig;
}

/// <summary>
/// Typed access to the parsed remote configuration sections. Until the configuration has been read a
/// section is absent and callers go on with their defaults.
/// </summary>
public static class RemoteConfigContainer
{
    static readonly Dictionary<string, object> sections = new(StringComparer.Ordinal);

    static RemoteConfigContainer() => Engine.AddResetHook(sections.Clear);

    public static void Register(string key, object section) => sections[key] = section;

    public static void Unregister(string key) => sections.Remove(key);

    /// <summary>The live section of the key, or null when none is registered.</summary>
    public static T? GetConfig<T>(string key) where T : class =>
        sections.TryGetValue(key, out var s) ? (T)s : null;
}
