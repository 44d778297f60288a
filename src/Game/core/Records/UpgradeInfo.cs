using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>A map's upgrade levels (1 to 4) by upgrade name, saved under "Map{0:D2}_UpgradeInfo".</summary>
public class UpgradeInfo
{
    public SerializableDictionary<string, int> UpgradeValues = new();

    public UpgradeInfo() { }

    public UpgradeInfo(int mapID, int upgradeLevel)
    {
        UpgradeValues = new SerializableDictionary<string, int>();
        FillUpgradeValues(mapID, upgradeLevel);
    }

    /// <summary>A copy of a saved record completed with the names the content added since, at level 1.</summary>
    public UpgradeInfo(int mapID, UpgradeInfo cloneFrom)
    {
        UpgradeValues = new SerializableDictionary<string, int>(cloneFrom.UpgradeValues ?? new());
        FillUpgradeValues(mapID, 1);
    }

    public static T? LoadData<T>(int mapID, string data, bool isAssetBundle) where T : class =>
        ContentTables.LoadMapTable<T>(mapID, data, isAssetBundle);

    /// <summary>Adds every upgrade name of the map's tables that is missing; never lowers or removes an entry.</summary>
    /// <returns>false when a table is missing (the record is then only partly completed).</returns>
    public bool FillUpgradeValues(int mapID, int upgradeLevel)
    {
        int level = Math.Clamp(upgradeLevel, 1, 4);
        bool fromBundle = ContentTables.HasDataBundle(mapID);

        var foods = Required<FoodTypeMap>(mapID, "FoodTypeMap", fromBundle);
        if (foods == null) return false;
        foreach (var e in foods.foodTypeEntries ?? Array.Empty<FoodTypeEntry>())
            if (e != null) UpgradeValues.TryAdd(e.foodData.ToString(), level);

        var slots = Required<SlotTypeMap>(mapID, "SlotTypeMap", fromBundle);
        if (slots == null) return false;
        foreach (var e in slots.slotTypeEntries ?? Array.Empty<SlotTypeEntry>())
            if (e != null && e.slotType != SlotType.Garbage) UpgradeValues.TryAdd(e.slotType.ToString(), level); // the bin is named, not upgraded

        var interiors = Required<InteriorTypeMap>(mapID, "InteriorTypeMap", fromBundle);
        if (interiors == null) return false;
        foreach (var e in interiors.interiorTypeEntries ?? Array.Empty<InteriorTypeEntry>())
            if (e != null) UpgradeValues.TryAdd(e.interiorItemType.ToString(), level);

        var starts = Required<SlotUpgradeStartMap>(mapID, "SlotUpgradeStartMap", fromBundle);
        if (starts == null) return false;
        foreach (var e in starts.slotUpgradeEntries ?? Array.Empty<SlotUpgradeStartInfo>())
        {
            if (e == null) continue;
            var name = e.slotType.ToString();
            if (UpgradeValues.TryGetValue(name, out var current))
                UpgradeValues[name] = Math.Max(current, e.slotStartId);
        }
        return true;
    }

    static T? Required<T>(int mapID, string table, bool fromBundle) where T : class
    {
        var t = LoadData<T>(mapID, table, fromBundle);
        if (t == null) Log.Error($"UpgradeInfo: Missing table {table} of {ContentTables.MapId(mapID)}");
        return t;
    }
}
