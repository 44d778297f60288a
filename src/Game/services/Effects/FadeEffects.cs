/*
 * Drives image colours over time for three independent components, plus the random source that
 * spaces out the pulses. AnimatedObject and AlphaLerper run coroutines that pass each lerped
 * colour to a small setter, while Fader's coroutine only waits a frame and hands over to a tween.
 * Each looks up its image in Awake or Start and starts nothing when there is none, which is what
 * lets the coroutines use the image without a null check.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Random numbers of the effect behaviours; tests may seed it.</summary>
public static class EffectRandom
{
    /// <summary>
    /// Puts the shared generator back when the engine resets, so a seeded one does not carry over
    /// into the next run.
    /// </summary>
    static EffectRandom() => Platform.Engine.AddResetHook(() => Random = System.Random.Shared);

    public static Random Random { get; set; } = System.Random.Shared;

    /// <summary>
    /// Scales a draw from 0 up to 1 onto the range: a draw of 0.5 between 1.2 and 2.5 gives 1.2 +
    /// 0.5 * 1.3 = 1.85.
    /// </summary>
    public static float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);
}

/// <summary>Fades its image in (once, or in and out again) each time it is enabled.</summary>
public class AnimatedObject : Component
{
    [RuntimeOnly] public Image? objectToActivateImage;
    public bool isOneTime = true;
    public float timeToAddForActivation;
    public float transitionTime = 1f;
    public Color32 fadedColor = new(255, 255, 255, 0);
    public Color32 brightColor = new(255, 255, 255, 255);

    protected internal override void Awake()
    {
        objectToActivateImage = GetComponent<Image>();
        if (objectToActivateImage != null) objectToActivateImage.Color = new Color(1f, 1f, 1f, 0f);
    }

    protected internal override void OnEnable() => ObjectColourLerp();

    public void ObjectColourLerp()
    {
        if (objectToActivateImage == null) return;
        StartRoutine(isOneTime ? FadeIn() : FadeInAndOut());
    }

    IEnumerator FadeIn()
    {
        yield return Wait.Seconds(timeToAddForActivation);
        // Begins at whatever colour the image has once the wait is over, not at fadedColor.
        yield return TavrinLerpLikePro.LerpIEnumerator(transitionTime, (Color32)objectToActivateImage!.Color,
            new Color32(255, 255, 255, 255), SetColour);
    }

    IEnumerator FadeInAndOut()
    {
        yield return Wait.Seconds(timeToAddForActivation);
        yield return TavrinLerpLikePro.LerpIEnumerator(transitionTime, fadedColor, brightColor, SetColour);
        yield return TavrinLerpLikePro.LerpIEnumerator(transitionTime, brightColor, fadedColor, SetColour);
    }

    void SetColour(Color32 c) { if (objectToActivateImage.IsAlive()) objectToActivateImage!.Color = c; }
}

/// <summary>Pulses its image's alpha between two values, resting a random moment between pulses.</summary>
public class AlphaLerper : Component
{
    public Image? imageToTweak;
    public float lerpTime = 0.5f;
    public float alphaValueStart = 0.2f;
    public float alphaValueEnd = 0.5f;

    protected internal override void Start()
    {
        // An image set beforehand wins; the object's own is only the fallback.
        if (!imageToTweak.IsAlive()) imageToTweak = GetComponent<Image>();
        if (imageToTweak != null) StartRoutine(Pulse());
    }

    IEnumerator Pulse()
    {
        while (true)
        {
            // Read again each round, so a new red, green or blue set during the rest is kept; one
            // set during a pulse is overwritten by the next step. The image's own alpha is always
            // replaced by the two configured values.
            var c = imageToTweak!.Color;
            var low = (Color32)new Color(c.R, c.G, c.B, alphaValueStart);
            var high = (Color32)new Color(c.R, c.G, c.B, alphaValueEnd);
            yield return TavrinLerpLikePro.LerpIEnumerator(lerpTime, low, high, Set);
            yield return TavrinLerpLikePro.LerpIEnumerator(lerpTime, high, low, Set);
            yield return Wait.Seconds(EffectRandom.Range(1.2f, 2.5f));
        }
    }

    void Set(Color32 c) { if (imageToTweak.IsAlive()) imageToTweak!.Color = c; }
}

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
        // Lets one frame pass with the image at its full starting colour.
        yield return null;
        var image = faderImage!;
        // The target keeps the captured red, green and blue, so only alpha moves. The coroutine
        // ends once the tween is started, so the callbacks check for themselves that the image and
        // object still exist.
        Tweens.To(() => image.Color, c => { if (image.IsAlive()) image.Color = c; },
                new Color(fadeColor.R, fadeColor.G, fadeColor.B, 0f), 1f)
            .SetEase(Ease.Linear)
            .OnComplete(() => { if (GameObject.IsAlive()) GameObject.SetActive(false); });
    }
}
