using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>The presenter the local ad networks use; set by the game's UI when its ad screen is up.</summary>
public static class AdPresenters
{
    static readonly HostLocal<IAdPresenter?> CurrentPerHost = new(() => default);
    public static IAdPresenter? Current { get => CurrentPerHost.Value; set => CurrentPerHost.Value = value; }

}
