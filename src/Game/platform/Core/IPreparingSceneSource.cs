namespace Tavrin.Platform;

/// <summary>A scene source that can get a scene ready ahead of its load.</summary>
public interface IPreparingSceneSource : ISceneSource
{
    IScenePreparation BeginPrepare(string name);
}
