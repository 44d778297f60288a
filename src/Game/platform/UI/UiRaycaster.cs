using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// Finds the raycast-target graphics under a screen point, topmost first: the canvas with the higher sort
/// order first, then what draws later first. Inactive objects, disabled graphics and subtrees of canvas
/// groups that do not block raycasts are skipped. Tests the whole rectangle, whatever its fill or alpha.
/// </summary>
public static class UiRaycaster
{
    static readonly HostLocal<List<Canvas>> canvasesPerHost = new(() => new(), keptOnReset: true);
    static List<Canvas> canvases => canvasesPerHost.Value;
    static readonly HostLocal<List<RaycastHit>> scratchPerHost = new(() => new(), keptOnReset: true);
    static List<RaycastHit> scratch => scratchPerHost.Value;

    public static void RaycastAll(Vector2 screenPoint, List<RaycastHit> results)
    {
        results.Clear();
        Canvas.CollectRootCanvases(canvases);
        int index = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.ApplyRootRect();
            Walk(canvas.Transform, canvas.Transform.ScreenMatrixAsRoot(canvas.CanvasToScreenMatrix), canvas, screenPoint, results, ref index);
        }
        canvases.Clear();
        results.Reverse();
    }

    /// <summary>The topmost hit at a point, or null.</summary>
    public static RaycastHit? RaycastTop(Vector2 screenPoint)
    {
        RaycastAll(screenPoint, scratch);
        var top = scratch.Count > 0 ? scratch[0] : (RaycastHit?)null;
        scratch.Clear();
        return top;
    }

    /// <summary>
    /// Walks a subtree for hits. A subtree whose kept screen bounds
    /// miss the point is skipped whole (its graphics still counted, so draw indices match the renderer's):
    /// the bounds hold while nothing below moved and nothing anywhere changed size or structure.
    /// </summary>
    static void Walk(Transform t, in Matrix4x4 toScreen, Canvas canvas, Vector2 p, List<RaycastHit> results, ref int index, bool clipped = false)
    {
        if (t.boundsStamp == t.screenStamp && t.boundsVersion == t.subtreeVersion
            && t.boundsStructure == GameObject.structureVersion && t.boundsLayout == Transform.layoutVersion
            && !InBox(t.subtreeBounds, p))
        {
            index += t.subtreeGraphics;
            return;
        }
        var start = index;
        var bounds = Empty;
        WalkOnce(t, toScreen, canvas, p, results, ref index, clipped, ref bounds);
        t.subtreeBounds = bounds;
        t.subtreeGraphics = index - start;
        t.boundsStamp = t.screenStamp;
        t.boundsVersion = t.subtreeVersion;
        t.boundsStructure = GameObject.structureVersion;
        t.boundsLayout = Transform.layoutVersion;
    }

    static readonly Rect Empty = new(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);

    static void WalkOnce(Transform t, in Matrix4x4 toScreen, Canvas canvas, Vector2 p, List<RaycastHit> results, ref int index, bool clipped, ref Rect bounds)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup cg && cg.Enabled && !cg.BlocksRaycasts) return;

        if (t is RectTransform rt)
        {
            var rect = rt.Rect;
            bounds = Union(bounds, ScreenBox(rect, toScreen));
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled) continue;
                index++;
                if (!clipped && g.RaycastTarget && Contains(rect, toScreen, p))
                    results.Add(new RaycastHit { Graphic = g, Canvas = canvas, ScreenPosition = p, DrawIndex = index });
            }
            // Below a mask only the part inside it takes hits (draw indices still count, to match the renderer's order).
            if (!clipped && RectMask.HasMask(t.GameObject) && !RectMask.ClipBox(rect, toScreen, null).Contains(p)) clipped = true;
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var cgo = child.GameObject;
            if (!cgo.ActiveSelf || cgo.destroyed) continue;
            Walk(child, child.ScreenMatrixBelow(t), canvas, p, results, ref index, clipped);
            bounds = Union(bounds, child.subtreeBounds);
        }
    }

    // Subtree bounds are kept as min and max corners: X, Y the min, Width, Height the max.
    static bool InBox(in Rect b, Vector2 p) => p.X >= b.X && p.X <= b.Width && p.Y >= b.Y && p.Y <= b.Height;

    static Rect Union(in Rect a, in Rect b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Width, b.Width), MathF.Max(a.Height, b.Height));

    /// <summary>The screen box (as min and max corners) around a local box placed by a matrix.</summary>
    static Rect ScreenBox(in Rect box, in Matrix4x4 m)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int c = 0; c < 4; c++)
        {
            float x = (c & 1) == 0 ? box.X : box.X + box.Width, y = (c & 2) == 0 ? box.Y : box.Y + box.Height;
            float sx = x * m.M11 + y * m.M21 + m.M41, sy = x * m.M12 + y * m.M22 + m.M42;
            minX = MathF.Min(minX, sx); minY = MathF.Min(minY, sy); maxX = MathF.Max(maxX, sx); maxY = MathF.Max(maxY, sy);
        }
        return new Rect(minX, minY, maxX, maxY);
    }

    /// <summary>Whether a screen point falls in a local box placed by a local-to-screen matrix (any rotation, scale or mirror).</summary>
    internal static bool Contains(in Rect box, in Matrix4x4 m, Vector2 p)
    {
        var origin = new Vector2(box.X * m.M11 + box.Y * m.M21 + m.M41, box.X * m.M12 + box.Y * m.M22 + m.M42);
        var ex = new Vector2(m.M11, m.M12) * box.Width;
        var ey = new Vector2(m.M21, m.M22) * box.Height;
        float det = ex.X * ey.Y - ex.Y * ey.X;
        if (det == 0f) return false;
        var d = p - origin;
        float u = (d.X * ey.Y - d.Y * ey.X) / det;
        float v = (ex.X * d.Y - ex.Y * d.X) / det;
        return u >= 0f && u <= 1f && v >= 0f && v <= 1f;
    }
}
