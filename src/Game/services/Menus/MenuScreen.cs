using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// A screen of a menu canvas: shown and hidden with an alpha fade in real time (so menus animate while the
/// game is paused). Every Show/Hide runs its completion exactly once: when the fade ends, or at once when
/// the fade is cut short (another Show/Hide, the fade killed from outside, the screen destroyed), so a
/// navigator waiting on it is never left locked.
/// </summary>
public class MenuScreen : Component
{
    public bool BackButtonEnabled = true;

    [RuntimeOnly] public CanvasGroup? canvasGroup;
    [RuntimeOnly] public RectTransform? rectXfm;
    Tween<float>? alphaTween;
    Tween? posTween;
    Action? fadeEnd;       // the end state of the running fade (visibility, interactable)
    Action? fadeCompletion; // the caller's completion of the running fade

    public CanvasGroup CanvasGroup => canvasGroup ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    /// <summary>Whether a fade is running now.</summary>
    public bool IsFading => alphaTween is { IsAlive: true };

    protected internal override void Awake()
    {
        canvasGroup = CanvasGroup;
        rectXfm = RectTransform;
        canvasGroup.Alpha = 0f;
        canvasGroup.Interactable = false;
    }

    // Screens sit inactive between uses, so the navigator also asks each frame.
    protected internal override void Update() => ResolveKilledFade();

    protected internal override void OnDestroy()
    {
        var completion = fadeCompletion;
        fadeEnd = null;
        fadeCompletion = null;
        alphaTween = null;
        completion?.Invoke();
    }

    public virtual void Show(float fade, TransitionDirection direction, Action? completion = null)
    {
        if (IsDestroyed) { completion?.Invoke(); return; }
        GameObject.SetActive(true);
        void End()
        {
            CanvasGroup.Alpha = 1f;
            CanvasGroup.Interactable = true;
        }
        Fade(1f, fade, End, completion);
        OnShow();
    }

    public virtual void OnShow() { }

    public virtual void Hide(float fade, TransitionDirection direction, Action? completion = null)
    {
        if (IsDestroyed) { completion?.Invoke(); return; }
        void End()
        {
            CanvasGroup.Alpha = 0f;
            CanvasGroup.Interactable = false;
            GameObject.SetActive(false);
        }
        Fade(0f, fade, End, completion);
        OnHide();
    }

    public virtual void OnHide() { }

    void Fade(float to, float fade, Action end, Action? completion)
    {
        // The old fade's caller may start another fade of this screen from its completion; this one wins.
        for (var i = 0; i < 8 && (alphaTween != null || posTween != null); i++) CutShort();
        if (fade == 0f || !float.IsFinite(fade))
        {
            end();
            completion?.Invoke();
            return;
        }
        fadeEnd = end;
        fadeCompletion = completion;
        var cg = CanvasGroup;
        Tween<float>? tween = null;
        tween = Tweens.To(() => cg.Alpha, a => cg.Alpha = a, to, Math.Abs(fade))
            .SetEase(Ease.OutCubic).SetRealTime().SetOwner(this)
            .OnComplete(() => FinishFade(tween));
        alphaTween = tween;
    }

    void FinishFade(Tween? tween)
    {
        if (!ReferenceEquals(tween, alphaTween)) return;
        var end = fadeEnd;
        var completion = fadeCompletion;
        alphaTween = null;
        fadeEnd = null;
        fadeCompletion = null;
        end?.Invoke();
        completion?.Invoke();
    }

    /// <summary>Stops the running fade where it is; its caller is told at once that it is over.</summary>
    void CutShort()
    {
        posTween?.Kill();
        posTween = null;
        var tween = alphaTween;
        if (tween == null) return;
        var completion = fadeCompletion;
        alphaTween = null;
        fadeEnd = null;
        fadeCompletion = null;
        tween.Kill();
        completion?.Invoke();
    }

    /// <summary>A fade killed from outside jumps to its end, and its completion runs.</summary>
    internal void ResolveKilledFade()
    {
        if (alphaTween is { IsKilled: true } killed) FinishFade(killed);
    }
}
