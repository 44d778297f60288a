using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Camera;

namespace Tavrin.Progression;

/// <summary>
/// Fits the interior menu's window to the screen's shape when it starts: wider screens get it a little larger and
/// further right. The canvas is letterboxed to one design size, and our window's tiles and card already fill most of
/// its width, so the place is then pulled in as far as it takes to keep all of them on screen.
/// </summary>
public class InteriorMenuScale : Component
{
    /// <summary>What stays clear between the window's content and the screen's edge, in canvas pixels.</summary>
    public const float Margin = 16f;

    /// <summary>The window's scale and place for a width-to-height ratio.</summary>
    public static (Vector3 Scale, Vector3 Position) For(float ratio) => ratio switch
    {
        >= 1.95f => (new Vector3(0.82f, 0.82f, 0.8f), new Vector3(205f, 15f, 0f)),
        >= 1.5f => (new Vector3(0.8f, 0.8f, 0.8f), new Vector3(185f, 15f, 0f)),
        _ => (new Vector3(0.75f, 0.75f, 0.8f), new Vector3(130f, 20f, 0f)),
    };

    /// <summary>
    /// The place nearest <paramref name="position"/> at which the content (in the window's own space) lies inside the
    /// screen (in the parent's space) less the margin; centred on an axis where it can't fit.
    /// </summary>
    public static Vector3 KeepInside(Vector3 position, Vector3 scale, Rect content, Rect screen, float margin = Margin)
    {
        static float Axis(float at, float s, float cMin, float cMax, float sMin, float sMax, float margin)
        {
            float lo = sMin + margin - s * cMin, hi = sMax - margin - s * cMax;
            return lo > hi ? (lo + hi) / 2f : Math.Clamp(at, lo, hi);
        }
        return new Vector3(
            Axis(position.X, scale.X, content.Min.X, content.Max.X, screen.Min.X, screen.Max.X, margin),
            Axis(position.Y, scale.Y, content.Min.Y, content.Max.Y, screen.Min.Y, screen.Max.Y, margin),
            position.Z);
    }

    protected internal override void Start()
    {
        float ratio = OrthographicCamera.Main?.Aspect ?? (float)Math.Max(1, Engine.ScreenWidth) / Math.Max(1, Engine.ScreenHeight);
        var (scale, position) = For(ratio);
        Transform.LocalScale = scale;
        if (Transform.Parent is RectTransform screen && ContentBounds() is { } content)
            position = KeepInside(position, scale, content, screen.Rect);
        Transform.LocalPosition = position;
    }

    /// <summary>The window's children's rectangles together, in the window's space; null when it has none.</summary>
    Rect? ContentBounds()
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var child in Transform.Children)
        {
            if (child is not RectTransform rect || rect.Size.X <= 0 || rect.Size.Y <= 0) continue;
            var r = rect.Rect;
            var at = new Vector2(rect.LocalPosition.X, rect.LocalPosition.Y);
            var s = new Vector2(rect.LocalScale.X, rect.LocalScale.Y);
            min = Vector2.Min(min, at + r.Min * s);
            max = Vector2.Max(max, at + r.Max * s);
        }
        return min.X > max.X ? null : new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}
