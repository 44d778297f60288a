/*
 * Indexes the built object trees by slash-separated path once, when constructed, so value makers
 * can look up their targets; objects added or renamed later are not seen.
 */
namespace Tavrin.Platform.Content;

/// <summary>Finds the objects built from one file by their paths, for references.</summary>
sealed class BuildContext
{
    readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    readonly string file;

    public BuildContext(string file, IEnumerable<GameObject> roots)
    {
        this.file = file;
        foreach (var r in roots) Add(r.Transform, r.Name);
    }

    void Add(Transform t, string path)
    {
        // When siblings share a name, the first one keeps the path, as in ContentDocument's own
        // node table.
        byPath.TryAdd(path, t.GameObject);
        foreach (var c in t.Children) Add(c, path + "/" + c.GameObject.Name);
    }

    public GameObject Find(string path) =>
        byPath.TryGetValue(path, out var g) ? g : throw new InvalidOperationException($"{file}: no object at {path} after building");
}
