using System.Globalization;
using Tavrin.Services;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>
/// The daily coin reward of the map popup: collectable once per calendar day, from the midnight after the
/// last claim. One widget serves every map; opening a map's popup binds it to that map.
/// </summary>
public class DailyMapReward : Component
{
    public const string ItemFormat = "Map_{0:D2}";

    [RuntimeOnly] public Text? rewardText;
    [RuntimeOnly] public Button? claimButton;
    [RuntimeOnly] public GameObject? noInternet;
    [RuntimeOnly] public CountDownTimer? countDownTimer;
    [RuntimeOnly] public int rewardValue;
    [RuntimeOnly] public string mapID = "";
    [RuntimeOnly] public DateTime prevDate;

    /// <summary>Raised after every claim.</summary>
    public event Action? OnClaimed;

    static IGoalClock Clock => GoalServices.Clock;

    // The popup binds the widget before its window first opens, so the parts are found on first use.
    bool found, bound;

    void FindParts()
    {
        if (found) return;
        found = true;
        rewardText = Transform.Find("RewardText")?.GameObject.GetComponent<Text>();
        claimButton = Transform.Find("ClaimButton")?.GameObject.GetComponent<Button>();
        noInternet = Transform.Find("NoInternet")?.GameObject;
        countDownTimer = Transform.Find("CountDown")?.GameObject.GetComponent<CountDownTimer>();
        claimButton?.OnClick.AddListener(ClaimReward);
    }

    protected internal override void Awake()
    {
        FindParts();
        if (bound) return;
        claimButton?.GameObject.SetActive(false);
        noInternet?.SetActive(false);
        countDownTimer?.GameObject.SetActive(false);
    }

    public void SetReward(string mapID, int reward)
    {
        FindParts();
        bound = true;
        rewardValue = reward;
        if (rewardText != null) rewardText.Value = reward.ToString(CultureInfo.InvariantCulture);
        this.mapID = mapID;
        UpdateUI();
    }

    /// <summary>The map's last claim, the earliest date when it was never claimed.</summary>
    public static DateTime LastClaim(string mapID)
    {
        var saved = DailyRewardRules.ReadDate(SaveManager.GetMapRewardDate(mapID), mapID + SaveManager.RewardDateSuffix);
        return Clock.GetTheTime() is { } now
            ? DailyRewardRules.NotAfter(saved, now, mapID + SaveManager.RewardDateSuffix, at => SaveManager.SetMapRewardDate(mapID, at.ToBinary()))
            : saved;
    }

    /// <summary>A positive amount, a known time, and the midnight after the last claim passed (on the checked time).</summary>
    public static bool IsClaimable(string mapID, int reward) =>
        reward > 0 && Clock.GetTheTime() is { } now && DailyRewardRules.IsDue(LastClaim(mapID), now);

    public void UpdateUI()
    {
        FindParts();
        prevDate = LastClaim(mapID);
        bool known = Clock.GetTheTime() != null, claimable = IsClaimable(mapID, rewardValue);
        claimButton?.GameObject.SetActive(claimable);
        noInternet?.SetActive(!claimable && !known);
        bool waiting = !claimable && known && rewardValue > 0;
        if (countDownTimer == null) return;
        if (waiting)
        {
            // It counts to the moment the claim opens again, and then the button comes back.
            countDownTimer.SetEndDate(DailyRewardRules.DueFrom(prevDate));
            countDownTimer.AddOnCountDownFinishAction(UpdateUI);
        }
        countDownTimer.GameObject.SetActive(waiting);
        if (waiting) countDownTimer.StartTimer();
    }

    public void ClaimReward()
    {
        if (!IsClaimable(mapID, rewardValue))
        {
            Log.Warning($"DailyMapReward: The reward of {mapID} is not due; nothing paid");
            UpdateUI();
            return;
        }
        // The coins, the claim date and the goal counts in one store step: a kill pays today's reward once or not yet.
        var claimed = Clock.Now.ToBinary();
        RewardPayout.Pay([(MoneyType.Coin, rewardValue)], $"the daily reward of {mapID}", () =>
        {
            SaveManager.SetMapRewardDate(mapID, claimed);
            GeneralAchievementUpdateHelper.UpdateEarnedCoin(rewardValue);
            GeneralAchievementUpdateHelper.UpdateMapReward(rewardValue);
            return true;
        });
        AnalyticsBroadcaster.LogEarnVirtualCurrency(AnalyticsVocabulary.Categories.DailyMapReward,
            string.Format(CultureInfo.InvariantCulture, ItemFormat, MapRequirementsInfo.ConvertStringMapIDToInt(mapID)),
            nameof(MoneyType.Coin), rewardValue);
        Log.Info("DailyMapReward: Claim the reward = " + rewardValue.ToString(CultureInfo.InvariantCulture));
        PlayParticle();
        UpdateUI();
        OnClaimed?.Invoke();
    }

    public void PlayParticle() => CoinFlight.ToTopBar(Transform.Position);
}
