/*
 * Adds two steps to cloning a dragged ingredient: Refill runs first, then the item's own image
 * changes to readyToServeSprite, if one is set.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>An ingredient taken from its source box.</summary>
public class IngredientItem : SpriteChangableItem
{
    public override void BeginDragJob(PointerEventData data) => base.BeginDragJob(data);

    public override void CloneTheDraggedItem()
    {
        Refill("Ingredient Item is not placed as a child of ingredient cell");
        if (readyToServeSprite != null) ChangeImage(readyToServeSprite);
    }
}
