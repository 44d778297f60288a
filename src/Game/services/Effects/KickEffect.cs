/*
 * Starts a scale kick through ScaleKick at a fixed interval while enabled, and sets the scale to 1
 * on disable.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>Kicks its scale up to 1.3 and back every 2 real seconds while enabled.</summary>
public class KickEffect : Component
{
    public const float KickScale = 1.3f;
    public const float KickSeconds = 0.3f;
    public const float PauseRealSeconds = 2f;

    Routine? loop;

    protected internal override void OnEnable() => loop = StartRoutine(Kicks());

    protected internal override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Kicks()
    {
        while (true)
        {
            ScaleKick.Start(Transform, KickScale, KickSeconds);
            // Counted from the start of the kick, not its end, and in real time, so changing the
            // game's time scale does not alter the interval.
            yield return Wait.RealSeconds(PauseRealSeconds);
        }
    }
}
