/*
 * Samples a value from keyframes that are sorted by time at construction, which the binary search
 * in Evaluate relies on.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Platform.Animation;

/// <summary>Keyframes with straight-line interpolation; before the first and after the last key the end values hold.</summary>
public sealed class AnimationCurve
{
    public Keyframe[] Keys { get; }
    public AnimationCurve(Keyframe[] keys) { Keys = keys.OrderBy(k => k.Time).ToArray(); }

    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0f;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        int lo = 0, hi = k.Length - 1;
        // Narrows to neighbours with k[lo].Time <= t < k[hi].Time: for times 0, 1, 3 and t = 2,
        // mid is 1 and becomes lo.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        var span = k[hi].Time - k[lo].Time;
        return span <= 0f ? k[hi].Value : k[lo].Value + (k[hi].Value - k[lo].Value) * ((t - k[lo].Time) / span);
    }

    public float EndTime => Keys.Length == 0 ? 0f : Keys[^1].Time;
}
