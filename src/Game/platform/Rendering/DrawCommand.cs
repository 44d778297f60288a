using System.Numerics;

namespace Tavrin.Platform.Rendering;

/// <summary>
/// One thing to draw, already in screen pixels (origin top-left, y down). The UI layer fills these each
/// frame; the window backend only draws them, so everything the player sees is decided by the game side.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    /// <summary>Screen position of the pivot point.</summary>
    public Vector2 Position;
    /// <summary>Width and height in screen pixels.</summary>
    public Vector2 Size;
    /// <summary>Pivot within the box, 0..1 from the top-left.</summary>
    public Vector2 Pivot;
    /// <summary>Clockwise degrees on screen.</summary>
    public float Rotation;
    public Color Color;
    /// <summary>Sprite name for Kind.Sprite; null draws a plain box of Color.</summary>
    public string? Sprite;
    /// <summary>The part of the sprite to show, 0..1 from the top-left (fill amount, texture offset).</summary>
    public Rect Uv;
    /// <summary>Text for Kind.Text.</summary>
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Bold;
    /// <summary>Screen-space clip box (scroll views, masks); Width 0 means none.</summary>
    public Rect Clip;
    /// <summary>Material effect name ("Shine") and its parameter.</summary>
    public string? Material;
    public float MaterialParam;
}
