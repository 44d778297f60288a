namespace Tavrin.Platform;

/// <summary>
/// A scene being got ready before its load is asked for: read and checked off the main thread, then its
/// objects made, inactive and out of sight, a slice of time at a time. The load then only swaps it in.
/// </summary>
public interface IScenePreparation
{
    string SceneName { get; }
    /// <summary>Does main-thread work for about the given time; true once all that can be done ahead is done. Never throws.</summary>
    bool Advance(TimeSpan budget);
    /// <summary>
    /// Finishes what is left (waiting for the reading if need be) and returns the step that puts the objects
    /// into the scene being built, still asleep, and gives the roots to wake in order. Throws, like
    /// <see cref="ISceneSource.Prepare"/>, when the file is broken.
    /// </summary>
    Func<IReadOnlyList<GameObject>> Complete();
    /// <summary>Destroys what was made ahead.</summary>
    void Discard();
}
