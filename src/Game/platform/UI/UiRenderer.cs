using System.Diagnostics;
using System.Numerics;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.UI;

/// <summary>
/// Turns the live canvases into the frame's draw commands: canvases in sort order, and inside each,
/// parents before children and earlier siblings first. Runs every frame, so it keeps its lists and
/// works on the hierarchy directly.
/// </summary>
public static class UiRenderer
{
    static readonly HostLocal<List<Canvas>> canvasesPerHost = new(() => new(), keptOnReset: true);
    static List<Canvas> canvases => canvasesPerHost.Value;
    // Particles simulate in canvas space; one cached mapping per build keeps the frame allocation-free.
    static Matrix4x4 canvasToScreen;
    static readonly HostLocal<float> canvasScalePerHost = new(() => 1f, keptOnReset: true);
    static ref float canvasScale => ref canvasScalePerHost.Value;
    static readonly Func<Vector3, Vector2> canvasPointToScreen = p =>
    {
        var s = Vector3.Transform(p, canvasToScreen);
        return new Vector2(s.X, s.Y);
    };

    public static void BuildDrawList(DrawList list)
    {
        var start = Stopwatch.GetTimestamp();
        list.Clear();
        Canvas.CollectRootCanvases(canvases);
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            canvas.ApplyRootRect();
            canvasToScreen = canvas.CanvasToScreenMatrix;
            canvasScale = canvas.ScaleFactor;
            Walk(canvas.Transform, canvas.Transform.ScreenMatrixAsRoot(canvas.CanvasToScreenMatrix), 1f, null, list);
        }
        canvases.Clear();
        FrameTimes.Add(FramePhase.DrawList, Stopwatch.GetTimestamp() - start);
    }

    // moved: an ancestor is drawn pressed in, so the kept screen matrices of this subtree don't apply.
    static void Walk(Transform t, in Matrix4x4 toScreen, float alpha, Rect? clip, DrawList list, bool moved = false)
    {
        var comps = t.GameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup cg && cg.Enabled) alpha *= cg.Alpha;
        if (alpha <= 0f) return; // nothing below can show

        Matrix4x4 view = toScreen;
        bool pressed = false;
        if (t is RectTransform rt)
        {
            // A held button sinks a little as it is drawn (its object and everything on it); its hit box stays.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button b && b.ShowsPressed) { view = Pressed(rt, toScreen); pressed = true; break; }
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.Enabled) Emit(g, rt, view, alpha, clip, list);
                else if (comps[i] is Particles.ParticleSystem ps) ps.AppendDrawCommands(list, canvasPointToScreen, canvasScale);
            }
            if (RectMask.HasMask(t.GameObject))
            {
                clip = RectMask.ClipBox(rt.Rect, view, clip);
                if (RectMask.IsEmpty(clip.Value)) return; // everything below is cut away
            }
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var cg = child.GameObject;
            if (!cg.ActiveSelf || cg.destroyed) continue;
            if (pressed || moved) Walk(child, child.LocalMatrix * view, alpha, clip, list, moved: true);
            else Walk(child, child.ScreenMatrixBelow(t), alpha, clip, list);
        }
    }

    /// <summary>How far (canvas units) a button's shadow falls below it.</summary>
    public const float ButtonShadowDrop = 5f;
    public const float PanelShadowDrop = 8f;

    /// <summary>How much a held button shrinks about its centre.</summary>
    public const float PressedScale = 0.93f;

    static Matrix4x4 Pressed(RectTransform rt, in Matrix4x4 toScreen)
    {
        var r = rt.Rect;
        var centre = new Vector3(r.X + r.Width / 2f, r.Y + r.Height / 2f, 0f);
        return Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(PressedScale, PressedScale, 1f) * Matrix4x4.CreateTranslation(centre) * toScreen;
    }

    static void Emit(Graphic g, RectTransform rt, in Matrix4x4 toScreen, float alpha, Rect? clip, DrawList list)
    {
        var cmd = new DrawCommand { Color = g.Color * g.Tint };
        cmd.Color.A *= alpha;
        if (cmd.Color.A <= 0f) return;
        var box = rt.Rect;
        var unit = new Vector2(new Vector2(toScreen.M11, toScreen.M12).Length(), new Vector2(toScreen.M21, toScreen.M22).Length());
        if (!g.Prepare(ref cmd, ref box, unit)) return;
        if (box.Width <= 0f || box.Height <= 0f) return;
        if (!ToScreenBox(box, toScreen, ref cmd)) return;
        if (clip is { } c)
        {
            if (!RectMask.Overlaps(cmd, c)) return; // scrolled out of view
            cmd.Clip = c;
        }
        if (g is Image { DrawsButtonFace: true } or Image { DrawsPanel: true, IsFilled: false })
        {
            // Its soft shadow, a little below it; a panel stands further off the screen than a button.
            var shadow = cmd;
            shadow.Color = new Color(0f, 0f, 0f, 0.25f * cmd.Color.A);
            shadow.Position += new Vector2(0f, (g is Image { DrawsPanel: true } ? PanelShadowDrop : ButtonShadowDrop) * unit.Y);
            list.Add(shadow);
        }
        list.Add(cmd);
    }

    /// <summary>Places a local box on screen: position of its pivot, size, pivot, rotation; mirrored boxes flip their UV.</summary>
    internal static bool ToScreenBox(in Rect box, in Matrix4x4 m, ref DrawCommand cmd)
    {
        var bl = Point(box.X, box.Y, m);
        var tl = Point(box.X, box.Y + box.Height, m);
        var br = Point(box.X + box.Width, box.Y, m);
        var across = br - bl;
        var down = bl - tl;
        float w = across.Length(), h = down.Length();
        if (w <= 0f || h <= 0f) return false;

        // The rotation pivot is the rectangle's own pivot (the local origin), kept inside the box.
        float qx = Math.Clamp(0f, box.X, box.X + box.Width), qy = Math.Clamp(0f, box.Y, box.Y + box.Height);
        var pivot = new Vector2((qx - box.X) / box.Width, (box.Y + box.Height - qy) / box.Height);
        if (across.X * down.Y - across.Y * down.X < 0f)
        {
            // Mirrored by a negative scale: draw the box turned half way with its texture flipped.
            across = -across;
            pivot.X = 1f - pivot.X;
            var uv = cmd.Uv;
            cmd.Uv = new Rect(uv.X + uv.Width, uv.Y, -uv.Width, uv.Height);
        }
        cmd.Position = Point(qx, qy, m);
        cmd.Size = new Vector2(w, h);
        cmd.Pivot = pivot;
        cmd.Rotation = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        return true;
    }

    static Vector2 Point(float x, float y, in Matrix4x4 m) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
