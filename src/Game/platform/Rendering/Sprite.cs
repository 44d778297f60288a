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

public sealed class SpriteShape
{
    /// <summary>
    /// "box" (rounded by Radius), "circle", "capsule", "triangle" (pointing down), "cup" (a mug, handle on the right),
    /// "glass" (a tulip tea glass, filled from Level down, clear above) or "wedge" (a slice of Angle degrees of the
    /// circle filling the box, pointing up from the middle).
    /// </summary>
    public string Kind { get; init; } = "box";
    public Color Fill { get; init; } = Color.White;
    public Color Border { get; init; } = Color.Clear;
    public float BorderWidth { get; init; }
    /// <summary>Corner radius as a fraction of the shorter side (0..0.5).</summary>
    public float Radius { get; init; } = 0.2f;
    /// <summary>A label drawn in the middle ("Grill"), or an emoji-free glyph.</summary>
    public string? Label { get; init; }
    public Color LabelColor { get; init; } = Color.Black;
    /// <summary>Top-to-bottom gradient: the fill darkens by this much at the bottom (0 = flat).</summary>
    public float Shade { get; init; }
    /// <summary>A wedge's opening in degrees.</summary>
    public float Angle { get; init; } = 45f;
    /// <summary>Where a glass's fill starts, from the top (0..1); above it the glass is clear.</summary>
    public float Level { get; init; } = 0.25f;
}
