using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// The root of a UI tree. Its rectangle is the reference resolution (1280 x 720 by default) with the
/// origin at the bottom-left, y up; that space is scaled uniformly to fit the screen and centred, so
/// the bars left over (letterbox) show the background. Canvases draw in sort order, lowest first.
/// A canvas below another canvas adds nothing: the outermost one places and sorts the whole tree.
/// </summary>
public sealed class Canvas : Component
{
    [Editable] Vector2 referenceResolution = new(1280, 720);
    [Editable] int sortOrder;

    static readonly HostLocal<List<Canvas>> enabledCanvasesPerHost = new(() => new());
    static List<Canvas> enabledCanvases => enabledCanvasesPerHost.Value;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y)); ApplyRootRect(); }
    }

    public int SortOrder { get => sortOrder; set { sortOrder = value; GameObject.structureVersion++; } }

    /// <summary>Canvas pixels to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var r = SafeResolution;
            return MathF.Min(Engine.ScreenWidth / r.X, Engine.ScreenHeight / r.Y);
        }
    }

    /// <summary>Screen position of the canvas's top-left corner (the letterbox offset).</summary>
    public Vector2 ScreenOffset
    {
        get
        {
            var r = SafeResolution;
            var s = ScaleFactor;
            return new Vector2((Engine.ScreenWidth - r.X * s) / 2f, (Engine.ScreenHeight - r.Y * s) / 2f);
        }
    }

    Vector2 SafeResolution => new(MathF.Max(1, referenceResolution.X), MathF.Max(1, referenceResolution.Y));

    /// <summary>Whether this canvas places its tree (no canvas above it).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above an object (itself included), or null when it is not in a UI tree.</summary>
    public static Canvas? Of(GameObject? g)
    {
        Canvas? found = null;
        for (var t = g?.Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    public static Canvas? Of(Component? c) => c == null ? null : Of(c.GameObject);

    /// <summary>Canvas space (y up, origin bottom-left) to screen pixels (y down, origin top-left).</summary>
    public Vector2 CanvasPointToScreen(Vector2 canvasPoint)
    {
        var s = ScaleFactor;
        var o = ScreenOffset;
        return new Vector2(o.X + canvasPoint.X * s, o.Y + (SafeResolution.Y - canvasPoint.Y) * s);
    }

    /// <summary>Screen pixels to canvas space; points in the letterbox bars fall outside 0..resolution.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var s = ScaleFactor;
        var o = ScreenOffset;
        return new Vector2((screenPoint.X - o.X) / s, SafeResolution.Y - (screenPoint.Y - o.Y) / s);
    }

    /// <summary>A world point of this canvas's tree to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return CanvasPointToScreen(new Vector2(local.X, local.Y));
    }

    /// <summary>Screen pixels to a world point of this canvas's tree (z = 0 in canvas space).</summary>
    public Vector3 ScreenToWorld(Vector2 screenPoint)
    {
        var c = ScreenToCanvas(screenPoint);
        return Transform.TransformPoint(new Vector3(c, 0));
    }

    /// <summary>Canvas space to screen pixels as a matrix (row vectors, as System.Numerics uses them).</summary>
    internal Matrix4x4 CanvasToScreenMatrix
    {
        get
        {
            var s = ScaleFactor;
            var o = ScreenOffset;
            return Matrix4x4.CreateScale(s, -s, 1) * Matrix4x4.CreateTranslation(o.X, o.Y + SafeResolution.Y * s, 0);
        }
    }

    /// <summary>Keeps the root rectangle at the reference size with its pivot at the bottom-left.</summary>
    internal void ApplyRootRect()
    {
        if (gameObject == null || Transform is not RectTransform rt) return;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = SafeResolution;
    }

    protected internal override void Awake() => ApplyRootRect();

    protected internal override void OnEnable()
    {
        ApplyRootRect();
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
    }

    protected internal override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>
    /// The live outermost canvases in draw order: by sort order, equal orders in the order they were enabled.
    /// </summary>
    internal static void CollectRootCanvases(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < enabledCanvases.Count; i++)
        {
            var c = enabledCanvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || c.RectTransform == null) continue;
            // Insertion keeps equal sort orders in enable order; there are only a few canvases.
            int at = into.Count;
            while (at > 0 && into[at - 1].sortOrder > c.sortOrder) at--;
            into.Insert(at, c);
        }
    }
}
