using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Goals;

/// <summary>
/// The one clock and the one random source of the goal engine: every wait and every draw goes through them,
/// so a test can pin the time and the seed.
/// </summary>
public static class GoalServices
{
    sealed class DeviceClock : IGoalClock
    {
        public DateTime? GetTheTime() => InternetTimeValidator.GetTheTime();
        // The stamps are written on the checked time too, so a claim is dated by the clock its rules read.
        public DateTime Now => InternetTimeValidator.GetTheTime() ?? DateTime.Now;
    }

    static readonly HostLocal<IGoalClock> ClockPerHost = new(() => new DeviceClock());
    public static IGoalClock Clock { get => ClockPerHost.Value; private set => ClockPerHost.Value = value; }
    static readonly HostLocal<Random> RandomPerHost = new(() => new());
    public static Random Random { get => RandomPerHost.Value; private set => RandomPerHost.Value = value; }

    /// <summary>Puts a clock and a source of draws in place; null puts back the device clock or an unseeded source.</summary>
    public static void Use(IGoalClock? clock, Random? random)
    {
        Clock = clock ?? new DeviceClock();
        Random = random ?? new Random();
        var used = Clock;
        Services.CountDownTimer.Clock = () => used.GetTheTime();
    }

    public static void Use(IGoalClock? clock, int seed) => Use(clock, new Random(seed));
}
