using System.Collections;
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

/// <summary>The bin's penalty: "-" and the amount, white, fading out.</summary>
public class TrashTextAnim : FloatingText
{
    protected override string Shown(string text) => "-" + text;
    protected override Color StartColour() => Color.White;
    protected override Color EndColour(Color start) => start.WithAlpha(0f);
}

/// <summary>The wheel's multiplier: shown in its scene colour for the whole run, then hidden.</summary>
public class MultiplierTextAnim : FloatingText
{
    Color sceneColour = Color.White;

    protected internal override void Awake()
    {
        base.Awake();
        if (activeText != null) sceneColour = tempColor = activeText.Color;
    }

    protected override string Shown(string text) => text;
    protected override Color StartColour() => sceneColour;
    protected override Color EndColour(Color start) => sceneColour;
}

/// <summary>The copied identifier: in its colour, rising by a scene-set height while fading out.</summary>
public class CopyTextAnim : FloatingText
{
    public Color currentColor = Color.White;
    public int moveUpValue = 120;

    protected override string Shown(string text) => text;
    protected override Color StartColour() => currentColor;
    protected override Color EndColour(Color start) => start.WithAlpha(0f);
    protected override float Rise => moveUpValue;
}

/// <summary>A rising text that also bobs up and down while enabled.</summary>
public class UpAndDownText : FloatingText
{
    public const float CycleSeconds = 2f;
    public const float SwingHeight = 140f;

    [RuntimeOnly] public Vector2 targetLoc;

    protected override bool HiddenAtStart => false;

    protected internal override void Awake()
    {
        base.Awake();
        targetLoc = initialLoc + new Vector2(0f, SwingHeight);
    }

    protected internal override void OnEnable()
    {
        if (activeRectTransform == null) return;
        activeRectTransform.AnchoredPosition = initialLoc;
        StartRoutine(Swing());
    }

    protected override string Shown(string text) => "-" + text;
    protected override Color StartColour() => Color.White;
    protected override Color EndColour(Color start) => start.WithAlpha(0f);

    IEnumerator Swing()
    {
        var rect = activeRectTransform!;
        var e = 0f;
        while (true)
        {
            if (e >= CycleSeconds) e = 0f;
            if (e < CycleSeconds * 0.5f) rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, initialLoc, Math.Clamp(e * 0.5f, 0f, 1f));
            else rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, targetLoc, Math.Clamp(e / 6f, 0f, 1f));
            e += GameTime.Delta;
            yield return null;
        }
    }
}
