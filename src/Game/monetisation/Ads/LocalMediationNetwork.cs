/*
 * Stands between the ad adapter and the on-screen presenter, turning a card's outcome into
 * listener events. An ad is available only after Start and a request for its placement, while a
 * presenter exists and the fault switch allows ads. A show without a listener does nothing; with
 * one, it ends in a failure event or in a hide event once the card closes. Requests and listeners
 * are kept in this instance, while the presenter and the fault switch are read anew on each call.
 */
namespace Tavrin.Monetisation;

/// <summary>
/// The ad-mediation network of a game with no network: placements are filled once requested, a show puts our own
/// card on screen and reports shown, then completed (rewarded or not) and hidden, or a failed show. The fault
/// switch makes it have no ads, fail its shows, or close a video early.
/// </summary>
public sealed class LocalMediationNetwork
{
    /// <summary>
    /// Placements requested so far, matched by exact case. A show doesn't remove its placement, so
    /// one request serves any number of shows, and repeating it changes nothing here.
    /// </summary>
    readonly HashSet<string> rewarded = new(StringComparer.Ordinal);
    readonly HashSet<string> interstitials = new(StringComparer.Ordinal);
    IMediationRewardedListener? rewardedListener;
    IMediationInterstitialListener? interstitialListener;

    public string? AppId { get; private set; }
    public string? UserId { get; private set; }
    public bool ConsentGiven { get; private set; }
    public bool Started => AppId != null;
    public string? BannerPlacement { get; private set; }

    public void Start(string appId) => AppId = appId;
    public void SetUserId(string userId) => UserId = userId;
    public void SetGdprConsent(bool given) => ConsentGiven = given;
    public void SetRewardedListener(IMediationRewardedListener listener) => rewardedListener = listener;
    public void SetInterstitialListener(IMediationInterstitialListener listener) => interstitialListener = listener;

    public void RequestRewarded(string placementId)
    {
        rewarded.Add(placementId);
        // The placement is recorded even when no listener is set; only the announcement is lost
        // then.
        Announce(placementId, rewardedListener == null ? null : rewardedListener.OnAvailable, rewardedListener == null ? null : rewardedListener.OnUnavailable);
    }

    public void RequestInterstitial(string placementId)
    {
        interstitials.Add(placementId);
        Announce(placementId, interstitialListener == null ? null : interstitialListener.OnAvailable, interstitialListener == null ? null : interstitialListener.OnUnavailable);
    }

    /// <summary>
    /// Tells the listener about the fault switch alone. A placement announced as available can
    /// still be refused by HasFill, for example when there is no presenter.
    /// </summary>
    static void Announce(string placement, Action<string>? available, Action<string>? unavailable)
    {
        if (CommerceSwitches.Ads == AdFault.Unavailable) unavailable?.Invoke(placement);
        else available?.Invoke(placement);
    }

    // With nowhere to show an ad (no ad screen, as in a headless run) there is no fill.
    bool HasFill => Started && CommerceSwitches.Ads != AdFault.Unavailable && AdPresenters.Current != null;

    public bool IsRewardedAvailable(string placementId) => HasFill && rewarded.Contains(placementId);

    public bool IsInterstitialAvailable(string placementId) => HasFill && interstitials.Contains(placementId);

    public void ShowRewarded(string placementId, IReadOnlyDictionary<string, string> customParameters)
    {
        // Held in a local so the card's later events reach the listener that was set when the show
        // began, even if another is installed meanwhile.
        var listener = rewardedListener;
        if (listener == null) return;
        var presenter = AdPresenters.Current;
        // The Fail fault is tested only here, not in HasFill, so a placement can report ready and
        // then fail its show.
        if (CommerceSwitches.Ads == AdFault.Fail || presenter == null || !IsRewardedAvailable(placementId))
        {
            listener.OnShowFailure(placementId);
            return;
        }
        presenter.ShowCard(true, placementId, () => listener.OnShow(placementId), outcome =>
        {
            if (outcome == AdCardOutcome.Failed) { listener.OnShowFailure(placementId); return; }
            // Completion goes before hiding so the reward result is the first one heard. Finished
            // gives true and ClosedEarly gives false, and both are followed by OnHide; Failed
            // returned above with neither.
            listener.OnCompletion(placementId, outcome == AdCardOutcome.Finished);
            listener.OnHide(placementId);
        });
    }

    public void ShowInterstitial(string placementId)
    {
        var listener = interstitialListener;
        if (listener == null) return;
        var presenter = AdPresenters.Current;
        if (CommerceSwitches.Ads == AdFault.Fail || presenter == null || !IsInterstitialAvailable(placementId))
        {
            listener.OnShowFailure(placementId);
            return;
        }
        presenter.ShowCard(false, placementId, () => listener.OnShow(placementId), outcome =>
        {
            // An interstitial has no completion event, so a card watched to the end and one closed
            // early both end in OnHide.
            if (outcome == AdCardOutcome.Failed) listener.OnShowFailure(placementId);
            else listener.OnHide(placementId);
        });
    }

    public void ShowBanner(string placementId)
    {
        // Recorded even when no presenter is there to draw the strip; banners check neither
        // Started nor the fault switch.
        BannerPlacement = placementId;
        AdPresenters.Current?.ShowBanner(placementId);
    }

    public void HideBanner(string placementId)
    {
        // Clears the banner whichever placement is named, as only one is tracked at a time.
        BannerPlacement = null;
        AdPresenters.Current?.HideBanner();
    }
}
