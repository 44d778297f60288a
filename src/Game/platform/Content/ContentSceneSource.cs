using System.Runtime.ExceptionServices;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

/// <summary>Scenes from content/scenes/{Name}.scene.json, checked whole before the current scene is replaced.</summary>
public sealed class ContentSceneSource : IPreparingSceneSource
{
    public IScenePreparation BeginPrepare(string name) => new StagedScene(name);

    public bool Has(string name) => !string.IsNullOrEmpty(name) && ContentFiles.Exists(ContentDocument.SceneFile(name));

    /// <summary>Reads and checks the file and its templates; throws a ContentException naming file, object and field.</summary>
    public Action Prepare(string name)
    {
        var doc = ContentDocument.ReadScene(name);
        return () => ContentBuilder.BuildScene(doc);
    }
}
