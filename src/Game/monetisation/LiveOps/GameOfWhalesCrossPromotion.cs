using System.Collections;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>
/// The live-operations service's cross-promotion: a button shown while an advertisement is loaded, which plays it;
/// and in the main menu, the one-time currency gift of an activated special offer keyed by a money type.
/// </summary>
public class GameOfWhalesCrossPromotion : Component
{
    public const float GiftDelay = 1f;

    public Button? crossPromoButton;

    static readonly HostLocal<bool> isAdLoadedPerHost = new(() => default);
    static ref bool isAdLoaded => ref isAdLoadedPerHost.Value;

    /// <summary>A loaded advertisement not yet shown; lives for the run.</summary>
    public static bool IsAdLoaded => isAdLoaded;

    ILiveOpsSdk? sdk;

    protected internal override void Awake()
    {
        sdk = LiveOpsServices.Sdk;
        sdk.CrossPromoClosed += OnAdClosed;
        sdk.CrossPromoLoadFailed += OnAdLoadFailed;
        sdk.CrossPromoLoaded += OnAdLoaded;
        crossPromoButton?.OnClick.AddListener(ShowTheAd);
    }

    protected internal override void OnDestroy()
    {
        if (sdk == null) return;
        sdk.CrossPromoClosed -= OnAdClosed;
        sdk.CrossPromoLoadFailed -= OnAdLoadFailed;
        sdk.CrossPromoLoaded -= OnAdLoaded;
    }

    protected internal override void Start()
    {
        if (isAdLoaded) crossPromoButton?.GameObject.SetActive(true);
        else
        {
            crossPromoButton?.GameObject.SetActive(false);
            sdk?.LoadCrossPromo();
        }
        CheckGifts();
    }

    void OnAdLoaded()
    {
        crossPromoButton?.GameObject.SetActive(true);
        isAdLoaded = true;
    }

    void OnAdLoadFailed(string why) => crossPromoButton?.GameObject.SetActive(false);

    void OnAdClosed() => crossPromoButton?.GameObject.SetActive(false);

    public void ShowTheAd()
    {
        if (sdk == null) return;
        if (sdk.IsCrossPromoLoaded)
        {
            sdk.ShowCrossPromo();
            isAdLoaded = false;
        }
        else sdk.LoadCrossPromo();
    }

    /// <summary>Each activated offer keyed "Coin", "Diamond" or "Ticket" that runs now gives its money once.</summary>
    void CheckGifts()
    {
        if (SceneManager.ActiveScene.Name != MenuSystem.MainMenuScene || GameOfWhalesSpecialOffer.ActivatedSpecialOffers is not { } offers) return;
        foreach (var type in new[] { MoneyType.Coin, MoneyType.Diamond, MoneyType.Ticket })
        {
            var key = type.ToString();
            if (!offers.TryGetValue(key, out var offer) || !offer.IsActive(CommerceServices.Now())) continue;
            offers.Remove(key);
            StartRoutine(Gift(offer));
        }
    }

    IEnumerator Gift(ProductCampaignData offer)
    {
        yield return Wait.Seconds(GiftDelay);
        var reward = offer.moneyValue?.rewards?.FirstOrDefault(r => r != null);
        if (reward == null || reward.amount <= 0) yield break;
        // The offer's id keeps a second start (or a crash after paying) from paying the same offer twice:
        // the gift, its offer's mark and the lifetime coins are one store step of the payout.
        if (SaveManager.WasOfferGiftGiven(offer.id))
        {
            Log.Info($"GameOfWhalesCrossPromotion: The gift of the offer {offer.id} was given before; it is not given again");
            yield break;
        }
        if (RewardPayout.Save([(reward.type, reward.amount)], $"the gift of the offer {offer.id}",
                () => SaveManager.MarkOfferGiftGiven(offer.id)) == WriteOutcome.Refused)
            yield break;
        LiveOpsServices.Gifts?.Show(reward.type, reward.amount);
        WalletView.Current?.MoneyGranted(reward.type, reward.amount);
        AnalyticsBroadcaster.LogEarnVirtualCurrency(AnalyticsVocabulary.Categories.Gift, AnalyticsVocabulary.Items.GiftCrossPromo, reward.type.ToString(), reward.amount);
        AnalyticsBroadcaster.LogCustomEvent(AnalyticsVocabulary.Events.ClaimGift, AnalyticsVocabulary.Items.GiftCrossPromo, 1, null);
    }
}
