/*
 * Identifies the social window's tabs, matching toggles to their pages.
 */
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

public enum SocialFriendMenuType { Profile = 0, Invite = 1, Gift = 2 }
