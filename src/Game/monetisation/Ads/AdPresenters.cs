using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>The presenter the local ad networks use; set by the game's UI when its ad screen is up.</summary>
public static class AdPresenters
{
    public static IAdPresenter? Current { get; set; }

    static AdPresenters() => Engine.AddResetHook(() => Current = null);
}
