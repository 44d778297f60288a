using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

/// <summary>The pictures of the maps' star collections: one basket per map, full and as an empty shadow.</summary>
public class EggBasketList
{
    public const string TableName = "EggBasketList";

    public class EggBasket
    {
        public string eggBasketSprite = "";
        public string eggBasketShadowSprite = "";
        /// <summary>The map id text ("Map02").</summary>
        public string mapID = "";
    }

    public EggBasket[] eggBaskets = Array.Empty<EggBasket>();

    static EggBasketList? loaded;

    static EggBasketList() => Tavrin.Platform.Engine.AddResetHook(() => loaded = null);

    /// <summary>The authored list, read once; an empty list (and one log line) while the table is missing.</summary>
    public static EggBasketList Load()
    {
        if (loaded != null) return loaded;
        var table = ContentTables.LoadCommonTable<EggBasketList>(TableName);
        if (table == null) Log.Error("EggBasketList: Missing file Data/Common/" + TableName + "; the maps show no baskets");
        return loaded = table ?? new EggBasketList();
    }

    EggBasket? Of(string mapID) => (eggBaskets ?? Array.Empty<EggBasket>()).FirstOrDefault(b => b != null && b.mapID == mapID);

    /// <summary>The basket picture of the map; null when the list has none for it.</summary>
    public string? GetEggBasketSprite(string mapID) => Of(mapID)?.eggBasketSprite;

    public string? GetEggBasketShadowSprite(string mapID) => Of(mapID)?.eggBasketShadowSprite;
}

/// <summary>The authored map table: world-map order, required stars, prices and experience multiplier.</summary>
public class MapRequirementsInfo
{
    public const string ResourcePath = "Data/Common/MapRequirementsInfo";

    public struct Modifier
    {
        public int mapID;
        public int mapIndex;
        public int RequiredStar;
        public int RequiredCoin;
        public int RequiredDiamond;
        public float XPMultiplier;
    }

    public Modifier[] modifiers = Array.Empty<Modifier>();

    static MapRequirementsInfo? instance;

    /// <summary>Loaded on first use; null (and tried again next time) while the table is missing.</summary>
    public static MapRequirementsInfo? Instance
    {
        get
        {
            if (instance != null) return instance;
            instance = ContentTables.LoadCommonTable<MapRequirementsInfo>("MapRequirementsInfo");
            if (instance == null) Log.Error("MapRequirementsInfo: Missing file Resources/" + ResourcePath);
            return instance;
        }
    }

    internal static void ResetForTests() => instance = null;

    Modifier? ByMapID(int mapID)
    {
        foreach (var m in modifiers ?? Array.Empty<Modifier>()) if (m.mapID == mapID) return m;
        Log.Error("MapRequirementsInfo: MapID is NOT valid!");
        return null;
    }

    Modifier? ByMapIndex(int mapIndex)
    {
        foreach (var m in modifiers ?? Array.Empty<Modifier>()) if (m.mapIndex == mapIndex) return m;
        Log.Error("MapRequirementsInfo: MapIndex is NOT valid!");
        return null;
    }

    public int GetMapIndexByMapID(int mapID)
    {
        foreach (var m in modifiers ?? Array.Empty<Modifier>()) if (m.mapID == mapID) return m.mapIndex;
        Log.Error("MapRequirementsInfo: MapIndex is NOT valid!");
        return 1;
    }

    public int GetMapIDByMapIndex(int mapIndex) => ByMapIndex(mapIndex)?.mapID ?? 1;
    public int GetStarByMapIndex(int mapIndex) => ByMapIndex(mapIndex)?.RequiredStar ?? 1;
    public int GetStarByMapID(int mapID) => ByMapID(mapID)?.RequiredStar ?? 1;
    public int GetCoinByMapID(int mapID) => ByMapID(mapID)?.RequiredCoin ?? 1;
    public int GetDiamondByMapID(int mapID) => ByMapID(mapID)?.RequiredDiamond ?? 1;
    public float GetModifierByMapID(int mapID) => ByMapID(mapID)?.XPMultiplier ?? 1f;

    public int GetStarByMapID(string mapID) => GetStarByMapID(ConvertStringMapIDToInt(mapID));
    public int GetCoinByMapID(string mapID) => GetCoinByMapID(ConvertStringMapIDToInt(mapID));
    public int GetDiamondByMapID(string mapID) => GetDiamondByMapID(ConvertStringMapIDToInt(mapID));
    public float GetModifierByMapID(string mapID) => GetModifierByMapID(ConvertStringMapIDToInt(mapID));

    /// <summary>"Map07" reads as 7; a text without "Map", or with an unreadable rest, as 0.</summary>
    public static int ConvertStringMapIDToInt(string? mapID)
    {
        if (mapID == null) return 0;
        int at = mapID.IndexOf("Map", StringComparison.Ordinal);
        if (at < 0) return 0;
        return int.TryParse(mapID.Remove(at, 3), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}

/// <summary>Saved statistics of one map.</summary>
public class MapInfo
{
    public int CompletedLevelCount;
    public int TotalStarCount;
    public int[] StarCountForLevels;
    public int TotalServedCustomers;
    public int EarnedMoney;
    public int SpentCoinsToSlotUpgrade;
    public int SpentCoinsToItemUpgrade;
    public int SpentCoinsToInteriorUpgrade;
    public int SpentDiamondsToSlotUpgrade;
    public int SpentDiamondsToItemUpgrade;
    public int SpentDiamondsToInteriorUpgrade;
    public int UpgradedSlotCount;
    public int UpgradedItemCount;
    public int UpgradedInteriorCount;

    public MapInfo() : this(40) { }

    public MapInfo(int levelCount)
    {
        StarCountForLevels = new[] { levelCount, 0, 0, 0 };
    }
}

/// <summary>Saved best stars and play counts of each level of one map.</summary>
public class LevelUnlockInfo
{
    public int[] LevelStars;
    public int[] PlayCountForStar;

    public LevelUnlockInfo() : this(40) { }

    public LevelUnlockInfo(int levelCount)
    {
        LevelStars = new int[levelCount];
        PlayCountForStar = new int[levelCount];
    }
}
