using System.Collections;
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>
/// The fortune wheel's screen: coin spins (each button its price and multiplier) and a free spin for a watched video
/// once every 45 minutes, with a count-down until the next. Every button rests while the wheel turns.
/// </summary>
public class FortuneWheelMenu : MenuScreen
{
    public const string NoCoinsPopup = "NoCoinsPopupMenu";
    public const int VideoSpinCost = 500;

    public int delayInMinutes = 45;
    public Text? remaningTimeText;
    public Button? watchVideoButton;
    public PopUpMenu? noVideoPopup;
    public FortuneWheelRotater? rotater;
    [RuntimeOnly] public RotateButton[] rotateButtons = Array.Empty<RotateButton>();

    Routine? countdown;
    bool wired;

    protected internal override void Awake()
    {
        base.Awake();
        rotateButtons = GetComponentsInChildren<RotateButton>(true);
        if (rotater != null) rotater.OnStopRotation = RefreshVideoButton;
        foreach (var rb in rotateButtons)
        {
            if (rb.costText != null) rb.costText.Value = rb.coinCost.ToString(CultureInfo.InvariantCulture);
            var r = rb;
            if (rotater != null) rotater.OnStopRotation += () => SetButtonInteractable(r.Button, true);
            r.Button?.OnClick.AddListener(() => SpinForCoin(r.coinCost, r.multiplier));
        }
        watchVideoButton?.OnClick.AddListener(SpinForVideo);
        wired = true;
    }

    protected internal override void OnEnable()
    {
        // Shown again while the wheel still turns: the buttons stay at rest until it stops.
        if (wired && rotater is { IsSpinning: false }) rotater.OnStopRotation?.Invoke();
    }

    static DateTime Now => FortuneWheelRotater.Clock();

    static DateTime LastVideoSpin()
    {
        var raw = SaveManager.GetLastFortuneWheelTime();
        try { return raw == 0 ? DateTime.MinValue : DateTime.FromBinary(raw); }
        catch (ArgumentException) { return DateTime.MinValue; }
    }

    public void SpinForCoin(int rotationCost, int multiplier)
    {
        if (rotater == null || rotater.IsSpinning) return;
        if (!SaveManager.HasSufficientCoins(rotationCost))
        {
            GetComponentInParent<MenuSystem>()?.ShowPopUp(NoCoinsPopup);
            return;
        }
        // The coins, the goal counts and the decided spin are one store step: a kill takes the price with the spin saved, or neither.
        var spun = rotater.SpinTheWheel(rotationCost, multiplier, () =>
        {
            if (!SaveManager.DecreaseCoins(rotationCost)) return false;
            GeneralAchievementUpdateHelper.UpdateFortuneWheel();
            MissionUpdateHelper.UpdateFortuneWheel();
            return true;
        });
        TopMenuManager.Instance?.UpdateMoney(MoneyType.Coin);
        if (!spun)
        {
            Log.Warning($"FortuneWheelMenu: the spin's price of {rotationCost} coins could not be taken; no spin");
            return;
        }
        AnalyticsBroadcaster.LogSpendVirtualCurrency("Fortune_Wheel", rotationCost.ToString(CultureInfo.InvariantCulture) + "_Pricing", "Coin", rotationCost);
        SetAllButtonsInteractable(false);
    }

    public void SpinForVideo()
    {
        if (rotater == null || rotater.IsSpinning) return;
        SetAllButtonsInteractable(false);
        if (Ads.IsReady(Ads.ShowAdSourceType.FortuneWheel))
        {
            Ads.ShowRewardedAdOnce(Ads.ShowAdSourceType.FortuneWheel, OnAdsResult);
            return;
        }
        if (noVideoPopup != null) GetComponentInParent<MenuSystem>()?.ShowPopUp(noVideoPopup);
        rotater.OnStopRotation?.Invoke();
        OnAdsFailAnalytics();
    }

    public static void OnAdsFailAnalytics() => Ads.LogVideoNotReady("FortuneWheel");

    public void OnAdsResult(Ads.ShowAdsResult result)
    {
        if (IsDestroyed || rotater == null) return;
        if (result != Ads.ShowAdsResult.Completed)
        {
            SetAllButtonsInteractable(true);
            RefreshVideoButton();
            return;
        }
        AnalyticsBroadcaster.LogCustomEvent("Watch_Video", "Fortune_Wheel", 1);
        rotater.SpinTheWheel(VideoSpinCost, 1, () =>
        {
            SaveManager.SetLastFortuneWheelTime(Now);
            GeneralAchievementUpdateHelper.UpdateFortuneWheel();
            MissionUpdateHelper.UpdateFortuneWheel();
            return true;
        });
        SetAllButtonsInteractable(false);
    }

    /// <summary>The video spin is open once more than the delay has passed since the last one; until then a count-down shows.</summary>
    public void RefreshVideoButton()
    {
        var now = Now;
        var last = LastVideoSpin();
        if (last > now)
        {
            // Spun while the clock was ahead (or the clock went back): the spin counts as taken now, so the
            // wait is never longer than its own delay.
            Log.Warning($"FortuneWheelMenu: The last video spin is dated {last:O}, after now ({now:O}); it counts as taken now");
            SaveManager.SetLastFortuneWheelTime(now);
            last = now;
        }
        var since = now - last;
        if (since.TotalMinutes > delayInMinutes)
        {
            remaningTimeText?.GameObject.SetActive(false);
            SetButtonInteractable(watchVideoButton, true);
            return;
        }
        remaningTimeText?.GameObject.SetActive(true);
        SetButtonInteractable(watchVideoButton, false);
        StartCountdown(delayInMinutes * 60 - since.TotalSeconds);
    }

    /// <summary>Counts the seconds down on the text; one count-down at a time.</summary>
    public void StartCountdown(double remaningSeconds)
    {
        if (countdown != null) StopRoutine(countdown);
        countdown = StartRoutine(Countdown(remaningSeconds));
    }

    // At least one tick before looking again: with the time exactly up, looking again at once would not end.
    IEnumerator Countdown(double seconds)
    {
        do
        {
            if (remaningTimeText != null) remaningTimeText.Value = Format(seconds);
            yield return Wait.Seconds(1f);
            seconds -= 1;
        } while (seconds > 0);
        countdown = null;
        RefreshVideoButton();
    }

    public static string Format(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Ceiling(seconds)));
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    public static void SetButtonInteractable(Button? button, bool on) => OpacitySetter.SetInteractable(button, on);

    public void SetAllButtonsInteractable(bool on)
    {
        SetButtonInteractable(watchVideoButton, on);
        foreach (var rb in rotateButtons) SetButtonInteractable(rb.Button, on);
    }
}
