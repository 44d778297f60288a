using Tavrin.Services;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>A tab toggle of the goal popup: switched on, it shows its tab.</summary>
public class GeneralAndMissionTabToggleButton : ToggleType
{
    public GeneralAndMissionMenuType menuType;

    public override void ToggleValueChanged(Toggle changed)
    {
        base.ToggleValueChanged(changed);
        if (changed.IsOn) GeneralAndMissionMenuManager.Instance?.ShowTheTab(menuType);
    }
}
