/*
 * Rocks the object around its resting rotation in an endless routine. Awake records that rotation,
 * StartSpriteAnimation launches the routine, and StopSpriteAnimation ends it and restores the
 * recorded pose. The shake field holds the running routine and is null at rest.
 */
using System.Collections;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Shakes an object back and forth while it is told to work.</summary>
public class TransformRotationAnimator : Component
{
    public const string ShakeRoutine = "PickleShakeAnim";

    [RuntimeOnly] public Quaternion initialRot = Quaternion.Identity;
    public float rotationVal = 5f;
    Routine? shake;

    public bool IsShaking => shake != null;

    protected internal override void Awake() => initialRot = Transform.LocalRotation;

    public void StartSpriteAnimation()
    {
        // Stopping first keeps two routines from writing the same rotation and makes each shake
        // begin at rest. On an inactive object only this reset happens.
        StopSpriteAnimation();
        if (IsActiveAndEnabled) shake = StartRoutine(PickleShakeAnim());
    }

    public void StopSpriteAnimation()
    {
        if (shake != null) StopRoutine(shake);
        shake = null;
        // The routine can be cut off in mid-swing, so the resting rotation is put back explicitly.
        Transform.LocalRotation = initialRot;
    }

    /// <summary>True stops the shake, false starts it.</summary>
    public void ChangeWorkStatus(bool isWorking)
    {
        if (isWorking) StopSpriteAnimation();
        else StartSpriteAnimation();
    }

    IEnumerator PickleShakeAnim()
    {
        var t = Transform;
        Action<Quaternion> set = q => t.LocalRotation = q;
        while (true)
        {
            // The three turns add up to zero: with rotationVal 5 they are -5, +10 and -5. The
            // later two begin from the rotation the previous one left, and each round starts again
            // from initialRot, so no drift builds up.
            yield return TavrinLerpLikePro.LerpIEnumerator(0.05f, initialRot, new Vector3(0, 0, -rotationVal), set);
            yield return TavrinLerpLikePro.LerpIEnumerator(0.1f, t.LocalRotation, new Vector3(0, 0, 2 * rotationVal), set);
            yield return TavrinLerpLikePro.LerpIEnumerator(0.05f, t.LocalRotation, new Vector3(0, 0, -rotationVal), set);
        }
    }
}
