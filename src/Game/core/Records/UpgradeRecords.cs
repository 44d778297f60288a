using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

// Value names are saved as upgrade names: never rename or reorder them.
public enum InteriorItemType
{
    None,
    CustomerTime_0, CustomerTime_1, CustomerTime_2, CustomerTime_3, CustomerTime_4,
    LevelTime_0, LevelTime_1, LevelTime_2, LevelTime_3, LevelTime_4,
    TipAmount_0, TipAmount_1, TipAmount_2, TipAmount_3, TipAmount_4,
}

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
            if (e != null) UpgradeValues.TryAdd(e.slotType.ToString(), level);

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

/// <summary>The identity of one upgradable thing of a map.</summary>
public class UpgradableObject
{
    public InteriorItemType interiorItemType = InteriorItemType.None;
    public SlotType slotObject = SlotType.None;
    public FoodTypeData foodObject;

    public UpgradableObject() { }
    public UpgradableObject(InteriorItemType interior) { interiorItemType = interior; }
    public UpgradableObject(SlotType slot) { slotObject = slot; }
    public UpgradableObject(FoodTypeData food) { foodObject = food; }

    public string GetUpgradeName()
    {
        if (interiorItemType != InteriorItemType.None) return interiorItemType.ToString();
        if (slotObject != SlotType.None) return slotObject.ToString();
        return foodObject.ToString();
    }

    /// <summary>The saved level of this thing; 0 when the record lacks the name.</summary>
    public int GetUpgradeLevel(UpgradeInfo upgradeInfo) =>
        upgradeInfo.UpgradeValues.TryGetValue(GetUpgradeName(), out var level) ? level : 0;
}

public class InteriorInfoList
{
    public List<InteriorInfo> InteriorInfos = new();

    public void Clone(InteriorInfoList source) => InteriorInfos = new List<InteriorInfo>(source.InteriorInfos ?? new());
}

public class InteriorInfo
{
    public InteriorItemType ItemType = InteriorItemType.None;
    public List<int> FirstDetail = new();
    public List<int> SecondDetail = new();
    public List<int> PriceInCoins = new();
    public List<int> PriceInDiamonds = new();

    public InteriorInfo() { }

    public InteriorInfo(InteriorInfo cloneFrom)
    {
        ItemType = cloneFrom.ItemType;
        FirstDetail = new List<int>(cloneFrom.FirstDetail ?? new());
        SecondDetail = new List<int>(cloneFrom.SecondDetail ?? new());
        PriceInCoins = new List<int>(cloneFrom.PriceInCoins ?? new());
        PriceInDiamonds = new List<int>(cloneFrom.PriceInDiamonds ?? new());
    }
}

public class InteriorTypeMap
{
    public InteriorTypeEntry[] interiorTypeEntries = Array.Empty<InteriorTypeEntry>();

    public void Clone(InteriorTypeMap source) =>
        interiorTypeEntries = (InteriorTypeEntry[])(source.interiorTypeEntries ?? Array.Empty<InteriorTypeEntry>()).Clone();
}

public class InteriorTypeEntry
{
    public InteriorItemType interiorItemType;
    public string interiorName = "";
}

/// <summary>Foods that become available only from a certain level on ("LevelBasedUpgradables").</summary>
public class LevelBasedUpgradeInfo
{
    public List<LevelBasedInfoItem> LevelBasedItems = new();

    public void Clone(LevelBasedUpgradeInfo source) => LevelBasedItems = new List<LevelBasedInfoItem>(source.LevelBasedItems ?? new());
}

public class LevelBasedInfoItem
{
    public FoodTypeData ItemType;
    public int itemValue;
    public bool TutorialDisabled;
}

/// <summary>The level from which each station kind's upgrades are offered ("SlotLevelBasedUpgradables").</summary>
public class SlotLevelBasedUpgradeInfo
{
    public List<SlotLevelBasedUpgradeInfoItem> LevelBasedItems = new();

    public void Clone(SlotLevelBasedUpgradeInfo source) =>
        LevelBasedItems = new List<SlotLevelBasedUpgradeInfoItem>(source.LevelBasedItems ?? new());
}

public class SlotLevelBasedUpgradeInfoItem
{
    public SlotType LevelBasedItemName;
    public int itemValue;
}

/// <summary>The lowest level each station kind has on a map ("SlotUpgradeStartMap").</summary>
public class SlotUpgradeStartMap
{
    public SlotUpgradeStartInfo[] slotUpgradeEntries = Array.Empty<SlotUpgradeStartInfo>();

    public void Clone(SlotUpgradeStartMap source) =>
        slotUpgradeEntries = (SlotUpgradeStartInfo[])(source.slotUpgradeEntries ?? Array.Empty<SlotUpgradeStartInfo>()).Clone();
}

public class SlotUpgradeStartInfo
{
    public SlotType slotType;
    public int slotStartId;
}

/// <summary>
/// Key of a running timed interior upgrade in "InteriorUpgradeActiveObjects". Keys are equal by map and type name,
/// so one interior has at most one running entry and a restored entry replaces the one it matches.
/// </summary>
public class SavedUpgradeObject : IEquatable<SavedUpgradeObject>
{
    public int mapID;
    public string? typeName;
    public UpgradableObject? upgradableObject;

    public SavedUpgradeObject() { }

    public SavedUpgradeObject(int mapID, string typeName)
    {
        this.mapID = mapID;
        this.typeName = typeName;
    }

    public bool Equals(SavedUpgradeObject? other) => other != null && other.mapID == mapID && other.typeName == typeName;
    public override bool Equals(object? obj) => Equals(obj as SavedUpgradeObject);
    public override int GetHashCode() => HashCode.Combine(mapID, typeName);
}
