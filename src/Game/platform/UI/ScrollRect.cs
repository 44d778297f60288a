using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// A scroll view: dragging inside the viewport moves the content rectangle along the allowed axes.
/// Let go, it glides on with the drag's velocity, slowing by the deceleration rate (the share of speed
/// left after one second). Content dragged past its edge springs back (elastic) or stops there (clamped).
/// The normalized position is 0 when the content's left or bottom edge is at the viewport's, 1 at the
/// right or top. The content is expected to be a child of the viewport (anchored positions in its space).
/// Put a <see cref="RectMask"/> on the viewport to clip the content. With a wheel step the mouse wheel
/// scrolls it too while the pointer is over it (a view that moves only sideways takes the wheel sideways).
/// Runs on real time, so it scrolls while the game is paused.
/// </summary>
public class ScrollRect : Component, IPointerPressHandler, IBeginDragHandler, IPointerDragHandler, IEndDragHandler
{
    [Editable] RectTransform? content;
    [Editable] RectTransform? viewport;
    [Editable] bool horizontal = true;
    [Editable] bool vertical = true;
    [Editable] MovementType movementType = MovementType.Elastic;
    [Editable] float elasticity = 0.1f;
    [Editable] bool inertia = true;
    [Editable] float decelerationRate = 0.135f;
    [Editable] Scrollbar? horizontalScrollbar;
    [Editable] Scrollbar? verticalScrollbar;
    [Editable] float wheelStep;

    Vector2 velocity, pointerStartLocal, contentStartPosition, prevPosition;
    Rect viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    bool dragging, hasPrev;
    Scrollbar? hookedH, hookedV;
    readonly Action<float> onHorizontalBar, onVerticalBar;

    public ScrollRect()
    {
        onHorizontalBar = v => SetNormalizedPosition(v, 0);
        onVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    /// <summary>Raised with the normalized position when the content has moved (or changed size) during a frame.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content { get => content; set => content = value; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }

    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    /// <summary>Seconds an elastic spring-back takes, roughly.</summary>
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Math.Clamp(value, 0f, 1f); }
    public Scrollbar? HorizontalScrollbar { get => horizontalScrollbar; set { horizontalScrollbar = value; HookScrollbars(); } }
    public Scrollbar? VerticalScrollbar { get => verticalScrollbar; set { verticalScrollbar = value; HookScrollbars(); } }

    /// <summary>Canvas units the content moves per wheel notch; 0 leaves the wheel alone.</summary>
    public float WheelStep { get => wheelStep; set => wheelStep = MathF.Max(0f, value); }

    /// <summary>Canvas units per second of the content's glide.</summary>
    public Vector2 Velocity { get => velocity; set => velocity = value; }

    public bool IsDragging => dragging;

    RectTransform? ViewRect => viewport.IsAlive() ? viewport : Transform as RectTransform;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    public void StopMovement() => velocity = Vector2.Zero;

    protected internal override void OnEnable() => HookScrollbars();

    protected internal override void OnDisable()
    {
        UnhookScrollbars();
        dragging = false;
        velocity = Vector2.Zero;
    }

    void HookScrollbars()
    {
        UnhookScrollbars();
        if (gameObject == null || !IsActiveAndEnabled) return;
        if (horizontalScrollbar.IsAlive()) { hookedH = horizontalScrollbar; hookedH!.OnValueChanged.AddListener(onHorizontalBar); }
        if (verticalScrollbar.IsAlive()) { hookedV = verticalScrollbar; hookedV!.OnValueChanged.AddListener(onVerticalBar); }
    }

    void UnhookScrollbars()
    {
        hookedH?.OnValueChanged.RemoveListener(onHorizontalBar);
        hookedV?.OnValueChanged.RemoveListener(onVerticalBar);
        hookedH = hookedV = null;
    }

    // ---- Pointer.

    public void OnPointerPress(PointerEventData data) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData data)
    {
        var view = ViewRect;
        if (!content.IsAlive() || view == null) return;
        if (!Selectable.ScreenToLocal(view, data.PressPosition, out pointerStartLocal)) return;
        UpdateBounds();
        contentStartPosition = content!.AnchoredPosition;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnPointerDrag(PointerEventData data)
    {
        var view = ViewRect;
        if (!dragging || !content.IsAlive() || view == null) return;
        if (!Selectable.ScreenToLocal(view, data.Position, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        var offset = CalculateOffset(position - content!.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Past the edge the content follows the pointer less and less (rubber band).
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData data) => dragging = false;

    // ---- Per frame.

    protected internal override void Update()
    {
        if (!content.IsAlive() || ViewRect == null) return;
        float dt = GameTime.RealDelta;
        UpdateBounds();
        if (wheelStep > 0f && Input.ScrollDelta != 0f && !dragging) Wheel(Input.ScrollDelta);
        var offset = CalculateOffset(Vector2.Zero);

        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = content!.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis), v = Get(velocity, axis), p = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float target = p + off;
                    p = SmoothDamp(p, target, ref v, MathF.Max(elasticity, 0.0001f), dt);
                    if (MathF.Abs(target - p) < 0.01f) { p = target; v = 0; } // settle instead of creeping
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Set(ref position, axis, p);
                Set(ref velocity, axis, v);
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }

        if (dragging && inertia && dt > 0f)
        {
            var now = (content!.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, now, MathF.Min(1f, dt * 10f));
        }

        UpdateBounds();
        if (!hasPrev || viewBounds != prevViewBounds || contentBounds != prevContentBounds || content!.AnchoredPosition != prevPosition)
        {
            UpdateScrollbars();
            if (hasPrev) OnValueChanged.Invoke(NormalizedPosition);
        }
        prevPosition = content!.AnchoredPosition;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        hasPrev = true;
    }

    /// <summary>
    /// One frame's wheel turn, when the topmost thing under the pointer belongs to this view: a turn towards
    /// the player (negative) shows what comes next, to the right or below. It stops at the content's edge.
    /// </summary>
    void Wheel(float notches)
    {
        if (!PointerIsOverThis()) return;
        var position = content!.AnchoredPosition;
        if (horizontal) position.X += notches * wheelStep;
        else if (vertical) position.Y -= notches * wheelStep;
        else return;
        velocity = Vector2.Zero;
        if (movementType != MovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    bool PointerIsOverThis()
    {
        var top = UiRaycaster.RaycastTop(Input.PointerPosition);
        for (var t = top?.GameObject.Transform; t != null; t = t.Parent)
            if (t.GameObject == GameObject) return true;
        return false;
    }

    void UpdateScrollbars()
    {
        if (horizontalScrollbar.IsAlive())
        {
            horizontalScrollbar!.Size = contentBounds.Width > 0 ? Math.Clamp(viewBounds.Width / contentBounds.Width, 0f, 1f) : 1f;
            horizontalScrollbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (verticalScrollbar.IsAlive())
        {
            verticalScrollbar!.Size = contentBounds.Height > 0 ? Math.Clamp(viewBounds.Height / contentBounds.Height, 0f, 1f) : 1f;
            verticalScrollbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    // ---- Geometry, in the viewport's local space.

    void UpdateBounds()
    {
        var view = ViewRect;
        if (view == null) return;
        viewBounds = view.Rect;
        if (!content.IsAlive()) { contentBounds = default; return; }
        var toView = content!.LocalToWorld * view.WorldToLocal;
        var r = content.Rect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? r.X : r.X + r.Width, (i & 2) == 0 ? r.Y : r.Y + r.Height, 0), toView);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        // Content smaller than the view counts as view-sized, pinned by its pivot (a short list stays at its top).
        float w = x1 - x0, h = y1 - y0;
        var pivot = content.Pivot;
        if (w < viewBounds.Width) { float excess = viewBounds.Width - w; x0 -= excess * pivot.X; w = viewBounds.Width; }
        if (h < viewBounds.Height) { float excess = viewBounds.Height - h; y0 -= excess * pivot.Y; h = viewBounds.Height; }
        contentBounds = new Rect(x0, y0, w, h);
    }

    /// <summary>How far the content must move, after moving it by <paramref name="delta"/>, to cover the view again.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        if (horizontal)
        {
            float min = contentBounds.X + delta.X, max = contentBounds.X + contentBounds.Width + delta.X;
            if (min > viewBounds.X) offset.X = viewBounds.X - min;
            else if (max < viewBounds.X + viewBounds.Width) offset.X = viewBounds.X + viewBounds.Width - max;
        }
        if (vertical)
        {
            float min = contentBounds.Y + delta.Y, max = contentBounds.Y + contentBounds.Height + delta.Y;
            if (min > viewBounds.Y) offset.Y = viewBounds.Y - min;
            else if (max < viewBounds.Y + viewBounds.Height) offset.Y = viewBounds.Y + viewBounds.Height - max;
        }
        return offset;
    }

    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        if (contentSize <= viewSize) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so that the given share of its hidden part lies before the view.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (!content.IsAlive() || ViewRect == null || float.IsNaN(value)) return;
        UpdateBounds();
        float contentMin = axis == 0 ? contentBounds.X : contentBounds.Y;
        float contentSize = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float viewMin = axis == 0 ? viewBounds.X : viewBounds.Y;
        float viewSize = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float wantedMin = viewMin - value * (contentSize - viewSize);
        float move = wantedMin - contentMin;
        if (MathF.Abs(move) <= 0.001f) return;
        var p = content!.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        content.AnchoredPosition = p;
        Set(ref velocity, axis, 0f);
        UpdateBounds();
    }

    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = content!.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.AnchoredPosition = position;
        UpdateBounds();
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1)) * MathF.Max(viewSize, 1f) * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward the target (smooth spring-back).</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0 == result > target) { result = target; velocity = (result - target) / dt; }
        return result;
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
}
