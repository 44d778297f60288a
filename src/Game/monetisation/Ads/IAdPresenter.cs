namespace Tavrin.Monetisation;

/// <summary>Puts the local ad networks' ads on screen: a full-screen card and a banner strip. The game's UI provides it.</summary>
public interface IAdPresenter
{
    /// <summary>Shows a card; <paramref name="shown"/> when it is up, <paramref name="closed"/> once when it goes.</summary>
    void ShowCard(bool rewarded, string placement, Action shown, Action<AdCardOutcome> closed);

    void ShowBanner(string placement);

    void HideBanner();
}
