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
}
