using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>A button that asks the navigator of its canvas for a screen, a popup, or the way back.</summary>
public class NavigateButton : ButtonType
{
    public MenuAction action;
    /// <summary>The screen or popup to open, by object name.</summary>
    public string target = "";

    public override void OnButtonClick()
    {
        // Beside a button part of its own (pause, resume, ...) that part decides the click sound.
        if (!HasOtherButtonPart()) base.OnButtonClick();
        var menu = GetComponentInParent<MenuSystem>();
        if (menu == null) return;
        switch (action)
        {
            case MenuAction.ShowScreen: menu.ShowScreen(target); break;
            case MenuAction.ShowPopUp: menu.ShowPopUp(target); break;
            default: menu.GoBack(); break;
        }
    }

    bool HasOtherButtonPart() => GameObject.GetComponents<ButtonType>().Any(b => !ReferenceEquals(b, this));
}
