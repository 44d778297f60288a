using Tavrin.Platform.Diagnostics;

namespace Tavrin.Goals;

/// <summary>The calendar rules of the daily rewards: a reward taken on one day is due again from the next midnight.</summary>
public static class DailyRewardRules
{
    /// <summary>The midnight that starts the day after the last claim.</summary>
    public static DateTime DueFrom(DateTime lastClaim) => lastClaim == DateTime.MinValue ? DateTime.MinValue : lastClaim.Date.AddDays(1);

    public static bool IsDue(DateTime lastClaim, DateTime now) => now >= DueFrom(lastClaim);

    /// <summary>
    /// A claim dated after now (taken while the clock was ahead) counts as taken now, and is saved so through
    /// <paramref name="rewrite"/>: the reward is due from the next midnight, not from the day the clock showed.
    /// </summary>
    public static DateTime NotAfter(DateTime lastClaim, DateTime now, string what, Action<DateTime> rewrite)
    {
        if (lastClaim <= now) return lastClaim;
        Log.Warning($"DailyRewardRules: {what} was claimed at {lastClaim:O}, after now ({now:O}): the clock was ahead; it counts as claimed now");
        rewrite(now);
        return now;
    }

    /// <summary>
    /// A saved date-time value: 0 (never written) is the earliest date; a value that is no date is logged and
    /// read as the earliest date as well, so the reward it guards is due rather than lost.
    /// </summary>
    public static DateTime ReadDate(long saved, string what)
    {
        if (saved == 0) return DateTime.MinValue;
        try { return DateTime.FromBinary(saved); }
        catch (ArgumentException)
        {
            Log.Warning($"DailyRewardRules: The saved date of {what} ({saved}) is not a date; read as never claimed");
            return DateTime.MinValue;
        }
    }
}
