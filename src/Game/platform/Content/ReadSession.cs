using System.Reflection;
using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

/// <summary>
/// One read of a scene or template with the templates it needs, each read once.
/// A template may refer to itself ("$" references) but may not place itself.
/// </summary>
sealed class ReadSession
{
    readonly Dictionary<string, ContentDocument> done = new(StringComparer.Ordinal);
    readonly List<string> placing = new();
    /// <summary>Templates whose objects are known and whose values are being read (they may refer to themselves).</summary>
    readonly Dictionary<string, ContentDocument> structured = new(StringComparer.Ordinal);

    public ContentDocument Scene(string name) =>
        ContentDocument.Read(ContentDocument.SceneFile(name), isTemplate: false, name, this);

    public ContentDocument? TemplateOrNull(string path) =>
        ContentFiles.Exists(ContentDocument.TemplateFile(path)) ? Template(path, new Where(ContentDocument.TemplateFile(path), null, null), false) : null;

    /// <summary>A template this read has read whole already, or null.</summary>
    public ContentDocument? ReadAlready(string path) => done.GetValueOrDefault(path);

    public ContentDocument Template(string path, Where from, bool placing)
    {
        if (done.TryGetValue(path, out var d)) return d;
        if (!placing && structured.TryGetValue(path, out d)) return d;
        if (this.placing.Contains(path))
            throw from.Error(placing
                ? $"template \"{path}\" places itself (through {string.Join(" -> ", this.placing.Append(path))})"
                : $"template \"{path}\" is referred to from a template it places ({string.Join(" -> ", this.placing.Append(path))})");
        var file = ContentDocument.TemplateFile(path);
        if (!ContentFiles.Exists(file)) throw from.Error($"no template \"{path}\" (looked for {file})");
        this.placing.Add(path);
        try
        {
            var name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
            d = ContentDocument.Read(file, isTemplate: true, name, this, doc => { this.placing.Remove(path); structured[path] = doc; });
        }
        catch (ContentException e) when (e.File == file && from.File != file)
        {
            // Say which file asked for the broken template, too.
            var how = placing ? "placed by" : "referred to by";
            throw new ContentException(e.File, e.ObjectPath, e.Field, $"{e.Problem} ({how} {from.File}, object \"{from.ObjectPath}\")");
        }
        finally { this.placing.Remove(path); structured.Remove(path); }
        done[path] = d;
        return d;
    }
}
