using System.Numerics;

namespace Tavrin.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum, kept inside the range (and whole when asked). Setting the
/// value raises <see cref="OnValueChanged"/> when it changes. The fill rectangle stretches from the start
/// to the value and the handle sits at the value, both by their anchors in their parents; a fill image
/// (a filled image, for progress bars) shows the value as its fill amount. Pressing or dragging on the
/// slider moves the value to the pointer.
/// </summary>
public class Slider : Selectable, IPointerPressHandler, IPointerDragHandler
{
    [Editable] float minValue;
    [Editable] float maxValue = 1f;
    [Editable] bool wholeNumbers;
    [Editable] float value;
    [Editable] SliderDirection direction;
    [Editable] RectTransform? fillRect;
    [Editable] RectTransform? handleRect;
    [Editable] Image? fillImage;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public Image? FillImage { get => fillImage; set { fillImage = value; UpdateVisuals(); } }

    public float Value { get => Clamp(value); set => Set(value, true); }

    /// <summary>The value as a share of the range, 0 at the minimum and 1 at the maximum.</summary>
    public float NormalizedValue
    {
        get
        {
            var lo = MathF.Min(minValue, maxValue);
            var hi = MathF.Max(minValue, maxValue);
            return hi - lo <= 0f ? 0f : (Value - minValue) / (maxValue - minValue);
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        var clamped = Clamp(v);
        bool changed = clamped != value;
        value = clamped;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(clamped);
    }

    protected internal override void Awake()
    {
        base.Awake();
        value = Clamp(value);
        UpdateVisuals();
    }

    protected internal override void OnEnable() => UpdateVisuals();

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillImage.IsAlive()) fillImage!.FillAmount = n;
        if (fillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            fillRect!.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect!.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    public void OnPointerPress(PointerEventData data) => MoveTo(data.Position);

    public void OnPointerDrag(PointerEventData data) => MoveTo(data.Position);

    /// <summary>The value under a screen point, measured along the handle's (or fill's, or own) area.</summary>
    void MoveTo(Vector2 screen)
    {
        if (!IsInteractable()) return;
        var area = (handleRect.IsAlive() ? handleRect!.Parent : fillRect.IsAlive() ? fillRect!.Parent : null) as RectTransform
                   ?? Transform as RectTransform;
        if (area == null || !ScreenToLocal(area, screen, out var local)) return;
        var r = area.Rect;
        float length = Vertical ? r.Height : r.Width;
        if (length <= 0f) return;
        float t = Math.Clamp(Vertical ? (local.Y - r.Y) / r.Height : (local.X - r.X) / r.Width, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }
}
