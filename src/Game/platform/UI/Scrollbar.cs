/*
 * Turns pointer presses and drags into a scroll value, and the value into handle anchors. Both
 * pointer handlers call MoveTo, which assigns Value; Set then clamps, stores, redraws and only
 * then notifies. UpdateVisuals and MoveTo are inverse mappings, so a change to one needs the
 * matching change in the other.
 */
using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// A bar whose handle shows how far a scroll view has moved (value 0..1) and how much of the content
/// it shows (size 0..1). Pressing or dragging on the bar moves the value; setting the value raises
/// <see cref="OnValueChanged"/> when it changes.
/// </summary>
public class Scrollbar : Selectable, IPointerPressHandler, IPointerDragHandler
{
    [Editable] float value;
    [Editable] float size = 0.2f;
    [Editable] ScrollbarDirection direction;
    [Editable] RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value { get => value; set => Set(value, true); }
    public float Size { get => size; set { size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }
    public ScrollbarDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Vertical => direction is ScrollbarDirection.BottomToTop or ScrollbarDirection.TopToBottom;
    bool Reversed => direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    void Set(float v, bool notify)
    {
        // Math.Clamp passes NaN through, and NaN differs from itself, so it would count as a
        // change on each call.
        var clamped = float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
        bool changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }

    protected internal override void Awake()
    {
        base.Awake();
        // Clamped directly rather than through Set, so no listener is called here.
        value = Math.Clamp(value, 0f, 1f);
        size = Math.Clamp(size, 0f, 1f);
        UpdateVisuals();
    }

    protected internal override void OnEnable() => UpdateVisuals();

    void UpdateVisuals()
    {
        if (!handleRect.IsAlive()) return;
        // The handle travels only the space it leaves free: value 0.25 with size 0.2 starts at
        // 0.2, or at 0.6 when reversed.
        float start = value * (1f - size);
        if (Reversed) start = 1f - start - size;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Vertical) { min.Y = start; max.Y = start + size; }
        else { min.X = start; max.X = start + size; }
        handleRect!.AnchorMin = min;
        handleRect.AnchorMax = max;
    }

    public void OnPointerPress(PointerEventData data) => MoveTo(data.Position);

    public void OnPointerDrag(PointerEventData data) => MoveTo(data.Position);

    /// <summary>Centres the handle on the pointer, measured along the handle's sliding area.</summary>
    void MoveTo(Vector2 screen)
    {
        // A full-size handle has no travel, and the division by 1 - size below would be by zero.
        if (!IsInteractable() || size >= 1f) return;
        var area = (handleRect.IsAlive() ? handleRect!.Parent : null) as RectTransform ?? Transform as RectTransform;
        if (area == null || !ScreenToLocal(area, screen, out var local)) return;
        var r = area.Rect;
        float length = Vertical ? r.Height : r.Width;
        if (length <= 0f) return;
        float t = Vertical ? (local.Y - r.Y) / r.Height : (local.X - r.X) / r.Width;
        if (Reversed) t = 1f - t;
        // Takes half the handle off to get its start, then divides by the travel: t 0.7 with size
        // 0.2 gives 0.6 / 0.8 = 0.75.
        Value = Math.Clamp((t - size / 2f) / (1f - size), 0f, 1f);
    }
}
