namespace Tavrin.Core;

/// <summary>Unix seconds, as the cloud document keeps dates.</summary>
public static class EpochTimeConverter
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, 0, DateTimeKind.Utc);

    public static DateTime FromUnixTime(long seconds) => UnixEpoch.AddSeconds(seconds);

    /// <summary>Seconds since the epoch, rounded half to even. An unspecified date counts as local.</summary>
    public static long ToUnixTime(DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Utc ? date : DateTime.SpecifyKind(date, DateTimeKind.Local).ToUniversalTime();
        return (long)Math.Round((utc - UnixEpoch).TotalSeconds, MidpointRounding.ToEven);
    }
}
