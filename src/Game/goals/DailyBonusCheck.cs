namespace Tavrin.Goals;

/// <summary>What the daily login bonus check found.</summary>
public enum DailyBonusCheck
{
    /// <summary>Claimed today already (or the clock is before the last claim): nothing is due.</summary>
    NotDue,
    /// <summary>The next card of the streak is due.</summary>
    Continue,
    /// <summary>A day was missed: the streak starts again at the first card, which is due.</summary>
    Reset,
}
