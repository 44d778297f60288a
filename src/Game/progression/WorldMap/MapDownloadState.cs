namespace Tavrin.Progression;

/// <summary>Where a map's content download stands.</summary>
public enum MapDownloadState
{
    /// <summary>Not started this run (files may be partly there from an earlier one).</summary>
    Idle,
    Downloading,
    /// <summary>Something went wrong (the store, the network, a damaged file); pressing again retries.</summary>
    Failed,
    /// <summary>The player stopped it; pressing again goes on.</summary>
    Stopped,
    /// <summary>The file store has no bundle for this map.</summary>
    Missing,
    /// <summary>All three files are here and registered.</summary>
    Done,
}
