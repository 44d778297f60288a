namespace Tavrin.Goals;

/// <summary>Where the goal engine reads the time.</summary>
public interface IGoalClock
{
    /// <summary>The checked current time; no value while none is known (nothing waits on the clock then).</summary>
    DateTime? GetTheTime();

    /// <summary>The device's local time, for the stamps the engine writes.</summary>
    DateTime Now { get; }
}
