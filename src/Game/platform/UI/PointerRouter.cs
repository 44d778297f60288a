using System.Numerics;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.UI;

/// <summary>
/// Turns the frame's pointer input into events on UI objects. Each event goes to the first object, from
/// the topmost hit upwards through its parents, with an enabled component handling it. A press fixes its
/// targets: drag, release and click go to the objects found from the hit at press time, wherever the
/// pointer is later. A drag begins once the pointer has moved the threshold from the press point (and
/// only when a drag handler exists); a click needs the release over the same click handler and no drag.
/// </summary>
public sealed class PointerRouter
{
    readonly PointerEventData data = new();
    readonly List<RaycastHit> hits = new();
    readonly List<GameObject> chain = new();
    GameObject? hovered, pressHit, pressTarget, releaseTarget, clickTarget, dragTarget;
    bool held, dragging, hasLast, lastHeld;
    Vector2 last;
    // What the last raycast saw; while none of it changes the hits still stand.
    int castStructure = -1, castLayout = -1, castWidth, castHeight;

    /// <summary>Pixels the pointer must move from the press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    public PointerEventData Data => data;

    /// <summary>The hits under the pointer this frame, topmost first.</summary>
    public IReadOnlyList<RaycastHit> Hits => hits;

    static readonly Action<IPointerPressHandler, PointerEventData> press = (h, d) => h.OnPointerPress(d);
    static readonly Action<IPointerReleaseHandler, PointerEventData> release = (h, d) => h.OnPointerRelease(d);
    static readonly Action<IPointerClickHandler, PointerEventData> click = (h, d) => h.OnPointerClick(d);
    static readonly Action<IPointerDragHandler, PointerEventData> drag = (h, d) => h.OnPointerDrag(d);
    static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = (h, d) => h.OnBeginDrag(d);
    static readonly Action<IEndDragHandler, PointerEventData> endDrag = (h, d) => h.OnEndDrag(d);
    static readonly Action<IPointerEnterHandler, PointerEventData> enter = (h, d) => h.OnPointerEnter(d);
    static readonly Action<IPointerExitHandler, PointerEventData> exit = (h, d) => h.OnPointerExit(d);

    /// <summary>
    /// One frame of pointer handling; the engine calls it after reading input. Each of the frame's pointer
    /// steps is routed in turn, so presses and releases that fell between two frames all count, in order.
    /// </summary>
    public void Dispatch()
    {
        var samples = Input.PointerSamples;
        for (int i = 0; i < samples.Count; i++) Route(samples[i]);
    }

    void Route(PointerSample sample)
    {
        var pos = sample.Position;
        // No raycast while the pointer rests and nothing it could hit has changed (moving objects aside:
        // they are hit again once the pointer moves or is pressed). Handlers of an earlier step that change
        // what lies under the pointer count as a change.
        bool unchanged = hasLast && pos == last && sample.Down == lastHeld && !sample.Pressed && !sample.Released
            && castStructure == GameObject.structureVersion && castLayout == Transform.layoutVersion
            && castWidth == Engine.ScreenWidth && castHeight == Engine.ScreenHeight;
        data.Delta = hasLast ? pos - last : Vector2.Zero;
        last = pos; hasLast = true; lastHeld = sample.Down;
        data.Position = pos;

        if (!unchanged)
        {
            UiRaycaster.RaycastAll(pos, hits);
            castStructure = GameObject.structureVersion;
            castLayout = Transform.layoutVersion;
            castWidth = Engine.ScreenWidth;
            castHeight = Engine.ScreenHeight;
        }
        var top = hits.Count > 0 ? hits[0] : (RaycastHit?)null;
        data.Raycast = top;
        UpdateHover(top?.GameObject);

        if (sample.Pressed && !held) Press(top);
        if (held) Move();
        if (held && !sample.Down) Release(top);
    }

    void Press(RaycastHit? top)
    {
        held = true;
        dragging = false;
        data.IsHeld = true;
        data.IsDragging = false;
        data.PressPosition = data.Position;
        data.PressRaycast = top;
        data.DragTarget = null;
        pressHit = top?.GameObject;
        pressTarget = HandlerOwner<IPointerPressHandler>(pressHit);
        releaseTarget = HandlerOwner<IPointerReleaseHandler>(pressHit);
        clickTarget = HandlerOwner<IPointerClickHandler>(pressHit);
        dragTarget = DragOwner(pressHit);
        data.Pressed = pressTarget ?? clickTarget;
        if (pressTarget != null) Send(pressTarget, press);
    }

    void Move()
    {
        if (!dragging && dragTarget != null && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            dragging = true;
            data.IsDragging = true;
            data.DragTarget = dragTarget;
            Send(dragTarget, beginDrag);
            Send(dragTarget, drag);
            return;
        }
        if (dragging && data.Delta != Vector2.Zero && dragTarget != null) Send(dragTarget, drag);
    }

    void Release(RaycastHit? top)
    {
        held = false;
        data.IsHeld = false;
        if (releaseTarget != null) Send(releaseTarget, release);
        if (!dragging && clickTarget != null && HandlerOwner<IPointerClickHandler>(top?.GameObject) == clickTarget)
            Send(clickTarget, click);
        if (dragging && dragTarget != null) Send(dragTarget, endDrag);
        dragging = false;
        data.IsDragging = false;
        data.Pressed = null;
        data.DragTarget = null;
        pressHit = pressTarget = releaseTarget = clickTarget = dragTarget = null;
    }

    void UpdateHover(GameObject? now)
    {
        if (now == hovered) return;
        var old = hovered;
        hovered = now;
        data.Hovered = now;
        // Objects that stay under the pointer (common parents) hear nothing.
        var common = CommonParent(old, now);
        for (var t = old?.Transform; t != null && t != common; t = t.Parent) Send(t.GameObject, exit);
        for (var t = now?.Transform; t != null && t != common; t = t.Parent) Send(t.GameObject, enter);
    }

    Transform? CommonParent(GameObject? a, GameObject? b)
    {
        if (a == null || b == null || a.IsDestroyed) return null;
        chain.Clear();
        for (var t = a.Transform; t != null; t = t.Parent) chain.Add(t.GameObject);
        for (var t = b.Transform; t != null; t = t.Parent)
            if (chain.Contains(t.GameObject)) return t;
        return null;
    }

    /// <summary>The first object from <paramref name="start"/> upwards with a live component of type T.</summary>
    static GameObject? HandlerOwner<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    static GameObject? DragOwner(GameObject? start)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject;
            if (HasHandler<IPointerDragHandler>(g) || HasHandler<IBeginDragHandler>(g) || HasHandler<IEndDragHandler>(g)) return g;
        }
        return null;
    }

    static bool HasHandler<T>(GameObject g) where T : class
    {
        var comps = g.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls every live handler of type T on the object; a failing handler is logged.</summary>
    void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (target.IsDestroyed) return;
        var comps = target.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { Log.Error($"PointerRouter: {c.GetType().Name} failed on {target.Name}: {e}"); }
        }
    }

    /// <summary>Forgets the pointer's state (test reset, scene changes that drop every object).</summary>
    public void Reset()
    {
        hits.Clear();
        hovered = pressHit = pressTarget = releaseTarget = clickTarget = dragTarget = null;
        held = dragging = hasLast = lastHeld = false;
        castStructure = castLayout = -1;
        last = Vector2.Zero;
        data.Position = data.Delta = data.PressPosition = Vector2.Zero;
        data.Pressed = data.DragTarget = data.Hovered = null;
        data.Raycast = data.PressRaycast = null;
        data.IsDragging = data.IsHeld = false;
    }
}
