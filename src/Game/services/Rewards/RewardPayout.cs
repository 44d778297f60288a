using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;

namespace Tavrin.Services;

/// <summary>
/// The one payout of every money type. The amounts, the lifetime coins and whatever marks the payment as made
/// (a claim date, a cleared spin, a claimed goal) go to the store in one step, so a kill pays all of it or none;
/// then the top bar of the scene, when there is one, counts up. A payment the disk refused is logged and never
/// answered as paid.
/// </summary>
public static class RewardPayout
{
    /// <summary>Pays one amount (coins also to the lifetime earnings); answers whether it reached the disk.</summary>
    public static bool Pay(MoneyType type, int amount) => Pay([(type, amount)], "reward") == WriteOutcome.Saved;

    /// <summary>
    /// Pays the amounts and runs the marks (the step's other writes) in the same store step; once it is written
    /// the top bar counts up. The marks may decline by answering false: then nothing is paid. Inside a larger step
    /// the payment joins it, and counts and logs when the whole has been written.
    /// </summary>
    public static WriteOutcome Pay(IReadOnlyList<(MoneyType Type, int Amount)> amounts, string what, Func<bool>? marks = null, bool lifetimeCoins = true) =>
        Pay(amounts, what, marks, lifetimeCoins, countUp: true);

    /// <summary>As <see cref="Pay(IReadOnlyList{ValueTuple{MoneyType,int}}, string, Func{bool}, bool)"/>, without touching the top bar.</summary>
    public static WriteOutcome Save(IReadOnlyList<(MoneyType Type, int Amount)> amounts, string what, Func<bool>? marks = null, bool lifetimeCoins = true) =>
        Pay(amounts, what, marks, lifetimeCoins, countUp: false);

    static WriteOutcome Pay(IReadOnlyList<(MoneyType Type, int Amount)> amounts, string what, Func<bool>? marks, bool lifetimeCoins, bool countUp) =>
        SaveManager.Together(() =>
        {
            foreach (var (type, amount) in amounts)
            {
                switch (type)
                {
                    case MoneyType.Coin:
                        SaveManager.AddCoins(amount);
                        if (lifetimeCoins) AddToLifetimeEarnings(amount);
                        break;
                    case MoneyType.Diamond: SaveManager.AddDiamonds(amount); break;
                    default: SaveManager.AddTickets(amount); break;
                }
            }
            SaveManager.WhenDone(outcome => Done(outcome, amounts, what, countUp));
            return marks?.Invoke() ?? true;
        });

    static void Done(WriteOutcome outcome, IReadOnlyList<(MoneyType Type, int Amount)> amounts, string what, bool countUp)
    {
        var paid = string.Join(", ", amounts.Select(a => $"{a.Amount} {a.Type}"));
        if (outcome == WriteOutcome.Held)
            Log.Error($"RewardPayout: {what} ({paid}) could not be saved; it is kept in memory and saved once the disk takes it");
        else if (outcome == WriteOutcome.Refused)
            Log.Warning($"RewardPayout: {what} ({paid}) was not paid");
        if (outcome != WriteOutcome.Refused && countUp && TopMenuManager.Instance is { } bar)
            foreach (var type in amounts.Select(a => a.Type).Distinct()) bar.UpdateMoney(type);
    }

    /// <summary>Adds to the lifetime coins of the profile and saves it (inside the caller's step when there is one).</summary>
    public static void AddToLifetimeEarnings(int amount)
    {
        var common = CommonDataManager.Instance;
        var profile = common?.CommonProfileInfo ?? SaveManager.GetProfileInfo() ?? new ProfileInfo();
        profile.TotalEarnedCoins += amount;
        if (common != null) common.CommonProfileInfo = profile;
        SaveManager.SaveProfileInfo(profile);
    }

    /// <summary>A claimed goal's rewards, in their order, in one step with the goal's claim; then each earn event and its collected event.</summary>
    public static WriteOutcome PayGoal(Dictionary<MoneyType, int> rewards, string category, string goalId, string collectedEvent, Func<bool>? claim = null)
    {
        var outcome = Pay([.. rewards.Select(r => (r.Key, r.Value))], $"the rewards of {category} {goalId}", claim);
        if (outcome == WriteOutcome.Refused) return outcome;
        foreach (var (type, amount) in rewards)
        {
            AnalyticsBroadcaster.LogEarnVirtualCurrency(category, goalId, type.ToString(), amount);
            AnalyticsBroadcaster.LogCustomEvent(collectedEvent, goalId, 1);
        }
        return outcome;
    }
}
