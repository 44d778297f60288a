using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>The main menu's campaign button: opens the campaign popup.</summary>
public class CampaignButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GameObject.FindObjectOfType<CampaignMenu>(true)?.ShowCampaign();
    }
}
