/*
 * Translates the ad sources of AdsManager into placement names and drives a LocalMediationNetwork
 * with them. Initialize must run first: it starts the network, requests the placements and
 * installs the two listeners through which show results come back. A rewarded show then leaves its
 * callback on the rewarded listener, which the network calls as the card opens and closes. The
 * network and both listeners are held per host.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Source = Tavrin.Monetisation.AdsManager.ShowAdSourceType;

namespace Tavrin.Monetisation;

/// <summary>The adapter over the ad-mediation network: placements by source, readiness, rewarded and interstitial shows, the banner.</summary>
public static class FyberAdsManager
{
    // Deployment settings of the mediation network.
    public const string AppId = "tavrin-desktop";
    public const string DoubleCoinPlacement = "rw-double-coin";
    public const string FortuneWheelPlacement = "rw-fortune-wheel";
    public const string WatchVideoMenuPlacement = "rw-watch-video-menu";
    public const string MiniGamePlacement = "rw-mini-game";
    public const string BannerPlacement = "bn-loading";
    public const string InterstitialPlacement = "in-default";
    public const string DefaultPlacement = "default";

    static readonly HostLocal<FyberRewardedListener?> fyberRewardedListenerPerHost = new(() => default);
    public static ref FyberRewardedListener? fyberRewardedListener => ref fyberRewardedListenerPerHost.Value;
    static readonly HostLocal<FyberInterstitialListener?> fyberInterstitialListenerPerHost = new(() => default);
    public static ref FyberInterstitialListener? fyberInterstitialListener => ref fyberInterstitialListenerPerHost.Value;

    /// <summary>The network the adapter drives (the local one; a test may put its own).</summary>
    static readonly HostLocal<LocalMediationNetwork> NetworkPerHost = new(() => new());
    public static LocalMediationNetwork Network { get => NetworkPerHost.Value; set => NetworkPerHost.Value = value; }

    /// <summary>
    /// Sources without a case, such as StarterPlacement, share the default placement. Initialize
    /// doesn't request that one, and the network reports only requested placements as available.
    /// </summary>
    public static string FindAdPlacementID(Source source) => source switch
    {
        Source.DoubleCoin => DoubleCoinPlacement,
        Source.FortuneWheel => FortuneWheelPlacement,
        Source.WatchVideoMenu => WatchVideoMenuPlacement,
        Source.MiniGame => MiniGamePlacement,
        Source.LoadingBanner => BannerPlacement,
        Source.Interstitial => InterstitialPlacement,
        _ => DefaultPlacement,
    };

    public static void Initialize()
    {
        Log.Info("FyberAds: Start Call!");
        Network.Start(AppId);
        // An empty or null user id is not passed on, so the network's UserId stays as it was.
        if (CommerceServices.CurrentUser.UserId is { Length: > 0 } user) Network.SetUserId(user);
        // Availability depends on these requests: a rewarded source left out of this list stays
        // not ready, even if it has a placement of its own.
        foreach (var s in new[] { Source.DoubleCoin, Source.FortuneWheel, Source.WatchVideoMenu, Source.MiniGame })
            Network.RequestRewarded(FindAdPlacementID(s));
        Network.RequestInterstitial(FindAdPlacementID(Source.Interstitial));
        // Each Initialize makes new listeners, so a callback held by the previous rewarded
        // listener is no longer reached by later shows.
        fyberInterstitialListener = new FyberInterstitialListener();
        Network.SetInterstitialListener(fyberInterstitialListener);
        fyberRewardedListener = new FyberRewardedListener();
        Network.SetRewardedListener(fyberRewardedListener);
        Network.SetGdprConsent(true);
    }

    public static bool IsReady(Source source)
    {
        var placement = FindAdPlacementID(source);
        var rewarded = Network.IsRewardedAvailable(placement);
        Log.Info("FyberAds: Check is Ads Ready - " + (rewarded ? "True" : "False"));
        // Interstitials are looked up in their own set; the other sources, the banner's included,
        // get the rewarded answer. The log line above reports the rewarded answer even for an
        // interstitial.
        return source == Source.Interstitial ? Network.IsInterstitialAvailable(placement) : rewarded;
    }

    public static void ShowRewardedAd(Source source, AdsManager.ShowAdCallback? callback)
    {
        // Checked here as well as in AdsManager, so a direct caller gets NotAvailable at once
        // instead of silence. The null check covers a call before Initialize.
        if (!IsReady(source) || fyberRewardedListener == null)
        {
            callback?.Invoke(AdsManager.ShowAdsResult.NotAvailable);
            return;
        }
        // Set before the show, because the network may report a failure at once, inside
        // ShowRewarded. There is one slot for all placements, so a new show replaces the earlier
        // callback. It isn't cleared after use: a finished video reports Completed and then
        // Aborted on hiding, which is why AdsManager.ShowRewardedAdOnce keeps only the first
        // answer.
        fyberRewardedListener.CustomCallBack = callback;
        Log.Info("FyberAds: Call Show!");
        Network.ShowRewarded(FindAdPlacementID(source), new Dictionary<string, string>());
    }

    public static void ShowInterstitialAd(Source source)
    {
        // An interstitial has no callback, so when none is ready the caller hears nothing.
        if (!IsReady(source)) return;
        Log.Info("FyberAds: Call Show!");
        Network.ShowInterstitial(FindAdPlacementID(source));
    }

    public static void ShowBannerAd(Source source)
    {
        Log.Info("FyberAds: Call Banner Show!");
        Network.ShowBanner(FindAdPlacementID(source));
    }

    public static void HideBannerAd(Source source)
    {
        Log.Info("FyberAds: Call Banner Hide!");
        Network.HideBanner(FindAdPlacementID(source));
    }
}
