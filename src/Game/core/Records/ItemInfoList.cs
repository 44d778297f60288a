namespace Tavrin.Core;

// Authored per-map and common tables. Rows are shared between a loaded table and its clones.

public class ItemInfoList
{
    public List<ItemInfo> ItemInfos = new();

    public void Clone(ItemInfoList source) => ItemInfos = new List<ItemInfo>(source.ItemInfos ?? new());
}
