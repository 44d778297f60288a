using System.Collections;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The wheel's icon on the main menu: every so often it is nudged forward and then spins down clockwise over
/// twelve seconds, so the player notices it. All waits are on scaled time.
/// </summary>
public class FortuneWheelIconRotate : Component
{
    public const float FirstWait = 30f;
    public const float NudgeDegrees = 80f;
    public const float NudgeSeconds = 0.8f;
    public const float SpinDownSeconds = 12f;
    public const float BetweenRounds = 60f;

    public int rotateSpeed = 8;

    protected internal override void Start() => StartRoutine(Idle());

    IEnumerator Idle()
    {
        while (true)
        {
            yield return Wait.Seconds(FirstWait);
            var from = Transform.LocalAngle;
            yield return TavrinLerpLikePro.LerpIEnumerator(NudgeSeconds, from, from + NudgeDegrees, a => Transform.LocalAngle = a, 0f);
            StartRoutine(SpinDown());
            yield return Wait.Seconds(BetweenRounds);
        }
    }

    IEnumerator SpinDown()
    {
        float t = 0f;
        while (t < SpinDownSeconds)
        {
            var step = rotateSpeed * (1f - t / SpinDownSeconds);
            Transform.LocalAngle -= step;
            t += GameTime.Delta;
            yield return null;
        }
    }
}
