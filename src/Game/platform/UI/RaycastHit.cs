using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>A graphic under a screen point.</summary>
public readonly struct RaycastHit
{
    public Graphic Graphic { get; init; }
    public Canvas Canvas { get; init; }
    public Vector2 ScreenPosition { get; init; }
    /// <summary>Place in the frame's draw order; higher draws later, on top.</summary>
    public int DrawIndex { get; init; }
    public GameObject GameObject => Graphic.GameObject;
    public override string ToString() => Graphic.GameObject.Name;
}
