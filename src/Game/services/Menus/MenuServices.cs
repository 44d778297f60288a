using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>
/// Where the navigator and the level's buttons find the level controller, and the navigator the menu tour,
/// of the loaded scene; each registers itself when created and clears itself when destroyed.
/// </summary>
public static class MenuServices
{

    static readonly Platform.HostLocal<ILevelMenuActions?> levelPerHost = new(() => default);
    static ref ILevelMenuActions? level => ref levelPerHost.Value;

    /// <summary>The level that registered last, while it is alive.</summary>
    public static ILevelMenuActions? Level
    {
        get => level is Component c && !c.IsAlive() ? null : level;
        set => level = value;
    }
    static readonly Platform.HostLocal<IMenuTour?> TourPerHost = new(() => default);
    public static IMenuTour? Tour { get => TourPerHost.Value; set => TourPerHost.Value = value; }
}
