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
        if (allAcceptedTypeDatas == null)
        {
            allAcceptedTypeDatas = new List<FoodTypeData>(acceptedTypeDatas);
            allAcceptedTypeDatas.AddRange(afterPrepAcceptedTypeDatas);
        }
        return allAcceptedTypeDatas;
    }

    public List<FoodTypeData> GetItemPrepAcceptedTypeDatas() => itemPrepAcceptedTypeDatas;
}

/// <summary>The places of one plate, in search order.</summary>
public class LocationHolderManager : Component
{
    public GameObject? OtherLocationHoldersParent;
    [RuntimeOnly] public LocationHolder[]? locationsForItems;
    [RuntimeOnly] public int RemainingLocationItemCount;

    protected internal override void Awake()
    {
        var list = new List<LocationHolder>();
        Collect(Transform, list);
        if (OtherLocationHoldersParent != null) Collect(OtherLocationHoldersParent.Transform, list);
        locationsForItems = list.ToArray();
    }

    // Depth first, children in order; toppings placed later carry no holders of their own worth counting.
    static void Collect(Transform t, List<LocationHolder> into)
    {
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is LocationHolder holder && holder.Enabled) into.Add(holder);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    public LocationHolder[] GetLocationHolders() => locationsForItems ?? Array.Empty<LocationHolder>();

    public void ResetTheValues()
    {
        if (locationsForItems == null) return;
        foreach (var l in locationsForItems)
        {
            if (l is LocationHolderDiffPrepared d) d.prepareCondition = false;
            l.isLocationFilled = false;
        }
        RemainingLocationItemCount = locationsForItems.Length;
    }

    public void SetLocationHoldersPrepareCondition(bool condition)
    {
        foreach (var l in GetLocationHolders())
            if (l is LocationHolderDiffPrepared d) d.prepareCondition = condition;
    }

    public LocationHolder? GetLocationHolderForFoodType(FoodTypeData foodType, bool isOnCustomer)
    {
        foreach (var l in GetLocationHolders())
        {
            var list = isOnCustomer ? l.GetAllAcceptedTypeDatas() : l.GetAcceptedTypeDatas();
            if (list.Contains(foodType) && !l.HoldsItem()) return l;
        }
        return null;
    }

    public bool CanItemBeAccepted(DragAndDropItem? item, bool isOnCustomer)
    {
        if (item == null) return false;
        var type = item.CurrentTypeID;
        var location = GetLocationHolderForFoodType(type, isOnCustomer);
        if (location is LocationHolderDiffPrepared d && item is PreparedItem prepared && d.itemPrepAcceptedTypeDatas.Contains(type))
            return prepared.isPrepared;
        return location != null;
    }

    public int GetOnPlateSpriteIndex(FoodTypeData foodType)
    {
        foreach (var l in GetLocationHolders())
            if (l.GetAllAcceptedTypeDatas().Contains(foodType)) return l.spriteIndex;
        return -1;
    }

    /// <summary>The toppings leave with their plate.</summary>
    public void RemoveTheItems()
    {
        foreach (var l in GetLocationHolders())
        {
            if (l.Transform.ChildCount == 0) continue;
            var first = l.Transform.GetChild(0).GameObject;
            var item = DragAndDropItem.GetMainItem(first);
            item?.RemoveTheItem();
        }
    }

    public bool IsAllLocationsFilled()
    {
        foreach (var l in GetLocationHolders())
            if (!l.HoldsItem()) return false;
        return true;
    }

    public bool IsFirstLocationFilled() => IsTheSpecificLocationFilled(0);

    public bool IsTheSpecificLocationFilled(int locationIndex)
    {
        var all = GetLocationHolders();
        return locationIndex >= 0 && locationIndex < all.Length && all[locationIndex].HoldsItem();
    }

    public int GetRemainingItemCount() => RemainingLocationItemCount;
    public void DecreaseRemainingLocationItemCount() => RemainingLocationItemCount -= 1;
    public int GetPlacedItemCount() => locationsForItems == null ? 0 : locationsForItems.Length - RemainingLocationItemCount;
}

[Serializable]
public class PrefabLinker
{
    public FoodTypeData convertFrom;
    public FoodTypeData convertTo;
}

/// <summary>Makes sure the types a plate turns toppings into have pools.</summary>
public class PrefabChangerForLocationHolder : Component
{
    public PrefabLinker[] prefabLinkers = Array.Empty<PrefabLinker>();
    [RuntimeOnly] public Dictionary<FoodTypeData, FoodTypeData> prefabLinkDictionary = new();

    public Dictionary<FoodTypeData, FoodTypeData> PrefabLinkDictionary => prefabLinkDictionary;

    protected internal override void Awake()
    {
        prefabLinkDictionary = new Dictionary<FoodTypeData, FoodTypeData>();
        foreach (var link in prefabLinkers)
            if (link != null) prefabLinkDictionary[link.convertFrom] = link.convertTo;
    }

    protected internal override void OnEnable()
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        foreach (var link in prefabLinkers)
            if (link != null) controller.SpawnNewPool(link.convertTo);
    }
}
