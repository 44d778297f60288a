using System.Collections;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.UI;

/// <summary>
/// The daily login bonus of the main menu: once per calendar day the popup "DailyBonusMenu" shows the streak's
/// cards and, a second later, pays today's by itself; then the reminder for the next evening is scheduled.
/// </summary>
public class DailyBonusManager : Component
{
    public const string PopupName = "DailyBonusMenu";
    public const float ClaimDelaySeconds = 1f;
    /// <summary>How long the popup waits for another screen change to end before it opens anyway.</summary>
    public const float OpenWaitSeconds = 3f;

    [RuntimeOnly] public DateTime prevTime;
    [RuntimeOnly] public List<DailyBonus> dailyBonusses = new();
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public Routine? popupRoutine;

    protected internal override void Awake()
    {
        menuSystem = GetComponent<MenuSystem>();
        var container = GetComponentInChildren<DailyBonusContainer>(true);
        dailyBonusses = container == null ? new() : container.GetComponentsInChildren<DailyBonus>(true).ToList();
    }

    protected internal override void Start()
    {
        if (!PassesStartGate()) return;
        if (dailyBonusses.Count < 2)
        {
            Log.Error($"DailyBonusManager: {dailyBonusses.Count} day cards under the container, at least 2 are needed; no bonus today");
            return;
        }
        popupRoutine = StartRoutine(InitializeBonusses());
    }

    static IGoalClock Clock => GoalServices.Clock;

    /// <summary>
    /// First run over, a time known, not the first open of the installation, and a card due. The first-run
    /// guidance that sets the tutorial flag is not in the game yet, so the first trip into the first level
    /// stands in for it.
    /// </summary>
    public bool PassesStartGate()
    {
        if (!SaveManager.GetTutorialDone() && !SaveManager.GetFirstOpen()) return false;
        if (Clock.GetTheTime() == null) return false;
        if (CommonVariables.Instance?.IsFirstOpen ?? false) return false;
        return CheckBonusSuitability(Clock.GetTheTime() ?? Clock.Now);
    }

    /// <summary>The developer panel's minutes mode, when it is on with a positive number of minutes.</summary>
    static int? MinutesMode()
    {
        if (DeveloperSwitches.Options is not { EnableDailyBonusCheat: true } options) return null;
        if (options.EarnDailyBonusInMinutes > 0) return options.EarnDailyBonusInMinutes;
        Log.Warning("DailyBonusManager: The minutes mode is on with no minutes; the bonus follows the calendar");
        return null;
    }

    /// <summary>True when a card is due now; a missed day resets the streak in the save.</summary>
    public bool CheckBonusSuitability(DateTime currentTime)
    {
        prevTime = DailyRewardRules.NotAfter(DailyRewardRules.ReadDate(SaveManager.GetDailyBonusDate(), "the daily bonus"), currentTime,
            "the daily bonus", at => SaveManager.SetDailyBonusDate(at.ToBinary()));
        var minutes = MinutesMode();
        var check = DailyBonusStreak.Check(prevTime, currentTime, minutes);
        if (check == DailyBonusCheck.Reset)
        {
            SaveManager.SetDailyBonusDate(DailyBonusStreak.ResetStamp(currentTime, minutes).ToBinary());
            SaveManager.SetBonusIndex(0);
        }
        return check != DailyBonusCheck.NotDue;
    }

    IEnumerator InitializeBonusses()
    {
        yield return Wait.EndOfFrame;
        var t0 = GameTime.RealElapsed;
        while (menuSystem is { menuChangeLock: true } && GameTime.RealElapsed - t0 < OpenWaitSeconds) yield return null;
        ActivateAvailableBonus(Math.Max(0, SaveManager.GetBonusIndex()));
        yield return Wait.Seconds(ClaimDelaySeconds);
        dailyBonusses[1].ClaimBonus();
        if (ReminderAllowed()) yield return ScheduleDailyBonusNotification(Clock.Now);
    }

    static bool ReminderAllowed()
    {
        var switches = RewardServices.Switches;
        return switches.GetSwitch(GeneralConfig.SectionKey, LocalRemoteSwitches.Enabled) == true
            && switches.GetSwitch(GeneralConfig.SectionKey, LocalRemoteSwitches.DailyBonusPushEnabled) == true;
    }

    public void ActivateAvailableBonus(int index)
    {
        menuSystem ??= GetComponent<MenuSystem>();
        menuSystem?.ShowPopUp(PopupName);
        dailyBonusses[0].GameObject.SetActive(index > 0);
        CentreCards(index > 0);
        for (int i = 0; i < dailyBonusses.Count; i++)
        {
            var card = dailyBonusses[i];
            card.SetBonusDetails(index + i - 1);
            if (i == 0) { card.DimOpacity(0.5f); card.SetAsCompleted(); }
            else if (i == 1) { card.DimOpacity(1f); card.Unlock(); }
            else { card.DimOpacity(0.5f); card.Lock(); }
        }
    }

    // Without yesterday's card the row moves half a card to the left, so today's cards stay centred.
    void CentreCards(bool withYesterday)
    {
        if (dailyBonusses[0].Transform.Parent is not RectTransform row) return;
        if (dailyBonusses[0].Transform is not RectTransform first || dailyBonusses[1].Transform is not RectTransform second) return;
        float half = (second.AnchoredPosition.X - first.AnchoredPosition.X) / 2f;
        row.AnchoredPosition = new System.Numerics.Vector2(withYesterday ? 0f : -half, row.AnchoredPosition.Y);
    }

    /// <summary>Tags the device, deletes the last reminder in the background, posts the next and keeps its id.</summary>
    public IEnumerator ScheduleDailyBonusNotification(DateTime currentDate)
    {
        var post = DailyBonusReminder.Schedule(RewardServices.Push, currentDate, out _);
        if (post == null) yield break;
        while (!post.IsCompleted) yield return null;
        DailyBonusReminder.Finish(post);
    }
}
