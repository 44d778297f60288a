namespace Tavrin.Monetisation;

/// <summary>
/// The video-ad network of a game with no network: every placement is ready once it is initialised, a show puts
/// our own card on screen and ends finished, skipped (closed early) or failed; a banner is loaded with it.
/// </summary>
public sealed class LocalVideoNetwork
{
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public bool Initialized => GameId != null;
    public string? BannerPlacement { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    // With nowhere to show an ad (no ad screen, as in a headless run) there is no fill.
    public bool IsReady(string? placementId) => IsBannerLoaded && placementId != null;

    public bool IsBannerLoaded => Initialized && CommerceSwitches.Ads != AdFault.Unavailable && AdPresenters.Current != null;

    public void Show(string? placementId, Action<VideoShowResult> finished)
    {
        var presenter = AdPresenters.Current;
        if (CommerceSwitches.Ads == AdFault.Fail || presenter == null || !IsReady(placementId))
        {
            finished(VideoShowResult.Failed);
            return;
        }
        presenter.ShowCard(true, placementId!, () => { }, outcome => finished(outcome switch
        {
            AdCardOutcome.Finished => VideoShowResult.Finished,
            AdCardOutcome.ClosedEarly => VideoShowResult.Skipped,
            _ => VideoShowResult.Failed,
        }));
    }

    public void ShowBanner(string placementId)
    {
        BannerPlacement = placementId;
        AdPresenters.Current?.ShowBanner(placementId);
    }

    public void HideBanner()
    {
        BannerPlacement = null;
        AdPresenters.Current?.HideBanner();
    }
}
