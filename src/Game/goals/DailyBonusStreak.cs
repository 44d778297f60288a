namespace Tavrin.Goals;

/// <summary>
/// The streak rule of the daily login bonus. By calendar day: the day after the last claim continues the
/// streak, a later day resets it. In the developer's minutes mode with M minutes: M to 2M minutes after
/// the last claim continue it, more reset it.
/// </summary>
public static class DailyBonusStreak
{
    public static DailyBonusCheck Check(DateTime lastClaim, DateTime now, int? minutesMode = null)
    {
        if (minutesMode is { } m)
        {
            var minutes = (now - lastClaim).TotalMinutes;
            if (minutes < m) return DailyBonusCheck.NotDue;
            return minutes <= 2.0 * m ? DailyBonusCheck.Continue : DailyBonusCheck.Reset;
        }
        var next = DailyRewardRules.DueFrom(lastClaim).Date;
        var today = now.Date;
        if (today == next) return DailyBonusCheck.Continue;
        return today > next ? DailyBonusCheck.Reset : DailyBonusCheck.NotDue;
    }

    /// <summary>The "last claim" a reset stores: one day (or M minutes) before the check, so the claim that follows overwrites it.</summary>
    public static DateTime ResetStamp(DateTime now, int? minutesMode = null) =>
        minutesMode is { } m ? now.AddMinutes(-m) : now.AddDays(-1);
}
