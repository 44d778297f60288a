using System.Globalization;
using System.Text.Json.Nodes;
using Tavrin.Platform.Online;

namespace Tavrin.Online;

/// <summary>The leaderboard's arithmetic: the estimated place outside the listed top, and the period's end.</summary>
public static class LeaderboardMath
{
    public static readonly TimeSpan PeriodLength = TimeSpan.FromHours(3) + TimeSpan.FromDays(23);

    /// <summary>
    /// The place of an entry outside the listed top: count + listed − T + 35, T = own ÷ last listed × count,
    /// truncated. Kept inside what can be true: after the listed rows and not past the last entry. With no
    /// listed coins to compare with (no rows, or a last row of 0), the entry is placed last.
    /// </summary>
    public static int EstimatePlace(int count, int listedAmount, int ownCoins, int lastListedCoins)
    {
        int last = Math.Max(count, 1);
        if (lastListedCoins <= 0) return last;
        long t = (long)((double)ownCoins / lastListedCoins * count);
        long place = (long)count + listedAmount - t + 35;
        long first = Math.Min(listedAmount + 1L, last);
        return (int)Math.Clamp(place, first, last);
    }

    /// <summary>The end of the period: the reference milliseconds (truncated to seconds) plus 3 hours and 23 days, in UTC.</summary>
    public static DateTime PeriodEnd(long referenceMs) =>
        DateTime.UnixEpoch.AddSeconds(referenceMs / 1000).AddHours(3).AddDays(23);

    /// <summary>The period's reference time of the "CurrentTime" node: its first child as milliseconds (0 when it is not a number).</summary>
    public static long? ReferenceOf(DataSnapshot currentTime)
    {
        if (!currentTime.Exists) return null;
        foreach (var child in currentTime.Children)
        {
            var text = child.ValueAsText();
            return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var ms) ? ms : 0;
        }
        return null;
    }
}
