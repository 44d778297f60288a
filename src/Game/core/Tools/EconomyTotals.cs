using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Core;

/// <summary>
/// The economy calculator's sums: every dish upgrade and every station upgrade that changes something, per target
/// level, and the coins and diamonds the map's achievements pay. Only reads tables; no player record is touched.
/// </summary>
public static class EconomyTotals
{
    public const string AchievementTable = "AchievementList";

    /// <summary>
    /// Per target level: a dish's price at level k always counts; a station's only when its first or second detail
    /// changes from level k − 1. Entries past level 4 are reported in <paramref name="errors"/> and left out.
    /// </summary>
    public static UpgradeTotals Calculate(int mapNumber, ItemInfoList? items, SlotInfoList? slots, List<string>? errors = null)
    {
        var totals = new UpgradeTotals();
        foreach (var row in items?.ItemInfos ?? new List<ItemInfo>())
        {
            if (row == null) continue;
            Check(mapNumber, row.ItemFoodType.ToString(), row.PriceInCoins, errors);
            for (int k = 1; k < Count(row.PriceInCoins); k++) AddAt(totals, k, row.PriceInCoins, row.PriceInDiamonds);
        }
        foreach (var row in slots?.SlotInfos ?? new List<SlotInfo>())
        {
            if (row == null) continue;
            Check(mapNumber, row.SlotType.ToString(), row.PriceInCoins, errors);
            for (int k = 1; k < Count(row.PriceInCoins); k++)
                if (Changes(row.FirstDetail, k) || Changes(row.SecondDetail, k)) AddAt(totals, k, row.PriceInCoins, row.PriceInDiamonds);
        }
        return totals;
    }

    /// <summary>The map's totals from its shipped tables, achievements included (0 when the map has no achievement list).</summary>
    public static UpgradeTotals ForMap(int mapNumber, List<string>? errors = null)
    {
        var data = new DataManager();
        var totals = data.SetMapDynamicsData(mapNumber)
            ? Calculate(mapNumber, data.ItemInfoList, data.SlotInfoList, errors)
            : new UpgradeTotals();
        (totals.AchievementCoins, totals.AchievementDiamonds) = AchievementRewards(mapNumber);
        return totals;
    }

    /// <summary>Every map's totals added up, from the last map down to the first.</summary>
    public static UpgradeTotals ForAllMaps(int mapCount = CommonDataManager.TOTAL_MAP_COUNT, List<string>? errors = null)
    {
        var sum = new UpgradeTotals();
        for (int m = mapCount; m >= 1; m--) sum.Add(ForMap(m, errors));
        return sum;
    }

    /// <summary>
    /// The totals of the map's achievement list ("Data/MapNN/AchievementList": its totalCoins and totalDiamonds);
    /// (0, 0) when the map has none yet or it does not read.
    /// </summary>
    public static (int Coins, int Diamonds) AchievementRewards(int mapNumber)
    {
        var text = ContentFiles.ReadText($"Data/{ContentTables.MapId(mapNumber)}/{AchievementTable}{ContentTables.TableExtension}");
        if (text == null) return (0, 0);
        try
        {
            var root = XDocument.Parse(text).Root;
            return (Number(root?.Element("totalCoins")), Number(root?.Element("totalDiamonds")));
        }
        catch (XmlException e)
        {
            Log.Error($"EconomyTotals: {AchievementTable} of {ContentTables.MapId(mapNumber)} does not read: {e.Message}");
            return (0, 0);
        }
    }

    static int Number(XElement? e) => int.TryParse(e?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    static int Count(List<int>? list) => Math.Min(list?.Count ?? 0, LevelDataRules.UpgradeLevels);

    static bool Changes(List<int>? detail, int k) => detail != null && k < detail.Count && detail[k] != detail[k - 1];

    static void AddAt(UpgradeTotals totals, int k, List<int> coins, List<int>? diamonds)
    {
        totals.Coins[k - 1] += coins[k];
        if (diamonds != null && k < diamonds.Count) totals.Diamonds[k - 1] += diamonds[k];
    }

    static void Check(int mapNumber, string name, List<int>? prices, List<string>? errors)
    {
        if ((prices?.Count ?? 0) > LevelDataRules.UpgradeLevels)
            errors?.Add(string.Format(CultureInfo.InvariantCulture,
                "Error: Map{0:D2} - {1} has {2} prices; only the first 4 (levels 1 to 4) are counted.", mapNumber, name, prices!.Count));
    }
}
