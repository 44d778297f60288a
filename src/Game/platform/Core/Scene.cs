namespace Tavrin.Platform;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Holds object templates: never active, never found by lookups.</summary>
    public bool IsAsset { get; }
    internal Scene(string name, bool isAsset = false) { Name = name; IsAsset = isAsset; }
    public GameObject[] GetRootGameObjects() => roots.Select(r => r.GameObject).ToArray();
    public override string ToString() => Name;
}
