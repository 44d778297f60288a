namespace Tavrin.Platform;

/// <summary>
/// Gives back what loading left behind. A scene's load parses its files and builds its objects, and half of what
/// it allocates dies soon after, in the older generations; the game then allocates almost nothing per frame, so
/// no later collection ever comes to free it and the process keeps it resident (about 25 MB at a busy level). One
/// full, compacting collection when a level starts (a moment the player waits anyway) returns it to the system.
/// </summary>
public static class MemoryTrim
{
    /// <summary>On in the window; tests and tools leave it off, where a full collection per level start only slows them.</summary>
    public static bool Enabled { get; set; }

    public static void AfterLoad()
    {
        if (!Enabled) return;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }
}
