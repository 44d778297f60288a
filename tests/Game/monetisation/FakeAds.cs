using Tavrin.Monetisation;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Monetisation;

/// <summary>
/// An ad network for tests: ready or not, it records what it was asked, keeps the last rewarded callback for the
/// test to answer, or answers at once with the queued results.
/// </summary>
sealed class FakeAds : IAdsProvider
{
    public bool Ready = true;
    public readonly List<string> Calls = new();
    public readonly Queue<Ads.ShowAdsResult[]> Answers = new();
    public Ads.ShowAdCallback? Pending;
    public int Shown;

    public bool IsReady(Ads.ShowAdSourceType source) => Ready;

    public void ShowRewardedAd(Ads.ShowAdSourceType source, Ads.ShowAdCallback? callback)
    {
        Calls.Add("rewarded " + source);
        Shown++;
        Pending = callback;
        if (Answers.Count > 0)
            foreach (var a in Answers.Dequeue()) callback?.Invoke(a);
    }

    public void ShowInterstitialAd(Ads.ShowAdSourceType source) => Calls.Add("interstitial " + source);
    public void ShowBannerAd(Ads.ShowAdSourceType source) => Calls.Add("banner " + source);
    public void HideBannerAd(Ads.ShowAdSourceType source) => Calls.Add("hide " + source);
}
