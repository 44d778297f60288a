/*
 * Registers a machine with the controller and, on Upgrade, shows or hides its lock by comparing
 * the food's unlock level with the player's progress.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>A food machine that exists only from the level on which its food unlocks.</summary>
public class LevelBasedUpgrader : Component, IUpgradable
{
    public FoodTypeData foodTypeID;

    protected internal override void Start()
    {
        var controller = GamePlayController.Instance;
        // The check keeps the machine from being listed twice.
        if (controller != null && !controller.LevelBasedUpgradables.Contains(this)) controller.LevelBasedUpgradables.Add(this);
    }

    public virtual string GetPrefabName() => foodTypeID.ToString();
    public virtual Sprite? GetSprite() => null;
    public virtual void Upgrade() => ArrangeMachineActivations();
    public virtual bool NoMultiplierForUpgradeMenu() => false;

    public void ArrangeMachineActivations()
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        var data = controller.DataManager;
        bool hasEntry = data.LevelBasedUpgradeMap.TryGetValue(foodTypeID, out var entry);
        int v = hasEntry ? entry!.itemValue : 0;
        int last = data.GetLastUnlockedLevelId() + 1;
        int played = controller.LastPlayedLevelID + 1;
        // With itemValue 5 the machine is locked while last is 4 and open once it is 5. A negative
        // entry always locks, and a food without an entry counts as 0. The developer switch also
        // locks foods above the level being played.
        bool locked = (hasEntry && v < 0) || v > last
                      || (DeveloperSwitches.IsOn(o => o.EnableRemovalOfUnlockedItems) && v > played);
        SlotUpgrader.ShowLockChildren(GameObject, locked);
        if (locked) return;
        // The sparkle appears only when the food's level is both the newest unlocked and the one
        // being played, so replaying an older level does not show it.
        if (v == last && v == played)
        {
            var hub = ParticleManager.Instance;
            hub?.CreateTheAnimation(hub.StarShineParticle, Transform.Position, true);
        }
    }
}
