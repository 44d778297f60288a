using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>Shows the sign-in screen's OS game-services buttons of this platform and hides the other platform's.</summary>
public class GameServicesOSButtonEnabler : Component
{
    public GameObject? GooglePlayServicesParent;
    public GameObject? GameCenterParent;

    protected internal override void Awake()
    {
        GooglePlayServicesParent?.SetActive(true);
        GameCenterParent?.SetActive(false);
    }
}
