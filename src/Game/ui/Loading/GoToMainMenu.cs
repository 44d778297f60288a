using System.Collections;
using Tavrin.Platform;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>
/// Back to the main menu from a map scene: the loading popup, maybe an interstitial, a short wait, the load.
/// The wait counts game time, or real time while the game is paused, so it always leaves.
/// </summary>
public class GoToMainMenu : ButtonType
{
    public const string MainMenuScene = "MainMenu";
    public const float BaseWait = 1.5f;

    public float additionalTime = 1f;
    bool leaving;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        if (leaving) return;
        leaving = true;
        StartRoutine(LoadMainMenu());
    }

    public IEnumerator LoadMainMenu()
    {
        GetComponentInParent<MenuSystem>()?.ShowPopUp(MenuSystem.LoadingPopup);
        SceneManager.PrepareScene(MainMenuScene);
        Ads.ShowInterstitialAd(Ads.ShowAdSourceType.Interstitial, Ads.InterstitialChance());
        var wait = additionalTime + BaseWait;
        yield return GameTime.Scale > 0f ? Wait.Seconds(wait) : Wait.RealSeconds(wait);
        yield return SceneManager.LoadSceneAsync(MainMenuScene);
    }
}
