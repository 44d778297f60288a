using System.Collections;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// The sign-in gate: save defaults, the version, the one-time consent to the terms, the sign-in decision,
/// then a closing fade into the intro story (first installation) or the main menu. The scene change runs
/// at most once.
/// </summary>
public class GameLogo : Component, Online.ISignInScene
{
    public const string SceneName = "GameLogo";
    public const string StoryScene = "Story";
    public const string MainMenuScene = "MainMenu";
    public const string GuestLogin = "Guest";
    public const float LeaveDelay = 2f;
    public const float FadeOutSeconds = 1f;
    public const float FadeInSeconds = 3f;

    /// <summary>Set in the scene: shown when the scene change starts.</summary>
    public GameObject? loading;
    /// <summary>Set in the scene: the consent popup; its accept button calls <see cref="ApproveTerms"/>.</summary>
    public GameObject? termsPopUp;
    /// <summary>Set in the scene: the sign-in menu of the online services.</summary>
    public GameObject? loginMenu;
    /// <summary>Set in the scene: the full-screen cover.</summary>
    public Image? faderImage;
    [RuntimeOnly] public Color fadeColor;

    /// <summary>
    /// Whether the cloud sign-in is ready and who is signed in. Null while the online services are not part
    /// of the game: the player then goes on as a guest.
    /// </summary>
    static readonly HostLocal<ICloudSignIn?> CloudSignInPerHost = new(() => default);
    public static ICloudSignIn? CloudSignIn { get => CloudSignInPerHost.Value; set => CloudSignInPerHost.Value = value; }

    bool sceneChangeStarted;
    bool consentShown;

    /// <summary>True once the closing fade has started (it never starts twice).</summary>
    public bool SceneChangeStarted => sceneChangeStarted;

    static bool DemoMode => DeveloperSwitches.IsOn(o => o.EnableDemoMode);

    protected internal override void Awake()
    {
        termsPopUp?.SetActive(false);
        loginMenu?.SetActive(false);
        if (faderImage != null) fadeColor = faderImage.Color;
        if (!SaveManager.HasInitialized()) SaveManager.Init();
    }

    protected internal override void Start()
    {
        SaveManager.UpdateVersion();
        CheckConsentCondition();
    }

    /// <summary>What the gate does to the save before anything else: the first-start defaults and the version.</summary>
    public static void ApplyStartDefaults()
    {
        if (!SaveManager.HasInitialized()) SaveManager.Init();
        SaveManager.UpdateVersion();
        TavrinLocalizationManager.PickLanguage();
    }

    /// <summary>The consent gate: asks once per device, then goes on to the sign-in decision.</summary>
    public void CheckConsentCondition()
    {
        if (DemoMode || SaveManager.GetTermsApprove())
        {
            StartAuthentication();
            return;
        }
        if (consentShown) return;
        consentShown = true;
        AnalyticsBroadcaster.LogCustomEvent("Popup_Activated", "TermsAndConditions", 1);
        termsPopUp?.SetActive(true);
    }

    public void ApproveTerms()
    {
        AnalyticsBroadcaster.LogCustomEvent("Approved", "TermsAndConditions", 1);
        termsPopUp?.SetActive(false);
        SaveManager.SetTermsApprove(true);
        StartAuthentication();
    }

    /// <summary>The sign-in decision; the first matching rule wins.</summary>
    public void StartAuthentication()
    {
        if (DemoMode) { GuestSignIn(); return; }
        var types = SaveManager.GetLoginType();
        if (types != null && types.Contains(GuestLogin)) { StartSceneChange(); return; }
        var cloud = CloudSignIn ?? OnlineCloudSignIn.IfInstalled();
        if (cloud == null || !cloud.HasInitialized) { GuestSignIn(); return; }
        if (!cloud.HasCloudUser || !SaveManager.HasSignedIn())
        {
            cloud.SignOutLightWeight();
            loginMenu?.SetActive(true);
            Log.Info("GameLogo: The sign-in menu shows");
            return;
        }
        cloud.RefreshProviderMap();
        StartSceneChange();
    }

    /// <summary>
    /// Goes on as a guest. A player who signed in with a provider on an earlier run keeps that sign-in
    /// saved: a cloud service that is merely slow to start must not turn the account into a guest for good.
    /// </summary>
    public void GuestSignIn()
    {
        if (!SaveManager.HasSignedIn()) SaveManager.SetLoginType(new List<string> { GuestLogin });
        StartSceneChange();
    }

    public void StartSceneChange()
    {
        if (sceneChangeStarted) return;
        sceneChangeStarted = true;
        loginMenu?.SetActive(false);
        loading?.SetActive(true);
        if (faderImage != null) fadeColor = faderImage.Color;
        SceneManager.PrepareScene(NextSceneName());
        StartRoutine(StartCrossFadeOut());
    }

    /// <summary>An entry point for the scene: fades the cover away, then asks for consent.</summary>
    public IEnumerator StartCrossFadeIn()
    {
        yield return null;
        Log.Info("GameLogo: Start Cross Fade In");
        if (faderImage != null)
        {
            var fader = faderImage;
            Tweens.To(() => fader.Color, c => fader.Color = c, fadeColor.WithAlpha(0f), FadeInSeconds)
                .SetEase(Ease.Linear).SetOwner(this).OnComplete(CheckConsentCondition);
        }
        Log.Info("GameLogo: End Cross Fade In");
        if (faderImage == null) CheckConsentCondition();
    }

    public IEnumerator StartCrossFadeOut()
    {
        yield return Wait.Seconds(LeaveDelay);
        if (faderImage != null)
        {
            var fader = faderImage;
            var tween = Tweens.To(() => fader.Color, c => fader.Color = c, fadeColor.WithAlpha(1f), FadeOutSeconds)
                .SetEase(Ease.Linear).SetOwner(this);
            yield return Wait.Until(() => !tween.IsAlive);
        }
        SceneManager.LoadSceneAsync(NextSceneName());
    }

    /// <summary>The intro story on a first installation (unless the debug panel turns it off), else the main menu.</summary>
    public static string NextSceneName()
    {
        bool firstOpen = CommonVariables.Instance?.IsFirstOpen ?? false;
        bool storyAllowed = !DeveloperSwitches.IsOff(o => o.EnableStory);
        return firstOpen && storyAllowed ? StoryScene : MainMenuScene;
    }
}
