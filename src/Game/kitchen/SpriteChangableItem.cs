/*
 * Keeps the sprites an item shows at rest, in the hand and when served, and swaps them as it is
 * dragged and placed. BeginDragJob remembers the current picture and shows the hand sprite;
 * EndDragJob then shows the serve sprite after a drop or the remembered one after a failed drag.
 * Awake stores the starting sprites and OnEnable restores them. CloneTheDraggedItem also refills
 * the ingredient station the item came from.
 */
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>
/// An item that looks different in the hand, on a station and on a plate: the base of ingredients and
/// prepared foods.
/// </summary>
public class SpriteChangableItem : DragAndDropItem
{
    public Sprite? InitialSprite;
    [RuntimeOnly] public Sprite? InitialInHandSprite;
    [RuntimeOnly] public Sprite? InitialReadyToServeSprite;
    public Sprite? inHandSprite;
    public Sprite? readyToServeSprite;
    public List<Sprite> additionalServeSprites = new();
    public List<Sprite> additionalRollFrames = new();
    [RuntimeOnly] public Sprite? beforeDragSprite;
    [RuntimeOnly] public int spriteIndex = -1;

    protected internal override void Awake()
    {
        base.Awake();
        // With no sprite assigned, the one already on the image becomes the resting picture.
        if (InitialSprite == null)
        {
            InitialSprite = itemImage?.Sprite;
            ChangeImage(InitialSprite);
        }
        // SetSpriteIndex and subclasses overwrite the working sprites, so the starting ones are
        // kept apart for OnEnable to restore.
        InitialInHandSprite = inHandSprite;
        InitialReadyToServeSprite = readyToServeSprite;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ChangeImage(InitialSprite);
        inHandSprite = InitialInHandSprite;
        readyToServeSprite = InitialReadyToServeSprite;
    }

    public Sprite? CurrentSprite => itemImage?.Sprite;

    public void ChangeImage(Sprite? sprite)
    {
        if (itemImage != null) itemImage.Sprite = sprite;
    }

    public override void BeginDragJob(PointerEventData data)
    {
        base.BeginDragJob(data);
        // Must be read before the hand sprite is shown, or a failed drag would bring back the hand
        // picture.
        beforeDragSprite = CurrentSprite;
        if (inHandSprite != null) ChangeImage(inHandSprite);
    }

    public override void EndDragJob()
    {
        if (IsActiveAndEnabled) ChangeSpriteOnEndDrag(isDropped);
        base.EndDragJob();
    }

    public virtual void ChangeSpriteOnEndDrag(bool isDropped)
    {
        // A null sprite leaves the present picture in place.
        var sprite = isDropped ? readyToServeSprite : beforeDragSprite;
        if (sprite != null) ChangeImage(sprite);
    }

    public virtual bool SetSpriteIndex(int index)
    {
        // With three serve sprites, 0 to 2 are accepted; -1 or 3 returns false and leaves both
        // spriteIndex and readyToServeSprite as they were.
        if (index < 0 || index >= additionalServeSprites.Count) return false;
        spriteIndex = index;
        readyToServeSprite = additionalServeSprites[index];
        return true;
    }

    public override void CreatedInCustomerOrderJobs(bool onlyMainParent)
    {
        base.CreatedInCustomerOrderJobs(onlyMainParent);
        if (readyToServeSprite != null) ChangeImage(readyToServeSprite);
        if (itemImage != null) itemImage.Color = Color.White;
    }

    public override void CloneTheDraggedItem()
    {
        Refill("SpriteChangableItem: Ingredient Item is not placed as a child of ingredient cell");
        if (readyToServeSprite != null) ChangeImage(readyToServeSprite);
    }

    /// <summary>
    /// Puts a fresh item of the origin station's ingredient in place of the one dropped elsewhere. During a
    /// tutorial every copy starts locked, so only what the step opens can be taken.
    /// </summary>
    protected void Refill(string notOnSourceMessage)
    {
        var origin = attachedCell;
        // The origin cell may itself be an IngredientCell or have one as a component; if neither
        // holds, the refill ends with the caller's warning.
        var source = origin as IngredientCell ?? origin?.GetComponent<IngredientCell>();
        if (source == null)
        {
            Log.Warning(notOnSourceMessage);
            return;
        }
        var copy = GamePlayController.Instance?.SpawnNewItem(source.foodTypeID);
        if (copy == null)
        {
            AnalyticsBroadcaster.LogCustomError(AnalyticsBroadcaster.ErrorSeverity.Error,
                "SpriteChangableItem: No item could be spawned to refill the source of " + source.foodTypeID);
            return;
        }
        if (TutorialSurface.IsTutorialActive)
        {
            var main = GetMainItem(copy);
            if (main != null)
            {
                // The lock goes on the copy's main item, before the copy is put on the station.
                main.MakeRaycast(false);
                main.SetTutorialLock(true);
            }
        }
        source.ArrangeTransformSettings(copy, source.RootTransform);
    }
}
