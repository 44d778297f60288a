using System.Globalization;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>Rules of the level-data checker that look at a map's tables without a scene.</summary>
public static class LevelDataRules
{
    public const int UpgradeLevels = 4;

    /// <summary>
    /// Every tap board kind needs a tap count of at least 1 at each of the four upgrade levels: a missing or zero
    /// count would leave the board without a way to finish. Answers one error line per fault.
    /// </summary>
    public static List<string> CheckTapCounts(int mapNumber, SlotInfoList? slots)
    {
        var errors = new List<string>();
        foreach (var row in slots?.SlotInfos ?? new List<SlotInfo>())
        {
            if (row == null || !IsTapBoard(row.SlotType)) continue;
            for (int level = 1; level <= UpgradeLevels; level++)
            {
                if (row.FirstDetail != null && level - 1 < row.FirstDetail.Count && row.FirstDetail[level - 1] >= 1) continue;
                string found = row.FirstDetail == null || level - 1 >= row.FirstDetail.Count ? "missing"
                    : row.FirstDetail[level - 1].ToString(CultureInfo.InvariantCulture);
                errors.Add(string.Format(CultureInfo.InvariantCulture,
                    "Error: Map{0:D2} - {1} has no usable tap count at upgrade level {2} ({3}).", mapNumber, row.SlotType, level, found));
            }
        }
        return errors;
    }

    /// <summary>Runs the rule on a loaded map and logs each fault; answers whether the tables passed.</summary>
    public static bool LogTapCounts(DataManager data)
    {
        var errors = CheckTapCounts(data.MapNumber, data.SlotInfoList);
        foreach (var e in errors) Log.Error("LevelDataRules: " + e);
        return errors.Count == 0;
    }

    public static bool IsTapBoard(SlotType slot) => slot.ToString().StartsWith("TapBoard", StringComparison.Ordinal);
}
