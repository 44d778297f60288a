using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.UI;

/// <summary>
/// The level-end offer to double the level's coins for a video, while its bar drains. A finished video credits the
/// level's earnings once more, at once; the screen's total then counts up to twice the earnings and an "x2" stamp
/// lands. A video closed early, a second press or a second answer pays nothing.
/// </summary>
public class DoubleCoinButton : Component
{
    public const string LogTag = "TavrinGames";
    public const string VideoFailFormat = "Video ad fails to load! Method Call From: {0} Reason: {1}";
    public const float StampFrom = 220f;
    public const float StampTo = 130f;

    public float consumeDurationSeconds = 6f;
    public float coinAddDurationSeconds = 1f;
    public float coinAddDelaySeconds = 0.3f;
    public float stampDurationSeconds = 0.35f;
    public Image? barFillImage;
    public GameObject? times2Text;
    public Text? totalEarnText;
    public RestartMenu? restartMenu;
    public PopUpMenu? noVideoPopup;
    [RuntimeOnly] public Routine? consumeRoutine;

    bool claimed;
    bool credited;

    Button? Button => GetComponent<Button>();

    /// <summary>Whether this level end's coins were doubled.</summary>
    public bool Credited => credited;

    protected internal override void OnEnable()
    {
        Reset();
        consumeRoutine = StartRoutine(ConsumeBar());
    }

    // The stamp stays beside the doubled total after the button goes; the next level end takes it away.
    protected internal override void OnDisable()
    {
        if (!credited) times2Text?.SetActive(false);
    }

    void OnLevelEnd() => times2Text?.SetActive(false);

    protected internal override void OnDestroy() => GamePlayController.OnEndOfGame -= OnLevelEnd;

    public void Reset()
    {
        if (!credited) times2Text?.SetActive(false);
        if (Button is { } b) b.Interactable = true;
        OpacitySetter.SetAlphaInChildren(GameObject, 1f);
        claimed = credited = false;
    }

    public IEnumerator ConsumeBar()
    {
        float t = 0f;
        while (t < consumeDurationSeconds)
        {
            if (barFillImage != null) barFillImage.FillAmount = 1f - t / consumeDurationSeconds;
            t += GameTime.Delta;
            yield return null;
        }
        if (barFillImage != null) barFillImage.FillAmount = 0f;
        if (Button is { } b) b.Interactable = false;
        consumeRoutine = null;
        GameObject.SetActive(false);
    }

    /// <summary>The button's click: one try per level end.</summary>
    public void ClaimReward()
    {
        if (claimed) return;
        claimed = true;
        Log.Info($"{LogTag}: Double-Coin has clicked");
        if (Button is { } b) b.Interactable = false;
        if (barFillImage != null) barFillImage.FillAmount = 0f;
        if (consumeRoutine != null) StopRoutine(consumeRoutine);
        consumeRoutine = null;
        OpacitySetter.SetAlphaInChildren(GameObject, 0f);
        if (Ads.IsReady(Ads.ShowAdSourceType.DoubleCoin))
        {
            Ads.ShowRewardedAdOnce(Ads.ShowAdSourceType.DoubleCoin, OnAdsResult);
            return;
        }
        if (noVideoPopup != null) GetComponentInParent<MenuSystem>()?.ShowPopUp(noVideoPopup);
        LogVideoAdsFailure();
    }

    protected internal override void Awake()
    {
        Button?.OnClick.AddListener(ClaimReward);
        GamePlayController.OnEndOfGame += OnLevelEnd;
    }

    public static void LogVideoAdsFailure() => Ads.LogVideoNotReady("DoubleCoin", VideoFailFormat);

    public void OnAdsResult(Ads.ShowAdsResult result)
    {
        if (IsDestroyed) return;
        if (result == Ads.ShowAdsResult.Completed) GiveCoinReward();
        else Log.Info($"{LogTag}: Failed to take Double-Coin");
    }

    public void GiveCoinReward()
    {
        if (credited) return;
        var controller = GamePlayController.Instance;
        if (controller == null) { Log.Warning("DoubleCoinButton: no level to double"); return; }
        // The offer saved with the level's result says what is doubled; a level whose result never reached the
        // disk has none, and one doubled already has given it up.
        var offer = SaveManager.GetDoublingOffer();
        if (offer == null || offer.map != ContentTables.MapId(controller.mapID) || offer.level != controller.LastPlayedLevelID)
        {
            Log.Warning($"DoubleCoinButton: no double-coin offer is saved for {GamePlayController.LevelName(controller.mapID, controller.LastPlayedLevelID)}; nothing is doubled");
            return;
        }
        credited = true;
        var earnings = offer.coins;
        // The coins, the lifetime coins, the goal count and the offer's end in one store step; the bar counts once the stamp shows.
        var outcome = RewardPayout.Save([(MoneyType.Coin, earnings)], "the doubled coins of " + offer, () =>
        {
            if (!SaveManager.ClearDoublingOffer()) return false;
            GeneralAchievementUpdateHelper.UpdateEarnedCoin(earnings);
            return true;
        });
        if (outcome == Platform.Storage.WriteOutcome.Refused) return;
        AnalyticsBroadcaster.LogCustomEvent("Watch_Video", "Double_Coin", 1);
        AnalyticsBroadcaster.LogEarnVirtualCurrency("Double_Coin",
            string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Level{1:D2}", controller.mapID, controller.LastPlayedLevelID + 1), "Coin", earnings);
        Log.Info($"{LogTag}: Double-Coin has taken");
        if (restartMenu != null) restartMenu.AddAction(CountUp(earnings));
        else StartRoutine(CountUp(earnings));
    }

    IEnumerator CountUp(int earnings)
    {
        yield return TavrinLerpLikePro.LerpIEnumerator(coinAddDurationSeconds, earnings, earnings * 2f,
            v => { if (totalEarnText != null) totalEarnText.Value = ((int)Math.Round(v, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture); },
            coinAddDelaySeconds);
        TopMenuManager.Instance?.UpdateMoney(MoneyType.Coin);
        if (times2Text != null && times2Text.Transform is RectTransform stamp)
        {
            times2Text.SetActive(true);
            OpacitySetter.SetAlphaInChildren(times2Text, 1f);
            yield return TavrinLerpLikePro.LerpIEnumerator(stampDurationSeconds, StampFrom, StampTo, s => stamp.SetSize(new Vector2(s, s)), 0f);
        }
        GameObject.SetActive(false);
    }
}
