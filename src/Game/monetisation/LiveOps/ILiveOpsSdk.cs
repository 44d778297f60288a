namespace Tavrin.Monetisation;

/// <summary>
/// What the game needs of the live-operations service: its special offers, the cross-promotion advertisement,
/// and push notifications. Events arrive on the main thread.
/// </summary>
public interface ILiveOpsSdk
{
    event Action<LiveOpsOffer>? SpecialOfferAppeared;
    event Action<LiveOpsOffer>? SpecialOfferDisappeared;
    event Action<LiveOpsOffer>? FutureSpecialOfferAppeared;

    event Action? CrossPromoLoaded;
    event Action<string>? CrossPromoLoadFailed;
    event Action? CrossPromoClosed;
    void LoadCrossPromo();
    bool IsCrossPromoLoaded { get; }
    void ShowCrossPromo();

    /// <summary>The store of the running platform, as the service names it.</summary>
    string CurrentStore { get; }
    void Initialize(string store);
    void RegisterForNotifications();
    void EnablePushNotifications();
    void UpdateToken(string token, string provider);
    void ReactedOnPush(string campaignId);
    /// <summary>(offer id, campaign id, title, message).</summary>
    event Action<string, string, string, string>? PushDelivered;
}
