using Tavrin.Services;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>A shop tab: when it turns on, its page shows.</summary>
public class IAPMenuTabToggleButton : ToggleType
{
    public IAPMenuType menuType;

    public override void ToggleValueChanged(Toggle changed)
    {
        base.ToggleValueChanged(changed);
        if (changed.IsOn) IAPMenuManager.Instance?.ShowTheTab(menuType);
    }
}
