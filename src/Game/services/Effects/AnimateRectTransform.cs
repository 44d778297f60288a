using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>Slides its rect from one anchored position to another once, easing out.</summary>
public class AnimateRectTransform : Component
{
    public Vector2 startPosition;
    public Vector2 finalPosition;
    public float duration;

    protected internal override void Start()
    {
        if (Transform is not RectTransform rect) return;
        rect.AnchoredPosition = startPosition;
        Tweens.To(() => rect.AnchoredPosition, v => { if (!rect.GameObject.IsDestroyed) rect.AnchoredPosition = v; }, finalPosition, duration);
    }
}
