/*
 * Registers with the controller as an upgradable and passes Upgrade on to the target group, which
 * rearranges its own machines. Name and sprite for the upgrade are taken from that group or from a
 * child image.
 */
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>Lets a bought station upgrade reach a group that has no one-tap station of its own.</summary>
public class OnlyForSlotUpgrade : Component, IUpgradable
{
    public SlotUpgrader? targetSlotParent;
    [RuntimeOnly] public Sprite? spriteOfTheCell;
    public bool noMultiplerInUpgradeMenu;

    public virtual bool NoMultiplierForUpgradeMenu() => noMultiplerInUpgradeMenu;

    protected internal override void Start()
    {
        var controller = GamePlayController.Instance;
        if (controller != null && !controller.Upgradables.Contains(this)) controller.Upgradables.Add(this);
        var image = GameObject.GetComponentInChildren<UpgradableImage>(true);
        // The child image's sprite comes first; the group's slotSprite is used when there is none.
        spriteOfTheCell = image?.Image?.Sprite ?? targetSlotParent?.slotSprite;
    }

    public virtual void Upgrade() => targetSlotParent?.ArrangeMachineActivations();
    public virtual Sprite? GetSprite() => spriteOfTheCell;
    public virtual string GetPrefabName() => targetSlotParent?.slotType.ToString() ?? "";
}
