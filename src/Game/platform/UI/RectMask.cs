using System.Numerics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>
/// Clips everything below its object to its rectangle (a scroll view's viewport): the renderer gives the
/// graphics below a screen clip box and drops those wholly outside it, and the raycaster ignores points
/// outside it for them. Nested masks clip to their overlap. The box is the rectangle's bounds on screen,
/// so a rotated mask clips to the upright box around it. The mask's own graphics are not clipped.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>The screen box of a rectangle placed by a local-to-screen matrix, cut by the outer clip when there is one.</summary>
    internal static Rect ClipBox(in Rect box, in Matrix4x4 m, Rect? outer)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? box.X : box.X + box.Width;
            float y = (i & 2) == 0 ? box.Y : box.Y + box.Height;
            float sx = x * m.M11 + y * m.M21 + m.M41, sy = x * m.M12 + y * m.M22 + m.M42;
            x0 = MathF.Min(x0, sx); y0 = MathF.Min(y0, sy); x1 = MathF.Max(x1, sx); y1 = MathF.Max(y1, sy);
        }
        var r = new Rect(x0, y0, x1 - x0, y1 - y0);
        return outer is { } o ? Intersect(r, o) : r;
    }

    internal static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    internal static bool IsEmpty(in Rect r) => r.Width <= 0f || r.Height <= 0f;

    /// <summary>Whether a screen box overlaps the clip at all.</summary>
    internal static bool Overlaps(in DrawCommand cmd, in Rect clip)
    {
        // The command's box may be rotated; its bounds around the pivot are enough to cull.
        var half = cmd.Size.Length();
        return cmd.Position.X + half >= clip.X && cmd.Position.X - half <= clip.X + clip.Width
            && cmd.Position.Y + half >= clip.Y && cmd.Position.Y - half <= clip.Y + clip.Height;
    }

    internal static bool HasMask(GameObject g)
    {
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.Enabled) return true;
        return false;
    }
}
