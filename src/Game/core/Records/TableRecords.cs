namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class ItemInfoList
{
    public List<ItemInfo> ItemInfos = new();

    public void Clone(ItemInfoList source) => ItemInfos = new List<ItemInfo>(source.ItemInfos ?? new());
}

public class ItemInfo
{
    public bool isNonUgradable;
    public FoodTypeData ItemFoodType = FoodTypeData.Create(FoodType_Part1.Garbage, FoodType_Part2._0);
    public List<FoodTypeData> upgradeTogetherList = new();
    public List<int> FirstDetail = new();
    public List<int> SecondDetail = new();
    public List<int> PriceInCoins = new();
    public List<int> PriceInDiamonds = new();
    /// <summary>
    /// A plate whose own item is the dish (a pizza base pressed and baked, pasta boiled in its pot): its orders
    /// name no separate main food. Left out of the table text when false.
    /// </summary>
    [System.ComponentModel.DefaultValue(false)] public bool isOwnMainFood;
}

public class SlotInfoList
{
    public List<SlotInfo> SlotInfos = new();

    public void Clone(SlotInfoList source) => SlotInfos = new List<SlotInfo>(source.SlotInfos ?? new());
}

public class SlotInfo
{
    public SlotType SlotType = SlotType.None;
    public List<int> FirstDetail = new();
    public List<int> SecondDetail = new();
    public List<int> PriceInCoins = new();
    public List<int> PriceInDiamonds = new();
}

public class LevelInfoList
{
    public int firstLevelToLastCustomerWaitTimeChange = 10;
    public List<LevelInfo> LevelList = new();

    /// <summary>Copies the level list and the authored waiting-time scale.</summary>
    public void Clone(LevelInfoList source)
    {
        LevelList = new List<LevelInfo>(source.LevelList ?? new());
        firstLevelToLastCustomerWaitTimeChange = source.firstLevelToLastCustomerWaitTimeChange;
    }
}

public class LevelInfo
{
    public List<CustomerData> CustomerDatas = new();
    public int goalPrice;
    public float secondStarRatio = 1.3f;
    public float thirdStarRatio = 1.6f;
}

public class CustomerData
{
    public float CustomerCreationTime;
    public List<ItemData> AcceptedItems = new();
}

public class ItemData
{
    public List<FoodTypeData> NewItemTypesEnum = new();
    public List<ItemTypeGroup> ExtraItemTypeGroups = new();

    /// <summary>Index of the first non-empty extra group whose first entry is the food; -1 when none.</summary>
    public int SearchItemInExtas(FoodTypeData food)
    {
        if (ExtraItemTypeGroups == null) return -1;
        for (int i = 0; i < ExtraItemTypeGroups.Count; i++)
        {
            var list = ExtraItemTypeGroups[i]?.ItemTypesList;
            if (list != null && list.Count > 0 && list[0] == food) return i;
        }
        return -1;
    }
}

public class ItemTypeGroup
{
    public List<FoodTypeData> ItemTypesList = new();
}

public class ExperienceInfo
{
    public List<int> LevelExperienceInfo = new();

    public void Clone(ExperienceInfo source) => LevelExperienceInfo = new List<int>(source.LevelExperienceInfo ?? new());
}

public class FoodTypeMap
{
    public FoodTypeEntry[] foodTypeEntries = Array.Empty<FoodTypeEntry>();

    public void Clone(FoodTypeMap source) => foodTypeEntries = (FoodTypeEntry[])(source.foodTypeEntries ?? Array.Empty<FoodTypeEntry>()).Clone();
}

public class FoodTypeEntry
{
    public string prefabName = "";
    public FoodTypeData foodData;
    /// <summary>A main food the guests take on its own, without a plate (a lahmacun from the oven).</summary>
    public bool servedAlone;
}

public class SlotTypeMap
{
    public SlotTypeEntry[] slotTypeEntries = Array.Empty<SlotTypeEntry>();

    public void Clone(SlotTypeMap source) => slotTypeEntries = (SlotTypeEntry[])(source.slotTypeEntries ?? Array.Empty<SlotTypeEntry>()).Clone();
}

public class SlotTypeEntry
{
    public SlotType slotType;
    public string slotName = "";
}
