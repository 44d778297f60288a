using System.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// Notices the device clock being moved while the game runs: the wall clock is compared with a steady clock at
/// each look, and a difference that changed by more than a minute is a change of the clock (by that much).
/// Timed things started before the change keep counting on the clock they started by.
/// </summary>
public static class DeviceClockWatch
{
    public static readonly TimeSpan Tolerance = TimeSpan.FromMinutes(1);

    static readonly Platform.HostLocal<object> gatePerHost = new(() => new());
    static object gate => gatePerHost.Value;
    static readonly Platform.HostLocal<DateTime?> offsetPerHost = new(() => default);
    static ref DateTime? offset => ref offsetPerHost.Value;

    /// <summary>Test seams: the wall clock and the steady one.</summary>
    static readonly Platform.HostLocal<Func<DateTime>> WallNowPerHost = new(() => () => DateTime.Now);
    internal static ref Func<DateTime> WallNow => ref WallNowPerHost.Value;
    static readonly Platform.HostLocal<Func<TimeSpan>> SteadyPerHost = new(() => () => Stopwatch.GetElapsedTime(0));
    internal static ref Func<TimeSpan> Steady => ref SteadyPerHost.Value;

    internal static void Reset()
    {
        lock (gate) offset = null;
        WallNow = () => DateTime.Now;
        Steady = () => Stopwatch.GetElapsedTime(0);
    }

    /// <summary>How far the wall clock moved since the last look beyond the time that passed (zero when it did not).</summary>
    public static TimeSpan Poll()
    {
        var now = WallNow() - Steady();
        lock (gate)
        {
            if (offset is not { } before) { offset = now; return TimeSpan.Zero; }
            var jump = now - before;
            if (jump.Duration() <= Tolerance) return TimeSpan.Zero;
            offset = now;
            return jump;
        }
    }
}
