/*
 * Passes the click on to a GameLogo found in the scene; if there is none, nothing more happens.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>The accept button of the consent popup.</summary>
public class TermsAcceptButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GameObject.FindObjectOfType<GameLogo>()?.ApproveTerms();
    }
}
