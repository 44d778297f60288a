using System.Globalization;
using Tavrin.Services;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>One day card of the daily login bonus: the day it shows, what that day pays, and its state.</summary>
public class DailyBonus : Component
{
    public const string DayNumberPath = "DayNumberContainer/DayNumber";
    public const string DayTerm = "Day";
    public const string DayItemFormat = "Day_{0:D2}";

    static readonly HostLocal<DailyBonusRewardList?> tablePerHost = new(() => default);
    static ref DailyBonusRewardList? table => ref tablePerHost.Value;

    /// <summary>The reward table, read once per run.</summary>
    public static DailyBonusRewardList Table => table ??= DailyBonusRewardList.Load();

    [RuntimeOnly] public int dayId;
    public int dayRewardInCoins = DailyBonusRewardList.Fallback.coins;
    public int dayRewardInDiamonds = DailyBonusRewardList.Fallback.diamonds;
    [RuntimeOnly] public GamePriceText[] priceInfos = Array.Empty<GamePriceText>();
    [RuntimeOnly] public LockHolder? lockHolder;

    protected internal override void Awake() => FindParts();

    void FindParts()
    {
        if (priceInfos.Length == 0) priceInfos = GetComponentsInChildren<GamePriceText>(true);
        lockHolder ??= GetComponentInChildren<LockHolder>(true);
    }

    public void SetBonusDetails(int dayId)
    {
        this.dayId = dayId;
        var reward = Table.RewardOf(dayId);
        dayRewardInCoins = reward.coins;
        dayRewardInDiamonds = reward.diamonds;
        SetVisuals();
    }

    public void SetVisuals()
    {
        FindParts();
        if (Transform.Find(DayNumberPath)?.GameObject.GetComponent<Text>() is { } day)
            TextUtil.SetText(day, Localization.GetTerm(DayTerm) + " " + (dayId + 1).ToString(CultureInfo.InvariantCulture));
        ShowAmount(0, dayRewardInCoins);
        ShowAmount(1, dayRewardInDiamonds);
        SpreadShownRewards();
    }

    // The rewards a day pays share the card's width evenly, so a day of coins alone shows its coin in the middle.
    void SpreadShownRewards()
    {
        var shown = new List<RectTransform>(priceInfos.Length);
        foreach (var price in priceInfos)
            if (price.Transform.Parent is RectTransform reward && reward.GameObject.ActiveSelf) shown.Add(reward);
        for (int i = 0; i < shown.Count; i++)
        {
            var reward = shown[i];
            float x = (i - (shown.Count - 1) / 2f) * reward.SizeDelta.X;
            reward.AnchoredPosition = new System.Numerics.Vector2(x, reward.AnchoredPosition.Y);
        }
    }

    // The card writes the price texts itself; the object above a text goes with an amount of 0.
    void ShowAmount(int widget, int amount)
    {
        if (widget >= priceInfos.Length) return;
        var price = priceInfos[widget];
        if (price.Text is { } text) text.Value = amount.ToString(CultureInfo.InvariantCulture);
        price.Transform.Parent?.GameObject.SetActive(amount > 0);
    }

    /// <summary>
    /// Pays the card: the claim date, the streak, both amounts (also a 0) and the goal counts in one store step,
    /// so a kill pays the day once or not yet; then the earn events.
    /// </summary>
    public void ClaimBonus()
    {
        var claimed = GoalServices.Clock.Now.ToBinary();
        RewardPayout.Pay([(MoneyType.Coin, dayRewardInCoins), (MoneyType.Diamond, dayRewardInDiamonds)],
            $"the daily bonus of day {dayId + 1}", () =>
            {
                SaveManager.SetDailyBonusDate(claimed);
                SaveManager.SetBonusIndex(dayId + 1);
                GeneralAchievementUpdateHelper.UpdateDailyBonusStreak();
                GeneralAchievementUpdateHelper.UpdateDailyBonusEarning(dayRewardInCoins);
                return true;
            });
        var item = string.Format(CultureInfo.InvariantCulture, DayItemFormat, dayId + 1);
        AnalyticsBroadcaster.LogEarnVirtualCurrency(AnalyticsVocabulary.Categories.DailyBonus, item, nameof(MoneyType.Coin), dayRewardInCoins);
        AnalyticsBroadcaster.LogEarnVirtualCurrency(AnalyticsVocabulary.Categories.DailyBonus, item, nameof(MoneyType.Diamond), dayRewardInDiamonds);
        DimOpacity(0.5f);
        SetAsCompleted();
        if (dayRewardInCoins > 0) CoinFlight.ToTopBar(Transform.Position);
    }

    public void SetAsCompleted() { FindParts(); lockHolder?.SetCompletedTheItem(); }
    public void Unlock() { FindParts(); lockHolder?.UnlockTheItem(); }
    public void Lock() { FindParts(); lockHolder?.LockTheItem(); }

    public void DimOpacity(float opacity) => OpacitySetter.SetAlphaInChildren(GameObject, opacity);
}
