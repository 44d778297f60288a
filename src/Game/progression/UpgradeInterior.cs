using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Progression;

/// <summary>
/// The interior display of one map's island on the world map: one holder per interior (named after its type) with
/// the look of its current level, and "ConstructionImage" while an upgrade of the map runs.
/// </summary>
public class UpgradeInterior : Component
{
    public const string ConstructionImageName = "ConstructionImage";
    public const string DisplayName = "Interiors";
    public const string ConstructionSprite = "hourglass";

    public int mapID;
    [RuntimeOnly] public GameObject? constructionImage;

    public bool IsConstructionShown => constructionImage != null && constructionImage.ActiveSelf;

    protected internal override void Awake() => constructionImage = Transform.Find(ConstructionImageName)?.GameObject;

    protected internal override void Start()
    {
        if (!SaveManager.GetTutorialDone()) Transform.Parent?.Find("MapButton")?.GameObject.SetActive(true);
    }

    public void ShowConstruction(bool shown) => constructionImage?.SetActive(shown);

    /// <summary>Gives every interior of the map the look of its saved level (reading the record, saving nothing).</summary>
    public void ShowAllInteriors()
    {
        var info = SaveManager.GetMapUpgradeInfo(ContentTables.MapId(mapID));
        var names = DataManager.LoadData<InteriorTypeMap>(mapID, "InteriorTypeMap");
        if (info == null || names == null) return;
        foreach (var e in names.interiorTypeEntries ?? Array.Empty<InteriorTypeEntry>())
            if (e != null) ShowLook(e.interiorItemType, e.interiorName, info.UpgradeValues.TryGetValue(e.interiorItemType.ToString(), out var l) ? l : 0);
    }

    /// <summary>Renews one interior's look from the map's saved level; a level without a template keeps the old look.</summary>
    public void UpgradeVisualsOfInterior(InteriorItemType type, int mapID, DataManager dataManager)
    {
        dataManager.SetTheData(mapID);
        var baseName = dataManager.GetInteriorItemTypeString(type);
        if (string.IsNullOrEmpty(baseName)) return;
        ShowLook(type, baseName, dataManager.UpgradeLevelOf(type.ToString()));
    }

    void ShowLook(InteriorItemType type, string baseName, int level)
    {
        var path = $"Prefabs/{ContentTables.MapId(mapID)}/Interiors/{baseName} {level}";
        if (!Templates.Exists(path)) return;
        var template = Templates.Load(path);
        if (template == null) return;
        var holder = Transform.Find(type.ToString()) ?? NewHolder(type.ToString());
        for (int i = holder.ChildCount - 1; i >= 0; i--)
            if (holder.GetChild(i).Name.Contains(baseName, StringComparison.Ordinal)) GameObject.Destroy(holder.GetChild(i).GameObject);
        var look = GameObject.Instantiate(template, holder);
        look.Transform.LocalScale = Vector3.One;
        look.SetActive(true);
    }

    Transform NewHolder(string name)
    {
        var g = new GameObject(name, isUi: true);
        g.Transform.SetParent(Transform, false);
        ((RectTransform)g.Transform).Stretch();
        return g.Transform;
    }

    /// <summary>Gives every map button of the world map its interior display (once), with the construction sign hidden.</summary>
    public static void AttachToMapButtons(Transform root)
    {
        foreach (var button in root.GameObject.GetComponentsInChildren<MapButton>(true))
        {
            if (button.Transform.Find(DisplayName) != null) continue;
            var display = new GameObject(DisplayName, isUi: true);
            display.Transform.SetParent(button.Transform, false);
            var rt = (RectTransform)display.Transform;
            rt.Stretch();
            var sign = new GameObject(ConstructionImageName, isUi: true);
            sign.Transform.SetParent(display.Transform, false);
            var srt = (RectTransform)sign.Transform;
            srt.AnchorMin = srt.AnchorMax = new Vector2(1, 1);
            srt.SizeDelta = new Vector2(64, 64);
            srt.AnchoredPosition = new Vector2(-22, -22);
            var image = sign.AddComponent<Image>();
            image.SpriteName = ConstructionSprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            sign.SetActive(false);
            display.AddComponent<UpgradeInterior>().mapID = button.mapID;
        }
    }
}
