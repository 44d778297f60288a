using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Minigame;

/// <summary>
/// The end of a round: a cheering headline when any cube landed (whether or not all five did), a sorry one when
/// none did; Continue closes the mini-game through the closing bar.
/// </summary>
public class MinigameEndScreen : Component
{
    public Button? continueButton;
    [RuntimeOnly] public int sugarScore;
    public GameObject? successfulHeadLine;
    public GameObject? unSuccessfulHeadLine;
    public LoadingScreenMiniGame? miniLoadingScreen;

    MiniGameManager? gm;

    protected internal override void Awake()
    {
        gm = GetComponentInParent<MiniGameManager>(true);
        continueButton?.OnClick.AddListener(ContinueButton);
    }

    protected internal override void OnEnable()
    {
        if (continueButton != null) continueButton.Interactable = true;
        SetSuccessfulStatus();
    }

    public void SetSuccessfulStatus()
    {
        sugarScore = gm?.sugarScore ?? 0;
        var success = sugarScore > 0;
        successfulHeadLine?.SetActive(success);
        unSuccessfulHeadLine?.SetActive(!success);
        if (success) SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.MG_Applause);
    }

    public void ContinueButton()
    {
        if (miniLoadingScreen == null) return;
        if (continueButton != null) continueButton.Interactable = false;
        miniLoadingScreen.GameObject.SetActive(true);
        miniLoadingScreen.FillTheBar(LoadingScreenMiniGame.CloseSeconds, MiniGameLoadingType.GameEnd);
    }
}
