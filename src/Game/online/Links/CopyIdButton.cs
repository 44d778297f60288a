/*
 * A press looks up the hierarchy for the SupportManager and gives it that panel's own UserIDText
 * to copy; without a panel nothing is copied.
 */
using System.Net;
using System.Runtime.InteropServices;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The support panel's copy button.</summary>
public class CopyIdButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var panel = GetComponentInParent<SupportManager>();
        panel?.CopyTextButton(panel.UserIDText);
    }
}
