using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavrin.Platform.Online.Embedded;

/// <summary>One stored value of the tree: its full path, its kind for ordering and its JSON literal.</summary>
public readonly record struct TreeLeaf(string Path, int Kind, double Num, string Str, string Raw)
{
    public const int False = 1, True = 2, Number = 3, Text = 4;

    /// <summary>The path two levels up: the node whose children an ordered query sorts by this leaf.</summary>
    public string Grandparent
    {
        get
        {
            int last = Path.LastIndexOf('/');
            if (last < 0) return RootMarker;
            int before = Path.LastIndexOf('/', last - 1);
            return before < 0 ? "" : Path[..before];
        }
    }

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The grandparent of a top-level leaf, which no query path can equal.</summary>
    public const string RootMarker = "/";
}
