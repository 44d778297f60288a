using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The link window of the settings: adds the social network to a cloud user signed in through the game
/// services (then the device-or-cloud choice), or removes it again when the user has both.
/// </summary>
public class FacebookLinkManager : Component
{
    public GameObject? linkParent;
    public GameObject? unlinkParent;
    [RuntimeOnly] public LoginSystemManager? loginSystemManager;

    protected internal override void Awake() => loginSystemManager = GetComponentInParent<LoginSystemManager>() ?? LoginSystemManager.Any();

    protected internal override void OnEnable() => InitLinkWindow();

    public void InitLinkWindow()
    {
        var types = SaveManager.GetLoginType() ?? new List<string>();
        bool cloudUser = OnlineSeams.Auth is { HasUserInfo: true };
        unlinkParent?.SetActive(SaveManager.HasSignedIn() && types.Count > 1);
        linkParent?.SetActive(OnlineSeams.IsInstalled && !(cloudUser && types.Contains(LoginTypes.Facebook)));
    }

    public void LinkWithFacebook()
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        (loginSystemManager ?? LoginSystemManager.Any())?.SignInWithFacebook(AfterLogin);
    }

    public void UnlinkWithFacebook()
    {
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        (loginSystemManager ?? LoginSystemManager.Any())?.UnlinkWithFacebook(_ => { if (this.IsAlive()) InitLinkWindow(); });
    }

    public void AfterLogin(bool condition)
    {
        var login = loginSystemManager ?? LoginSystemManager.Any();
        if (this.IsAlive()) InitLinkWindow();
        if (!condition) { login?.LoadingScreen?.SetActive(false); return; }
        login?.OpenRemoteDiff();
    }
}
