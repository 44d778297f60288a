namespace Tavrin.Platform.UI;

/// <summary>
/// A value between a minimum and a maximum. Setting it keeps it in range and tells the listeners when it
/// changed; the fill image, when set, shows where the value sits in the range.
/// </summary>
public class Slider : Component
{
    [Editable] float minValue;
    [Editable] float maxValue = 1f;
    [Editable] float value;
    [Editable] bool wholeNumbers;
    [Editable] Image? fillImage;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }
    public Image? FillImage { get => fillImage; set { fillImage = value; RefreshFill(); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>Where the value sits from the minimum (0) to the maximum (1).</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void Awake() => Set(value, false);

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = minValue;
        var lo = Math.Min(minValue, maxValue);
        var hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        RefreshFill();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    void RefreshFill()
    {
        if (fillImage.IsAlive()) fillImage!.FillAmount = NormalizedValue;
    }
}
