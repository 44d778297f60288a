/*
 * Routes a click to the SettingsMenu above this button, by the action set on it; without such a
 * menu the click does nothing.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>A button of the settings popup that calls one of its account operations.</summary>
public class SettingsAccountButton : ButtonType
{
    public enum AccountAction { SignInWithFacebook, SignInWithGameServicesOfOS, SignOut, KeepSignedIn }

    public AccountAction action;

    public override void OnButtonClick()
    {
        var menu = GetComponentInParent<SettingsMenu>();
        if (menu == null) return;
        switch (action)
        {
            case AccountAction.SignInWithFacebook: base.OnButtonClick(); menu.SignInWithFacebook(); break;
            case AccountAction.SignInWithGameServicesOfOS: base.OnButtonClick(); menu.SignInWithGameServicesOfOS(); break;
            // The base click is left out because SettingsMenu.SignOut plays the button sound
            // itself. It only opens the confirmation; the sign-out runs from the confirm button.
            case AccountAction.SignOut: menu.SignOut(); break;
            case AccountAction.KeepSignedIn: base.OnButtonClick(); menu.SignoutConfirmScreen?.SetActive(false); break;
        }
    }
}
