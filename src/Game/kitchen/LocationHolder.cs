using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

/// <summary>One fixed place on a plate: the food types it takes and the sprite variant a topping shows there.</summary>
public class LocationHolder : Component
{
    public List<FoodTypeData> acceptedTypeDatas = new();
    [RuntimeOnly] public bool isLocationFilled;
    public int spriteIndex = -1;

    public virtual List<FoodTypeData> GetAcceptedTypeDatas() => acceptedTypeDatas;
    public virtual List<FoodTypeData> GetAllAcceptedTypeDatas() => acceptedTypeDatas;
    public void SetIsLocationFilled(bool value) => isLocationFilled = value;
    public bool GetIslocationFilled() => isLocationFilled;

    /// <summary>Whether an active item lies under this place.</summary>
    public bool HoldsItem()
    {
        return GameObject.GetComponentInChildren<DragAndDropItem>() != null;
    }

    /// <summary>The item of the first topping root placed here.</summary>
    public DragAndDropItem? FirstItem()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy) continue;
            var item = DragAndDropItem.GetMainItem(child) ?? child.GetComponentInChildren<DragAndDropItem>();
            if (item != null) return item;
        }
        return null;
    }
}
