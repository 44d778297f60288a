using Tavrin.Platform.Rendering;

namespace Tavrin.Kitchen;

/// <summary>A station whose look or numbers follow an upgrade level.</summary>
public interface IUpgradable
{
    /// <summary>The name that identifies the station for upgrades.</summary>
    string GetPrefabName();
    /// <summary>The station's picture at its current level, for the upgrade card.</summary>
    Sprite? GetSprite();
    /// <summary>Applies the station's current upgrade state.</summary>
    void Upgrade();
    bool NoMultiplierForUpgradeMenu();
}
