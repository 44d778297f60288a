/*
 * Runs one endless routine while enabled, kicking the child dots found in Awake in turn. Disabling
 * stops the routine, ends the pulses and puts living dots back to scale 1, so none stays frozen
 * mid-pulse.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>The loading dots: one pulse after the other in real time, with a rest at the end of each round.</summary>
public class LoadingKickEffectManager : Component
{
    public const float Gap = 0.2f;

    [RuntimeOnly] public LoadingKickEffect[] dotsArray = Array.Empty<LoadingKickEffect>();
    Routine? loop;

    protected internal override void Awake() => dotsArray = GetComponentsInChildren<LoadingKickEffect>(true).ToArray();

    protected internal override void OnEnable() => loop = StartRoutine(Loop());

    protected internal override void OnDisable()
    {
        if (loop != null) StopRoutine(loop);
        loop = null;
        foreach (var dot in dotsArray)
        {
            if (!dot.IsAlive()) continue;
            dot.StopKick();
            dot.Transform.LocalScale = Vector3.One;
        }
    }

    IEnumerator Loop()
    {
        while (true)
        {
            foreach (var dot in dotsArray)
            {
                if (dot.IsAlive()) dot.KickEffect();
                yield return Wait.RealSeconds(Gap);
            }
            // Adds to the last dot's gap: three dots take 3 × 0.2 + 0.2 = 0.8 seconds a round.
            // With no dots this is the only yield, without which the loop would hang.
            yield return Wait.RealSeconds(Gap);
        }
    }
}
