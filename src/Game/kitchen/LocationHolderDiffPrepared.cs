/*
 * Switches the accepted food types of a plate location on prepareCondition, which
 * LocationHolderManager sets and resets. The combined list ignores that condition.
 */
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>A place that takes other types once its plate is prepared (rolled, or its base cooked).</summary>
public class LocationHolderDiffPrepared : LocationHolder
{
    public List<FoodTypeData> afterPrepAcceptedTypeDatas = new();
    [RuntimeOnly] public bool prepareCondition;
    [RuntimeOnly] public List<FoodTypeData>? allAcceptedTypeDatas;
    public List<FoodTypeData> itemPrepAcceptedTypeDatas = new();

    public override List<FoodTypeData> GetAcceptedTypeDatas() => prepareCondition ? afterPrepAcceptedTypeDatas : acceptedTypeDatas;

    public override List<FoodTypeData> GetAllAcceptedTypeDatas()
    {
        // Built once on first use as a copy, so acceptedTypeDatas itself is not extended. Changes
        // made to either source list afterwards do not reach it.
        if (allAcceptedTypeDatas == null)
        {
            allAcceptedTypeDatas = new List<FoodTypeData>(acceptedTypeDatas);
            allAcceptedTypeDatas.AddRange(afterPrepAcceptedTypeDatas);
        }
        return allAcceptedTypeDatas;
    }

    public List<FoodTypeData> GetItemPrepAcceptedTypeDatas() => itemPrepAcceptedTypeDatas;
}
