using System.Collections;
using Tavrin.Platform;
using Tavrin.Platform.Animation;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;
using ParticleSystem = Tavrin.Platform.Particles.ParticleSystem;

namespace Tavrin.Kitchen;

/// <summary>A pot above a plate that pours once, hiding the poured item meanwhile.</summary>
public class PouringCezve : Component
{
    [RuntimeOnly] public PlateCell? plateCell;
    [RuntimeOnly] public LocationHolderManager? locationManager;
    [RuntimeOnly] public AnimatedObjectFinder? itemToBeAnimated;
    [RuntimeOnly] public ItemFinder? foundItem;
    [RuntimeOnly] public bool CanCallEvent = true;
    [RuntimeOnly] public DragAndDropItem? mainItem;
    [RuntimeOnly] public ParticleSystem? particleAnimator;
    public Image? animatorImage;
    [RuntimeOnly] public Animator? anim;
    public string triggerName = "canPour";
    /// <summary>Pour as soon as the poured item lands on the plate (else only when called from outside).</summary>
    public bool pourOnItemPlaced;
    [RuntimeOnly] public Image? itemAlphaToBeAnimated;
    Subscriptions? plateHooks;

    Subscriptions PlateHooks => plateHooks ??= new Subscriptions()
        .On(() => plateCell?.OnItemPlaced.AddListener(OnPlatePlaced), () => plateCell?.OnItemPlaced.RemoveListener(OnPlatePlaced));

    protected internal override void Awake()
    {
        var parent = Transform.Parent?.GameObject;
        plateCell = parent?.GetComponentInChildren<PlateCell>(true);
        locationManager = parent?.GetComponentInChildren<LocationHolderManager>(true);
        itemToBeAnimated = GameObject.GetComponentInChildren<AnimatedObjectFinder>(true);
        mainItem = DragAndDropItem.GetMainItem(parent);
        particleAnimator = GameObject.GetComponentInChildren<ParticleSystem>(true);
        anim = GetComponent<Animator>();
    }

    protected internal override void OnEnable()
    {
        // The plate may have dropped its listeners when it came back from its pool: listen again.
        PlateHooks.UnsubscribeAll();
        PlateHooks.SubscribeAll();
        particleAnimator?.Stop();
        CanCallEvent = true;
        itemToBeAnimated?.GameObject.SetActive(false);
        // The animator keeps its bool across a trip through the pool, and the last dish's sauce went with it:
        // a plate used again pours again, and only its own sauce.
        anim?.SetBool(triggerName, false);
        foundItem = null;
        itemAlphaToBeAnimated = null;
    }

    protected internal override void OnDestroy()
    {
        PlateHooks.UnsubscribeAll();
    }

    void OnPlatePlaced()
    {
        foundItem = locationManager?.GetComponentInChildren<ItemFinder>();
        if (foundItem != null) itemAlphaToBeAnimated = foundItem.GetComponent<Image>();
        if (pourOnItemPlaced) CheckAndPlayAnimRoutine();
    }

    public void CheckAndPlayAnimRoutine()
    {
        if (mainItem != null && !mainItem.IsOnCustomer && itemAlphaToBeAnimated != null && IsActiveAndEnabled)
            StartRoutine(CompleteFillRoutine());
    }

    public void FindAndChangeIntoImage()
    {
        var first = locationManager?.GetComponentInChildren<LocationHolder>(true);
        var item = first?.GetComponentInChildren<SpriteChangableItem>(true);
        if (animatorImage != null && item?.InitialSprite != null) animatorImage.Sprite = item.InitialSprite;
    }

    public void StartAnimation()
    {
        anim?.SetBool(triggerName, true);
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.pour_coffee, GameObject);
    }

    public void PlayAnim() => particleAnimator?.Play();
    public void StopAnim() => particleAnimator?.Stop();

    IEnumerator CompleteFillRoutine()
    {
        if (anim == null || !CanCallEvent) yield break;
        // A topping dropped while the pot still pours must not start a second pour.
        CanCallEvent = false;
        itemToBeAnimated?.GameObject.SetActive(true);
        var hidden = itemAlphaToBeAnimated!;
        hidden.Color = new Color(1f, 1f, 1f, 0f);
        FindAndChangeIntoImage();
        StartAnimation();
        float speed = anim.CurrentStateSpeed;
        // A state that does not play would make the wait endless.
        yield return Wait.Seconds(speed > 0f ? 1f / speed : 1f);
        if (hidden.IsAlive()) hidden.Color = Color.White;
        itemToBeAnimated?.GameObject.SetActive(false);
        anim.SetBool(triggerName, false);
    }
}
