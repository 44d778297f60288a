/*
 * Switches the station's animation on before preparation and off once the item is prepared, each
 * time after the base step; an item without a station skips the animation call.
 */
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A prepared item for the tea pot.</summary>
public class TeaItem : PreparedItem
{
    public override void BeforePreparationJobs()
    {
        base.BeforePreparationJobs();
        StationOfItem()?.CellAnimationForPreparedItem(true);
    }

    public override void SetItemAsPrepared()
    {
        base.SetItemAsPrepared();
        StationOfItem()?.CellAnimationForPreparedItem(false);
    }
}
