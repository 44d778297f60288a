using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>Rebuilds the menu's tiles from the save each time the menu is shown again.</summary>
public class OnEnableChecker : Component
{
    [RuntimeOnly] public bool firstTime = true;
    [RuntimeOnly] public UpgradeMenu? upgradeMenu;

    protected internal override void Awake() => upgradeMenu = Transform.Parent?.GameObject.GetComponent<UpgradeMenu>();

    protected internal override void OnEnable()
    {
        if (!firstTime) upgradeMenu?.OnEnableFromChild();
        firstTime = false;
    }
}
