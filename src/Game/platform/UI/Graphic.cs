using System.Numerics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>
/// Something drawn in a UI rectangle: a colour, whether it catches pointer hits, and the rectangle
/// of its object's RectTransform.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    [Editable] Color color = Color.White;
    [Editable] bool raycastTarget = true;
    Color tint = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>Whether pointer hits land on this graphic.</summary>
    public bool RaycastTarget { get => raycastTarget; set { raycastTarget = value; GameObject.structureVersion++; } }

    /// <summary>A multiplier over the colour set by whoever drives the graphic's state (a button's press tint).</summary>
    public Color Tint { get => tint; set => tint = value; }

    /// <summary>The object's rectangle, or null when the object is not a UI object.</summary>
    public RectTransform? Rect => GameObject.Transform as RectTransform;

    public Canvas? Canvas => UI.Canvas.Of(GameObject);

    /// <summary>Fills the command's kind-specific parts and the local box to draw; false draws nothing this frame.</summary>
    internal abstract bool Prepare(ref DrawCommand cmd, ref Rect box, Vector2 screenScale);
}
