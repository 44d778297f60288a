using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// A short text that rises and fades on its own object, then hides and goes back where it was. A new call
/// while one runs starts over from the resting place.
/// </summary>
public abstract class FloatingText : Component
{
    public const float RiseSeconds = 1f;
    public const float FadeSeconds = 1.2f;
    public const float DefaultRise = 120f;

    [RuntimeOnly] public Text? activeText;
    [RuntimeOnly] public RectTransform? activeRectTransform;
    [RuntimeOnly] public Color tempColor;
    [RuntimeOnly] public Vector2 tempVector;
    [RuntimeOnly] public Vector2 initialLoc;

    public Text? ActiveText { get => activeText; set => activeText = value; }
    public RectTransform? ActiveRectTransform { get => activeRectTransform; set => activeRectTransform = value; }

    /// <summary>Whether the text is hidden until shown.</summary>
    protected virtual bool HiddenAtStart => true;

    protected internal override void Awake()
    {
        activeText = GetComponentInChildren<Text>();
        activeRectTransform = RectTransform;
        if (activeRectTransform != null) initialLoc = activeRectTransform.AnchoredPosition;
        if (HiddenAtStart && activeText != null) activeText.Enabled = false;
    }

    protected abstract string Shown(string text);
    protected abstract Color StartColour();
    protected abstract Color EndColour(Color start);
    protected virtual float Rise => DefaultRise;

    public void StartCloseCallEffect(string text)
    {
        if (activeText == null || activeRectTransform == null) return;
        Tweens.Kill(this); // an older run must not hide this one early
        var rect = activeRectTransform;
        var label = activeText;
        rect.AnchoredPosition = initialLoc;
        label.Value = Shown(text);
        var start = StartColour();
        label.Color = start;
        label.Enabled = true;
        tempVector = initialLoc + new Vector2(0f, Rise);
        tempColor = EndColour(start);
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, tempVector, RiseSeconds)
            .SetEase(Ease.OutCubic).SetOwner(this);
        Tweens.To(() => label.Color, c => label.Color = c, tempColor, FadeSeconds)
            .SetEase(Ease.InCubic).SetOwner(this)
            .OnComplete(() =>
            {
                rect.AnchoredPosition = initialLoc;
                label.Enabled = false;
            });
    }
}
