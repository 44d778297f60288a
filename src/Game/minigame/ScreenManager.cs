using System.Globalization;
using Assets.Scripts;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>Takes the round to its end screen once it is won or lost, with the remote chance of an interstitial.</summary>
public class ScreenManager : Component
{
    public GameObject? endScreen;
    public Text? endGameSugarText;
    [RuntimeOnly] public MiniGameManager? gm;

    protected internal override void Start() => gm = GetComponentInParent<MiniGameManager>(true);

    protected internal override void Update()
    {
        if (gm == null) return;
        switch (gm.CurrentGameState)
        {
            case MiniGameState.Won:
            case MiniGameState.Lost:
                gm.CurrentGameState = MiniGameState.EndScreen;
                if (endGameSugarText != null) endGameSugarText.Value = gm.sugarScore.ToString(CultureInfo.InvariantCulture);
                endScreen?.SetActive(true);
                if (AdsManager.IsReady(AdsManager.ShowAdSourceType.Interstitial))
                    AdsManager.ShowInterstitialAd(AdsManager.ShowAdSourceType.Interstitial, InterstitialRatio());
                break;
            case MiniGameState.Start:
                endScreen?.SetActive(false);
                break;
        }
    }

    /// <summary>The chance of the remote "general" section; none without one.</summary>
    public static float InterstitialRatio() =>
        RemoteConfigContainer.GetConfig<GeneralConfig>(GeneralConfig.SectionKey)?.AdConfig?.interstitialRatio ?? 0f;
}
