/*
 * Passes a click up to the parent FacebookLinkManager, where the unlink flag decides which request
 * runs; without one nothing happens.
 */
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>A button of the link window.</summary>
public class FacebookLinkButton : ButtonType
{
    public bool unlink;

    public override void OnButtonClick()
    {
        var window = GetComponentInParent<FacebookLinkManager>();
        if (unlink) window?.UnlinkWithFacebook();
        else window?.LinkWithFacebook();
    }
}
