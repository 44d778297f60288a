/*
 * Shows one received gift and runs its claim. ChangeTextMessage fills the row and binds the button
 * to ClaimBonus, which locks the button and asks RewardsManager to take the gift from the cloud. A
 * taken gift marks the row claimed and opens the reward popup, one gone elsewhere only greys the
 * row, and a failure unlocks the button. The manager has already paid when it answers taken, so
 * this class only shows the payment.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>One received gift: who sent it and what it pays; the manager claims it from the cloud and pays only a claim that took it.</summary>
public class RewardRow : Component
{
    public GameObject? giftArea;
    public Text? rewardText;
    public Button? rewardButton;
    public Text? amountText;
    public Image? currencyIcon;
    [RuntimeOnly] public string messageKey = "DummyText";
    [RuntimeOnly] public string friendName = "";
    [RuntimeOnly] public CurrencyReward? reward;
    [RuntimeOnly] public bool claimed;

    protected internal override void OnEnable()
    {
        // InviteMenu activates a new row before filling it, and the starting messageKey marks a
        // row not filled yet. A later enabling builds the text again, so it follows a change of
        // language.
        if (rewardText != null && messageKey != "DummyText") rewardText.Value = string.Format(GetMessage(messageKey), friendName);
    }

    public void ChangeTextMessage(GiftRewardData gift, CurrencyReward reward, string key, FriendListData friend)
    {
        // A claim cut short pays what it was asked for.
        reward = RewardsManager.PendingReward(key) ?? reward;
        this.reward = reward;
        friendName = friend.authProviderInfo.name;
        rewardButton?.OnClick.RemoveAllListeners();
        // The handler holds the reward settled above, so the amount shown is the amount claimed.
        // Earlier handlers are removed first, or a row filled twice would claim with both rewards.
        rewardButton?.OnClick.AddListener(() => ClaimBonus(reward, key));
        // Type trade gives "Gift_trade", which serves as the text's term, the claim's message and
        // the name in analytics.
        messageKey = string.Format("Gift_{0}", gift.type);
        if (rewardText != null) rewardText.Value = string.Format(GetMessage(messageKey), friendName);
        if (amountText != null) amountText.Value = "+" + reward.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (currencyIcon != null) currencyIcon.SpriteName = reward.type == MoneyType.Diamond ? "icons/gem" : "Coin";
        giftArea?.SetActive(true);
    }

    /// <summary>The term's text in the current language, fixed for right-to-left; the key itself when there is no such term.</summary>
    public static string GetMessage(string key) =>
        Localization.TryGetTerm(key, out _) ? Localization.GetTerm(key) : key;

    public void ClaimBonus(CurrencyReward reward, string key)
    {
        // The locked button stops a second press while the cloud is asked; claimed stops any press
        // after the gift is settled, even in a row without a button.
        if (claimed || rewardButton is { Interactable: false }) return;
        if (rewardButton != null) rewardButton.Interactable = false;
        var manager = RewardsManager.Instance;
        if (manager == null) { Failed(); return; }
        // The answer can come at once or after the list was rebuilt and this row destroyed, so
        // each outcome checks IsAlive before it touches the row.
        manager.DeleteReward(key, reward, messageKey, answer =>
        {
            if (answer == GiftTake.Taken) SetBonusAsClaimed(reward);
            else if (answer == GiftTake.Gone) SetSpent();
            else Failed();
        });
    }

    void Failed()
    {
        Log.Error("RewardRow: Could not connect to firebase to claim rewards!");
        if (!this.IsAlive() || rewardButton == null) return;
        // claimed is still false, so the player can press again; if the manager saved the claim,
        // it asks with that same claim and amount.
        rewardButton.Interactable = true;
        OpacitySetter.SetAlphaInChildren(rewardButton.GameObject, 1f);
    }

    /// <summary>The row of a gift claimed elsewhere: spent, and nothing is paid.</summary>
    void SetSpent()
    {
        claimed = true;
        if (!this.IsAlive()) return;
        foreach (var b in GameObject.GetComponentsInChildren<Button>(true)) b.Interactable = false;
        HalfOpacitySetter(GameObject, true);
    }

    public void SetBonusAsClaimed(CurrencyReward reward)
    {
        claimed = true;
        // A destroyed row skips only its greying: the popup and analytics still follow, because
        // the gift has been paid.
        if (this.IsAlive())
        {
            foreach (var b in GameObject.GetComponentsInChildren<Button>(true)) b.Interactable = false;
            HalfOpacitySetter(GameObject, true);
        }
        ParticleManager.Instance?.ConfettiParticle?.Play();
        var menu = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>();
        // The popup is opened before GiveReward is called, so the count starts on a popup already
        // shown.
        menu?.ShowPopUp(RewardPopup.PopupName);
        var popup = GameObject.FindObjectOfType<RewardPopup>(true);
        AnalyticsBroadcaster.LogEarnVirtualCurrency("Gift", messageKey, reward.type.ToString(), reward.amount);
        AnalyticsBroadcaster.LogCustomEvent("Claim_Gift", messageKey, 1);
        popup?.GiveReward(reward.type, reward.amount);
    }

    /// <summary>Every image and text below takes white at half (or full) opacity.</summary>
    public static void HalfOpacitySetter(GameObject target, bool half)
    {
        // The tint is replaced, not scaled: a coloured text turns white, and passing false gives
        // full white, not the former colour.
        var colour = new Color(1f, 1f, 1f, half ? 0.5f : 1f);
        foreach (var image in target.GetComponentsInChildren<Image>(true)) image.Tint = colour;
        foreach (var text in target.GetComponentsInChildren<Text>(true)) text.Tint = colour;
    }
}
