using Tavrin.Core;
using Tavrin.Services;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Progression;

namespace Tavrin.UI;

/// <summary>
/// The economy calculator scene: for the chosen map, what every dish and station upgrade costs per target level, the
/// sum and what the map's achievements pay back; beside it the same over all maps. It writes only its two tables.
/// </summary>
public class EconomyCalculator : Component
{
    public const int SumRow = 3, AchievementRow = 4;

    public DropdownType? mapSelectionDropdown;
    [RuntimeOnly] public int mapID = 1;
    public UpgradePricesParent? currentUpgradePricesParent;
    public UpgradePricesParent? totalUpgradePricesParent;
    public Text? mapTitle;

    protected internal override void Start()
    {
        var dropdown = mapSelectionDropdown?.Dropdown;
        if (dropdown != null)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(Enumerable.Range(1, CommonDataManager.TOTAL_MAP_COUNT).Select(ContentTables.MapId));
            dropdown.SetValueWithoutNotify(0);
            dropdown.OnValueChanged.AddListener(ChangeMapID);
        }
        var errors = new List<string>();
        var all = EconomyTotals.ForAllMaps(CommonDataManager.TOTAL_MAP_COUNT, errors);
        foreach (var e in errors.Distinct()) Log.Error("EconomyCalculator: " + e);
        Show(totalUpgradePricesParent, all);
        ChangeMapID(0);
    }

    public void ChangeMapID(int index)
    {
        mapID = Math.Clamp(index + 1, 1, CommonDataManager.TOTAL_MAP_COUNT);
        var errors = new List<string>();
        Show(currentUpgradePricesParent, EconomyTotals.ForMap(mapID, errors));
        foreach (var e in errors) Log.Error("EconomyCalculator: " + e);
        if (mapTitle != null) mapTitle.Value = ContentTables.MapId(mapID);
    }

    static void Show(UpgradePricesParent? table, UpgradeTotals t)
    {
        if (table == null) return;
        for (int j = 0; j < 3; j++) table.ChangeUpgradePrice(j, t.Coins[j], t.Diamonds[j]);
        table.ChangeUpgradePrice(SumRow, t.CoinSum, t.DiamondSum);
        table.ChangeUpgradePrice(AchievementRow, -t.AchievementCoins, -t.AchievementDiamonds);
    }
}
