/*
 * Start settles which image to use and, if there is one, launches an endless routine that fades
 * its alpha from the start value to the end value and back through Set, then rests.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>Pulses its image's alpha between two values, resting a random moment between pulses.</summary>
public class AlphaLerper : Component
{
    public Image? imageToTweak;
    public float lerpTime = 0.5f;
    public float alphaValueStart = 0.2f;
    public float alphaValueEnd = 0.5f;

    protected internal override void Start()
    {
        if (!imageToTweak.IsAlive()) imageToTweak = GetComponent<Image>();
        if (imageToTweak != null) StartRoutine(Pulse());
    }

    IEnumerator Pulse()
    {
        while (true)
        {
            // Read afresh each round, so a tint given during the rest carries into the next pulse.
            var c = imageToTweak!.Color;
            var low = (Color32)new Color(c.R, c.G, c.B, alphaValueStart);
            var high = (Color32)new Color(c.R, c.G, c.B, alphaValueEnd);
            yield return TavrinLerpLikePro.LerpIEnumerator(lerpTime, low, high, Set);
            yield return TavrinLerpLikePro.LerpIEnumerator(lerpTime, high, low, Set);
            yield return Wait.Seconds(EffectRandom.Range(1.2f, 2.5f));
        }
    }

    /// <summary>
    /// The image may be destroyed mid-fade, so it is checked before each write.
    /// </summary>
    void Set(Color32 c) { if (imageToTweak.IsAlive()) imageToTweak!.Color = c; }
}
