/*
 * Moves a floating text between its initial position and a point 140 higher in y, in a repeating
 * two-second cycle. Awake fixes the upper end, and each enable puts the text back at the lower one
 * before starting the loop.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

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
            // Each frame covers a share of the distance still left, not of the whole swing: the
            // share grows from 0 to 0.5 in this half, and from 1/6 to 1/3 in the upward half.
            if (e < CycleSeconds * 0.5f) rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, initialLoc, Math.Clamp(e * 0.5f, 0f, 1f));
            else rect.AnchoredPosition = Vector2.Lerp(rect.AnchoredPosition, targetLoc, Math.Clamp(e / 6f, 0f, 1f));
            e += GameTime.Delta;
            yield return null;
        }
    }
}
