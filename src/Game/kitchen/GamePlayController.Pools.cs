using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Kitchen;

public partial class GamePlayController
{
    /// <summary>The template name of a food or interior at an upgrade level: "{name} {level}".</summary>
    public static string TemplateName(string baseName, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}", baseName, level);

    int UpgradeLevelOf(string key) => dataManager.UpgradeLevelOf(key);

    /// <summary>Makes sure the food type has a pool and returns its template; none when it cannot have one.</summary>
    public GameObject? SpawnNewPool(FoodTypeData foodType)
    {
        var name = dataManager.GetFoodTypeString(foodType) ?? "";
        int level = UpgradeLevelOf(foodType.ToString());
        if (level <= 0)
        {
            Log.Error("GamePlayController: There is a problem with prefabName in UpgradeInfo: " + name);
            return null;
        }
        var key = foodType.ToString();
        if (prefabDictinary.TryGetValue(key, out var existing)) return existing;
        var template = LoadData(mapID, TemplateName(name, level), isAssetBundle);
        // A failed load stores nothing, so a later station can try again.
        if (template == null) return null;
        prefabDictinary[key] = template;
        ObjectPool.CreatePool(template, ItemPoolAdd, ItemPoolMinimum);
        return template;
    }

    /// <summary>An instance from the food type's pool; none when no station pooled that type.</summary>
    public GameObject? SpawnNewItem(FoodTypeData foodType)
    {
        if (!prefabDictinary.TryGetValue(foodType.ToString(), out var template) || template == null) return null;
        return ObjectPool.Spawn(template);
    }

    /// <summary>Switches a food type's pool to the template of its current upgrade level.</summary>
    public void ChangePoolItem(FoodTypeData foodType)
    {
        int level = UpgradeLevelOf(foodType.ToString());
        if (level <= 0)
        {
            Log.Error("GamePlayController: There is a problem with prefabName in UpgradeInfo");
            return;
        }
        var key = foodType.ToString();
        if (!prefabDictinary.TryGetValue(key, out var old)) return;
        var template = LoadData(mapID, TemplateName(dataManager.GetFoodTypeString(foodType) ?? "", level), isAssetBundle);
        if (ReferenceEquals(template, old)) return;
        // Copies of the old template still in the kitchen are destroyed when they are removed.
        if (old != null) ObjectPool.RemovePool(old);
        if (template == null)
        {
            prefabDictinary.Remove(key);
            return;
        }
        prefabDictinary[key] = template;
        ObjectPool.CreatePool(template, ItemPoolAdd, ItemPoolMinimum);
    }

    /// <summary>After a purchase: reload the upgrades, upgrade the matching stations, switch an item's pool.</summary>
    public void ChangePrefabsOfUpgradable(string objectTypeName)
    {
        dataManager.ChangeUpgradeInfo(mapID);
        var parsed = FoodTypeData.Parse(objectTypeName, FoodType_Part1.Garbage);
        foreach (var u in upgradables.ToArray())
            if (NameMatches(u.GetPrefabName(), objectTypeName)) u.Upgrade();
        if (parsed.foodTypePart1 != FoodType_Part1.Garbage) ChangePoolItem(parsed);
    }

    /// <summary>Calls Upgrade on every station whose name matches.</summary>
    public void ChangeUpgradable(string upgradableTypeName)
    {
        foreach (var u in upgradables.ToArray())
            if (NameMatches(u.GetPrefabName(), upgradableTypeName)) u.Upgrade();
    }

    /// <summary>
    /// Whether a station's name stands for an upgrade name. Whole tokens only: "Fryer" is not "Fryer_1", and
    /// a deck named "FoodDeck & Plate_0" answers to both of its parts.
    /// </summary>
    public static bool NameMatches(string? stationName, string? upgradeName)
    {
        if (string.IsNullOrEmpty(stationName) || string.IsNullOrEmpty(upgradeName)) return false;
        if (stationName == upgradeName) return true;
        foreach (var part in stationName.Split(" & "))
            if (part.Trim() == upgradeName) return true;
        return false;
    }

    public void SetLevelBasedUpgradables()
    {
        foreach (var u in levelBasedUpgradables.ToArray()) u.Upgrade();
    }

    public Sprite? UpgradeSpriteGetter(FoodTypeData foodType)
    {
        if (!prefabDictinary.TryGetValue(foodType.ToString(), out var template) || template == null) return null;
        var main = DragAndDropItem.GetMainItem(template);
        var image = main?.GetComponent<Image>();
        if (main == null || image == null) return null;
        var upgradable = main.GetComponentInChildren<IUpgradableImage>(true);
        return upgradable?.Image?.Sprite ?? image.Sprite;
    }

    public Sprite? UpgradeSpriteGetter(SlotType slotType, out bool noMultiplierNeeded)
    {
        noMultiplierNeeded = false;
        var name = slotType.ToString();
        foreach (var u in upgradables)
        {
            if (!NameMatches(u.GetPrefabName(), name)) continue;
            noMultiplierNeeded = u.NoMultiplierForUpgradeMenu();
            if (u.GetSprite() is { } sprite) return sprite;
            break;
        }
        // A station whose own picture is bare (an empty counter) has a card picture of its own, showing it at work.
        var card = UpgradeCardPicture(mapID, slotType);
        if (Platform.Content.SpriteCatalog.Has(card)) return Platform.Content.SpriteCatalog.Get(card);
        // A station that follows its upgrade without an upgrader of its own (the kettle) shows its own picture.
        foreach (var cell in GameObject.FindObjectsOfType<Cell>(true))
            if (cell.slotType == slotType && cell.GetComponent<Image>()?.Sprite is { } picture) return picture;
        return null;
    }

    /// <summary>The catalogue name of a station's own upgrade card picture: the first map's counters are "upgrades/map01/PlateSlot".</summary>
    public static string UpgradeCardPicture(int mapID, SlotType slotType) => $"upgrades/map{mapID:D2}/{slotType}";

    public Sprite? UpgradeSpriteGetter(InteriorItemType interiorItemType)
    {
        var name = dataManager.GetInteriorItemTypeString(interiorItemType) ?? "";
        int level = UpgradeLevelOf(interiorItemType.ToString());
        if (level <= 0)
        {
            Log.Error("GamePlayController: There is a problem with prefabName in UpgradeInfo: " + name);
            return null;
        }
        var template = LoadData(mapID, TemplateName(name, level), isAssetBundle);
        if (template == null || template.Transform.ChildCount == 0) return null;
        return template.Transform.GetChild(0).GameObject.GetComponentInChildren<Image>(true)?.Sprite;
    }

    public static GameObject? LoadData(int mapID, string data, bool isAssetBundle) =>
        isAssetBundle ? AssetBundleLoad(mapID, data) : ResourceLoad(mapID, data);

    /// <summary>
    /// Item templates of a downloaded map: its template bundle lies over the content folder, so they load by
    /// the same path as built-in ones.
    /// </summary>
    public static GameObject? AssetBundleLoad(int mapID, string data) => ResourceLoad(mapID, data);

    public static GameObject? ResourceLoad(int mapID, string data) =>
        Templates.Load(string.Format(CultureInfo.InvariantCulture, "Prefabs/Map{0:D2}/{1}", mapID, data));
}
