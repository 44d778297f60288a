using Tavrin.Core;

namespace Tavrin.Progression;

// What the timed-upgrade finisher asks of the interior menu.
public partial class UpgradeMenu
{
    /// <summary>Completes a running interior upgrade: booked once, the entry gone, the tiles and card shown anew.</summary>
    public void UpgradeFromCode(UpgradableObject u, int mapID, int upgradeToLevel, DataManager dataManager)
    {
        if (infoBox == null || dataManager.UpgradeInfo == null) return;
        // Skipped or completed a moment ago: nothing more to do.
        if (!InteriorUpgrades.Contains(mapID, u.interiorItemType.ToString())) return;
        int current = u.GetUpgradeLevel(dataManager.UpgradeInfo);
        infoBox.TakeBookedPrice(u, current, dataManager);
        // The new level, its statistics and goals and the ended running entry are one store step.
        var box = infoBox;
        if (SaveManager.Together(() => box.ObjectUpgradeDataJobsForInterior(u, mapID, upgradeToLevel, dataManager)) != Platform.Storage.WriteOutcome.Saved)
            Platform.Diagnostics.Log.Error($"UpgradeMenu: the completed upgrade {ContentTables.MapId(mapID)} {u.interiorItemType} could not be saved");
        if (mapID != this.mapID) return;
        dataManager.SetTheData(mapID);
        foreach (var tile in upgradeObjects) tile.ChangeButtonInfo(dataManager);
        if (infoBox.IsActiveAndEnabled && selectionIndex >= 0 && selectionIndex < upgradeObjects.Count)
            infoBox.SetInfoBoxDetails(upgradeObjects[selectionIndex], this.mapID, this.dataManager);
    }

    public int GetUpgradeTime(UpgradableObject u, int mapID, int upgradeToLevel, DataManager dataManager) =>
        infoBox?.GetUpgradeTime(u, mapID, upgradeToLevel, dataManager) ?? 0;

    /// <summary>The finisher's wait shows the construction display, whatever <paramref name="condition"/> says.</summary>
    public void SetInteriorUpgrade(UpgradableObject u, int mapID, bool condition, DataManager dataManager) =>
        infoBox?.ConstImageControl(u, mapID, true, dataManager);
}
