using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Kitchen;

/// <summary>An ingredient that can burn; a copy taken from its source shows it raw again.</summary>
public class BurnableIngredientItem : IngredientItem
{
    public Sprite? rawSprite;

    public override void CloneTheDraggedItem()
    {
        base.CloneTheDraggedItem();
        if (rawSprite != null) ChangeImage(rawSprite);
    }
}
