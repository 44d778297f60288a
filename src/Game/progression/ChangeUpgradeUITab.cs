using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>A tab of an upgrade menu.</summary>
public class ChangeUpgradeUITab : ToggleType
{
    [RuntimeOnly] public UpgradeMenu? upgradeMenu;
    public int tabID;

    protected internal override void Awake()
    {
        upgradeMenu = GetComponentInParent<UpgradeMenu>();
        base.Awake();
    }

    // No click sound of its own: the tile selection posts one.
    public override void ToggleValueChanged(Toggle changed)
    {
        if (changed.IsOn) upgradeMenu?.ChangeTab(tabID);
    }
}
