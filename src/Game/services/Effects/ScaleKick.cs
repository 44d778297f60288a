using System.Numerics;
using Tavrin.Platform;

namespace Tavrin.Services;

static class ScaleKick
{
    /// <summary>A kick-eased scale tween that settles the scale at 1 when done (scaled time), then runs the follow-up.</summary>
    public static void Start(Transform t, float size, float seconds, Action? then = null) =>
        Tweens.To(() => t.LocalScale, v => { if (!t.GameObject.IsDestroyed) t.LocalScale = v; }, Vector3.One * size, seconds)
            .SetEase(Ease.Kick)
            .OnComplete(() =>
            {
                if (!t.GameObject.IsDestroyed) t.LocalScale = Vector3.One;
                then?.Invoke();
            });
}
