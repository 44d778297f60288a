/*
 * Shows and plays a child ParticleAnimator on level start and resume, and hides its object on
 * pause and reset. The hooks last from Start to OnDestroy, so they do not depend on this component
 * being enabled in between.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>A fire effect from the level start, hidden while paused and after the level's reset.</summary>
public class FireEffectController : Component
{
    [RuntimeOnly] public ParticleAnimator? particleAnimator;
    public bool startAnimationOnStart = true;
    Subscriptions? levelHooks;

    /// <summary>
    /// startAnimationOnStart is read when the hooks are subscribed and governs the level start
    /// alone; a later change does not touch a subscription already made.
    /// </summary>
    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => { if (startAnimationOnStart) GamePlayController.OnGameStart += StartAnimation; }, () => GamePlayController.OnGameStart -= StartAnimation)
        .On(() => GamePlayController.OnGameResume += StartAnimation, () => GamePlayController.OnGameResume -= StartAnimation)
        .On(() => GamePlayController.OnGamePause += StopAnimation, () => GamePlayController.OnGamePause -= StopAnimation)
        .On(() => GamePlayController.OnResetGameMechanics += StopAnimation, () => GamePlayController.OnResetGameMechanics -= StopAnimation);

    protected internal override void Awake() => particleAnimator = GameObject.GetComponentInChildren<ParticleAnimator>(true);

    protected internal override void Start() => LevelHooks.SubscribeAll();

    protected internal override void OnDestroy() => LevelHooks.UnsubscribeAll();

    public void StartAnimation()
    {
        if (particleAnimator == null) return;
        // StopAnimation hides the whole object, so it has to be active again before the effect is
        // played.
        particleAnimator.GameObject.SetActive(true);
        particleAnimator.PlayAnim();
    }

    public void StopAnimation() => particleAnimator?.GameObject.SetActive(false);
}
