using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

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

    static readonly HostLocal<AdsProvider> adsProviderPerHost = new(() => AdsProvider.Fyber);
    public static ref AdsProvider adsProvider => ref adsProviderPerHost.Value;

    public const string ReasonNotReady = "IsNotReady";
    public const string ReasonNoInternet = "NoInternet";

    /// <summary>Whether the device reports a network (tests pin it).</summary>
    static readonly HostLocal<Func<bool>> NetworkReachablePerHost = new(() => DeviceHasNetwork);
    public static Func<bool> NetworkReachable { get => NetworkReachablePerHost.Value; set => NetworkReachablePerHost.Value = value; }

    static bool DeviceHasNetwork()
    {
        try { return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(); }
        catch (System.Net.NetworkInformation.NetworkInformationException) { return false; }
    }

    public const string VideoFailFormat = "Video ad fails to Load! Method Call From: {0} Reason: {1}";

    /// <summary>Reports that no video was ready for a caller, with the reason (the analytics error of severity Info).</summary>
    public static void LogVideoNotReady(string caller, string format = VideoFailFormat) =>
        AnalyticsBroadcaster.LogCustomError(AnalyticsBroadcaster.ErrorSeverity.Info,
            string.Format(System.Globalization.CultureInfo.InvariantCulture, format, caller, NotReadyReason()));

    /// <summary>Why no video was ready: "IsNotReady" with a clock and a network, else "NoInternet".</summary>
    public static string NotReadyReason() =>
        InternetTimeValidator.GetTheTime() != null && NetworkReachable() ? ReasonNotReady : ReasonNoInternet;

    /// <summary>Another network in place of the adapters (tests); null uses the adapter of <see cref="adsProvider"/>.</summary>
    static readonly HostLocal<IAdsProvider?> ProviderPerHost = new(() => default);
    public static IAdsProvider? Provider { get => ProviderPerHost.Value; set => ProviderPerHost.Value = value; }

    /// <summary>The draw of the interstitial chance (tests pin it).</summary>
    static readonly HostLocal<Random> RandomPerHost = new(() => System.Random.Shared);
    public static Random Random { get => RandomPerHost.Value; set => RandomPerHost.Value = value; }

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

    /// <summary>
    /// Shows a rewarded ad whose callback hears only the first answer: a network that reports a finished video
    /// and then an abort as the ad closes pays once; the later answers are logged and dropped.
    /// </summary>
    public static void ShowRewardedAdOnce(ShowAdSourceType sourceType, ShowAdCallback callback)
    {
        var answered = false;
        ShowRewardedAd(sourceType, result =>
        {
            if (answered)
            {
                Log.Info($"AdsManager: a further answer {result} for the {sourceType} video is ignored");
                return;
            }
            answered = true;
            callback(result);
        });
    }

    /// <summary>Shows an interstitial when a draw in [0, 1) falls under the chance and one is ready; never waits.</summary>
    public static void ShowInterstitialAd(ShowAdSourceType sourceType, float chanceRatio)
    {
        // The draw is in [0, 1): only a draw under the chance shows one, so a chance of 0 never does.
        if (!(Random.NextSingle() < chanceRatio)) return;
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
