/*
 * Answers lookups on the map table by map id or by map index, two separate numbers on each row.
 * Instance loads and caches the table, and the getters scan its rows for the first match. Text ids
 * are first converted to a number and then take the same path. A failed lookup logs an error and
 * yields 1, so callers cannot tell it from a real 1 by the result alone.
 */
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Core;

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

    static readonly Platform.HostLocal<MapRequirementsInfo?> instancePerHost = new(() => default, keptOnReset: true);
    static ref MapRequirementsInfo? instance => ref instancePerHost.Value;

    /// <summary>Loaded on first use; null (and tried again next time) while the table is missing.</summary>
    public static MapRequirementsInfo? Instance
    {
        get
        {
            if (instance != null) return instance;
            // A failed load leaves the cache null, so each later access loads and logs again until
            // the table is found.
            instance = ContentTables.LoadCommonTable<MapRequirementsInfo>("MapRequirementsInfo");
            if (instance == null) Log.Error("MapRequirementsInfo: Missing file Resources/" + ResourcePath);
            return instance;
        }
    }

    internal static void ResetForTests() => instance = null;

    /// <summary>
    /// Modifier is a struct, so the caller gets a copy of the row. Null marks a miss and lets the
    /// getters fall back with ??.
    /// </summary>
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

    /// <summary>
    /// Unreadable text arrives here as id 0, which gives 1 unless a row has mapID 0.
    /// </summary>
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
        // Only the first "Map" is cut out and the text around it is joined: "Map07" leaves "07"
        // and gives 7, "1Map2" gives 12, and a bare "Map" leaves nothing to parse and gives 0.
        return int.TryParse(mapID.Remove(at, 3), System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
