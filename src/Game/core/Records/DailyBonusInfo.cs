using System.Text.Json.Serialization;

namespace Tavrin.Core;

/// <summary>The daily bonus streak as the cloud copy carries it: the last claim in Unix seconds and the next day's index.</summary>
public class DailyBonusInfo
{
    [JsonPropertyName("bDate")] public long bonusEpochTime { get; set; }
    [JsonPropertyName("bIndx")] public int bonusIndex { get; set; }

    public DailyBonusInfo() : this(DateTime.UtcNow, 0) { }

    public DailyBonusInfo(DateTime date, int index)
    {
        bonusEpochTime = EpochTimeConverter.ToUnixTime(date);
        bonusIndex = index;
    }

    /// <summary>As the cloud document carries it: the date in Unix seconds.</summary>
    public DailyBonusInfo(long bonusEpochTime, int bonusIndex)
    {
        this.bonusEpochTime = bonusEpochTime;
        this.bonusIndex = bonusIndex;
    }
}
