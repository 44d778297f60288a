namespace Tavrin.Platform.Storage;

/// <summary>Whether the values set reach the disk.</summary>
public enum SaveHealth
{
    /// <summary>Every set is on disk when it returns.</summary>
    Saving,
    /// <summary>The disk refuses writes (full, failing): they are held in memory, read back, and retried.</summary>
    Retrying,
    /// <summary>Nothing can be written this run (an unwritable folder, a store that would not open): values live in memory.</summary>
    NotThisRun,
}
