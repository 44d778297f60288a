/*
 * Loops for as long as its coroutine runs: lights the collected images one after another, then
 * blinks the main one, which is left off during the next chase.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>A light chase: each child light in turn, then the main light blinks.</summary>
public class HeliportLight : Component
{
    [RuntimeOnly] public Image? mainHeliLight;
    [RuntimeOnly] public Image[] heliLightArray = Array.Empty<Image>();

    protected internal override void Awake()
    {
        mainHeliLight = GetComponent<Image>();
        heliLightArray = GetComponentsInChildren<Image>(true).ToArray();
    }

    protected internal override void Start() => StartRoutine(nameof(TurnOn));

    IEnumerator TurnOn()
    {
        while (true)
        {
            // Entry 0 is skipped: with four images, 1 to 3 light for 0.2 seconds each, 0.6 in
            // total.
            for (int i = 1; i < heliLightArray.Length; i++)
            {
                heliLightArray[i].Enabled = true;
                yield return Wait.Seconds(0.2f);
                heliLightArray[i].Enabled = false;
            }
            if (mainHeliLight != null)
            {
                mainHeliLight.Enabled = false;
                yield return Wait.Seconds(0.5f);
                mainHeliLight.Enabled = true;
                yield return Wait.Seconds(0.5f);
                mainHeliLight.Enabled = false;
                yield return Wait.Seconds(0.5f);
            }
            // Guarantees a yield per round; with no main light and fewer than two images the loop
            // would otherwise spin forever within one frame.
            yield return null;
        }
    }
}
