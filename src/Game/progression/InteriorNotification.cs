using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>The badge on the map popup: how many of the shown map's interiors the wallet can take one level up now.</summary>
public class InteriorNotification : Component
{
    public GameObject? notificationObject;
    [RuntimeOnly] public InteriorInfoList? interiorInfoList;
    [RuntimeOnly] public UpgradeInfo? upgradeInfo;

    protected internal override void OnEnable()
    {
        var id = GetComponentInParent<MapInfoSetter>()?.MapID;
        if (string.IsNullOrEmpty(id)) return;
        var digits = new string(id.SkipWhile(c => !char.IsDigit(c)).TakeWhile(char.IsDigit).ToArray());
        int map = int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : -1;
        interiorInfoList = map > 0 ? DataManager.LoadData<InteriorInfoList>(map, "InteriorInfoList") : null;
        upgradeInfo = SaveManager.GetMapUpgradeInfo(id);
        int count = (interiorInfoList?.InteriorInfos ?? new List<InteriorInfo>())
            .Count(r => r != null && Affordable(LevelOf(upgradeInfo, r.ItemType.ToString()), r.PriceInCoins, r.PriceInDiamonds));
        Show(notificationObject, count);
    }

    /// <summary>The saved level; a thing not saved yet is at the level everything starts at, 1.</summary>
    public static int LevelOf(UpgradeInfo? info, string name) => info?.UpgradeValues.TryGetValue(name, out var l) == true ? Math.Max(1, l) : 1;

    /// <summary>A thing below the top whose next step the saved wallet holds both prices of.</summary>
    public static bool Affordable(int level, List<int>? coins, List<int>? diamonds) =>
        level <= 3 && SaveManager.GetCoinCount() >= At(coins, level) && SaveManager.GetDiamondCount() >= At(diamonds, level);

    static int At(List<int>? list, int i) => list != null && i >= 0 && i < list.Count ? list[i] : 0;

    /// <summary>Shown while the count is above 0; "9+" from 10 on.</summary>
    public static void Show(GameObject? badge, int count)
    {
        if (badge == null) return;
        badge.SetActive(count > 0);
        var text = badge.GetComponentInChildren<Text>(true);
        if (text != null) text.Value = count < 10 ? count.ToString(CultureInfo.InvariantCulture) : "9+";
    }
}
