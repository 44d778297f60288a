using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>
/// A burning effect that freezes while paused and goes on after the resume. On an item template it starts
/// when the burnable item beside it burns, and a copy taken again from the pool starts without it.
/// </summary>
public class ParticleBurnAnimator : Component
{
    [RuntimeOnly] public ParticleSystem? burnAnimation;
    [RuntimeOnly] public bool isAnimationActive;
    [RuntimeOnly] public BurnableItem? burnableItem;
    Subscriptions? jobHooks;

    Subscriptions JobHooks => jobHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameResume += ResumeJob, () => GamePlayController.OnGameResume -= ResumeJob)
        .On(() => GamePlayController.OnGamePause += PauseJob, () => GamePlayController.OnGamePause -= PauseJob)
        .On(() => GamePlayController.OnResetGameMechanics += PauseJob, () => GamePlayController.OnResetGameMechanics -= PauseJob);

    protected internal override void Awake()
    {
        burnAnimation = GetComponent<ParticleSystem>();
        burnableItem = Transform.Parent?.GetComponentInChildren<BurnableItem>(true);
        if (burnableItem == null) return;
        burnableItem.OnItemBurnt ??= new UiEvent();
        burnableItem.OnItemBurnt.AddListener(StartJob);
    }

    // A pooled item comes back fresh: no flames left from its last life.
    protected internal override void OnEnable()
    {
        if (burnableItem == null || burnAnimation == null) return;
        StopAnim();
        burnAnimation.Clear();
    }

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
