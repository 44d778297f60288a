/*
 * Plays a child particle effect and hides or shows this object as the game pauses and resumes.
 * PlayAnim sets isAnimationActive, and the pause and resume handlers act only while it is set, so
 * an effect that was never played is left as it is. The level reset hides the effect in the same
 * way as a pause.
 */
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>Plays a particle effect from the level start and hides it while the game is paused.</summary>
public class ParticleAnimator : Component
{
    [RuntimeOnly] public ParticleSystem? particleAnimation;
    /// <summary>
    /// Means that the effect is in use, not that it is visible: it stays true while a pause hides
    /// the object, and that is how ResumeJob knows to show it again.
    /// </summary>
    [RuntimeOnly] public bool isAnimationActive;
    public bool startOnAwake;
    Subscriptions? jobHooks;

    Subscriptions JobHooks => jobHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += StartJob, () => GamePlayController.OnGameStart -= StartJob)
        .On(() => GamePlayController.OnGameResume += ResumeJob, () => GamePlayController.OnGameResume -= ResumeJob)
        .On(() => GamePlayController.OnGamePause += PauseJob, () => GamePlayController.OnGamePause -= PauseJob)
        .On(() => GamePlayController.OnResetGameMechanics += PauseJob, () => GamePlayController.OnResetGameMechanics -= PauseJob);

    protected internal override void Awake() => particleAnimation = GameObject.GetComponentInChildren<ParticleSystem>(true);

    protected internal override void OnEnable() => JobHooks.SubscribeAll();

    // Pausing hides the effect's object, which disables this component: it keeps listening until destroyed,
    // so that the resume can show the effect again.

    protected internal override void OnDestroy() => JobHooks.UnsubscribeAll();

    public void StartJob()
    {
        // Without startOnAwake the level start does nothing, and the effect waits for a direct
        // PlayAnim call.
        if (!startOnAwake) return;
        GameObject.SetActive(true);
        PlayAnim();
    }

    public void PlayAnim()
    {
        isAnimationActive = true;
        particleAnimation?.Play();
    }

    public void PauseJob()
    {
        if (isAnimationActive) GameObject.SetActive(false);
    }

    public void ResumeJob()
    {
        if (isAnimationActive) GameObject.SetActive(true);
    }

    /// <summary>
    /// Clears the flag, so later game pauses and resumes leave the object alone until PlayAnim is
    /// called again.
    /// </summary>
    public void PauseAnim()
    {
        isAnimationActive = false;
        particleAnimation?.Pause();
    }

    /// <summary>
    /// Leaves the flag set, so a game pause still hides the object and a resume shows it.
    /// </summary>
    public void StopAnim() => particleAnimation?.Stop();
}
