using Tavrin.Core;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>
/// The login streak's rewards by day index ("Data/Common/DailyBonusRewardList"): row d pays day d + 1, and
/// the last row pays every later day.
/// </summary>
public class DailyBonusRewardList
{
    public const string Table = "DailyBonusRewardList";

    /// <summary>What a card pays when the table cannot be read.</summary>
    public static readonly DailyBonusReward Fallback = new() { coins = 500, diamonds = 1 };

    public List<DailyBonusReward> days = new();

    public DailyBonusReward RewardOf(int dayIndex)
    {
        if (days.Count == 0) return Fallback;
        return days[Math.Clamp(dayIndex, 0, days.Count - 1)];
    }

    /// <summary>The authored table; a missing, broken or empty one is logged and every day pays the fallback.</summary>
    public static DailyBonusRewardList Load()
    {
        var list = ContentTables.LoadCommonTable<DailyBonusRewardList>(Table);
        if (list is { days.Count: > 0 }) return list;
        Log.Error($"DailyBonusRewardList: No readable rows in Data/Common/{Table}; every day pays {Fallback.coins} coins and {Fallback.diamonds} diamond");
        return new DailyBonusRewardList();
    }
}
