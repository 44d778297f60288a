/*
 * Fades the Image on its own object from clear to opaque, and back again when isOneTime is false.
 * Awake finds the image and blanks it, and each OnEnable then starts a coroutine that waits before
 * it runs the lerp. SetColour receives the lerp's colours and writes them to the image.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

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
        // The start colour is read after the wait, and the target is fixed white, so fadedColor
        // and brightColor only affect FadeInAndOut.
        yield return TavrinLerpLikePro.LerpIEnumerator(transitionTime, (Color32)objectToActivateImage!.Color,
            new Color32(255, 255, 255, 255), SetColour);
    }

    IEnumerator FadeInAndOut()
    {
        yield return Wait.Seconds(timeToAddForActivation);
        yield return TavrinLerpLikePro.LerpIEnumerator(transitionTime, fadedColor, brightColor, SetColour);
        yield return TavrinLerpLikePro.LerpIEnumerator(transitionTime, brightColor, fadedColor, SetColour);
    }

    /// <summary>
    /// The image can be destroyed while a lerp is still running, hence the check on each step.
    /// </summary>
    void SetColour(Color32 c) { if (objectToActivateImage.IsAlive()) objectToActivateImage!.Color = c; }
}
