namespace Tavrin.Platform.Rendering;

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
