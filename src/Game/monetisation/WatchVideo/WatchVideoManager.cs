/*
 * Progress through the menu is two values, currentIndex and activationDate, loaded from the save
 * in Start and written back with a payout. Start gathers the rewards and buttons, CreateButtons
 * wires them up, and SetButtonActivations decides which button can be pressed. A press runs
 * WatchVideoAndGiveReward; a completed ad leads to OnAdsCompleted, which moves both values on,
 * pays and updates the main menu's badge. SetButtonActivations runs again after an ad's result and
 * when the countdown ends.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>
/// The watch-video menu: three rewards in turn (750 coins, 1000 coins, 5 diamonds), one video each. The next one
/// opens five minutes after a video, the first again a day after the last; a sequence left for a day starts over.
/// </summary>
public class WatchVideoManager : Component
{
    public const string LogTag = "WatchVideoManager";

    /// <summary>The device's local clock (tests set it).</summary>
    static readonly HostLocal<Func<DateTime>> ClockPerHost = new(() => () => DateTime.Now);
    public static Func<DateTime> Clock { get => ClockPerHost.Value; set => ClockPerHost.Value = value; }

    [RuntimeOnly] public List<CurrencyReward> rewardList = new();
    [RuntimeOnly] public List<WatchVideoButton> buttons = new();
    [RuntimeOnly] public int currentIndex;
    [RuntimeOnly] public DateTime activationDate;
    /// <summary>
    /// Minutes from a completed video to the next one in the sequence; the wait after the last
    /// button is a day instead.
    /// </summary>
    public int waitInterval = 5;
    public CountDownTimer? countDownTimer;
    public PopUpMenu? noVideoPopup;
    [RuntimeOnly] public WatchVideoMainButton? watchVideoMainButton;

    /// <summary>When the next video opens, as saved; never saved is the earliest date, so the first is open at once.</summary>
    public static DateTime SavedActivationDate()
    {
        var raw = SaveManager.GetWatchVideoDate();
        if (raw == 0) return DateTime.MinValue;
        // FromBinary throws ArgumentException for a number that holds no valid date. Uncaught, it
        // would also reach WatchVideoMainButton, which asks for this date every second.
        try { return DateTime.FromBinary(raw); }
        catch (ArgumentException)
        {
            Log.Warning($"WatchVideoManager: unreadable saved date {raw}; the first video is open");
            return DateTime.MinValue;
        }
    }

    protected internal override void Start()
    {
        watchVideoMainButton = GameObject.FindObjectOfType<WatchVideoMainButton>(true);
        countDownTimer ??= GetComponentInChildren<CountDownTimer>(true);
        activationDate = SavedActivationDate();
        currentIndex = SaveManager.GetWatchVideoIndex();
        // The two calls below read the date, index, rewards and buttons, so these are set first. A
        // button's place in the list picks its reward.
        rewardList = new List<CurrencyReward> { new(MoneyType.Coin, 750), new(MoneyType.Coin, 1000), new(MoneyType.Diamond, 5) };
        buttons = GetComponentsInChildren<WatchVideoButton>().ToList();
        CreateButtons();
        SetButtonActivations();
        countDownTimer?.AddOnCountDownFinishAction(SetButtonActivations);
    }

    /// <summary>
    /// Buttons beyond the last reward repeat it: with three rewards, index 4 becomes Math.Min(4, 2)
    /// = 2, the 5 diamonds. The list must not be empty, or the index would be -1.
    /// </summary>
    CurrencyReward RewardOf(int i) => rewardList[Math.Min(i, rewardList.Count - 1)];

    public void CreateButtons()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var reward = RewardOf(i);
            var b = buttons[i];
            var coin = reward.type == MoneyType.Coin;
            b.coinField?.SetActive(coin);
            b.diamondField?.SetActive(!coin);
            var text = coin ? b.coinText : b.diamondText;
            if (text != null) text.Value = reward.amount.ToString(CultureInfo.InvariantCulture);
            if (b.watchButton != null)
            {
                // Clearing first keeps one press from paying twice if the buttons are built again.
                b.watchButton.OnClick.RemoveAllListeners();
                // The loop shares one i among its lambdas, so each press needs its own copy; with
                // three buttons, i would be 3 by the time of a press.
                var index = i;
                b.watchButton.OnClick.AddListener(() => WatchVideoAndGiveReward(reward.type, reward.amount, index));
            }
            b.SetButtonActive(false, i < currentIndex);
        }
    }

    public void SetButtonActivations()
    {
        var now = Clock();
        // The sequence starts over a day after the next video opened, not a day after the last one
        // watched. With a video watched at 12:00 and the next open at 12:05, the index falls back
        // to 0 at 12:05 the following day. A saved index outside the reward list also becomes 0.
        if (currentIndex < 0 || currentIndex >= rewardList.Count || now >= activationDate.AddDays(1)) currentIndex = 0;
        // The ticks follow the index, also when it has just gone back to the start.
        for (int i = 0; i < buttons.Count; i++) buttons[i].SetButtonActive(false, i < currentIndex);
        if (now >= activationDate)
        {
            // All buttons were closed above, so this leaves at most one open.
            if (currentIndex < buttons.Count) buttons[currentIndex].SetButtonActive(true, false);
            countDownTimer?.StopTimer();
            countDownTimer?.GameObject.SetActive(false);
            return;
        }
        // Still waiting: every button stays closed and the timer counts down to activationDate,
        // when its finish action calls this method again.
        if (countDownTimer == null) return;
        countDownTimer.GameObject.SetActive(true);
        countDownTimer.SetEndDate(activationDate);
        countDownTimer.StartTimer();
    }

    public void WatchVideoAndGiveReward(MoneyType type, int amount, int index)
    {
        if (AdsManager.IsReady(AdsManager.ShowAdSourceType.WatchVideoMenu))
        {
            // Closes the button before the ad starts, so it can't be pressed again meanwhile, and
            // ticks it early. If the ad isn't completed, currentIndex has not moved, and
            // SetButtonActivations in the callback removes the tick and opens the button again.
            if (index < buttons.Count) buttons[index].SetButtonActive(false, true);
            AdsManager.ShowRewardedAdOnce(AdsManager.ShowAdSourceType.WatchVideoMenu, result =>
            {
                if (IsDestroyed) return;
                if (result == AdsManager.ShowAdsResult.Completed)
                {
                    AnalyticsBroadcaster.LogCustomEvent("Watch_Video", "Direct_Reward", 1);
                    AnalyticsBroadcaster.LogEarnVirtualCurrency("Watch_Video", string.Format(CultureInfo.InvariantCulture, "Button_{0:D2}", index), type.ToString(), amount);
                    OnAdsCompleted(type, amount, index);
                }
                else Log.Info($"{LogTag}: Failed to take Watch Video Reward");
                SetButtonActivations();
            });
            return;
        }
        if (noVideoPopup != null) GetComponentInParent<MenuSystem>()?.ShowPopUp(noVideoPopup);
        OnAdsFailAnalytics();
        SetButtonActivations();
    }

    public void OnAdsCompleted(MoneyType type, int amount, int index)
    {
        var now = Clock();
        // With three buttons and a video completed at 12:00, index 0 leads to index 1 at 12:05,
        // while index 2 leads back to index 0 at 12:00 the next day.
        if (index + 1 < buttons.Count)
        {
            currentIndex = index + 1;
            activationDate = now.AddMinutes(waitInterval);
        }
        else
        {
            currentIndex = 0;
            activationDate = now.AddDays(1);
        }
        // The reward and the next video's time in one store step: a kill pays this video once or not yet.
        var (next, nextIndex) = (activationDate.ToBinary(), currentIndex);
        RewardPayout.Pay([(type == MoneyType.Coin ? MoneyType.Coin : MoneyType.Diamond, amount)], $"the video reward {index + 1}", () =>
        {
            SaveManager.SetWatchVideoDate(next);
            SaveManager.SetWatchVideoIndex(nextIndex);
            return true;
        });
        // The new date lies ahead, so this hides the badge and stops the wiggle at once instead of
        // at the main button's next look.
        watchVideoMainButton?.SetNotification(activationDate);
    }

    public static void OnAdsFailAnalytics() => AdsManager.LogVideoNotReady("WatchVideo");
}
