using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

/// <summary>Scenes from content/scenes/{Name}.scene.json, checked whole before the current scene is replaced.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    public bool Has(string name) => !string.IsNullOrEmpty(name) && ContentFiles.Exists(ContentDocument.SceneFile(name));

    /// <summary>Reads and checks the file and its templates; throws a ContentException naming file, object and field.</summary>
    public Action Prepare(string name)
    {
        var doc = ContentDocument.ReadScene(name);
        return () => ContentBuilder.BuildScene(doc);
    }
}

/// <summary>Connects the engine's scene and template loading to the files under content/.</summary>
public static class ContentLoader
{
    /// <summary>Call once at start: scenes and templates then load from content files.</summary>
    public static void Install()
    {
        SceneManager.Source = new ContentSceneSource();
        Templates.Source = LoadTemplate;
        Templates.Probe = path => ContentFiles.Exists(ContentDocument.TemplateFile(path));
    }

    /// <summary>Builds the template at content/templates/{path}.json; null when there is no such file.</summary>
    public static GameObject? LoadTemplate(string path)
    {
        var doc = ContentDocument.ReadTemplate(path);
        if (doc == null)
        {
            Log.Warning($"ContentLoader: No template file {ContentDocument.TemplateFile(path)}");
            return null;
        }
        return ContentBuilder.BuildTemplate(doc, path);
    }
}
