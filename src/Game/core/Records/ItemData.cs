namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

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
