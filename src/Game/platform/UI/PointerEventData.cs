using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>What a pointer handler learns about the pointer. Screen points are pixels, y down.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that received the press, while the pointer is held (and during its release).</summary>
    public GameObject? Pressed { get; internal set; }
    /// <summary>The object receiving drag events, once a drag has begun.</summary>
    public GameObject? DragTarget { get; internal set; }
    /// <summary>The topmost object under the pointer now.</summary>
    public GameObject? Hovered { get; internal set; }
    /// <summary>The topmost hit under the pointer now.</summary>
    public RaycastHit? Raycast { get; internal set; }
    /// <summary>The topmost hit when the press began.</summary>
    public RaycastHit? PressRaycast { get; internal set; }
    public bool IsDragging { get; internal set; }
    public bool IsHeld { get; internal set; }
}
