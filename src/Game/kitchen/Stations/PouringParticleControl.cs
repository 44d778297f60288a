/*
 * Swaps the sprites, alphas and particles of a pouring item when outside callers, such as
 * animation events, ask for it. Awake finds the parts and remembers the starting sprite, and
 * OnEnable puts that sprite back so a reused item looks the same as before. The picture that
 * changes is animatedObjectImage when it is set, otherwise the image on childAnimItem. The alpha
 * methods need both mainItem and childAnimItem and do nothing when either is missing.
 */
using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>Animation-event hooks of a pouring item: particles, sprite and transparency changes.</summary>
public class PouringParticleControl : Component
{
    [RuntimeOnly] public ParticleSystem? particleAnimator;
    public Image? animatedObjectImage;
    public Sprite? spriteToChangeTo;
    [RuntimeOnly] public Sprite? initialSprite;
    public Image? mainItem;
    public GameObject? childAnimItem;
    [RuntimeOnly] public Image? childAnimItemImage;
    [RuntimeOnly] public Animator? ChildAnimator;

    protected internal override void Awake()
    {
        particleAnimator = GameObject.GetComponentInChildren<ParticleSystem>(true);
        if (animatedObjectImage != null) initialSprite = animatedObjectImage.Sprite;
        if (childAnimItem == null) return;
        ChildAnimator = GetComponent<Animator>();
        childAnimItemImage = childAnimItem.GetComponent<Image>();
        // The child's image is read last, so its sprite is the one remembered when both images are
        // set.
        initialSprite = childAnimItemImage?.Sprite;
    }

    protected internal override void OnEnable()
    {
        particleAnimator?.Stop();
        if (animatedObjectImage != null)
        {
            animatedObjectImage.Sprite = initialSprite;
            animatedObjectImage.GameObject.SetActive(false);
        }
        if (childAnimItemImage != null) childAnimItemImage.Sprite = initialSprite;
    }

    public void PlayAnim() => particleAnimator?.Play();
    public void StopAnim() => particleAnimator?.Stop();

    public void ChangeSpriteTo()
    {
        if (spriteToChangeTo == null) return;
        if (animatedObjectImage != null) animatedObjectImage.Sprite = spriteToChangeTo;
        else if (childAnimItem != null && childAnimItemImage != null) childAnimItemImage.Sprite = spriteToChangeTo;
    }

    public void TurnOnMainItemAlpha()
    {
        if (mainItem == null || childAnimItem == null) return;
        childAnimItem.SetActive(false);
        mainItem.Color = Color.White;
    }

    public void TurnOffMainItemAlphaAndPlayAnim()
    {
        if (mainItem == null || childAnimItem == null) return;
        // Only the child's two-second showing needs an active component; the main item is dimmed
        // to 0.6 either way.
        if (IsActiveAndEnabled) StartRoutine(ChildItemPouring());
        mainItem.Color = new Color(1f, 1f, 1f, 0.6f);
    }

    public void TurnOffMainItemAlpha()
    {
        if (mainItem == null || childAnimItem == null) return;
        mainItem.Color = new Color(1f, 1f, 1f, 0.65f);
    }

    public void ResetAnimatorAsEnd()
    {
        // Acts only while the child item is showing; a hidden one leaves the animator's flags as
        // they were.
        if (childAnimItem == null || !childAnimItem.ActiveInHierarchy || ChildAnimator == null) return;
        ChildAnimator.SetBool("Start", false);
        ChildAnimator.SetBool("End", true);
    }

    IEnumerator ChildItemPouring()
    {
        childAnimItem!.SetActive(true);
        yield return Wait.Seconds(2f);
        // TurnOnMainItemAlpha may have hidden the child already; hiding it again changes nothing.
        childAnimItem.SetActive(false);
    }
}
