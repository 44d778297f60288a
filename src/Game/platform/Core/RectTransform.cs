using System.Numerics;

namespace Tavrin.Platform;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors in its parent's rectangle.
/// Canvas space is y-up; a child's local position is its anchor reference point plus the anchored position.
/// </summary>
public class RectTransform : Transform
{
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100, 100), anchoredPosition;
    float z;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) { anchorMin = value; layoutVersion++; } } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) { anchorMax = value; layoutVersion++; } } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) { pivot = value; layoutVersion++; } } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) { sizeDelta = value; layoutVersion++; } } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Moved(); } }

    Vector2 cachedSize;
    int sizeLayout = -1;

    RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle's width and height in its own space.</summary>
    public Vector2 Size
    {
        get
        {
            if (sizeLayout == layoutVersion) return cachedSize;
            var p = ParentRect;
            cachedSize = p == null ? sizeDelta : (anchorMax - anchorMin) * p.Size + sizeDelta;
            sizeLayout = layoutVersion;
            return cachedSize;
        }
    }

    /// <summary>The rectangle in local space (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    Vector2 AnchorReference
    {
        get
        {
            var p = ParentRect;
            if (p == null) return Vector2.Zero;
            var pr = p.Rect;
            var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
            return pr.Min + anchorAtPivot * pr.Size;
        }
    }

    public override Vector3 LocalPosition
    {
        get { var a = AnchorReference + anchoredPosition; return new Vector3(a, z); }
        set { anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference; z = value.Z; Moved(); }
    }

    /// <summary>Sets the width or height while keeping the anchors (axis 0 = horizontal, 1 = vertical).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        if (axis == 0) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        layoutVersion++;
    }

    /// <summary>Sets width and height while keeping the anchors.</summary>
    public void SetSize(Vector2 size) { SetSizeWithCurrentAnchors(0, size.X); SetSizeWithCurrentAnchors(1, size.Y); }

    /// <summary>Corners in world (canvas) space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m),
            Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m),
            Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m),
        };
    }

    /// <summary>Whether a world-space point falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocal);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Stretch to fill the parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        layoutVersion++; Moved();
    }
}
