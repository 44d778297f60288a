using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>The mediation network's interstitial events: music off while it shows, on again when it goes or fails.</summary>
public class FyberInterstitialListener : IMediationInterstitialListener
{
    public void OnShow(string placementId)
    {
        Log.Info("FyberAds: OnShow - " + placementId);
        AdMusic.Stop();
    }

    public void OnClick(string placementId) { }

    public void OnHide(string placementId) => AdMusic.Start();

    public void OnShowFailure(string placementId) => AdMusic.Start();

    public void OnAvailable(string placementId) { }

    public void OnUnavailable(string placementId) { }
}
