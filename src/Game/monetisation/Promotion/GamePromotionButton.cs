using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Monetisation;

/// <summary>The promotion panel's buttons: get the game, or close the panel.</summary>
public class GamePromotionButton : ButtonType
{
    public bool install = true;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var ui = GetComponentInParent<GamePromotionUI>();
        if (ui == null) return;
        if (install) ui.OnClickInstall();
        else ui.ShowInfo(false);
    }
}
