/*
 * Both arrays have one slot per map, sized by CommonDataManager.TOTAL_MAP_COUNT unless a count is
 * passed.
 */
namespace Tavrin.Core;

/// <summary>The player's progress over all maps, saved under "ProgressInfo".</summary>
public class ProgressInfo
{
    public int[] CompletedLevelCounts;
    public int[] TotalStarCounts;
    /// <summary>
    /// Defaults to the local time at which the object is constructed.
    /// </summary>
    public DateTime appStartDate = DateTime.Now;
    public int PlayCountForExp;
    public string ReferrerID = "";
    public bool isPurchaser;

    public ProgressInfo() : this(CommonDataManager.TOTAL_MAP_COUNT) { }

    public ProgressInfo(int mapCount)
    {
        CompletedLevelCounts = new int[mapCount];
        TotalStarCounts = new int[mapCount];
    }
}
