using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// Sweeps a shine over its image through the material's "_ShineLocation" parameter: once per enable,
/// a set number of times or endlessly, with a rest between shines.
/// </summary>
public class ShineEffectScript : Component
{
    public const string ShineLocation = "_ShineLocation";

    [RuntimeOnly] public string? spriteMaterial;
    [RuntimeOnly] public float shinePositon;
    [RuntimeOnly] public Routine? shineRoutine;
    [RuntimeOnly] public Image? spriteRenderer;
    public bool loop;
    public int shineRepeats;
    public float shineSpeed;
    public float shineWaitTime;

    // The image's material holds the parameter by name; there is no separate id to look up.
    protected internal override void Start() => Bind();

    void Bind()
    {
        spriteRenderer ??= GetComponent<Image>();
        spriteMaterial = spriteRenderer?.Material;
    }

    protected internal override void OnEnable()
    {
        Bind();
        StartShine(0f);
    }

    protected internal override void OnDisable()
    {
        if (spriteRenderer.IsAlive() && spriteMaterial != null) spriteRenderer!.SetMaterialFloat(ShineLocation, 0f);
    }

    public void StartShine(float delay)
    {
        if (shineRoutine != null) StopRoutine(shineRoutine);
        shineRoutine = StartRoutine(Shine(delay));
    }

    public void StopShine()
    {
        if (shineRoutine != null) StopRoutine(shineRoutine);
        shineRoutine = null;
    }

    /// <summary>Smooth start and end of the sweep: p³(p(6p − 15) + 10).</summary>
    public static float ShineCurve(float lerpProgress)
    {
        var p = lerpProgress;
        return p * p * p * (p * (6f * p - 15f) + 10f);
    }

    IEnumerator Shine(float delay)
    {
        yield return Wait.Seconds(delay);
        if (shineSpeed <= 0f) yield break;
        int count = loop ? 1 : shineRepeats;
        if (count <= 0) yield break;
        yield return Wait.Seconds(shineWaitTime);
        while (true)
        {
            count = loop ? 1 : count - 1;
            var t0 = GameTime.Elapsed;
            while (GameTime.Elapsed < t0 + 1f / shineSpeed)
            {
                var v = ShineCurve((float)(GameTime.Elapsed - t0) * shineSpeed);
                shinePositon = v;
                if (spriteRenderer.IsAlive()) spriteRenderer!.SetMaterialFloat(ShineLocation, v);
                yield return Wait.EndOfFrame;
            }
            if (count <= 0) yield break;
            yield return Wait.Seconds(shineWaitTime);
        }
    }
}
