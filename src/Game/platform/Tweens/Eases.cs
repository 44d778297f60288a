namespace Tavrin.Platform;

/// <summary>
/// Ease curves as pure functions of the elapsed fraction t (0..1). Each maps 0 to 0 and 1 to 1,
/// except Kick, which maps 1 back to 0.
/// </summary>
public static class Eases
{
    public const Ease Default = Ease.OutCubic;

    /// <summary>Where the kick reaches its target, as a fraction of the duration.</summary>
    public const float KickPeak = 0.3f;

    const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InCubic => InCubic(t),
            Ease.OutCubic => OutCubic(t),
            Ease.InOutCubic => InOutCubic(t),
            Ease.InBack => InBack(t),
            Ease.OutBack => OutBack(t),
            Ease.Kick => Kick(t),
            _ => OutCubic(t),
        };
    }

    public static float InCubic(float t) => t * t * t;

    public static float OutCubic(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }

    public static float InOutCubic(float t)
    {
        if (t < 0.5f) return 4f * t * t * t;
        var u = -2f * t + 2f;
        return 1f - u * u * u / 2f;
    }

    public static float InBack(float t) => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;

    public static float OutBack(float t)
    {
        var u = t - 1f;
        return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
    }

    /// <summary>
    /// Cubic ease-out to the target over the first 30 %, then a smooth step back to the start:
    /// t &lt; 0.3: 1 − (1 − t/0.3)³; else 1 − (3u² − 2u³) with u = (t − 0.3)/0.7.
    /// </summary>
    public static float Kick(float t)
    {
        if (t < KickPeak) return OutCubic(t / KickPeak);
        var u = (t - KickPeak) / (1f - KickPeak);
        return 1f - (3f * u * u - 2f * u * u * u);
    }
}
