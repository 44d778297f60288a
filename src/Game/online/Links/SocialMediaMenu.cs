using System.Collections;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Online;

/// <summary>
/// The game's pages elsewhere: four buttons, two of which try their app link first and fall back to the web
/// page when no app took it within half a second. Coming back to the game after a link counts the visit once.
/// </summary>
public class SocialMediaMenu : Component
{
    public const float AppLinkWait = 0.5f;

    public Button? twitterButton, youtubeButton, facebookButton, instagramButton;
    public string instagramAppURL = "tavrin-photos://user?username=tavrin";
    public string instagramBrowserURL = "https://tavrin.game/photos";
    public string facebookAppURL = "tavrin-community://page/tavrin";
    public string facebookBrowserURL = "https://tavrin.game/community";
    public string twitterURL = "https://tavrin.game/news";
    public string youtubeURL = "https://tavrin.game/videos";
    [RuntimeOnly] public bool hasLeftGame;
    Action? onFocusCallback;

    protected internal override void Awake()
    {
        instagramButton?.OnClick.AddListener(OnClickInstagram);
        facebookButton?.OnClick.AddListener(OnClickFacebook);
        twitterButton?.OnClick.AddListener(OnClickTwitter);
        youtubeButton?.OnClick.AddListener(OnClickYoutube);
    }

    void Arm(string item) => onFocusCallback = () => AnalyticsBroadcaster.LogCustomEvent("Social_Media", item, 1);

    public void OnClickInstagram()
    {
        Arm("Instagram_Follow");
        if (instagramButton != null) Kick.Then(instagramButton.Transform, () => StartRoutine(CreateDoubleCheckURLDirection(instagramAppURL, instagramBrowserURL)));
    }

    public void OnClickFacebook()
    {
        Arm("Facebook_Like");
        if (facebookButton != null) Kick.Then(facebookButton.Transform, () => StartRoutine(CreateDoubleCheckURLDirection(facebookAppURL, facebookBrowserURL)));
    }

    public void OnClickTwitter()
    {
        Arm("Twitter_Follow");
        if (twitterButton != null) Kick.Then(twitterButton.Transform, () => SystemShell.Open(twitterURL));
    }

    public void OnClickYoutube()
    {
        Arm("Youtube_Subscribe");
        if (youtubeButton != null) Kick.Then(youtubeButton.Transform, () => SystemShell.Open(youtubeURL));
    }

    /// <summary>The app link first; when the game did not go away and come back within half a second, the web page.</summary>
    public IEnumerator CreateDoubleCheckURLDirection(string firstURL, string secondsURL)
    {
        hasLeftGame = false;
        SystemShell.Open(firstURL);
        yield return Wait.Seconds(AppLinkWait);
        if (!hasLeftGame) SystemShell.Open(secondsURL);
    }

    protected internal override void OnPause(bool paused)
    {
        if (!paused) hasLeftGame = true;
    }

    protected internal override void OnFocus(bool hasFocus)
    {
        if (!hasFocus || onFocusCallback == null) return;
        var callback = onFocusCallback;
        onFocusCallback = null;
        callback();
    }
}
