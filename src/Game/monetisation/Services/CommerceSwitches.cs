using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The fault switches of the local ad networks and store, for testers and the designer panel: read from
/// TAVRIN_ADS (unavailable, fail, abort) and TAVRIN_STORE (initfail, fail, cancel, pending) at start, and
/// changeable at any time through <see cref="Ads"/> and <see cref="Store"/>.
/// </summary>
public static class CommerceSwitches
{
    public const string AdsVariable = "TAVRIN_ADS";
    public const string StoreVariable = "TAVRIN_STORE";

    static readonly HostLocal<AdFault> AdsPerHost = new(() => default);
    public static AdFault Ads { get => AdsPerHost.Value; set => AdsPerHost.Value = value; }
    static readonly HostLocal<StoreFault> StorePerHost = new(() => default);
    public static StoreFault Store { get => StorePerHost.Value; set => StorePerHost.Value = value; }

    /// <summary>Every switch with its choices, for a panel to list.</summary>
    public static IReadOnlyList<(string Name, Type Choices)> All => new[] { ("Ads", typeof(AdFault)), ("Store", typeof(StoreFault)) };

    // The process's host (the game) takes the run's switches; a fresh host starts with none.
    static CommerceSwitches() => FromEnvironment();

    public static void FromEnvironment()
    {
        Ads = Parse(AdsVariable, AdFault.None);
        Store = Parse(StoreVariable, StoreFault.None);
    }

    static T Parse<T>(string variable, T fallback) where T : struct, Enum
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (Enum.TryParse<T>(text.Trim(), ignoreCase: true, out var value) && Enum.IsDefined(value)) return value;
        Log.Warning($"CommerceSwitches: {variable}={text} is not one of {string.Join(", ", Enum.GetNames<T>())}; it stays {fallback}");
        return fallback;
    }
}
