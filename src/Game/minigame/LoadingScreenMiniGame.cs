using System.Collections;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>
/// The short bar that closes the mini-game: it fills over three seconds, then the menu goes back to the entry
/// menu and the pause menu or the end screen, the round's canvas and the bar itself are put away.
/// </summary>
public class LoadingScreenMiniGame : Component
{
    public const float CloseSeconds = 3f;

    public Image? loadingBar;
    [RuntimeOnly] public MinigameEndScreen? endScreen;
    [RuntimeOnly] public MiniGamePauseMenu? pauseMenu;
    [RuntimeOnly] public GameObject? minigameCanvas;
    public MenuSystem? menuSystem;

    Routine? bar;

    protected internal override void Awake()
    {
        var parent = Transform.Parent;
        endScreen = parent?.GameObject.GetComponentInChildren<MinigameEndScreen>(true);
        pauseMenu = parent?.GameObject.GetComponentInChildren<MiniGamePauseMenu>(true);
        minigameCanvas = GetComponentInParent<MiniGameManager>(true)?.GameObject;
        menuSystem ??= GetComponentInParent<MenuSystem>(true);
    }

    protected internal override void OnEnable()
    {
        if (loadingBar != null) loadingBar.FillAmount = 0f;
    }

    protected internal override void OnDisable()
    {
        if (bar != null) StopRoutine(bar);
        bar = null;
        AdsManager.HideBannerAd(AdsManager.ShowAdSourceType.LoadingBanner);
    }

    public void FillTheBar(float overTime, MiniGameLoadingType type)
    {
        if (bar != null) StopRoutine(bar);
        bar = StartRoutine(Fill(overTime, type));
    }

    IEnumerator Fill(float overTime, MiniGameLoadingType type)
    {
        var start = GameTime.Elapsed;
        while (GameTime.Elapsed < start + overTime)
        {
            if (loadingBar != null)
            {
                var f = loadingBar.FillAmount;
                loadingBar.FillAmount = f + (1f - f) * (float)((GameTime.Elapsed - start) / overTime);
            }
            yield return null;
        }
        if (loadingBar != null) loadingBar.FillAmount = 1f;
        // A menu change still running would drop the way back; wait for it rather than stay on a full bar.
        if (menuSystem != null) yield return Wait.Until(() => !menuSystem.IsAlive() || !menuSystem.menuChangeLock);
        bar = null;
        void PutAway()
        {
            if (type == MiniGameLoadingType.Pause) pauseMenu?.GameObject.SetActive(false);
            else endScreen?.GameObject.SetActive(false);
            minigameCanvas?.SetActive(false);
            GameObject.SetActive(false);
        }
        if (menuSystem.IsAlive()) menuSystem!.GoBack(MenuSystem.DefaultFade, PutAway);
        else PutAway();
    }
}
