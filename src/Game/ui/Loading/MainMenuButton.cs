using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Leaves the level for the map's level list.</summary>
public class MainMenuButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        MenuServices.Level?.QuitTheGame();
    }
}
