using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>
/// What the game-wide achievements tab and a map's achievements screen share: the order of the rows and the
/// filling of the containers. Ready to claim first, then claimed (game-wide only), then in progress, the
/// nearest to done first and, at equal progress, the smaller reward first.
/// </summary>
public static class AchievementFamily
{
    public const int DiamondWorth = 1500;

    /// <summary>Coins plus 1500 per diamond of the definition's rewards.</summary>
    public static int RewardValue(Achievement? definition)
    {
        var rewards = GoalRowUI.SafeRewards(definition);
        return rewards.GetValueOrDefault(MoneyType.Coin) + DiamondWorth * rewards.GetValueOrDefault(MoneyType.Diamond);
    }

    /// <summary>The records in progress, by progress (highest first), then reward value (lowest first), else in record order.</summary>
    public static IEnumerable<Achievement> InProgressOrder(IEnumerable<Achievement> records, GoalList? definitions) =>
        records.Where(r => r.status == Achievement.Status.UNACCOMPLISHED)
            .OrderByDescending(GoalRowUI.Fraction)
            .ThenBy(r => RewardValue(definitions?.GetAchievementByID(r.id ?? "") ?? r));

    /// <summary>
    /// One row per record of the manager: the claimable ones in record order, the claimed ones (when there is a
    /// container for them) in record order, then the ones in progress sorted; each row shows its definition.
    /// </summary>
    public static void Fill(GoalManager manager, GoalList? definitions, GameObject? template,
        GameObject? claimContainer, GameObject? claimedContainer, GameObject? progressContainer)
    {
        var records = manager.GetAchievements();
        if (records == null || template == null) return;
        void Add(Achievement record, GameObject? container)
        {
            if (container == null) return;
            var row = GameObject.Instantiate(template, container.Transform);
            row.SetActive(true);
            var ui = row.GetComponent<AchievementRowBase>();
            ui?.SetInfo(record, manager, definitions);
            ui?.SetButton(record, manager);
        }
        foreach (var r in records.Where(r => r.status == Achievement.Status.ACCOMPLISHED)) Add(r, claimContainer);
        if (claimedContainer != null)
            foreach (var r in records.Where(r => r.status == Achievement.Status.CLAIMED)) Add(r, claimedContainer);
        foreach (var r in InProgressOrder(records, definitions)) Add(r, progressContainer);
    }
}
