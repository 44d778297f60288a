using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>What an ad network offers the facade, for a test or another network to stand in for the adapters.</summary>
public interface IAdsProvider
{
    bool IsReady(AdsManager.ShowAdSourceType source);
    void ShowRewardedAd(AdsManager.ShowAdSourceType source, AdsManager.ShowAdCallback? callback);
    void ShowInterstitialAd(AdsManager.ShowAdSourceType source);
    void ShowBannerAd(AdsManager.ShowAdSourceType source);
    void HideBannerAd(AdsManager.ShowAdSourceType source);
}

/// <summary>
/// The one door for advertising: callers name why an ad is shown and never talk to a network. The facade
/// forwards to the adapter of <see cref="adsProvider"/>; until the adapters are initialised (the component's
/// start) nothing is ready, so no ad shows and callers take their no-video road. Purchasers get no banners.
/// </summary>
public class AdsManager : Component
{
    public enum ShowAdSourceType { DoubleCoin = 0, FortuneWheel = 1, WatchVideoMenu = 2, StarterPlacement = 3, MiniGame = 4, LoadingBanner = 5, Interstitial = 6 }

    public enum ShowAdsResult { Completed = 0, NotAvailable = 1, Aborted = 2 }

    public enum AdsProvider { VideoNetwork = 0, Fyber = 1 }

    public delegate void ShowAdCallback(ShowAdsResult result);

    public static AdsProvider adsProvider = AdsProvider.Fyber;

    static AdsManager() => Engine.AddResetHook(() =>
    {
        Provider = null;
        Random = System.Random.Shared;
        adsProvider = AdsProvider.Fyber;
    });

    /// <summary>Another network in place of the adapters (tests); null uses the adapter of <see cref="adsProvider"/>.</summary>
    public static IAdsProvider? Provider { get; set; }

    /// <summary>The draw of the interstitial chance (tests pin it).</summary>
    public static Random Random { get; set; } = System.Random.Shared;

    protected internal override void Start() => OnPurchaserInit();

    /// <summary>Initialises the adapters of the chosen provider: the video network always, the mediation network beside it.</summary>
    public void OnPurchaserInit()
    {
        switch (adsProvider)
        {
            case AdsProvider.Fyber:
                TavrinVideoAds.Initialize();
                FyberAdsManager.Initialize();
                break;
            case AdsProvider.VideoNetwork:
                TavrinVideoAds.Initialize();
                break;
        }
    }

    public static bool IsReady(ShowAdSourceType sourceType)
    {
        if (Provider != null) return Provider.IsReady(sourceType);
        return adsProvider switch
        {
            AdsProvider.Fyber => FyberAdsManager.IsReady(sourceType),
            AdsProvider.VideoNetwork => TavrinVideoAds.IsReady(sourceType),
            _ => false,
        };
    }

    /// <summary>Shows a rewarded ad when one is ready; otherwise returns at once without calling back.</summary>
    public static void ShowRewardedAd(ShowAdSourceType sourceType, ShowAdCallback? customShowResult)
    {
        if (!IsReady(sourceType)) return;
        if (Provider != null) Provider.ShowRewardedAd(sourceType, customShowResult);
        else if (adsProvider == AdsProvider.Fyber) FyberAdsManager.ShowRewardedAd(sourceType, customShowResult);
        else if (adsProvider == AdsProvider.VideoNetwork) TavrinVideoAds.ShowRewardedAd(sourceType, customShowResult);
        AnalyticsBroadcaster.LogAdEvent(AnalyticsBroadcaster.AdCondition.Ad_Impression);
    }

    /// <summary>Shows an interstitial when the chance wins a draw in [0, 1] and one is ready; never waits.</summary>
    public static void ShowInterstitialAd(ShowAdSourceType sourceType, float chanceRatio)
    {
        if (chanceRatio < Random.NextSingle()) return;
        if (!IsReady(sourceType)) return;
        if (Provider != null) Provider.ShowInterstitialAd(sourceType);
        else if (adsProvider == AdsProvider.Fyber) FyberAdsManager.ShowInterstitialAd(sourceType);
        else if (adsProvider == AdsProvider.VideoNetwork) TavrinVideoAds.ShowInterstitialAd(sourceType);
        AnalyticsBroadcaster.LogAdEvent(AnalyticsBroadcaster.AdCondition.Ad_Impression);
    }

    public static void ShowBannerAd(ShowAdSourceType sourceType)
    {
        if (IsPurchaser()) return;
        if (Provider != null) Provider.ShowBannerAd(sourceType);
        else if (adsProvider == AdsProvider.Fyber) FyberAdsManager.ShowBannerAd(sourceType);
        else if (adsProvider == AdsProvider.VideoNetwork) TavrinVideoAds.ShowBannerAd(sourceType);
    }

    // Hiding is never refused: a banner that was up when its player bought something must still go.
    public static void HideBannerAd(ShowAdSourceType sourceType)
    {
        if (Provider != null) Provider.HideBannerAd(sourceType);
        else if (adsProvider == AdsProvider.Fyber) FyberAdsManager.HideBannerAd(sourceType);
        else if (adsProvider == AdsProvider.VideoNetwork) TavrinVideoAds.HideBannerAd(sourceType);
    }

    static bool IsPurchaser() => CommonDataManager.Instance?.CommonProgressInfo.isPurchaser ?? false;

    /// <summary>The interstitial chance of a map load or a return to the main menu: a quarter of the remote ratio above 0.4.</summary>
    public static float InterstitialChance()
    {
        var ratio = RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey)?.AdConfig?.interstitialRatio ?? 0f;
        return InterstitialChance(ratio);
    }

    public static float InterstitialChance(float interstitialRatio) => interstitialRatio > 0.4f ? interstitialRatio * 0.25f : 0f;
}
