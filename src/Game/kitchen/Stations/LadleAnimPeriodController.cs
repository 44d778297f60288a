/*
 * Keeps a ladle spinning while its station prepares something. The first level start that finds a
 * prepare event attaches LaddlePeriodRoutine to it; from then on each prepare event starts a
 * routine that reads the time left and turns it into a number of clips. Restart and quit end the
 * spin early through ResetAnimationTrigger. Subclasses can replace the source of the time, the
 * event and the use of particles.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>Spins a ladle for whole animation cycles that cover a preparation, with its particle effect.</summary>
public class LadleAnimPeriodController : Component
{
    public PreparedItemCell? preparedItemCell;
    [RuntimeOnly] public Animator? anim;
    [RuntimeOnly] public ParticleSystem? particleEffect;
    public string ladleAnimParam = "canSpin";
    [RuntimeOnly] public Routine? animRoutine;
    /// <summary>
    /// Level starts repeat while the listener stays attached, so this keeps one preparation from
    /// starting several spins.
    /// </summary>
    [RuntimeOnly] public bool alreadyAdded;
    Subscriptions? levelHooks;

    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGameStart += MatchBurnTimeWithAnimation, () => GamePlayController.OnGameStart -= MatchBurnTimeWithAnimation)
        .On(() => GamePlayController.OnGameRestart += ResetAnimationTrigger, () => GamePlayController.OnGameRestart -= ResetAnimationTrigger)
        .On(() => GamePlayController.OnGameQuit += ResetAnimationTrigger, () => GamePlayController.OnGameQuit -= ResetAnimationTrigger);

    protected virtual bool UsesParticles => true;
    protected virtual float TimeLeft() => preparedItemCell?.GetWaitingTime() ?? 0f;
    protected virtual UiEvent? StationPrepareEvent() => preparedItemCell?.OnPrepare;

    protected internal override void Awake()
    {
        // A cell that is already assigned wins; otherwise it is searched for under the enclosing
        // Slot.
        preparedItemCell ??= GetComponentInParent<Slot>()?.GetComponentInChildren<PreparedItemCell>(true);
        anim = GetComponent<Animator>();
        particleEffect = GameObject.GetComponentInChildren<ParticleSystem>();
    }

    protected internal override void OnEnable() => LevelHooks.SubscribeAll();

    protected internal override void OnDisable() => LevelHooks.UnsubscribeAll();

    public void MatchBurnTimeWithAnimation()
    {
        if (anim == null || alreadyAdded) return;
        var e = StationPrepareEvent();
        // The flag is still false here, so the next level start tries again.
        if (e == null) return;
        e.AddListener(LaddlePeriodRoutine);
        alreadyAdded = true;
    }

    public void LaddlePeriodRoutine()
    {
        // A new spin replaces the one still running.
        if (animRoutine != null) StopRoutine(animRoutine);
        // The time is read once, at the start of the spin; a disabled ladle starts none.
        if (IsActiveAndEnabled) animRoutine = StartRoutine(LaddlePeriodSetterRoutine(TimeLeft()));
    }

    /// <summary>
    /// A stopped routine never reaches its closing lines, so the animator flag and the particles
    /// are switched off here.
    /// </summary>
    public virtual void ResetAnimationTrigger()
    {
        if (animRoutine != null) StopRoutine(animRoutine);
        animRoutine = null;
        anim?.SetBool(ladleAnimParam, false);
        if (UsesParticles) StopExtraAnimations();
    }

    public void StartExtraAnimations() => particleEffect?.Play();
    public void StopExtraAnimations() => particleEffect?.Stop();

    /// <summary>Spins for period + 1 whole clips: at least the preparation and less than a clip longer.</summary>
    public IEnumerator LaddlePeriodSetterRoutine(float prepTime)
    {
        float clip = anim?.GetFirstClipLength() ?? 0f;
        // The cast drops the fraction: 5 seconds with a 2 second clip gives 2, and the loop below
        // runs for 0, 1 and 2, which is 6 seconds. A clip length of 0 gives a single pass and
        // avoids the division.
        int period = clip > 0f ? (int)(prepTime / clip) : 0;
        int checker = 0;
        if (UsesParticles && particleEffect != null && !particleEffect.IsPlaying) StartExtraAnimations();
        while (checker <= period)
        {
            anim?.SetBool(ladleAnimParam, true);
            checker++;
            yield return Wait.Seconds(clip);
        }
        anim?.SetBool(ladleAnimParam, false);
        if (UsesParticles && particleEffect != null && particleEffect.IsPlaying) StopExtraAnimations();
        animRoutine = null;
    }
}
