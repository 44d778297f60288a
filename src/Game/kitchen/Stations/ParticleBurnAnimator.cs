using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>A burning effect that freezes while paused and goes on after the resume.</summary>
public class ParticleBurnAnimator : Component
{
    [RuntimeOnly] public ParticleSystem? burnAnimation;
    [RuntimeOnly] public bool isAnimationActive;
    Subscriptions? jobHooks;

    Subscriptions JobHooks => jobHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameResume += ResumeJob, () => GamePlayController.OnGameResume -= ResumeJob)
        .On(() => GamePlayController.OnGamePause += PauseJob, () => GamePlayController.OnGamePause -= PauseJob)
        .On(() => GamePlayController.OnResetGameMechanics += PauseJob, () => GamePlayController.OnResetGameMechanics -= PauseJob);

    protected internal override void Awake() => burnAnimation = GetComponent<ParticleSystem>();

    protected internal override void Start() => JobHooks.SubscribeAll();

    protected internal override void OnDestroy() => JobHooks.UnsubscribeAll();

    public void StartJob()
    {
        burnAnimation ??= GetComponent<ParticleSystem>();
        GameObject.SetActive(true);
        PlayAnim();
    }

    public void PlayAnim()
    {
        if (burnAnimation == null) return;
        isAnimationActive = true;
        burnAnimation.Play();
    }

    public void PauseJob()
    {
        if (burnAnimation != null && isAnimationActive) burnAnimation.Pause();
    }

    public void ResumeJob()
    {
        if (burnAnimation != null && isAnimationActive && burnAnimation.IsPaused) burnAnimation.Play();
    }

    public void StopAnim()
    {
        if (burnAnimation == null) return;
        isAnimationActive = false;
        burnAnimation.Stop();
    }
}
