/*
 * Gathers a plate's location holders once in Awake and answers which of them can take a food type.
 * Searches go through the holders in the collected order, and the first match wins. Occupancy is
 * read from the items actually lying under a holder, while the remaining count is a separate
 * number that callers lower themselves. ResetTheValues must run after Awake to start that count.
 */
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Kitchen;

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
        // An inactive object ends the search of its whole branch, so holders that are switched on
        // after Awake are not in the list.
        if (!t.GameObject.ActiveSelf) return;
        foreach (var c in t.GameObject.Components)
            if (c is LocationHolder holder && holder.Enabled) into.Add(holder);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    /// <summary>
    /// Gives an empty array before Awake, so the loops below need no null check.
    /// </summary>
    public LocationHolder[] GetLocationHolders() => locationsForItems ?? Array.Empty<LocationHolder>();

    public void ResetTheValues()
    {
        if (locationsForItems == null) return;
        foreach (var l in locationsForItems)
        {
            if (l is LocationHolderDiffPrepared d) d.prepareCondition = false;
            l.isLocationFilled = false;
        }
        // With 4 locations the count starts at 4; after three decreases, GetRemainingItemCount
        // gives 1 and GetPlacedItemCount gives 3.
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
            // On a customer, the types from before and after preparation both count; otherwise
            // only those for the holder's current condition do.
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
        // Only the first free matching location is judged. If it lists this type in
        // itemPrepAcceptedTypeDatas, a PreparedItem must already be prepared; in other cases
        // finding a location is enough.
        if (location is LocationHolderDiffPrepared d && item is PreparedItem prepared && d.itemPrepAcceptedTypeDatas.Contains(type))
            return prepared.isPrepared;
        return location != null;
    }

    public int GetOnPlateSpriteIndex(FoodTypeData foodType)
    {
        // Looks at accepted types only, so an occupied location still gives its sprite index. The
        // result is -1 when no location takes the type.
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
        // A plate without locations counts as filled.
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
