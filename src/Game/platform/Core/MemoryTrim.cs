using System.Diagnostics;

namespace Tavrin.Platform;

/// <summary>
/// Gives back what loading left behind. A scene's load parses its files and builds its objects, and half of what
/// it allocates dies soon after, in the older generations; the game then allocates almost nothing per frame, so
/// no later collection ever comes to free it and the process keeps it resident (about 25 MB at a busy level). One
/// full, compacting collection after a scene's load returns it to the system: in a frame of its own while the
/// scene goes live under the last picture (see SceneManager), never in a frame the live scene plays.
/// </summary>
public static class MemoryTrim
{
    /// <summary>On in the window; tests and tools leave it off, where a full collection per scene load only slows them.</summary>
    static readonly HostLocal<bool> EnabledPerHost = new(() => default, keptOnReset: true);
    public static bool Enabled { get => EnabledPerHost.Value; set => EnabledPerHost.Value = value; }

    /// <summary>Milliseconds the last collection took (-1 before the first), for the benches.</summary>
    static readonly HostLocal<double> LastMsPerHost = new(() => -1, keptOnReset: true);
    public static double LastMs { get => LastMsPerHost.Value; private set => LastMsPerHost.Value = value; }

    /// <summary>Collections made in this run.</summary>
    static readonly HostLocal<int> CountPerHost = new(() => default, keptOnReset: true);
    public static int Count { get => CountPerHost.Value; private set => CountPerHost.Value = value; }

    public static void AfterLoad()
    {
        if (!Enabled) return;
        var start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Count++;
    }
}
