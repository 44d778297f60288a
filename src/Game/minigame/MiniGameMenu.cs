using System.Collections;
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;

namespace Tavrin.Minigame;

/// <summary>
/// The mini-game's entry menu: the saved sugar and tickets, the three ways in (coins, tickets, a video) and the
/// prize buttons that exchange saved sugar for coins or diamonds. Paying opens the loading popup, and the round's
/// canvas follows two seconds later.
/// </summary>
public class MiniGameMenu : Component
{
    public const string Category = "Mini_Game";
    public const string CanvasName = "MiniGameCanvas";
    public const string NoCoinsPopup = "NoCoinsPopupMenu";
    public const float EnterDelay = 2f;
    public const string NotEnoughSugar = "SugarCount can't be minus value";

    public delegate void OnLoad();

    public Text? totalSugarCount;
    public Text? totalTicketCount;
    public List<Button> PrizeList = new();
    [RuntimeOnly] public MenuScreen? MiniGame;
    [RuntimeOnly] public MenuSystem? menuSystem;
    public Button? startWithCoinButton;
    public Button? startWithTicketButton;
    public Button? startWithVideoAdsButton;
    public int coinCost = 1000;
    public int ticketCost = 10;
    [RuntimeOnly] public List<Button>? buttonArray;
    public PopUpMenu? noVideoPopup;

    /// <summary>Raised when the tickets changed, so that the menu and the ticket badges refresh.</summary>
    public OnLoad? OnLoadNotifier;

    Routine? entering;
    bool menuStarted;

    List<Button> ButtonArray => buttonArray ??= new[] { startWithCoinButton, startWithTicketButton }.Where(b => b != null).Select(b => b!).ToList();

    // Heard from the first frame on: a ticket won elsewhere before the menu was ever opened still reaches the badges.
    // The menu also stays on under the round, so coming back to it is heard from the navigator.
    protected internal override void Awake()
    {
        OnLoadNotifier += Refresh;
        MenuSystem.OnMenuChange += OnMenuChange;
    }

    void OnMenuChange(MenuScreen? screen)
    {
        if (menuStarted && screen != null && ReferenceEquals(screen.GameObject, GameObject)) Refresh();
    }

    protected internal override void Start()
    {
        SetCostText(startWithCoinButton, coinCost);
        SetCostText(startWithTicketButton, ticketCost);
        MiniGame = Transform.Root.Find(CanvasName)?.GetComponent<MenuScreen>();
        if (MiniGame == null) Log.Error($"MiniGameMenu: no {CanvasName} under {Transform.Root.Name}");
        foreach (var prize in PrizeList)
        {
            ButtonValueControl(prize);
            var p = prize;
            prize.OnClick.AddListener(() => SetPrizeButton(p));
        }
        startWithCoinButton?.OnClick.AddListener(StartWithCoins);
        startWithTicketButton?.OnClick.AddListener(StartWithTickets);
        startWithVideoAdsButton?.OnClick.AddListener(StartWithVideoAds);
        menuSystem = GetComponentInParent<MenuSystem>(true);
        menuStarted = true;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        if (menuStarted) Refresh();
    }

    protected internal override void OnDestroy()
    {
        OnLoadNotifier = null;
        MenuSystem.OnMenuChange -= OnMenuChange;
    }

    static void SetCostText(Button? button, int cost)
    {
        if (button == null) return;
        var text = button.GameObject.Transform.Find("CostText")?.GetComponent<Text>() ?? button.GetComponentInChildren<Text>();
        if (text != null) text.Value = cost.ToString(CultureInfo.InvariantCulture);
    }

    public void Refresh()
    {
        if (IsDestroyed) return;
        if (totalSugarCount != null) totalSugarCount.Value = SaveManager.GetSugarCount().ToString(CultureInfo.InvariantCulture);
        if (totalTicketCount != null) totalTicketCount.Value = SaveManager.GetTicketCount().ToString(CultureInfo.InvariantCulture);
        SetAllButtonsInteractable(true);
        foreach (var prize in PrizeList) ButtonValueControl(prize);
        // A round paid for and never begun costs nothing more.
        var paid = SaveManager.HasPaidMiniGameEntry();
        SetCostText(startWithCoinButton, paid ? 0 : coinCost);
        SetCostText(startWithTicketButton, paid ? 0 : ticketCost);
        CheckTicketEnoughForButton();
        CheckCoinEnoughForButton();
    }

    public void CheckTicketEnoughForButton() =>
        SetButtonInteractable(startWithTicketButton, SaveManager.HasPaidMiniGameEntry() || SaveManager.GetTicketCount() >= ticketCost);

    public void CheckCoinEnoughForButton() =>
        SetButtonInteractable(startWithCoinButton, SaveManager.HasPaidMiniGameEntry() || SaveManager.GetCoinCount() >= coinCost);

    public void SetAllButtonsInteractable(bool on)
    {
        foreach (var b in ButtonArray) SetButtonInteractable(b, on);
    }

    static void SetButtonInteractable(Button? button, bool on) => OpacitySetter.SetInteractable(button, on);

    public static void ButtonValueControl(Button prizeButton)
    {
        var prize = prizeButton.GetComponent<MiniGamePrize>();
        if (prize == null) return;
        var enough = SaveManager.GetSugarCount() - prize.miniGamePrizeNeededSugar >= 0;
        prizeButton.Interactable = enough;
        OpacitySetter.SetOpacity(prizeButton.Transform, enough ? 1f : 0.2f);
    }

    public void StartWithCoins()
    {
        if (EnterPaidRound()) return;
        if (SaveManager.GetCoinCount() < coinCost)
        {
            menuSystem?.ShowPopUp(NoCoinsPopup);
            return;
        }
        if (!Spend(MoneyType.Coin, coinCost)) return;
        Enter();
        AnalyticsBroadcaster.LogSpendVirtualCurrency(Category, coinCost.ToString(CultureInfo.InvariantCulture) + "_Coin_Pricing", "Coin", coinCost);
    }

    public void StartWithTickets()
    {
        if (EnterPaidRound()) return;
        if (SaveManager.GetTicketCount() < ticketCost) return;
        // The top bar's count plays the spending sound; without a bar the menu plays it.
        if (TopMenuManager.Instance == null) SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ticket_spend);
        if (!Spend(MoneyType.Ticket, ticketCost)) return;
        OnLoadNotifier?.Invoke();
        Enter();
        AnalyticsBroadcaster.LogSpendVirtualCurrency(Category, ticketCost.ToString(CultureInfo.InvariantCulture) + "_Ticket_Pricing", "Ticket", ticketCost);
    }

    /// <summary>
    /// Takes the price through the wallet, in one store step with the mark of an entry paid for: a kill before the
    /// round begins leaves the round to be played, not lost. False (and no entry) when the save refused it.
    /// </summary>
    static bool Spend(MoneyType type, int amount)
    {
        var bar = TopMenuManager.Instance;
        var ok = SaveManager.Together(() =>
            (bar != null ? bar.DecreaseAndSaveMoney(type, amount)
                : type == MoneyType.Coin ? SaveManager.DecreaseCoins(amount) : SaveManager.DecreaseTicket(amount))
            && SaveManager.SetPaidMiniGameEntry(true)) != WriteOutcome.Refused;
        if (!ok) Log.Warning($"MiniGameMenu: the entry price of {amount} {type} could not be taken; no entry");
        return ok;
    }

    /// <summary>An entry paid for whose round never began (the game was closed on the way): it is entered free.</summary>
    bool EnterPaidRound()
    {
        if (!SaveManager.HasPaidMiniGameEntry()) return false;
        Log.Info("MiniGameMenu: the round paid for before the game was closed is entered free");
        Enter();
        return true;
    }

    public void StartWithVideoAds()
    {
        if (EnterPaidRound()) return;
        SetAllButtonsInteractable(false);
        if (Ads.IsReady(Ads.ShowAdSourceType.MiniGame))
        {
            menuSystem?.ShowPopUp(MenuSystem.LoadingPopup);
            Ads.ShowRewardedAdOnce(Ads.ShowAdSourceType.MiniGame, OnAdsResult);
            return;
        }
        if (noVideoPopup != null) menuSystem?.ShowPopUp(noVideoPopup);
        SetAllButtonsInteractable(true);
        CheckTicketEnoughForButton();
        CheckCoinEnoughForButton();
        Ads.LogVideoNotReady("MiniGame");
    }

    public void OnAdsResult(Ads.ShowAdsResult result)
    {
        if (IsDestroyed) return;
        if (result == Ads.ShowAdsResult.Completed)
        {
            AnalyticsBroadcaster.LogCustomEvent("Watch_Video", Category, 1);
            Enter();
            return;
        }
        SetAllButtonsInteractable(true);
        CheckTicketEnoughForButton();
        CheckCoinEnoughForButton();
        menuSystem?.GoBack(MenuSystem.DefaultFade);
    }

    void Enter()
    {
        menuSystem?.ShowPopUp(MenuSystem.LoadingPopup);
        if (entering != null) StopRoutine(entering);
        entering = StartRoutine(EnterTheMiniGame());
    }

    IEnumerator EnterTheMiniGame()
    {
        yield return Wait.Seconds(EnterDelay);
        if (menuSystem != null) yield return Wait.Until(() => !menuSystem.IsAlive() || !menuSystem.menuChangeLock);
        entering = null;
        menuSystem?.ShowScreen(MiniGame, 0f);
    }

    /// <summary>Exchanges saved sugar for the prize of the button, when there is enough.</summary>
    public void SetPrizeButton(Button prizeButton)
    {
        var prize = prizeButton.GetComponent<MiniGamePrize>();
        if (prize == null) return;
        var needed = prize.miniGamePrizeNeededSugar;
        var value = prize.miniGamePrize.miniGamePrizeValue;
        var type = prize.miniGamePrize.minigamePrizeMoneyType == MoneyType.Diamond ? MoneyType.Diamond : MoneyType.Coin;
        // The sugar and the prize are one store step: a kill never takes the sugar without paying, nor pays twice.
        if (SaveManager.GetSugarCount() - needed < 0
            || RewardPayout.Pay([(type, value)], $"the mini-game prize for {needed} sugar", () => SaveManager.DecreaseSugarIfEnough(needed)) == WriteOutcome.Refused)
        {
            prizeButton.Interactable = false;
            OpacitySetter.SetOpacity(prizeButton.Transform, 0.2f);
            Log.Warning(NotEnoughSugar);
            return;
        }
        OpacitySetter.SetOpacity(prizeButton.Transform, 1f);
        prizeButton.Interactable = true;
        var name = type == MoneyType.Diamond ? "Diamond" : "Coin";
        AnalyticsBroadcaster.LogEarnVirtualCurrency(Category, needed.ToString(CultureInfo.InvariantCulture) + "_Sugar_Exchange", name, value);
        AnalyticsBroadcaster.LogSpendVirtualCurrency(Category, value.ToString(CultureInfo.InvariantCulture) + "_" + name + "_Exchange", "Sugar", needed);
        if (totalSugarCount != null) totalSugarCount.Value = SaveManager.GetSugarCount().ToString(CultureInfo.InvariantCulture);
        foreach (var p in PrizeList) ButtonValueControl(p);
    }
}
