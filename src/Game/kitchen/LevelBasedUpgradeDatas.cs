/*
 * Turns the saved interior upgrade levels into three bonus totals that can be read until the next
 * UpgradeDatas call. Each interior adds the detail value of its current level to the total its
 * item type name points to.
 */
using Tavrin.Core;

namespace Tavrin.Kitchen;

/// <summary>The interior bonuses of the running level, summed from the interiors' upgrade levels.</summary>
public class LevelBasedUpgradeDatas
{
    int customerWaitingTimeUpg;
    int levelTimeUpg;
    int tipAmountUpg;

    public int CustomerWaitingTimeUpg => customerWaitingTimeUpg;
    public int LevelTimeUpg => levelTimeUpg;
    public int TipAmountUpg => tipAmountUpg;

    public void UpgradeDatas(DataManager? data)
    {
        // Zeroing first keeps a repeated call from adding twice, and leaves zeros when data is
        // missing.
        customerWaitingTimeUpg = levelTimeUpg = tipAmountUpg = 0;
        var rows = data?.InteriorInfoList?.InteriorInfos;
        var values = data?.UpgradeInfo?.UpgradeValues;
        if (rows == null || values == null) return;
        foreach (var row in rows)
        {
            if (row == null) continue;
            var name = row.ItemType.ToString();
            int level = values.TryGetValue(name, out var v) ? v : 0;
            // Levels count from 1 but the list from 0: level 3 reads FirstDetail[2]. Level 0, or
            // one past the list, adds nothing.
            if (level <= 0 || row.FirstDetail == null || level - 1 >= row.FirstDetail.Count) continue;
            int bonus = row.FirstDetail[level - 1];
            if (name.Contains("CustomerTime", StringComparison.Ordinal)) customerWaitingTimeUpg += bonus;
            else if (name.Contains("LevelTime", StringComparison.Ordinal)) levelTimeUpg += bonus;
            else if (name.Contains("TipAmount", StringComparison.Ordinal)) tipAmountUpg += bonus;
        }
    }
}
