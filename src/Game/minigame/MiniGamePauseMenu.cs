using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>The pause menu of the round: Resume goes on, Home closes the mini-game through the closing bar.</summary>
public class MiniGamePauseMenu : Component
{
    public Button? homeButton;
    public Button? resumeButton;
    public LoadingScreenMiniGame? miniLoadingScreen;
    /// <summary>True exactly while the menu is shown; the slingshot stands still meanwhile.</summary>
    [RuntimeOnly] public bool isPaused;

    protected internal override void Awake()
    {
        homeButton?.OnClick.AddListener(GoMainMenu);
        resumeButton?.OnClick.AddListener(Resume);
    }

    protected internal override void OnEnable() => isPaused = true;

    protected internal override void OnDisable() => isPaused = false;

    public void Resume()
    {
        GameTime.Scale = 1f;
        GameObject.SetActive(false);
    }

    public void GoMainMenu()
    {
        GameTime.Scale = 1f;
        if (miniLoadingScreen == null) return;
        miniLoadingScreen.GameObject.SetActive(true);
        miniLoadingScreen.FillTheBar(LoadingScreenMiniGame.CloseSeconds, MiniGameLoadingType.Pause);
    }
}
