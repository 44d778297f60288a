using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>One tab page of the social window.</summary>
public class SocialFriendTab : Component
{
    public SocialFriendMenuType menuType;
}
