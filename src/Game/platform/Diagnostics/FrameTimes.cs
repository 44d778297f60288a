using System.Diagnostics;

namespace Tavrin.Platform.Diagnostics;

/// <summary>
/// What each part of a frame cost. The engine times its phases, the UI times the draw list and the window
/// its painting; a frame closes when the next one begins. With <see cref="LogEnabled"/> (developer builds)
/// the worst frame of every few seconds is logged with the phase that took longest, so a stall shows
/// without a profiler.
/// </summary>
public static class FrameTimes
{
    public const double LogPeriodSeconds = 5;
    static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    static readonly string[] PhaseNames =
        { "scene load", "pointer", "start", "update", "frame services", "routines", "destroy", "scene preparation", "draw list", "paint" };

    static readonly HostLocal<long[]> currentPerHost = new(() => new long[PhaseCount]);
    static long[] current => currentPerHost.Value;
    static readonly HostLocal<long[]> lastPerHost = new(() => new long[PhaseCount]);
    static long[] last => lastPerHost.Value;
    static readonly HostLocal<long[]> worstPerHost = new(() => new long[PhaseCount]);
    static long[] worst => worstPerHost.Value;
    static readonly HostLocal<long> worstTotalPerHost = new(() => -1);
    static ref long worstTotal => ref worstTotalPerHost.Value;
    static readonly HostLocal<int> framePerHost = new(() => 0), worstFramePerHost = new(() => 0);
    static ref int frame => ref framePerHost.Value;
    static ref int worstFrame => ref worstFramePerHost.Value;
    static readonly HostLocal<string?> currentLoadPerHost = new(() => null), worstLoadPerHost = new(() => null);
    static ref string? currentLoad => ref currentLoadPerHost.Value;
    static ref string? worstLoad => ref worstLoadPerHost.Value;
    static readonly HostLocal<long> periodStartPerHost = new(() => default);
    static ref long periodStart => ref periodStartPerHost.Value;
    static readonly HostLocal<bool> openPerHost = new(() => default);
    static ref bool open => ref openPerHost.Value;

    /// <summary>Logs the worst frame of each period; off unless a developer build turns it on.</summary>
    static readonly HostLocal<bool> LogEnabledPerHost = new(() => default);
    public static bool LogEnabled { get => LogEnabledPerHost.Value; set => LogEnabledPerHost.Value = value; }

    /// <summary>Frames closed so far.</summary>
    public static int FrameCount => frame;

    /// <summary>Milliseconds a phase took in the last closed frame.</summary>
    public static double LastMs(FramePhase phase) => Ms(last[(int)phase]);

    /// <summary>Milliseconds of the whole last closed frame (every timed phase).</summary>
    public static double LastTotalMs => Ms(Sum(last));

    /// <summary>Adds time to a phase of the frame in progress.</summary>
    public static void Add(FramePhase phase, long elapsedTicks)
    {
        current[(int)phase] += elapsedTicks;
        open = true;
    }

    /// <summary>Names the scene loaded this frame, for the log line.</summary>
    internal static void NoteSceneLoad(string name) => currentLoad = name;

    /// <summary>Closes the frame in progress (the engine calls it as the next frame starts).</summary>
    public static void EndFrame()
    {
        if (!open) return;
        open = false;
        frame++;
        Array.Copy(current, last, PhaseCount);
        Array.Clear(current);
        var total = Sum(last);
        if (total > worstTotal)
        {
            worstTotal = total;
            worstFrame = frame;
            worstLoad = currentLoad;
            Array.Copy(last, worst, PhaseCount);
        }
        currentLoad = null;
        var now = Stopwatch.GetTimestamp();
        if (periodStart == 0) periodStart = now;
        if (Stopwatch.GetElapsedTime(periodStart, now).TotalSeconds < LogPeriodSeconds) return;
        if (LogEnabled) Log.Info(WorstLine());
        periodStart = now;
        worstTotal = -1;
    }

    /// <summary>"FrameTimes: worst frame 182.0 ms (frame 301): scene load MainMenu 170.2 ms, update 6.1 ms, draw list 2.3 ms".</summary>
    internal static string WorstLine()
    {
        var order = Enumerable.Range(0, PhaseCount).Where(i => worst[i] > 0).OrderByDescending(i => worst[i]).Take(3);
        var parts = order.Select(i => $"{PhaseNames[i]}{(i == (int)FramePhase.SceneLoad && worstLoad != null ? " " + worstLoad : "")} {Ms(worst[i]):0.0} ms");
        return $"FrameTimes: worst frame {Ms(Math.Max(0, worstTotal)):0.0} ms (frame {worstFrame}): {string.Join(", ", parts)}";
    }

    static long Sum(long[] phases)
    {
        long s = 0;
        foreach (var p in phases) s += p;
        return s;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static void Reset()
    {
        Array.Clear(current); Array.Clear(last); Array.Clear(worst);
        worstTotal = -1; frame = worstFrame = 0;
        currentLoad = worstLoad = null;
        periodStart = 0;
        open = false;
        LogEnabled = false;
    }
}
