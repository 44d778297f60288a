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
    public static bool Enabled { get; set; }

    /// <summary>Milliseconds the last collection took (-1 before the first), for the benches.</summary>
    public static double LastMs { get; private set; } = -1;

    /// <summary>Collections made in this run.</summary>
    public static int Count { get; private set; }

    public static void AfterLoad()
    {
        if (!Enabled) return;
        var start = Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LastMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Count++;
    }
}
