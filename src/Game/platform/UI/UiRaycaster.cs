using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// Finds the raycast-target graphics under a screen point, topmost first: the canvas with the higher sort
/// order first, then what draws later first. Inactive objects, disabled graphics and subtrees of canvas
/// groups that do not block raycasts are skipped. Tests the whole rectangle, whatever its fill or alpha.
/// </summary>
public static class UiRaycaster
{
    static readonly List<Canvas> canvases = new();
    static readonly List<RaycastHit> scratch = new();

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

    static void Walk(Transform t, in Matrix4x4 toScreen, Canvas canvas, Vector2 p, List<RaycastHit> results, ref int index, bool clipped = false)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup cg && cg.Enabled && !cg.BlocksRaycasts) return;

        if (t is RectTransform rt)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.Enabled) continue;
                index++;
                if (!clipped && g.RaycastTarget && Contains(rt.Rect, toScreen, p))
                    results.Add(new RaycastHit { Graphic = g, Canvas = canvas, ScreenPosition = p, DrawIndex = index });
            }
            // Below a mask only the part inside it takes hits (draw indices still count, to match the renderer's order).
            if (!clipped && RectMask.HasMask(t.GameObject) && !RectMask.ClipBox(rt.Rect, toScreen, null).Contains(p)) clipped = true;
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var cgo = child.GameObject;
            if (!cgo.ActiveSelf || cgo.destroyed) continue;
            Walk(child, child.ScreenMatrixBelow(t), canvas, p, results, ref index, clipped);
        }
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
