/*
 * Draws one upgrade tile from the UpgradableObject assigned to it. The menu sets that object first
 * and then calls ChangeButtonInfo, which fills label and icon and finishes with the stars; tiles
 * are pooled, so each refresh has to overwrite what the previous use left.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>One tile of an upgrade menu: the thing it stands for, its label and its stars.</summary>
public class UpgradeObject : TavrinToggle
{
    public const string StarGroupName = "StarGroup";
    public const string StarActiveName = "StarActive";
    public const string IconName = "Icon";

    [RuntimeOnly] public UpgradableObject upgradableObject = new();

    public UpgradableObject UpgradableObject { get => upgradableObject; set => upgradableObject = value; }

    /// <summary>
    /// The kind is chosen in a fixed order: interior if set, then station, otherwise food.
    /// </summary>
    public void ChangeButtonInfo(DataManager dataManager)
    {
        var u = upgradableObject;
        string? name = u.interiorItemType != InteriorItemType.None ? dataManager.GetInteriorItemTypeString(u.interiorItemType)
            : u.slotObject != SlotType.None ? dataManager.GetSlotTypeString(u.slotObject)
            : dataManager.GetFoodTypeString(u.foodObject);
        var label = GameObject.GetComponentInChildren<LocalizedText>(true);
        // Without a name the label keeps its previous term.
        if (label != null && name != null) label.Term = name;
        if (Transform.Find(IconName)?.GameObject.GetComponent<Image>() is { } icon)
        {
            // An interior's tile shows the interior's own picture, as its card does.
            icon.Sprite = u.interiorItemType != InteriorItemType.None
                ? (name != null ? InfoBox.InteriorPicture(name) : null)
                : InfoBox.PictureOf(u, GamePlayController.Instance);
            // With no picture found the image is switched off rather than drawn empty.
            icon.Enabled = icon.Sprite != null;
        }
        SetStarNumber(dataManager);
    }

    /// <summary>
    /// Level 1 is the unstarred base, so level 3 lights the first two stars and levels 0 and 1
    /// none. Every child is set on or off, which also clears stars from an earlier use.
    /// </summary>
    public void SetStarNumber(DataManager dataManager)
    {
        int level = dataManager.UpgradeInfo != null ? upgradableObject.GetUpgradeLevel(dataManager.UpgradeInfo) : 0;
        var group = Transform.Find(StarGroupName);
        if (group == null) return;
        for (int k = 0; k < group.ChildCount; k++)
            group.GetChild(k).Find(StarActiveName)?.GameObject.SetActive(k < level - 1);
    }
}
