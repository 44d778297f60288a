using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>
/// Where the navigator and the level's buttons find the level controller, and the navigator the menu tour,
/// of the loaded scene; each registers itself when created and clears itself when destroyed.
/// </summary>
public static class MenuServices
{
    static MenuServices() => Platform.Engine.AddResetHook(() => { level = null; Tour = null; });

    static ILevelMenuActions? level;

    /// <summary>The level that registered last, while it is alive.</summary>
    public static ILevelMenuActions? Level
    {
        get => level is Component c && !c.IsAlive() ? null : level;
        set => level = value;
    }
    public static IMenuTour? Tour { get; set; }
}
