namespace Tavrin.Online;

/// <summary>The daily-bonus streak as the cloud document carries it: the date as Unix seconds and the day index.</summary>
public class DailyBonusInfo
{
    public long bonusEpochTime;
    public int bonusIndex;

    public DailyBonusInfo() { }

    public DailyBonusInfo(long bonusEpochTime, int bonusIndex)
    {
        this.bonusEpochTime = bonusEpochTime;
        this.bonusIndex = bonusIndex;
    }
}

/// <summary>One goal as the cloud document carries it: only its id, value, event key and status.</summary>
public class CloudAchievement
{
    public string id = "";
    public int currentValue;
    public string key = "";
    /// <summary>0 unaccomplished, 1 accomplished, 2 claimed.</summary>
    public int status;
}

/// <summary>A goal list as the cloud document carries it.</summary>
public class CloudAchievementList
{
    public List<CloudAchievement> data = new();
}
