using System.Numerics;
using System.Text.Json;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Content;

/// <summary>One object as written: its own settings, its components and children, or a placed template.</summary>
sealed class ObjectEntry
{
    public required string Name;
    public required string Path;
    public string? Tag;
    public bool? Active;
    public RectEntry? Rect;
    public Vector3? Position, Scale;
    public float? Angle;
    /// <summary>The template placed here ("Customers/Customer_1"), or null for a plain object.</summary>
    public string? Template;
    public readonly List<ComponentEntry> Components = new();
    public readonly List<ObjectEntry> Children = new();
    /// <summary>On a child added to a template copy: the sibling it goes in front of, instead of at the end.</summary>
    public string? Before;
    /// <summary>On a placed template: changes to objects inside the copy, each with its path below the copy in <see cref="EditPath"/>.</summary>
    public readonly List<ObjectEntry> Edits = new();
    public string? EditPath;
}
