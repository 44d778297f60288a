/*
 * Runs the opening logo card as one timed sequence. Awake looks up the fader image, Start has the
 * next scene prepared while the logo shows, and Run then waits, fades the cover to transparent,
 * holds the bare logo and loads that scene.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The maker's logo: an opaque cover fades away over the logo, then the gate scene loads.</summary>
public class TavrinLogo : Component
{
    /// <summary>The scene of this card: the game's first.</summary>
    public const string SceneName = "TavrinLogo";
    public const string FaderName = "Fader";
    public const string NextScene = "GameLogo";
    public const float StartDelay = 0.5f;
    public const float FadeSeconds = 2.5f;
    public const float HoldSeconds = 1f;

    [RuntimeOnly] public Image? faderImage;
    [RuntimeOnly] public Color fadeColor;

    protected internal override void Awake()
    {
        faderImage = Transform.Find(FaderName)?.GetComponent<Image>();
        if (faderImage == null) Log.Error("TavrinLogo: No Fader image below " + Name);
        else fadeColor = faderImage.Color;
    }

    protected internal override void Start()
    {
        SceneManager.PrepareScene(NextScene);
        StartRoutine(Run());
    }

    IEnumerator Run()
    {
        yield return Wait.Seconds(StartDelay);
        // Without a fader the fade is skipped but the game still moves on: the card lasts 0.5 + 1
        // = 1.5 seconds instead of 0.5 + 2.5 + 1 = 4.
        if (faderImage != null)
        {
            var fader = faderImage;
            var tween = Tweens.To(() => fader.Color, c => fader.Color = c, fadeColor.WithAlpha(0f), FadeSeconds)
                .SetEase(Ease.Linear).SetOwner(this);
            yield return Wait.Until(() => !tween.IsAlive);
        }
        yield return Wait.Seconds(HoldSeconds);
        SceneManager.LoadSceneAsync(NextScene);
    }
}
