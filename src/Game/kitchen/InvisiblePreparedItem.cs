/*
 * Hides an item by setting its image alpha to 0 on every enable, after the base setup, and shows
 * it in plain white once SetItemAsPrepared runs.
 */
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>An item that stays invisible until it is prepared.</summary>
public class InvisiblePreparedItem : PreparedItem
{
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (itemImage != null) itemImage.Color = new Color(itemImage.Color.R, itemImage.Color.G, itemImage.Color.B, 0f);
    }

    public override void SetItemAsPrepared()
    {
        base.SetItemAsPrepared();
        if (itemImage != null) itemImage.Color = Color.White;
    }
}
