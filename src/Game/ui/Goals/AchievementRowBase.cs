using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.UI;

/// <summary>An achievement row: its definition's rewards and description, its progress, and the claim that pays it.</summary>
public abstract class AchievementRowBase : GoalRowUI
{
    /// <summary>Item category of the earn events of a claim.</summary>
    protected abstract string Category { get; }
    /// <summary>The custom event sent once per paid money type.</summary>
    protected abstract string CollectedEvent { get; }

    public void SetInfo(Achievement achievement, GoalManager manager, GoalList? definitions)
    {
        FindParts();
        var definition = definitions?.GetAchievementByID(achievement.id ?? "");
        ShowRewards(definition);
        if (descriptionText != null) TextUtil.SetText(descriptionText, definition?.GetMessage() ?? achievement.id ?? "");
    }

    public virtual void SetButton(Achievement achievement, GoalManager manager)
    {
        ShowProgress(achievement);
        claimButton?.OnClick.AddListener(() => ClaimClick(achievement, manager));
    }

    void ClaimClick(Achievement achievement, GoalManager manager)
    {
        if (claimButton == null || !claimButton.Interactable) return;
        claimButton.Interactable = false;
        BeforeClaim();
        if (ClaimReward(achievement, manager)) AfterClaim();
    }

    protected virtual void BeforeClaim() { }
    protected virtual void AfterClaim() { }

    /// <summary>Marks the achievement claimed, saves, and pays each reward with its two events. False when the claim was refused.</summary>
    public bool ClaimReward(Achievement achievement, GoalManager manager)
    {
        Dictionary<MoneyType, int> rewards;
        try { rewards = manager.ClaimReward(achievement.id ?? ""); }
        catch (ArgumentException e)
        {
            Log.Error($"{GetType().Name}: {e.Message}");
            return false;
        }
        // The claimed mark and the rewards are one store step: a kill pays the goal once or leaves it claimable.
        return RewardPayout.PayGoal(rewards, Category, achievement.id ?? "", CollectedEvent,
            () => { manager.SaveAchievements(); return true; }) != WriteOutcome.Refused;
    }
}
