namespace Tavrin.Monetisation;

/// <summary>The mediation network's rewarded-placement events: the interstitial ones and the completion.</summary>
public interface IMediationRewardedListener : IMediationInterstitialListener
{
    void OnCompletion(string placementId, bool userRewarded);
}
