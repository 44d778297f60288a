/*
 * Passes a click on to the CampaignMenu found among its parents, with the action field choosing
 * the call; outside such a menu only the base click handling runs.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>The campaign popup's buttons: next, previous, buy and close.</summary>
public class CampaignPopupButton : ButtonType
{
    public enum Action { Next, Previous, Purchase, Hide }

    public Action action;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var menu = GetComponentInParent<CampaignMenu>();
        if (menu == null) return;
        switch (action)
        {
            case Action.Next: menu.OnNextButtonClick(); break;
            case Action.Previous: menu.OnPrevButtonClick(); break;
            case Action.Purchase: menu.OnClickPurchase(); break;
            // Hide lands here, and so would a value outside the enum, closing the popup.
            default: menu.HideCampaign(); break;
        }
    }
}
