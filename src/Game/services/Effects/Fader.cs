/*
 * Takes the image's colour in Start, waits a frame, then tweens alpha to 0 and deactivates the
 * object; without an image nothing runs.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Fades its image out over a second after the first frame, then switches its object off.</summary>
public class Fader : Component
{
    [RuntimeOnly] public Image? faderImage;
    [RuntimeOnly] public Color fadeColor;

    protected internal override void Awake() => faderImage = GetComponent<Image>();

    protected internal override void Start()
    {
        if (faderImage == null) return;
        fadeColor = faderImage.Color;
        StartRoutine(FadeAway());
    }

    IEnumerator FadeAway()
    {
        yield return null;
        var image = faderImage!;
        // The tween outlives the coroutine that starts it, so both callbacks check that their
        // target still exists before touching it.
        Tweens.To(() => image.Color, c => { if (image.IsAlive()) image.Color = c; },
                new Color(fadeColor.R, fadeColor.G, fadeColor.B, 0f), 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => { if (GameObject.IsAlive()) GameObject.SetActive(false); });
    }
}
