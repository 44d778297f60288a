using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>A button that moves the carousel of a button list to its first, or its last open, button.</summary>
public class ButtonListJumpButton : ButtonType
{
    public bool toLastAvailable;
    public ButtonListManager? buttonList;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var list = buttonList.IsAlive() ? buttonList : GameObject.FindObjectOfType<ButtonListManager>();
        if (list == null) return;
        if (toLastAvailable) list.GoLastAvaibleButton();
        else list.GoFirstButton();
    }
}
