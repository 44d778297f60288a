using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Services;

/// <summary>Pays rewards into the wallet: through the top bar when the scene has one (its counters count up), else straight to the save.</summary>
public static class RewardPayout
{
    public static void Pay(MoneyType type, int amount)
    {
        if (TopMenuManager.Instance is { } bar)
        {
            bar.AddAndSaveMoney(type, amount);
            return;
        }
        var saved = type switch
        {
            MoneyType.Coin => SaveManager.AddCoins(amount),
            MoneyType.Diamond => SaveManager.AddDiamonds(amount),
            _ => SaveManager.AddTickets(amount),
        };
        if (!saved) Log.Error($"RewardPayout: {amount} {type} could not be saved");
    }

    /// <summary>A claimed goal's rewards, in their order: each paid, then its earn event and its collected event.</summary>
    public static void PayGoal(Dictionary<MoneyType, int> rewards, string category, string goalId, string collectedEvent)
    {
        foreach (var (type, amount) in rewards)
        {
            Pay(type, amount);
            AnalyticsBroadcaster.LogEarnVirtualCurrency(category, goalId, type.ToString(), amount);
            AnalyticsBroadcaster.LogCustomEvent(collectedEvent, goalId, 1);
        }
    }
}
