/*
 * Picks the picture of an ingredient deck from the upgrade level of its food. Start and Upgrade
 * both run the base step first and then UpgradeImageOfTheDeck, which loads a template by food name
 * and level and copies its sprite to the cell.
 */
using System.Globalization;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>An ingredient deck whose picture follows its food's upgrade level.</summary>
public class DeckUpgradableOneTapCell : OneTapCell
{
    protected internal override void Start()
    {
        base.Start();
        UpgradeImageOfTheDeck(true);
    }

    public override void Upgrade()
    {
        base.Upgrade();
        UpgradeImageOfTheDeck(false);
    }

    public override Sprite? GetSprite() => targetSlotParent?.slotSprite ?? base.GetSprite();

    /// <summary>Answers to upgrades of both the group's kind and the food.</summary>
    public override string GetPrefabName() => base.GetPrefabName() + " & " + foodTypeID;

    public void UpgradeImageOfTheDeck(bool onStart)
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        int level = controller.DataManager.UpgradeLevelOf(foodTypeID.ToString());
        var name = controller.DataManager.GetFoodTypeString(foodTypeID) ?? "";
        GameObject? template = null;
        // At level 0 or below nothing is loaded, so template stays null and the cell keeps its
        // picture. A food string "Tomato" at level 2 loads "Tomato Deck 2".
        if (level <= 0) Log.Error("DeckUpgradableOneTapCell: There is a problem with prefabName in UpgradeInfo");
        else template = GamePlayController.LoadData(controller.mapID, string.Format(CultureInfo.InvariantCulture, "{0}Deck {1}", name, level), controller.isAssetBundle);
        var sprite = template?.GetComponentInChildren<Image>(true)?.Sprite;
        if (imageVisualOfTheCell != null && sprite != null) imageVisualOfTheCell.Sprite = sprite;
        // Only an upgrade shows the star shine; Start passes true and skips it.
        if (!onStart && imageVisualOfTheCell != null) ParkStarShine(imageVisualOfTheCell.Transform.Position);
    }
}
