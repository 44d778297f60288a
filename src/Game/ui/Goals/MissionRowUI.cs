using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// One mission slot in the mission tab: a mission with its source, rewards and progress, or an empty slot
/// waiting for its next mission with a count-down. A claim pays, empties the slot and starts its wait.
/// </summary>
public class MissionRowUI : GoalRowUI
{
    public const string WaitTerm = "WaitForMission";
    public const string GeneralTerm = "General";

    [RuntimeOnly] public Text? waitForNewMission, MapNameText;
    [RuntimeOnly] public CountDownTimer? countDownTimer;
    public int MissionTime = MissionManager.MissionMinutes;
    public Sprite? greenButton, grayButton;
    [RuntimeOnly] public string? missionId;

    protected override void FindParts()
    {
        base.FindParts();
        waitForNewMission ??= Part<Text>("WaitText");
        MapNameText ??= Part<Text>("Source");
        countDownTimer ??= Part<CountDownTimer>("CountDown");
    }

    static DateTime Now => GoalServices.Clock.Now;

    /// <summary>Fills the row for the slot's record (an empty slot or a mission of the manager's list).</summary>
    public void SetInfo(Achievement achievement, MissionManager manager, int slotIndex)
    {
        FindParts();
        missionId = achievement.id;
        if (achievement.id == Achievement.EmptyId)
        {
            SetWaiting(true);
            if (waitForNewMission?.Transform.Parent?.GameObject is { } parent) OpacitySetter.SetAlphaInChildren(parent, DimAlpha);
            var stamp = DailyRewardRules.ReadDate(SaveManager.GetMissionTime(slotIndex), "mission slot " + slotIndex);
            if (GoalServices.Clock.GetTheTime() is { } now && (now - stamp).TotalMinutes <= MissionTime)
                StartCountDown(stamp.AddMinutes(MissionTime), restoreControls: false);
            else countDownTimer?.GameObject.SetActive(false);
            return;
        }
        waitForNewMission?.GameObject.SetActive(false);
        countDownTimer?.GameObject.SetActive(false);
        var definition = manager.defaultAchievementList?.GetAchievementByID(achievement.id ?? "");
        ShowRewards(definition);
        if (descriptionText != null) TextUtil.SetText(descriptionText, definition?.GetMessage() ?? achievement.id ?? "");
        if (MapNameText != null) MapNameText.Value = Localization.GetTerm(SourceTerm(achievement.key));
    }

    /// <summary>The term naming a mission's source: "Map03Name" for a key "Map03_…", the general label otherwise.</summary>
    public static string SourceTerm(string? key)
    {
        key ??= "";
        int cut = key.IndexOf('_');
        var prefix = cut < 0 ? key : key[..cut];
        return prefix.Contains("Map", StringComparison.Ordinal) ? prefix + "Name" : GeneralTerm;
    }

    public void SetButton(Achievement achievement, MissionManager manager)
    {
        if (achievement.id == Achievement.EmptyId) return;
        ShowProgress(achievement);
        if (claimButton == null) return;
        var look = achievement.status == Achievement.Status.ACCOMPLISHED ? greenButton : grayButton;
        if (look != null && claimButton.GetComponent<Image>() is { } image) image.Sprite = look;
        claimButton.OnClick.AddListener(() => ClaimClick(achievement, manager));
    }

    // The waiting look: no rewards, no description, no button; the waiting text.
    void SetWaiting(bool waiting)
    {
        coinArea?.SetActive(!waiting);
        diamondArea?.SetActive(!waiting);
        descriptionText?.GameObject.SetActive(!waiting);
        MapNameText?.GameObject.SetActive(!waiting);
        claimButton?.GameObject.SetActive(!waiting);
        if (waitForNewMission != null)
        {
            waitForNewMission.GameObject.SetActive(waiting);
            if (waiting) TextUtil.SetText(waitForNewMission, Localization.GetTerm(WaitTerm));
        }
    }

    void ClaimClick(Achievement achievement, MissionManager manager)
    {
        if (claimButton == null || !claimButton.Interactable) return;
        claimButton.Interactable = false;
        SetWaiting(true);
        // The claim, its rewards and the emptied slot with its waiting time are one store step.
        var claimed = false;
        SaveManager.Together(() =>
        {
            if (!ClaimReward(achievement, manager)) return false;
            (MissionManager.Instance ?? manager).EmptyClaimedSlots(achievement.id ?? "");
            return claimed = true;
        });
        if (!claimed) return;
        StartCountDown(Now.AddMinutes(MissionTime), restoreControls: true);
    }

    /// <summary>
    /// Marks the mission claimed and pays each reward, in one store step with the saved goals; then the two
    /// events of each reward. False when the claim was refused.
    /// </summary>
    public bool ClaimReward(Achievement achievement, MissionManager manager)
    {
        Dictionary<MoneyType, int> rewards;
        try { rewards = manager.ClaimReward(achievement.id ?? ""); }
        catch (ArgumentException e)
        {
            Log.Error("MissionRowUI: " + e.Message);
            return false;
        }
        return RewardPayout.PayGoal(rewards, AnalyticsVocabulary.Categories.Mission, achievement.id ?? "", AnalyticsVocabulary.Events.MissionCollected,
            () => { manager.SaveAchievements(); return true; }) != WriteOutcome.Refused;
    }

    void StartCountDown(DateTime end, bool restoreControls)
    {
        if (countDownTimer == null) return;
        countDownTimer.SetEndDate(end);
        countDownTimer.GameObject.SetActive(true);
        countDownTimer.AddOnCountDownFinishAction(() =>
        {
            if (restoreControls)
            {
                SetWaiting(false);
                if (claimButton != null) claimButton.Interactable = true;
            }
            countDownTimer.GameObject.SetActive(false);
            RefillAndRebuild();
        });
        countDownTimer.StartTimer();
    }

    static void RefillAndRebuild()
    {
        if (MissionManager.Instance is { } missions)
        {
            missions.CheckAndFillMissionList();
            if (missions.GetAchievements() is { } slots) missions.SetDefaultList(slots);
        }
        GameObject.FindObjectOfType<MissionMenuUI>()?.OnShow();
    }
}
