using System.Collections;
using System.Globalization;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// Shows the time left to an end date, once a second: "CountDownTimer_DaysLeft" while a whole day or more
/// remains, HH:MM:SS below that. Each tick reads the clock again, so the count neither drifts nor stops while
/// the game is paused. Runs while enabled and starts over when the application regains focus.
/// </summary>
public class CountDownTimer : Component
{
    public const string DaysLeftTerm = "CountDownTimer_DaysLeft";
    public const float RetrySeconds = 30f;

    /// <summary>Where the timer reads the current time; null means no time is available yet.</summary>
    static readonly Platform.HostLocal<Func<DateTime?>> ClockPerHost = new(() => GameClock);
    public static ref Func<DateTime?> Clock => ref ClockPerHost.Value;

    // The device's checked time until the goals' clock (the game's one clock) takes over, so a count-down ends
    // when the rule it shows says it does.
    static DateTime? GameClock() => Core.InternetTimeValidator.GetTheTime();

    public Text? timerText;
    [RuntimeOnly] public DateTime endTime;
    Routine? countDownRoutine;
    Action? onCountDownFinish;
    Action? onCountDownTick;
    public Slider? slider;
    public bool isInterior;
    [RuntimeOnly] public bool controlDiamondPrice;
    [RuntimeOnly] public double totalSeconds;

    public bool IsRunning => countDownRoutine is { IsDone: false };

    protected internal override void OnEnable()
    {
        controlDiamondPrice = true;
        StartTimer();
    }

    protected internal override void OnDisable() => StopTimer();

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus || !IsActiveAndEnabled) return;
        StopTimer();
        StartTimer();
    }

    public void SetEndDate(DateTime end) => endTime = end;

    public void AddOnCountDownFinishAction(Action action) => onCountDownFinish = action;
    public void AddOnCountDownTickAction(Action action) => onCountDownTick = action;

    /// <summary>Starts counting (a count already running is stopped first).</summary>
    public void StartTimer()
    {
        StopRoutine(countDownRoutine);
        countDownRoutine = null;
        SetTextShown(false);
        if (!IsActiveAndEnabled) return;
        SetTextShown(true);
        countDownRoutine = StartRoutine(CountDown());
    }

    public void StopTimer()
    {
        StopRoutine(countDownRoutine);
        countDownRoutine = null;
        SetTextShown(false);
    }

    void SetTextShown(bool shown)
    {
        if (timerText.IsAlive() && timerText!.GameObject != GameObject) timerText.GameObject.SetActive(shown);
        else if (timerText.IsAlive()) timerText!.Enabled = shown;
    }

    IEnumerator CountDown()
    {
        DateTime? now;
        while ((now = Clock()) == null) yield return Wait.RealSeconds(RetrySeconds);
        totalSeconds = (endTime - now.Value).TotalSeconds;
        while (totalSeconds > 0)
        {
            if (timerText != null) TextUtil.SetText(timerText, Format(TimeSpan.FromSeconds(totalSeconds)));
            if (isInterior && slider != null && TimeSpan.FromSeconds(totalSeconds).TotalDays < 1) slider.Value += 1;
            onCountDownTick?.Invoke();
            yield return Wait.RealSeconds(1f);
            var next = Clock();
            // Without a time, count the second ourselves.
            totalSeconds = next is { } n ? (endTime - n).TotalSeconds : totalSeconds - 1;
        }
        onCountDownFinish?.Invoke();
    }

    /// <summary>The text for a time left: whole days while at least one remains, else hours, minutes and seconds (seconds rounded up).</summary>
    public static string Format(TimeSpan left)
    {
        var seconds = (long)Math.Ceiling(left.TotalSeconds - 1e-6);
        if (seconds >= 86400)
            return Localization.ApplyPlaceholders(Localization.GetTerm(DaysLeftTerm), seconds / 86400);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds / 60 % 60, seconds % 60);
    }

    /// <summary>
    /// How long something lasts, as a player reads it in their language: "45 s", "30 min", "2 min 30 s",
    /// "1 h", "1 h 30 min" (minutes rounded up once it takes an hour). Nothing at all is "0 s".
    /// </summary>
    public static string Duration(int seconds)
    {
        seconds = Math.Max(0, seconds);
        if (seconds < 60) return Localization.Format("Duration_Seconds", seconds);
        if (seconds < 3600)
            return seconds % 60 == 0 ? Localization.Format("Duration_Minutes", seconds / 60)
                : Localization.Format("Duration_MinutesSeconds", seconds / 60, seconds % 60);
        int minutes = (seconds + 59) / 60;
        return minutes % 60 == 0 ? Localization.Format("Duration_Hours", minutes / 60)
            : Localization.Format("Duration_HoursMinutes", minutes / 60, minutes % 60);
    }
}
