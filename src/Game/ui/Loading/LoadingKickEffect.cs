/*
 * Pulses the scale of its own object with a tween, and keeps hold of that tween so a new kick, the
 * dots' manager or destruction can end it.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>One loading dot.</summary>
public class LoadingKickEffect : Component
{
    public const float KickScale = 1.3f;
    public const float KickSeconds = 0.3f;

    Tween? kick;

    /// <summary>Out to 1.3 times and back, then exactly 1.</summary>
    public void KickEffect()
    {
        // Ends the previous tween first, so two never write the same scale at once.
        StopKick();
        var t = Transform;
        kick = Tweens.To(() => t.LocalScale, s => t.LocalScale = s, new Vector3(KickScale), KickSeconds)
            .From(Vector3.One).SetEase(Ease.Kick).SetOwner(this)
            .OnComplete(() => t.LocalScale = Vector3.One);
    }

    internal void StopKick()
    {
        kick?.Kill();
        kick = null;
    }

    protected internal override void OnDestroy() => StopKick();
}
