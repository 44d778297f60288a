/*
 * Passes its press to the RateUsPopupMenu above it, which opens the store page; without one,
 * nothing opens.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The rating popup's confirm button.</summary>
public class RateTheAppButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GetComponentInParent<RateUsPopupMenu>()?.RateTheAppConfirm();
    }
}
