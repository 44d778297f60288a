/*
 * Swings an object about z in a three-leg loop built from TavrinLerpLikePro's rotation routines.
 * Awake records the rest orientation, enabling starts the loop by name, and disabling stops it by
 * the same name and restores the recorded pose. Each leg starts where the last one ended, so a
 * cycle finishes back at rest.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>Wobbles its object about z while enabled, and puts the orientation back when stopped.</summary>
public class Shaker : Component
{
    public const string WobbleRoutine = nameof(PickleShakeAnim);

    [RuntimeOnly] public Quaternion initialRot = Quaternion.Identity;
    public float rotationVal;
    public float speed = 0.1f;

    protected internal override void Awake() => initialRot = Transform.LocalRotation;

    protected internal override void OnEnable() => StartSpriteAnimation();

    protected internal override void OnDisable() => StopSpriteAnimation();

    public void StartSpriteAnimation()
    {
        StopRoutine(WobbleRoutine);
        StartRoutine(WobbleRoutine);
    }

    public void StopSpriteAnimation()
    {
        StopRoutine(WobbleRoutine);
        Transform.LocalRotation = initialRot;
    }

    IEnumerator PickleShakeAnim()
    {
        // Seconds per leg, the inverse of speed: 0.1 gives 10 s a leg and 30 s a cycle. Zero or
        // less gives 0, which avoids the division.
        var step = speed > 0f ? 1f / speed : 0f;
        void Turn(Quaternion q) => Transform.LocalRotation = q;
        while (true)
        {
            yield return TavrinLerpLikePro.LerpIEnumerator(step, initialRot, new Vector3(0, 0, -rotationVal), Turn);
            yield return TavrinLerpLikePro.LerpIEnumerator(step, Transform.LocalRotation, new Vector3(0, 0, 2f * rotationVal), Turn);
            yield return TavrinLerpLikePro.LerpIEnumerator(step, Transform.LocalRotation, new Vector3(0, 0, -rotationVal), Turn);
        }
    }
}
