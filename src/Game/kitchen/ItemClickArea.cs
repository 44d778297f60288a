using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

/// <summary>The image that receives an item's pointer hits in place of the item's own image.</summary>
public class ItemClickArea : Component
{
    [RuntimeOnly] public Image? clickImage;

    public Image? ClickImage => clickImage ??= GetComponent<Image>();

    protected internal override void Awake() => clickImage = GetComponent<Image>();
}
