/*
 * Sets a one-tap station's picture to match its group's upgrade level. Start and Upgrade each run
 * the base step first, then UpgradeImageOfTheSlot, which loads the template for the slot's name
 * and level and copies the sprite of an Image inside it onto the station. Only the Upgrade path
 * adds the star shine.
 */
using System.Globalization;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A machine whose picture follows its group's upgrade level.</summary>
public class SlotUpgradableOneTapCell : OneTapCell
{
    protected internal override void Start()
    {
        base.Start();
        UpgradeImageOfTheSlot(true);
    }

    public override void Upgrade()
    {
        base.Upgrade();
        UpgradeImageOfTheSlot(false);
    }

    public void UpgradeImageOfTheSlot(bool onStart)
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        // A level of 0 or less loads nothing: the error is logged, template stays null and the
        // station keeps its present picture.
        int level = controller.DataManager.UpgradeLevelOf(slotType.ToString());
        var name = controller.DataManager.GetSlotTypeString(slotType) ?? "";
        GameObject? template = null;
        if (level <= 0) Log.Error("SlotUpgradableOneTapCell: There is a problem with prefabName in UpgradeInfo");
        else template = GamePlayController.LoadData(controller.mapID, GamePlayController.TemplateName(name, level), controller.isAssetBundle);
        if (imageOfTheCell == null)
        {
            Log.Error("SlotUpgradableOneTapCell: Image of the cell is missing: " + Name);
            return;
        }
        var sprite = template?.GetComponentInChildren<Image>(true)?.Sprite;
        if (template != null)
        {
            if (imageVisualOfTheCell != null && sprite != null) imageVisualOfTheCell.Sprite = sprite;
            if (!onStart) ParkStarShine(imageOfTheCell.Transform.Position);
            return;
        }
        // Level 0 or less was already logged above, so each failed lookup gives one message. For
        // map 3 the path starts with "Prefabs/Map03/".
        if (level > 0)
            Log.Error("SlotUpgradableOneTapCell: Image prefab is missing: " + string.Format(CultureInfo.InvariantCulture,
                "Prefabs/Map{0:D2}/{1} {2} and SlotType: {3}", controller.mapID, name, level, targetSlotParent?.slotType));
    }
}
