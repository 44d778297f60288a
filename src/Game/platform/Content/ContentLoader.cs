using System.Runtime.ExceptionServices;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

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
