using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>
/// Everything one map needs: its authored tables and name maps, and its saved upgrade levels, statistics and
/// level stars. Loading creates and saves the saved records that are missing.
/// </summary>
public class DataManager
{
    UpgradeInfo? upgradeInfo;
    MapInfo? mapInfo;
    LevelInfo? levelInfo;
    ItemInfoList itemInfoList = new();
    SlotInfoList slotInfoList = new();
    InteriorInfoList interiorInfoList = new();
    LevelUnlockInfo? levelUnlockInfo;
    Dictionary<FoodTypeData, LevelBasedInfoItem> levelBasedUpgradeMap = new();
    Dictionary<SlotType, int> slotLevelBasedUpgradeMap = new();
    Dictionary<FoodTypeData, string> foodTypeMap = new();
    Dictionary<SlotType, string> slotTypeMap = new();
    Dictionary<InteriorItemType, string> interiorTypeMap = new();
    LevelInfoList levelInfoList = new();

    public UpgradeInfo? UpgradeInfo => upgradeInfo;

    /// <summary>The saved upgrade level of an upgradable name (a food type's or a station kind's text); 0 when it has none.</summary>
    public int UpgradeLevelOf(string key)
    {
        var values = upgradeInfo?.UpgradeValues;
        return values != null && values.TryGetValue(key, out var v) ? v : 0;
    }
    public MapInfo? MapInfo => mapInfo;
    public LevelInfo? LevelInfo => levelInfo;
    public ItemInfoList ItemInfoList => itemInfoList;
    public SlotInfoList SlotInfoList => slotInfoList;
    public InteriorInfoList InteriorInfoList => interiorInfoList;
    public LevelUnlockInfo? LevelUnlockInfo => levelUnlockInfo;
    public Dictionary<FoodTypeData, LevelBasedInfoItem> LevelBasedUpgradeMap => levelBasedUpgradeMap;
    public Dictionary<SlotType, int> SlotLevelBasedUpgradeMap => slotLevelBasedUpgradeMap;
    public Dictionary<FoodTypeData, string> FoodTypeMap => foodTypeMap;
    public Dictionary<SlotType, string> SlotTypeMap => slotTypeMap;
    public Dictionary<InteriorItemType, string> InteriorTypeMap => interiorTypeMap;
    public LevelInfoList LevelInfoList => levelInfoList;

    /// <summary>The map number of the last load, 0 before any.</summary>
    public int MapNumber { get; private set; }

    /// <summary>False when the last load stopped at a missing or broken table (the map's content is incomplete).</summary>
    public bool IsLoaded { get; private set; }

    public DataManager() { }

    public DataManager(int mapNumber) => SetTheData(mapNumber);

    public static T? LoadData<T>(int mapNumber, string tableName) where T : class =>
        LoadData<T>(mapNumber, tableName, ContentTables.HasDataBundle(mapNumber));

    public static T? LoadData<T>(int mapNumber, string tableName, bool isAssetBundle) where T : class =>
        ContentTables.LoadMapTable<T>(mapNumber, tableName, isAssetBundle);

    /// <summary>Loads everything of the map, replacing what an earlier load held.</summary>
    public void SetTheData(int mapNumber)
    {
        MapNumber = mapNumber;
        IsLoaded = false;
        var mapId = ContentTables.MapId(mapNumber);
        // Nothing of a map loaded earlier may survive a load that stops part way.
        levelInfo = null;
        mapInfo = null;
        levelUnlockInfo = null;
        itemInfoList = new ItemInfoList();
        slotInfoList = new SlotInfoList();
        interiorInfoList = new InteriorInfoList();
        levelInfoList = new LevelInfoList();
        levelBasedUpgradeMap = new Dictionary<FoodTypeData, LevelBasedInfoItem>();
        slotLevelBasedUpgradeMap = new Dictionary<SlotType, int>();
        foodTypeMap = new Dictionary<FoodTypeData, string>();
        slotTypeMap = new Dictionary<SlotType, string>();
        interiorTypeMap = new Dictionary<InteriorItemType, string>();

        var saved = ReadSaved(SaveManager.GetMapUpgradeInfo(mapId), mapId + SaveManager.UpgradeInfoSuffix);
        upgradeInfo = saved != null ? new UpgradeInfo(mapNumber, saved) : new UpgradeInfo(mapNumber, 1);
        bool fromBundle = ContentTables.HasDataBundle(mapNumber);
        SaveManager.SaveMapUpgradeInfo(mapId, upgradeInfo);

        if (!SetMapDynamicsData(mapNumber)) return;
        int levelCount = levelInfoList.LevelList.Count;

        mapInfo = ReadSaved(SaveManager.GetMapInfo(mapId, SaveManager.MapInfoMain), mapId + SaveManager.MapInfoMain + SaveManager.MapInfoSuffix);
        if (mapInfo == null)
        {
            mapInfo = new MapInfo(levelCount);
            SaveManager.SaveMapInfo(mapId, SaveManager.MapInfoMain, mapInfo);
        }

        levelUnlockInfo = ReadSaved(SaveManager.GetLevelUnlockInfo(mapId), mapId + SaveManager.LevelUnlockInfoSuffix);
        if (levelUnlockInfo == null)
        {
            levelUnlockInfo = new LevelUnlockInfo(levelCount);
            SaveManager.SaveLevelUnlockInfo(mapId, levelUnlockInfo);
        }

        var levelBased = Required<LevelBasedUpgradeInfo>(mapNumber, "LevelBasedUpgradables", fromBundle);
        var slotLevelBased = Required<SlotLevelBasedUpgradeInfo>(mapNumber, "SlotLevelBasedUpgradables", fromBundle);
        var foods = Required<FoodTypeMap>(mapNumber, "FoodTypeMap", fromBundle);
        var slots = Required<SlotTypeMap>(mapNumber, "SlotTypeMap", fromBundle);
        var interiors = Required<InteriorTypeMap>(mapNumber, "InteriorTypeMap", fromBundle);
        if (levelBased == null || slotLevelBased == null || foods == null || slots == null || interiors == null) return;

        var lb = new LevelBasedUpgradeInfo();
        lb.Clone(levelBased);
        levelBasedUpgradeMap = BuildMap(lb.LevelBasedItems, r => r.ItemType, r => r, "LevelBasedUpgradables", mapId);
        var slb = new SlotLevelBasedUpgradeInfo();
        slb.Clone(slotLevelBased);
        slotLevelBasedUpgradeMap = BuildMap(slb.LevelBasedItems, r => r.LevelBasedItemName, r => r.itemValue, "SlotLevelBasedUpgradables", mapId);
        foodTypeMap = BuildMap(foods.foodTypeEntries, e => e.foodData, e => e.prefabName, "FoodTypeMap", mapId);
        slotTypeMap = BuildMap(slots.slotTypeEntries, e => e.slotType, e => e.slotName, "SlotTypeMap", mapId);
        interiorTypeMap = BuildMap(interiors.interiorTypeEntries, e => e.interiorItemType, e => e.interiorName, "InteriorTypeMap", mapId);
        IsLoaded = true;
    }

    /// <summary>Loads the four list tables of the map; false when one is missing.</summary>
    public bool SetMapDynamicsData(int mapNumber)
    {
        bool fromBundle = ContentTables.HasDataBundle(mapNumber);
        var items = Required<ItemInfoList>(mapNumber, "ItemInfoList", fromBundle);
        var slots = Required<SlotInfoList>(mapNumber, "SlotInfoList", fromBundle);
        var interiors = Required<InteriorInfoList>(mapNumber, "InteriorInfoList", fromBundle);
        var levels = Required<LevelInfoList>(mapNumber, "LevelInfoList", fromBundle);
        if (items == null || slots == null || interiors == null || levels == null) return false;
        itemInfoList = new ItemInfoList();
        itemInfoList.Clone(items);
        slotInfoList = new SlotInfoList();
        slotInfoList.Clone(slots);
        interiorInfoList = new InteriorInfoList();
        interiorInfoList.Clone(interiors);
        levelInfoList = new LevelInfoList();
        levelInfoList.Clone(levels);
        return true;
    }

    public void SetLevelInfo(int levelIndex)
    {
        var list = levelInfoList?.LevelList;
        if (list != null && list.Count > 0 && levelIndex >= 0 && levelIndex < list.Count)
            levelInfo = list[levelIndex];
        else
            Log.Error("DataManager: There is a problem with the LevelInfoList data - Level" + levelIndex);
    }

    /// <summary>The first level without stars; the last level when all have stars; -1 without levels.</summary>
    public int GetLastUnlockedLevelId()
    {
        var stars = levelUnlockInfo?.LevelStars;
        if (stars == null || stars.Length == 0) return -1;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] <= 0) return i;
        return stars.Length - 1;
    }

    public string? GetFoodTypeString(FoodTypeData food) => foodTypeMap.TryGetValue(food, out var s) ? s : null;
    public string? GetSlotTypeString(SlotType slot) => slotTypeMap.TryGetValue(slot, out var s) ? s : null;
    public string? GetInteriorItemTypeString(InteriorItemType interior) => interiorTypeMap.TryGetValue(interior, out var s) ? s : null;

    /// <summary>
    /// Takes the saved map statistics again. The upgrade card of the same scene books purchases into them, so a
    /// copy held since the load would write those back out. An unreadable record keeps the copy held.
    /// </summary>
    public void ReloadMapInfo()
    {
        if (mapInfo == null) return;
        var mapId = ContentTables.MapId(MapNumber);
        var saved = ReadSaved(SaveManager.GetMapInfo(mapId, SaveManager.MapInfoMain), mapId + SaveManager.MapInfoMain + SaveManager.MapInfoSuffix);
        if (saved != null) mapInfo = saved;
    }

    /// <summary>Takes the saved upgrade record again (null when none is saved), as it is.</summary>
    public void ChangeUpgradeInfo(int mapNumber) => upgradeInfo = SaveManager.GetMapUpgradeInfo(ContentTables.MapId(mapNumber));

    static T? ReadSaved<T>(T? record, string key) where T : class
    {
        if (record == null && SaveManager.HasKey(key))
            Log.Warning($"DataManager: Saved {key} is unreadable; it starts anew");
        return record;
    }

    T? Required<T>(int mapNumber, string table, bool fromBundle) where T : class
    {
        var t = LoadData<T>(mapNumber, table, fromBundle);
        if (t == null) Log.Error($"DataManager: Missing table {table} of {ContentTables.MapId(mapNumber)}");
        return t;
    }

    // A repeated key is a content error: it is logged and the first entry kept.
    static Dictionary<TKey, TValue> BuildMap<TRow, TKey, TValue>(IEnumerable<TRow>? rows, Func<TRow, TKey> key, Func<TRow, TValue> value,
        string table, string mapId) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        foreach (var row in rows ?? Enumerable.Empty<TRow>())
        {
            if (row == null) continue;
            if (!map.TryAdd(key(row), value(row)))
                Log.Error($"DataManager: {table} of {mapId} names {key(row)} twice; the first entry is kept");
        }
        return map;
    }
}
