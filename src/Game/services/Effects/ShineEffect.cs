using System.Collections;
using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>Kicks its scale to a random size at random moments while enabled, like a glint.</summary>
public class ShineEffect : Component
{
    Routine? loop;

    protected internal override void OnEnable() => loop = StartRoutine(Glints());

    protected internal override void OnDisable()
    {
        StopRoutine(loop);
        loop = null;
        Transform.LocalScale = Vector3.One;
    }

    IEnumerator Glints()
    {
        while (true)
        {
            ScaleKick.Start(Transform, EffectRandom.Range(0.1f, 1.3f), EffectRandom.Range(0.3f, 0.7f));
            yield return Wait.RealSeconds(EffectRandom.Range(2f, 3f));
        }
    }
}
