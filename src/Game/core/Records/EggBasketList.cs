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

    static readonly Tavrin.Platform.HostLocal<EggBasketList?> loadedPerHost = new(() => default);
    static ref EggBasketList? loaded => ref loadedPerHost.Value;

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
