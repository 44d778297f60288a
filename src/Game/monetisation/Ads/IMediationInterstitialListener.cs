/*
 * Receives what LocalMediationNetwork reports about a placement: its availability, and the course
 * of a show.
 */
namespace Tavrin.Monetisation;

/// <summary>The mediation network's interstitial events.</summary>
public interface IMediationInterstitialListener
{
    void OnShow(string placementId);
    void OnClick(string placementId);
    void OnHide(string placementId);
    void OnShowFailure(string placementId);
    void OnAvailable(string placementId);
    void OnUnavailable(string placementId);
}
