namespace Tavrin.Platform;

/// <summary>
/// A component that has work to do before its scene goes live (templates its code loads, say). Called on the
/// main thread while the scene is prepared, before Awake and with the object still out of sight: load what
/// will be needed, touch nothing of the live scene. Called again while it answers false, so the work can be
/// done a piece a frame.
/// </summary>
public interface IPrepareAhead
{
    /// <summary>Does a piece of the work; true once all of it is done.</summary>
    bool PrepareAhead();
}
