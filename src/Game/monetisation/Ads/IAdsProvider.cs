using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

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
