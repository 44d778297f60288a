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

    /// <summary>Template files being read on workers, each for the first load of its path.</summary>
    static readonly HostLocal<System.Collections.Concurrent.ConcurrentDictionary<string, Task<ContentDocument?>>> readAheadPerHost = new(() => new(StringComparer.Ordinal));
    static System.Collections.Concurrent.ConcurrentDictionary<string, Task<ContentDocument?>> readAhead => readAheadPerHost.Value;

    /// <summary>
    /// Starts reading a template's file on a worker (at start-up, while the window opens): its first load then
    /// only builds it. A broken file fails that load as it would have.
    /// </summary>
    public static void ReadAhead(string path) =>
        readAhead.TryAdd(path, Task.Run(() => ContentDocument.ReadTemplate(path)));

    /// <summary>Builds the template at content/templates/{path}.json; null when there is no such file.</summary>
    public static GameObject? LoadTemplate(string path)
    {
        // GetResult, not Result: a broken file throws its own message, as a read here would.
        var doc = readAhead.TryRemove(path, out var ahead) ? ahead.GetAwaiter().GetResult() : ContentDocument.ReadTemplate(path);
        if (doc == null)
        {
            Log.Warning($"ContentLoader: No template file {ContentDocument.TemplateFile(path)}");
            return null;
        }
        return ContentBuilder.BuildTemplate(doc, path);
    }
}
