/*
 * Swaps an image's sprite on a timer between the one it had at Awake and changeWithThis. Callers
 * start and stop it; enabling alone does not. The loop runs by name, so a restart can end the
 * earlier run first and two loops never compete for the image.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Alternates its image between its own sprite and another while started.</summary>
public class SpriteAnimator : Component
{
    public const string AlternationRoutine = nameof(ChangeBetweenSprites);

    public Sprite? changeWithThis;
    public float spriteChangeSpeed = 0.25f;
    [RuntimeOnly] public Image? imageOfTheItem;
    [RuntimeOnly] public Sprite? initialSprite;

    protected internal override void Awake()
    {
        imageOfTheItem = GetComponent<Image>();
        initialSprite = imageOfTheItem?.Sprite;
    }

    public void StartSpriteAnimation()
    {
        StopRoutine(AlternationRoutine);
        StartRoutine(AlternationRoutine);
    }

    public void StopSpriteAnimation()
    {
        StopRoutine(AlternationRoutine);
        if (imageOfTheItem.IsAlive()) imageOfTheItem!.Sprite = initialSprite;
    }

    IEnumerator ChangeBetweenSprites()
    {
        while (true)
        {
            // Waiting first keeps the initial sprite up for one interval; at 0.25 a full cycle
            // takes 0.5 s.
            yield return Wait.Seconds(spriteChangeSpeed);
            if (imageOfTheItem.IsAlive()) imageOfTheItem!.Sprite = changeWithThis;
            yield return Wait.Seconds(spriteChangeSpeed);
            if (imageOfTheItem.IsAlive()) imageOfTheItem!.Sprite = initialSprite;
        }
    }
}
