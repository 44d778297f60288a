using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>Spins its object about z by a degree every hundredth of a second while enabled.</summary>
public class Rotater : Component
{
    Routine? loop;

    protected internal override void OnEnable() => loop = StartRoutine(Spin());

    protected internal override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
    }

    IEnumerator Spin()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 180f);
        while (true)
        {
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
            yield return Wait.Seconds(0.01f);
        }
    }
}
