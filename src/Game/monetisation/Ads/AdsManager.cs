using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Monetisation;

/// <summary>What an ad network offers the facade. No network is built into the game yet.</summary>
public interface IAdsProvider
{
    bool IsReady(AdsManager.ShowAdSourceType source);
    void ShowRewardedAd(AdsManager.ShowAdSourceType source, AdsManager.ShowAdCallback? callback);
    void ShowInterstitialAd(AdsManager.ShowAdSourceType source);
    void ShowBannerAd(AdsManager.ShowAdSourceType source);
    void HideBannerAd(AdsManager.ShowAdSourceType source);
}

/// <summary>
/// The one door for advertising: callers name why an ad is shown and never talk to a network. Without a
/// provider nothing is ever ready, so no ad shows and callers take their no-video road.
/// </summary>
public class AdsManager : Component
{
    public enum ShowAdSourceType { DoubleCoin = 0, FortuneWheel = 1, WatchVideoMenu = 2, StarterPlacement = 3, MiniGame = 4, LoadingBanner = 5, Interstitial = 6 }

    public enum ShowAdsResult { Completed = 0, NotAvailable = 1, Aborted = 2 }

    public delegate void ShowAdCallback(ShowAdsResult result);

    static AdsManager() => Engine.AddResetHook(() => { Provider = null; Random = System.Random.Shared; });

    /// <summary>The active ad network; null while none is installed.</summary>
    public static IAdsProvider? Provider { get; set; }

    /// <summary>The draw of the interstitial chance (tests pin it).</summary>
    public static Random Random { get; set; } = System.Random.Shared;

    public static bool IsReady(ShowAdSourceType sourceType) => Provider?.IsReady(sourceType) ?? false;

    /// <summary>Shows a rewarded ad when one is ready; otherwise returns at once without calling back.</summary>
    public static void ShowRewardedAd(ShowAdSourceType sourceType, ShowAdCallback? customShowResult)
    {
        if (!IsReady(sourceType)) return;
        Provider!.ShowRewardedAd(sourceType, customShowResult);
    }

    /// <summary>Shows an interstitial when the chance wins a draw in [0, 1] and one is ready; never waits.</summary>
    public static void ShowInterstitialAd(ShowAdSourceType sourceType, float chanceRatio)
    {
        if (chanceRatio < Random.NextSingle()) return;
        if (!IsReady(sourceType)) return;
        Provider!.ShowInterstitialAd(sourceType);
    }

    public static void ShowBannerAd(ShowAdSourceType sourceType)
    {
        if (IsPurchaser()) return;
        Provider?.ShowBannerAd(sourceType);
    }

    public static void HideBannerAd(ShowAdSourceType sourceType)
    {
        if (IsPurchaser()) return;
        Provider?.HideBannerAd(sourceType);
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
