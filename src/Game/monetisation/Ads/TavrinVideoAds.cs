/*
 * Turns the game's ad sources into placement names and carries shows and banners to the current
 * host's LocalVideoNetwork. Initialize must run first: until the network has a game id it reports
 * nothing ready and ends each show as failed. A show stops the music, and the network's result
 * callback starts it again; a rewarded show also logs the result and passes it to the caller as an
 * AdsManager result.
 */
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Source = Tavrin.Monetisation.AdsManager.ShowAdSourceType;

namespace Tavrin.Monetisation;

/// <summary>The adapter over the video-ad network: placement names by source, videos with finished, skipped or failed ends, the banner.</summary>
public static class TavrinVideoAds
{
    static readonly HostLocal<string> gameIdPerHost = new(() => "tavrin-desktop-video", keptOnReset: true);
    public static ref string gameId => ref gameIdPerHost.Value;
    static readonly HostLocal<bool> testModePerHost = new(() => default, keptOnReset: true);
    public static ref bool testMode => ref testModePerHost.Value;

    static readonly HostLocal<LocalVideoNetwork> NetworkPerHost = new(() => new());
    /// <summary>
    /// A freshly made network has no game id, so replacing it calls for Initialize again.
    /// </summary>
    public static LocalVideoNetwork Network { get => NetworkPerHost.Value; set => NetworkPerHost.Value = value; }

    /// <summary>
    /// An unmapped source gives null, which the network treats as not ready, so a rewarded show
    /// ends Failed and its callback gets NotAvailable.
    /// </summary>
    public static string? FindAdSourceID(Source source) => source switch
    {
        Source.DoubleCoin => "QuenbyGame_Android_DoubleCoin",
        Source.FortuneWheel => "QuenbyGame_Android_FortuneWheel",
        Source.WatchVideoMenu => "QuenbyGame_Android_WatchVideoMenu",
        Source.StarterPlacement => "QuenbyGame_Android_Rewarded",
        Source.MiniGame => "QuenbyGame_Android_MiniGame",
        Source.LoadingBanner => "QuenbyGame_Android_Banner",
        Source.Interstitial => "QuenbyGame_Android_Interstitial",
        _ => null,
    };

    public static void Initialize() => Network.Initialize(gameId, testMode);

    public static bool IsReady(Source source) => Network.IsReady(FindAdSourceID(source));

    // The music stops before the show: a network that ends a show at once (a failure) starts it again.
    public static void ShowRewardedAd(Source source, AdsManager.ShowAdCallback? callback)
    {
        AdMusic.Stop();
        Network.Show(FindAdSourceID(source), result =>
        {
            // Runs before the callback so that the music start comes first; a callback that opens
            // another ad then stops the music after it, not before.
            HandleShowResult(result);
            callback?.Invoke(result switch
            {
                VideoShowResult.Finished => AdsManager.ShowAdsResult.Completed,
                VideoShowResult.Skipped => AdsManager.ShowAdsResult.Aborted,
                _ => AdsManager.ShowAdsResult.NotAvailable,
            });
        });
    }

    public static void HandleShowResult(VideoShowResult result)
    {
        AdMusic.Start();
        switch (result)
        {
            case VideoShowResult.Failed:
                Log.Error("VideoAds: The video failed to show");
                break;
            case VideoShowResult.Skipped:
                Log.Warning("VideoAds: The player skipped the video; no reward");
                break;
            default:
                Log.Info("VideoAds: The ad was shown successfully");
                AnalyticsBroadcaster.LogAdEvent(AnalyticsBroadcaster.AdCondition.Ad_Rewarded);
                break;
        }
    }

    public static void ShowInterstitialAd(Source source)
    {
        AdMusic.Stop();
        Network.Show(FindAdSourceID(source), _ => AdMusic.Start());
    }

    public static void ShowBannerAd(Source source)
    {
        var placement = FindAdSourceID(source);
        // A source without a placement, or a network not ready, leaves the current banner as it
        // is.
        if (placement != null && (Network.IsBannerLoaded || Network.IsReady(placement))) Network.ShowBanner(placement);
    }

    /// <summary>
    /// source is not used: the network holds one banner placement, and it is cleared whichever
    /// source showed it.
    /// </summary>
    public static void HideBannerAd(Source source) => Network.HideBanner();
}
