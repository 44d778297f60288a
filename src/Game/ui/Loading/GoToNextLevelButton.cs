using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Leaves the level for the upgrade screen before the next level.</summary>
public class GoToNextLevelButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        MenuServices.Level?.GoToNextLevel();
    }
}
