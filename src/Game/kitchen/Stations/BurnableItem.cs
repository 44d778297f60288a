/*
 * Adds a burnt state to a prepared item. BeforeBurnJobs starts the blinking while the burn
 * countdown runs, and SetItemAsBurned ends it, swaps the sprites, marks the type as garbage and
 * raises OnItemBurnt. The burn sound is played separately through PlayBurnSoundEnum.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A prepared item that burns when left on its station: it turns to garbage and matches no order.</summary>
public class BurnableItem : PreparedItem
{
    public UiEvent? OnItemBurnt;
    public bool slowBurn;
    public Sprite? burnedSprite;
    public Sprite? burnedInHandSprite;
    [RuntimeOnly] public bool isBurned;
    [RuntimeOnly] public AmbientEmitter? burnedSound;

    protected internal override void Awake()
    {
        base.Awake();
        if (soundEffectHolder?.itemBurnedEffect != null) burnedSound = soundEffectHolder.itemBurnedEffect;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        isBurned = false;
    }

    public override void StopTheSounds(int transitionDuration)
    {
        base.StopTheSounds(transitionDuration);
        // The duration is multiplied by 1000 for the emitter, so 2 becomes 2000.
        burnedSound?.Stop(transitionDuration * 1000);
    }

    public virtual void BeforeBurnJobs()
    {
        StopTheSounds();
        cookingSpriteAnimator?.StartSpriteAnimation();
    }

    public virtual void SetItemAsBurned()
    {
        isBurned = true;
        if (burnedSprite != null) ChangeImage(burnedSprite);
        // The hand sprite falls back from the burnt hand sprite to the burnt sprite, then to the
        // one in use, so a missing picture never clears it.
        inHandSprite = burnedInHandSprite ?? burnedSprite ?? inHandSprite;
        var t = CurrentTypeID;
        // Only this part of the type ID changes. GetIsBurned requires both this mark and isBurned.
        t.foodTypePart1 = FoodType_Part1.Garbage;
        CurrentTypeID = t;
        cookingSpriteAnimator?.StopSpriteAnimation();
        if (slowBurn && itemImage != null) itemImage.Color = new Color(1f, 1f, 1f, 0.2f);
        OnItemBurnt?.Invoke();
        if (slowBurn) SlowBurnEffectBuldUp();
    }

    public bool GetIsBurned() => isBurned && CurrentTypeID.foodTypePart1 == FoodType_Part1.Garbage;

    public void PlayBurnSound()
    {
        if (IsActiveAndEnabled) StartRoutine(PlayBurnSoundEnum());
    }

    public IEnumerator PlayBurnSoundEnum()
    {
        StopTheSounds();
        burnedSound?.Trigger(GameObject);
        yield return Wait.Seconds(2f);
        StopTheSounds();
    }

    public void SlowBurnEffectBuldUp()
    {
        var image = itemImage;
        if (image == null || !IsActiveAndEnabled) return;
        // The fade takes half a second, from alpha 128 to 255; the image may be destroyed
        // meanwhile, hence the check on each step.
        StartRoutine(TavrinLerpLikePro.LerpIEnumerator(0.5f, new Color32(255, 255, 255, 128), new Color32(255, 255, 255, 255),
            c => { if (image.IsAlive()) image.Color = c; }));
    }

    public override bool Equals(DragAndDropItem? other)
    {
        // Burnt and unburnt copies of the same food never match, nor does null or an item that
        // cannot burn.
        if (other is not BurnableItem b || b.isBurned != isBurned) return false;
        return base.Equals(other);
    }
}
