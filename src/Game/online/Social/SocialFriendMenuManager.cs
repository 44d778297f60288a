using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The social window ("ProfileInviteAndGift") with its profile, invite and gift tabs. The invite and gift tabs
/// show only while the remote switch is on and the player is signed in through the social network; the
/// friend rows are built when the window's friends button is pressed. The latest one created is the instance.
/// </summary>
public class SocialFriendMenuManager : Component
{
    public const string ScreenName = "ProfileInviteAndGift";

    static readonly HostLocal<SocialFriendMenuManager?> instancePerHost = new(() => default);
    static ref SocialFriendMenuManager? instance => ref instancePerHost.Value;

    public static SocialFriendMenuManager? Instance => instance.IsAlive() ? instance : null;

    public Button? socialFriendMapMenuButton;
    [RuntimeOnly] public MenuSystem? menuSystem;
    [RuntimeOnly] public Toggle[] toggleArray = Array.Empty<Toggle>();
    [RuntimeOnly] public SocialFriendTab[] socialFriendTabArray = Array.Empty<SocialFriendTab>();
    [RuntimeOnly] public bool friendsShown;

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        FindMenuSystem();
        toggleArray = GameObject.GetComponentsInChildren<Toggle>(true).ToArray();
        socialFriendTabArray = GameObject.GetComponentsInChildren<SocialFriendTab>(true).ToArray();
    }

    bool buttonBound;

    // Looked at each time the window shows, so a switch fetched meanwhile and a new sign-in apply.
    protected internal override void OnEnable() => ApplySwitch();

    public void ApplySwitch()
    {
        friendsShown = FeatureOn() && SaveManager.HasSignedIn() && (SaveManager.GetLoginType()?.Contains(LoginTypes.Facebook) ?? false);
        if (friendsShown && !buttonBound && socialFriendMapMenuButton != null)
        {
            socialFriendMapMenuButton.OnClick.AddListener(() => { if (friendsShown) GetComponent<FriendList>()?.SetUI(); });
            buttonBound = true;
        }
        foreach (var toggle in toggleArray)
            if (toggle.GetComponent<SocialFriendTabToggleButton>() is { menuType: SocialFriendMenuType.Gift or SocialFriendMenuType.Invite })
                toggle.GameObject.SetActive(friendsShown);
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>The "general" section exists with its global and its friends-and-invites switches on.</summary>
    public static bool FeatureOn() =>
        RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey) is { Enabled: true, FriendsInviteEnabled: true };

    void FindMenuSystem() => menuSystem = GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>() ?? GetComponentInParent<MenuSystem>();

    public void DisplaySocialWindow(SocialFriendMenuType menuType)
    {
        if (!menuSystem.IsAlive()) FindMenuSystem();
        menuSystem?.ShowScreen(ScreenName);
        ApplySwitch();
        if (!friendsShown) menuType = SocialFriendMenuType.Profile;
        ActivateToggle(menuType);
    }

    public void ActivateToggle(SocialFriendMenuType tabType)
    {
        foreach (var toggle in toggleArray)
            if (toggle.GetComponent<SocialFriendTabToggleButton>()?.menuType == tabType) toggle.IsOn = true;
        ShowTheTab(tabType);
    }

    public void ShowTheTab(SocialFriendMenuType tabType)
    {
        foreach (var tab in socialFriendTabArray) tab.GameObject.SetActive(tab.menuType == tabType);
        if (tabType == SocialFriendMenuType.Gift && friendsShown) GetComponent<FriendList>()?.SetUI();
    }
}
