using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Progression;

/// <summary>
/// The main menu's finisher of timed interior upgrades. Whenever the menu starts, the game regains focus or the running
/// upgrades change, it completes every entry whose time is over and waits for the others; an entry completes once.
/// </summary>
public class UpgradeDone : Component
{
    public const string InteriorMenuPath = "MenuCanvas/UpgradeMenuInterior";

    [RuntimeOnly] public SerializableDictionary<SavedUpgradeObject, DateTime>? savedUpgradeObjects;
    [RuntimeOnly] public UpgradeMenu? upgradeMenu;
    [RuntimeOnly] public DataManager dataManager = new();
    readonly List<Routine> waits = new();
    int scan;

    /// <summary>Entries waiting for their time (diagnostics and tests).</summary>
    public int PendingWaits => waits.Count(w => !w.IsDone);

    protected internal override void Start()
    {
        upgradeMenu = Transform.Root.Find(InteriorMenuPath)?.GameObject.GetComponent<UpgradeMenu>()
            ?? GameObject.Find(InteriorMenuPath)?.GetComponent<UpgradeMenu>();
        if (upgradeMenu == null) Log.Error("UpgradeDone: No interior menu at " + InteriorMenuPath + "; running upgrades wait for one");
        savedUpgradeObjects = InteriorUpgrades.Read();
        InteriorUpgrades.OnActiveUpgObjectsChanged -= OnDictionaryChange;
        InteriorUpgrades.OnActiveUpgObjectsChanged += OnDictionaryChange;
        Scan();
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus || upgradeMenu == null) return;
        CancelWaits();
        savedUpgradeObjects = InteriorUpgrades.Read();
        Scan();
    }

    protected internal override void OnDestroy()
    {
        InteriorUpgrades.OnActiveUpgObjectsChanged -= OnDictionaryChange;
        CancelWaits();
    }

    public void OnDictionaryChange(SerializableDictionary<SavedUpgradeObject, DateTime> newDict)
    {
        CancelWaits();
        savedUpgradeObjects = newDict;
        Scan();
    }

    void CancelWaits()
    {
        foreach (var w in waits) StopRoutine(w);
        waits.Clear();
    }

    void Scan()
    {
        if (savedUpgradeObjects == null || upgradeMenu == null) return;
        int mine = ++scan;
        foreach (var (key, start) in savedUpgradeObjects.ToList())
        {
            // A completion saved a new dictionary and scanned it already; this older scan stops.
            if (mine != scan) return;
            var name = key.typeName ?? "";
            var type = EnumParser.ToEnum(name, InteriorItemType.None);
            dataManager.SetTheData(key.mapID);
            int level = dataManager.UpgradeInfo?.UpgradeValues.TryGetValue(name, out var v) == true ? v : 0;
            if (type == InteriorItemType.None || !dataManager.IsLoaded || level >= LevelDataRules.UpgradeLevels)
            {
                // Damaged data (no such interior, or one already at the top) can never complete; it must not block the map.
                Log.Error($"UpgradeDone: The running upgrade {ContentTables.MapId(key.mapID)} {name} can't complete; it is removed");
                InteriorUpgrades.Remove(key.mapID, name);
                return;
            }
            key.upgradableObject = new UpgradableObject(type);
            int t = upgradeMenu.GetUpgradeTime(key.upgradableObject, key.mapID, level, dataManager);
            var now = InteriorUpgrades.Now;
            // Read again after the clock's look: a change of the clock has moved the saved start.
            var begun = InteriorUpgrades.StartOf(key.mapID, name) ?? start;
            int elapsed = InteriorUpgrades.ElapsedSeconds(InteriorUpgrades.EffectiveStart(key.mapID, name, begun, now), now);
            if (t <= elapsed) PerformUpdate(key.upgradableObject, key.mapID, dataManager);
            else waits.Add(StartRoutine(WaitFor(key.upgradableObject, key.mapID, t - elapsed)));
        }
    }

    IEnumerator WaitFor(UpgradableObject u, int mapID, int seconds)
    {
        dataManager.SetTheData(mapID);
        upgradeMenu!.SetInteriorUpgrade(u, mapID, false, dataManager);
        int before = dataManager.UpgradeInfo != null ? u.GetUpgradeLevel(dataManager.UpgradeInfo) : 0;
        yield return Wait.Seconds(seconds);
        dataManager.SetTheData(mapID);
        int after = dataManager.UpgradeInfo != null ? u.GetUpgradeLevel(dataManager.UpgradeInfo) : 0;
        Log.Info($"UpgradeDone: {ContentTables.MapId(mapID)} {u.interiorItemType} waited {seconds} s");
        if (after == before) PerformUpdate(u, mapID, dataManager);
    }

    public void PerformUpdate(UpgradableObject u, int mapID, DataManager dataManager)
    {
        if (upgradeMenu == null || dataManager.UpgradeInfo == null) return;
        upgradeMenu.UpgradeFromCode(u, mapID, u.GetUpgradeLevel(dataManager.UpgradeInfo) + 1, dataManager);
    }
}
