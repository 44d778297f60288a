namespace Tavrin.Monetisation;

/// <summary>The mediation network's rewarded-placement events.</summary>
public interface IMediationRewardedListener
{
    void OnShow(string placementId);
    void OnClick(string placementId);
    void OnHide(string placementId);
    void OnShowFailure(string placementId);
    void OnAvailable(string placementId);
    void OnUnavailable(string placementId);
    void OnCompletion(string placementId, bool userRewarded);
}
