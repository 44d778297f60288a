using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The mediation network's rewarded events: music off while the video shows, on again after; the result goes to
/// the callback of the latest show (completed or aborted at completion, aborted again at hiding, not available
/// when the show fails).
/// </summary>
public class FyberRewardedListener : IMediationRewardedListener
{
    AdsManager.ShowAdCallback? customCallBack;

    public AdsManager.ShowAdCallback? CustomCallBack { get => customCallBack; set => customCallBack = value; }

    void Report(AdsManager.ShowAdsResult result) => customCallBack?.Invoke(result);

    public void OnShow(string placementId)
    {
        Log.Info("FyberAds: OnShow - " + placementId);
        AdMusic.Stop();
    }

    public void OnClick(string placementId) => Log.Info("FyberAds: OnClick - " + placementId);

    public void OnHide(string placementId)
    {
        Log.Info("FyberAds: OnHide - " + placementId);
        AdMusic.Start();
        Report(AdsManager.ShowAdsResult.Aborted);
    }

    public void OnShowFailure(string placementId)
    {
        Log.Info("FyberAds: OnShowAvailable - " + placementId);
        AdMusic.Start();
        Report(AdsManager.ShowAdsResult.NotAvailable);
    }

    public void OnAvailable(string placementId) => Log.Info("FyberAds: OnAvailable - " + placementId);

    public void OnUnavailable(string placementId) => Log.Info("FyberAds: OnUnavailable - " + placementId);

    public void OnCompletion(string placementId, bool userRewarded)
    {
        Log.Info("FyberAds: OnCompletion - " + placementId);
        AdMusic.Start();
        Report(userRewarded ? AdsManager.ShowAdsResult.Completed : AdsManager.ShowAdsResult.Aborted);
    }
}
