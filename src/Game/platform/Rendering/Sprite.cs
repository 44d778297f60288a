namespace Tavrin.Platform.Rendering;

/// <summary>
/// A named picture. Either an image file under content/sprites/ or a small shape description
/// (a rounded box or a circle with a fill, a border and an optional label) that the backend draws.
/// </summary>
public sealed class Sprite
{
    public string Name { get; init; } = "";
    /// <summary>Content-relative image file ("sprites/food/burger.png"), or null for a drawn shape.</summary>
    public string? File { get; init; }
    /// <summary>A picture file outside the content folder (one downloaded into the user data folder), by full path.</summary>
    public string? ExternalFile { get; init; }
    /// <summary>Native size in pixels (image size, or the shape's design size).</summary>
    public int Width { get; init; } = 64;
    public int Height { get; init; } = 64;
    public SpriteShape? Shape { get; init; }
    /// <summary>An image file drawn in shades of grey (an unlit star beside a lit one).</summary>
    public bool Grey { get; init; }
    public override string ToString() => Name;
}
