/*
 * Runs the base click handling, then asks the current SocialFriendMenuManager to open at menuType;
 * with no live instance, no window opens.
 */
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>Opens the social window on its tab.</summary>
public class ProfileInviteAndFriendsMenuButton : ButtonType
{
    public SocialFriendMenuType menuType;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        SocialFriendMenuManager.Instance?.DisplaySocialWindow(menuType);
    }
}
