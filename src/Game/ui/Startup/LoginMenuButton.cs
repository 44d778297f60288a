/*
 * Sends a click on a sign-in menu button to the login flow's action for its choice, guest being
 * the default.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>A button of the sign-in menu.</summary>
public class LoginMenuButton : ButtonType
{
    public enum LoginChoice { SocialNetwork, GameServices, Guest }

    public LoginChoice choice;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var flow = Online.LoginSystemManager.Any();
        // With no login flow at all, the gate's guest sign-in serves whichever choice the button
        // holds.
        if (flow == null) { GameObject.FindObjectOfType<GameLogo>()?.GuestSignIn(); return; }
        switch (choice)
        {
            case LoginChoice.SocialNetwork: flow.FacebookButtonAction(); break;
            case LoginChoice.GameServices: flow.GameServicesOfOSButtonAction(); break;
            default: flow.GuestSignIn(); break;
        }
    }
}
