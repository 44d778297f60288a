/*
 * Serves the live-operations interface entirely in memory: calls from the game leave their
 * arguments or a flag in properties that a test can read back, and the raiser methods at the end
 * fire the offer and push events by hand. The cross-promotion is a small cycle in which
 * HasCrossPromo decides whether a load succeeds, a load sets IsCrossPromoLoaded and a show uses it
 * up. Handlers run synchronously, before the raising call returns.
 */
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Monetisation;

/// <summary>
/// The live-operations service of a game without one: no offers and no cross-promotion unless a tester or a
/// test raises them; the token and push reports are remembered, never logged with their values.
/// </summary>
public sealed class LocalLiveOps : ILiveOpsSdk
{
    public event Action<LiveOpsOffer>? SpecialOfferAppeared;
    public event Action<LiveOpsOffer>? SpecialOfferDisappeared;
    public event Action<LiveOpsOffer>? FutureSpecialOfferAppeared;
    public event Action? CrossPromoLoaded;
    public event Action<string>? CrossPromoLoadFailed;
    public event Action? CrossPromoClosed;
    public event Action<string, string, string, string>? PushDelivered;

    /// <summary>Whether a requested cross-promotion advertisement loads (a tester's stand-in has none by default).</summary>
    public bool HasCrossPromo { get; set; }
    public bool IsCrossPromoLoaded { get; private set; }
    public int CrossPromoShows { get; private set; }
    public string CurrentStore => "DESKTOP";
    public string? InitializedWith { get; private set; }
    public bool NotificationsRegistered { get; private set; }
    public bool PushEnabled { get; private set; }
    /// <summary>
    /// Null until the first UpdateToken; a later call replaces the pair, so just the latest is
    /// kept.
    /// </summary>
    public (string Token, string Provider)? Token { get; private set; }
    public List<string> ReactedCampaigns { get; } = new();

    public void Initialize(string store) => InitializedWith = store;
    public void RegisterForNotifications() => NotificationsRegistered = true;
    public void EnablePushNotifications() => PushEnabled = true;
    public void UpdateToken(string token, string provider) => Token = (token, provider);
    public void ReactedOnPush(string campaignId) => ReactedCampaigns.Add(campaignId);

    public void LoadCrossPromo()
    {
        if (!HasCrossPromo)
        {
            CrossPromoLoadFailed?.Invoke("no cross-promotion on this device");
            return;
        }
        // Set before the event, so that a CrossPromoLoaded handler can call ShowCrossPromo at
        // once.
        IsCrossPromoLoaded = true;
        CrossPromoLoaded?.Invoke();
    }

    public void ShowCrossPromo()
    {
        if (!IsCrossPromoLoaded) return;
        // Cleared before CrossPromoClosed is raised: a handler that loads the next advertisement
        // sets the flag again, and clearing it afterwards would lose that load.
        IsCrossPromoLoaded = false;
        CrossPromoShows++;
        Log.Info("LocalLiveOps: The cross-promotion advertisement is shown and closed");
        CrossPromoClosed?.Invoke();
    }

    public void OfferAppeared(LiveOpsOffer offer) => SpecialOfferAppeared?.Invoke(offer);
    public void OfferDisappeared(LiveOpsOffer offer) => SpecialOfferDisappeared?.Invoke(offer);
    public void FutureOfferAppeared(LiveOpsOffer offer) => FutureSpecialOfferAppeared?.Invoke(offer);
    public void DeliverPush(string offerId, string campaignId, string title, string message) => PushDelivered?.Invoke(offerId, campaignId, title, message);
}
