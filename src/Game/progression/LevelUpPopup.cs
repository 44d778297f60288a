/*
 * Replays a level-up reward that the wallet already holds; nothing here adds money. OnDisable
 * clears firstTime, so the first enable shows nothing, while later ones open the top menu and call
 * LevelUp. LevelUp sets the bar to the wallet minus the reward and hands the amounts to
 * GiveReward, where the end of the coin tween starts the diamond tween and the end of that one
 * restores the bar. Awake has to fill currencyTextArray first, and its order matters: entry 0 is
 * coins, entry 1 diamonds.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>
/// Presents the experience level-up reward that was already paid: the top bar goes back to the wallet before the
/// reward, the coins count up, then the diamonds, and the bar shows the real wallet again.
/// </summary>
public class LevelUpPopup : PopUpMenu
{
    public const float CountSeconds = 1f;

    [RuntimeOnly] public ILevelHud? menuManager;
    [RuntimeOnly] public GamePriceText[] currencyTextArray = Array.Empty<GamePriceText>();
    [RuntimeOnly] public bool firstTime = true;
    Tween<int>? coinTween, diamondTween;

    protected internal override void Awake()
    {
        base.Awake();
        menuManager = GetComponentInParent<ILevelHud>();
        currencyTextArray = GameObject.GetComponentsInChildren<GamePriceText>(true).ToArray();
    }

    protected internal override void OnEnable()
    {
        if (firstTime) return;
        if (menuManager != null) menuManager.ShowTopMenu(true, false, false);
        else Log.Info("LevelUpPopup: MenuManager is null");
        LevelUp();
    }

    protected internal override void OnDisable()
    {
        if (!firstTime)
        {
            if (menuManager != null) menuManager.ShowTopMenu(false, false, false);
            else Log.Info("LevelUpPopup: MenuManager is null");
        }
        // Cleared after the check above, so the first disable leaves the top menu alone.
        firstTime = false;
        // Stops whichever count is running when the popup closes; diamondTween is null until a
        // coin count has completed.
        coinTween?.Kill();
        diamondTween?.Kill();
    }

    public const string ReachedTerm = "LevelUp_Reached";

    public void LevelUp()
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        // The card says which level was reached; the counters below it show what that brought.
        if (Transform.Find("Window/Reached")?.GameObject.GetComponent<Text>() is { } reached)
            TextUtil.SetText(reached, Localization.Format(ReachedTerm, SaveManager.GetExperienceLevel()));
        // With 500 coins in the wallet and a reward of 50, the bar starts at 450.
        TopMenuManager.Instance?.SetManualCoinDiamondAmount(SaveManager.GetCoinCount() - controller.LevelUpCoin,
            SaveManager.GetDiamondCount() - controller.LevelUpDiamond);
        GiveReward(controller.LevelUpCoin, controller.LevelUpDiamond);
    }

    public void GiveReward(int coinAmount, int diamondAmount)
    {
        var coinText = TextAt(0);
        var diamondText = TextAt(1);
        foreach (var w in currencyTextArray) w.GameObject.SetActive(true);
        if (coinText != null) coinText.Value = "";
        if (diamondText != null) diamondText.Value = "";
        var top = TopMenuManager.Instance;
        if (top != null) top.StartRoutine(top.PlaySoundInLoop(SoundManagerWwise.coin_calculation, CountSeconds));
        // The tweens read and write these captured locals, so each call counts from 0 again.
        int shownCoins = 0, shownDiamonds = 0;
        coinTween?.Kill();
        diamondTween?.Kill();
        coinTween = Tweens.To(() => shownCoins, v => { shownCoins = v; if (coinText != null) coinText.Value = v.ToString(CultureInfo.InvariantCulture); },
            coinAmount, CountSeconds).SetRealTime();
        coinTween.OnComplete(() =>
        {
            // Looked up again because the bar may have changed or gone during the second the coins
            // took.
            var bar = TopMenuManager.Instance;
            if (bar != null) bar.StartRoutine(bar.PlaySoundInLoop(SoundManagerWwise.diamond_earn, CountSeconds));
            diamondTween = Tweens.To(() => shownDiamonds, v => { shownDiamonds = v; if (diamondText != null) diamondText.Value = v.ToString(CultureInfo.InvariantCulture); },
                diamondAmount, CountSeconds).SetRealTime();
            diamondTween.OnComplete(() =>
            {
                if (currencyTextArray.Length > 0) currencyTextArray[0].SetPrice(coinAmount);
                if (currencyTextArray.Length > 1) currencyTextArray[1].SetPrice(diamondAmount);
                TopMenuManager.Instance?.SetMoneyText();
            });
        });
    }

    /// <summary>
    /// Gives null when there are too few price texts or the entry has no Text, so callers test
    /// before writing.
    /// </summary>
    Text? TextAt(int i) => i < currencyTextArray.Length ? currencyTextArray[i].GetComponent<Text>() : null;
}
