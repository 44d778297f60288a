using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>A tab of the social window: turned on, its page shows.</summary>
public class SocialFriendTabToggleButton : ToggleType
{
    public SocialFriendMenuType menuType;

    public override void ToggleValueChanged(Toggle toggle)
    {
        base.ToggleValueChanged(toggle);
        if (toggle.IsOn) SocialFriendMenuManager.Instance?.ShowTheTab(menuType);
    }
}
