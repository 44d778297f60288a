namespace Tavrin.Core;

/// <summary>Case-insensitive enumeration parsing that never throws.</summary>
public static class EnumParser
{
    /// <summary>The value named by the text (any case, or its number); the default for empty, unknown or undefined text.</summary>
    public static T ToEnum<T>(string? text, T defaultValue) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return defaultValue;
        // Enum.TryParse also accepts numbers that name no value ("42"): those are not ours.
        return Enum.TryParse<T>(text, true, out var value) && Enum.IsDefined(value) ? value : defaultValue;
    }
}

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

/// <summary>In-place Fisher–Yates shuffle with one generator per process.</summary>
public static class ListShuffler
{
    static Random rng = new();

    internal static void UseGenerator(Random generator) => rng = generator;

    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
