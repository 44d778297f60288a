namespace Tavrin.Platform;

/// <summary>
/// Builds scenes by name. The content loader answers for the scene files; tests may register code builders.
/// Prepare parses and checks everything first so that a broken scene fails before the old one is unloaded.
/// </summary>
public interface ISceneSource
{
    bool Has(string name);
    /// <summary>Checks the scene and returns the step that creates its objects; throws with a clear message when broken.</summary>
    Action Prepare(string name);
}
