/*
 * Builds a scrollable list of upgrade tiles and keeps one selected tile shown on an info card.
 * Awake gathers the child widgets and prepares the tile pool; InitializeTheButtons then rebuilds
 * the list for the current map, wires the clicks and picks the tile to open on. A routine at the
 * end of that frame selects it through OnValueChanged, the same path a click takes, and schedules
 * the scroll. Positions in upgradeObjects tie the listeners, the toggle group and both index
 * fields together, so reordering the list calls for a rebuild.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>
/// A screen of upgrade tiles for one map with the selected tile on its card. The kitchen menu lists the map's
/// foods and station kinds by the level they become available at; the interior menu lists the map's interiors.
/// </summary>
public partial class UpgradeMenu : Component
{
    public const float ScrollDelay = 0.3f;
    public const int PoolAdd = 4, PoolMinimum = 6;
    public const float TileGap = 25f;

    public GameObject? upgradeObjectButton;
    [RuntimeOnly] public TavrinToggleGroup? toggleButtonsParent;
    [RuntimeOnly] public List<UpgradeObject> upgradeObjects = new();
    [RuntimeOnly] public InfoBox? infoBox;
    [RuntimeOnly] public int selectionIndex;
    [RuntimeOnly] public int lastOpenedUpgradeObjectIndex;
    [RuntimeOnly] public ScrollRectController? scrollRectController;
    [RuntimeOnly] public Toggle[] toggleArray = Array.Empty<Toggle>();
    public bool isInterior;
    [RuntimeOnly] public DataManager dataManager = new();
    [RuntimeOnly] public int mapID;

    public DataManager DataManager => dataManager;
    public int MapID => mapID;

    protected internal override void Awake()
    {
        lastOpenedUpgradeObjectIndex = 0;
        toggleButtonsParent = GetComponentInChildren<TavrinToggleGroup>(true);
        scrollRectController = GetComponentInChildren<ScrollRectController>(true);
        infoBox = GetComponentInChildren<InfoBox>(true);
        if (infoBox != null) infoBox.UpgradeMenuInParent = this;
        upgradeObjects = new List<UpgradeObject>();
        var tabs = Transform.Find(isInterior ? "UpgradeWindow/TabGroup" : "UpgradeWindow/TabGroup");
        toggleArray = tabs != null ? tabs.GameObject.GetComponentsInChildren<Toggle>(true).ToArray() : Array.Empty<Toggle>();
        // The pool is keyed by the template, so a menu created later with the same template reuses
        // the existing pool.
        if (upgradeObjectButton != null && !ObjectPool.HasPool(upgradeObjectButton))
            ObjectPool.CreatePool(upgradeObjectButton, PoolAdd, PoolMinimum);
    }

    protected internal override void Start() => InitializeTheButtons(isInterior ? 1 : 0);

    public void OnEnableFromChild() => InitializeTheButtons(isInterior ? 1 : 0);

    /// <summary>
    /// The order matters: the map id selects the tables, the tiles are filled from those tables,
    /// and the old tiles must be given back before the list holding them is replaced.
    /// </summary>
    public void InitializeTheButtons(int tabID)
    {
        if (tabID < 1) mapID = GamePlayController.Instance?.mapID ?? 0;
        else mapID = MapIdOfPopup();
        dataManager = new DataManager(mapID);
        lastOpenedUpgradeObjectIndex = 0;

        foreach (var tile in upgradeObjects)
            if (tile.IsAlive() && !ObjectPool.Return(tile.GameObject)) GameObject.Destroy(tile.GameObject);
        upgradeObjects = new List<UpgradeObject>();
        CreateUpgradeObjectList(tabID, mapID);

        bool tutorialDone = SaveManager.GetTutorialDone();
        // One above the last unlocked id, to compare with 1-based unlock levels: id 4 gives 5,
        // which opens tiles of level 5 but not of level 6.
        int last = dataManager.GetLastUnlockedLevelId() + 1;
        for (int i = 0; i < upgradeObjects.Count; i++)
        {
            var tile = upgradeObjects[i];
            // The listener needs its own copy: the loop variable is shared by all passes and would
            // equal the tile count by the time of a click.
            int index = i;
            var button = tile.GetComponent<Button>();
            if (button != null)
            {
                // A pooled tile can still carry the listener of an earlier build, with that
                // build's index.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => OnValueChanged(index));
            }
            // Kitchen tiles are spawned in table order and sorted afterwards; moving each to the
            // end in turn makes the siblings follow the list.
            tile.Transform.SetAsLastSibling();
            // Every open tile overwrites the index, so the last open one wins: unlock levels 0, 0,
            // 2, 6 with last = 3 end at 2, or at 1 before the tutorial is done. Interior menus
            // skip the check and stay at 0.
            if (!isInterior && SetInteractability(i, last))
                lastOpenedUpgradeObjectIndex = tutorialDone ? i : i - 1;
        }
        // Before the first-run guidance is done the tile before the only open one would be -1: stay on the first.
        lastOpenedUpgradeObjectIndex = Math.Clamp(lastOpenedUpgradeObjectIndex, 0, Math.Max(0, upgradeObjects.Count - 1));

        if (toggleButtonsParent != null)
        {
            // Without a grid layout the group's height is computed here and its width kept: four
            // tiles 100 high give (100 + 25) * 4 = 500.
            if (toggleButtonsParent.Transform is RectTransform group && upgradeObjectButton?.Transform is RectTransform tileRect
                && group.GetComponent<GridLayoutGroup>() == null)
                group.SizeDelta = new System.Numerics.Vector2(group.SizeDelta.X, (tileRect.SizeDelta.Y + TileGap) * upgradeObjects.Count);
            toggleButtonsParent.InitializeTheToggleGroup(upgradeObjects.Cast<TavrinToggle>().ToList());
        }
        if (GameObject.ActiveInHierarchy) StartRoutine(OpeningRoutine());
    }

    IEnumerator OpeningRoutine()
    {
        // List and index are read only after the wait, so a rebuild later in the same frame is
        // what gets selected.
        yield return Wait.EndOfFrame;
        if (upgradeObjects.Count == 0) yield break;
        OnValueChanged(lastOpenedUpgradeObjectIndex);
        ChangeScroll();
    }

    /// <summary>
    /// Takes the first run of digits in the popup's map id, so "Map_07" gives 7. An empty or
    /// missing id counts as map 1; text without digits, or a number too big for an int, gives 0.
    /// </summary>
    int MapIdOfPopup()
    {
        var root = Transform.Root;
        var popup = root.Find("MenuCanvas/MapInfoPopup") ?? (root.Name == "MenuCanvas" ? root.Find("MapInfoPopup") : null);
        var text = popup?.GameObject.GetComponent<MapInfoSetter>()?.MapID ?? popup?.GameObject.GetComponent<MapIdHolder>()?.MapID ?? "";
        if (text.Length == 0) text = "1";
        var digits = new string(text.SkipWhile(c => !char.IsDigit(c)).TakeWhile(char.IsDigit).ToArray());
        return int.TryParse(digits, out var id) ? id : 0;
    }

    /// <summary>
    /// Appends to upgradeObjects, so the caller empties it first. Interior tiles keep the table's
    /// order; kitchen tiles are sorted by unlock level, foods before stations on a tie.
    /// </summary>
    public void CreateUpgradeObjectList(int tabID, int mapID)
    {
        if (tabID > 0)
        {
            foreach (var row in dataManager.InteriorInfoList.InteriorInfos)
            {
                var tile = InstantiateTheButton();
                if (tile == null) continue;
                tile.UpgradableObject = new UpgradableObject(row.ItemType);
                tile.ChangeButtonInfo(dataManager);
            }
            return;
        }
        foreach (var row in dataManager.ItemInfoList.ItemInfos)
        {
            if (row.isNonUgradable) continue;
            var tile = InstantiateTheButton();
            if (tile == null) continue;
            tile.UpgradableObject = new UpgradableObject(row.ItemFoodType);
            tile.ChangeButtonInfo(dataManager);
        }
        foreach (var row in dataManager.SlotInfoList.SlotInfos)
        {
            var tile = InstantiateTheButton();
            if (tile == null) continue;
            tile.UpgradableObject = new UpgradableObject(row.SlotType);
            tile.ChangeButtonInfo(dataManager);
        }
        // OrderBy is stable: tiles of one unlock level keep the tables' order.
        upgradeObjects = upgradeObjects.OrderBy(t => UnlockLevelOf(t.UpgradableObject)).ToList();
    }

    /// <summary>The 1-based level from which a food or station kind is offered; 0 from the start.</summary>
    public int UnlockLevelOf(UpgradableObject u)
    {
        if (u.interiorItemType != InteriorItemType.None) return 0;
        // A kind missing from its level map counts as level 0, so it is offered from the start.
        if (u.slotObject != SlotType.None)
            return dataManager.SlotLevelBasedUpgradeMap.TryGetValue(u.slotObject, out var s) ? s : 0;
        return dataManager.LevelBasedUpgradeMap.TryGetValue(u.foodObject, out var f) ? f.itemValue : 0;
    }

    public UpgradeObject? InstantiateTheButton()
    {
        // An interior menu holds at most three tiles: from the fourth request on, the third is
        // handed back without being added again, and the caller binds it to the new row.
        if (isInterior && upgradeObjects.Count > 2) return upgradeObjects[2];
        if (upgradeObjectButton == null || toggleButtonsParent == null)
        {
            Log.Error("UpgradeMenu: no tile template or tile group");
            return null;
        }
        var copy = ObjectPool.Spawn(upgradeObjectButton, toggleButtonsParent.Transform);
        var tile = copy?.GetComponent<UpgradeObject>();
        if (copy == null || tile == null) return null;
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        // Clears a locked state left from earlier use; interior tiles get no later check, so this
        // is their final state.
        tile.ChangeInteractable(true);
        upgradeObjects.Add(tile);
        return tile;
    }

    public bool SetInteractability(int index, int lastOpenedLevelIndex)
    {
        var tile = upgradeObjects[index];
        bool available;
        if (tile.UpgradableObject.interiorItemType != InteriorItemType.None) available = true;
        else
        {
            int v = UnlockLevelOf(tile.UpgradableObject);
            // A negative unlock level keeps the tile closed whatever has been reached.
            available = lastOpenedLevelIndex >= v && v >= 0;
        }
        tile.ChangeInteractable(available);
        return available;
    }

    /// <summary>
    /// The opening selection also comes through here, so it plays the click sound too. An index
    /// outside the list changes nothing.
    /// </summary>
    public void OnValueChanged(int index)
    {
        if (index < 0 || index >= upgradeObjects.Count) return;
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        toggleButtonsParent?.ChangeToggleSetting(index);
        selectionIndex = index;
        infoBox?.SetInfoBoxDetails(upgradeObjects[index], mapID, dataManager);
    }

    public void ChangeScroll() => Invoke(nameof(CallScroll), ScrollDelay);

    /// <summary>
    /// Reads the target when the delay ends and follows the last open tile, not selectionIndex, so
    /// a click during the delay does not redirect the scroll.
    /// </summary>
    public void CallScroll()
    {
        if (scrollRectController != null && scrollRectController.IsActiveAndEnabled)
            StartRoutine(scrollRectController.SnapToIndexAnim(lastOpenedUpgradeObjectIndex, upgradeObjects.Count));
    }

    public void ChangeTab(int tabID) { }

    /// <summary>
    /// The index is matched against each tab's tabID, not its place in the array; a toggle without
    /// a tab component is switched off.
    /// </summary>
    public void ActivateToggle(int index)
    {
        foreach (var toggle in toggleArray)
        {
            var tab = toggle.GetComponent<ChangeUpgradeUITab>();
            toggle.IsOn = tab != null && tab.tabID == index;
        }
    }
}
