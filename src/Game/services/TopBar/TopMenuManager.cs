using System.Collections;
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Services;

/// <summary>
/// The top bar of a menu canvas and the wallet: every spending and most earning go through here. It changes
/// the save first, then brings the counters up to date with a short count in real time and an earn or spend
/// sound. The latest bar created is the instance; it is cleared when its scene goes.
/// </summary>
public class TopMenuManager : Component, IWalletView
{
    public const string CounterFormat = "{0:N0}";
    public const float CountSeconds = 0.75f;
    public const float CounterGapSeconds = 0.3f;

    const string CoinButtonPath = "ButtonHolder/CoinContainerButton";
    const string DiamondButtonPath = "ButtonHolder/DiamondContainerButton";
    const string CoinTextPath = "ButtonHolder/CoinContainerButton/CoinText";
    const string DiamondTextPath = "ButtonHolder/DiamondContainerButton/DiamondText";
    const string TicketTextPath = "ButtonHolder/TicketContainerButton/TicketText";
    const string ExperienceTextPath = "LeftTopMenu/ExperienceContainer/ExperienceText";
    const string ExperienceLevelTextPath = "LeftTopMenu/ExperienceContainer/ExperienceLevelText";
    const string ExperienceBarPath = "LeftTopMenu/ExperienceContainer/ExperienceBarBlue";

    static readonly Platform.HostLocal<TopMenuManager?> instancePerHost = new(() => default);
    static ref TopMenuManager? instance => ref instancePerHost.Value;

    /// <summary>The bar of the loaded scene, or null in a scene without one.</summary>
    public static TopMenuManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public Text? coinText, diamondText, ticketText;
    [RuntimeOnly] public int lastCoinCount, lastDiamondCount, lastTicketCount;
    [RuntimeOnly] public int goalExperience;
    [RuntimeOnly] public Image? experienceBar;
    [RuntimeOnly] public Text? experienceText, experienceLevelText;
    [RuntimeOnly] public bool notFirstStart;

    // One count per currency: a new one takes over from the number on show.
    readonly Routine?[] counts = new Routine?[3];

    public Text? CoinText { get => coinText; set => coinText = value; }

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        WalletView.Claim(this);
        coinText = Find<Text>(CoinTextPath);
        diamondText = Find<Text>(DiamondTextPath);
        ticketText = Find<Text>(TicketTextPath);
        experienceText = Find<Text>(ExperienceTextPath);
        experienceLevelText = Find<Text>(ExperienceLevelTextPath);
        experienceBar = Find<Image>(ExperienceBarPath);
        Find<Button>(CoinButtonPath)?.OnClick.AddListener(() => AnalyticsBroadcaster.LogCustomEvent("Button_Clicked", "IAP_Coin", 1));
        Find<Button>(DiamondButtonPath)?.OnClick.AddListener(() => AnalyticsBroadcaster.LogCustomEvent("Button_Clicked", "IAP_Diamond", 1));
    }

    // A purchase or a gift is credited to the save, lifetime coins included, by the one who grants it; the bar counts up.
    public void MoneyGranted(MoneyType type, int amount) => UpdateMoney(type);

    protected internal override void Start() => SetTopMenuData();

    protected internal override void OnEnable()
    {
        if (notFirstStart) SetTopMenuData();
        notFirstStart = true;
    }

    protected internal override void OnDestroy()
    {
        Singleton.Release(ref instance, this);
        WalletView.Release(this);
    }

    T? Find<T>(string path) where T : class
    {
        var found = Transform.Find(path)?.GetComponent<T>();
        if (found == null) Log.Error($"TopMenuManager: No {typeof(T).Name} at {path} under {Name}");
        return found;
    }

    public static string FormatCount(int amount) => string.Format(CultureInfo.CurrentCulture, CounterFormat, amount);

    static int Saved(MoneyType type) => type switch
    {
        MoneyType.Coin => SaveManager.GetCoinCount(),
        MoneyType.Diamond => SaveManager.GetDiamondCount(),
        _ => SaveManager.GetTicketCount(),
    };

    static int Slot(MoneyType type) => type switch { MoneyType.Coin => 0, MoneyType.Diamond => 1, _ => 2 };

    Text? TextOf(MoneyType type) => type switch { MoneyType.Coin => coinText, MoneyType.Diamond => diamondText, _ => ticketText };

    int LastShown(MoneyType type) => type switch { MoneyType.Coin => lastCoinCount, MoneyType.Diamond => lastDiamondCount, _ => lastTicketCount };

    void SetLastShown(MoneyType type, int value)
    {
        switch (type)
        {
            case MoneyType.Coin: lastCoinCount = value; break;
            case MoneyType.Diamond: lastDiamondCount = value; break;
            default: lastTicketCount = value; break;
        }
    }

    void Show(MoneyType type, int value)
    {
        var t = TextOf(type);
        if (t != null) t.Value = FormatCount(value);
    }

    /// <summary>Everything from the save, without animation.</summary>
    public void SetTopMenuData()
    {
        SetCountersFromSave();

        var level = SaveManager.GetExperienceLevel();
        var points = SaveManager.GetExperiencePoints();
        goalExperience = CommonDataManager.Instance?.GetExperienceValue(level) ?? 0;
        if (experienceLevelText != null) experienceLevelText.Value = level.ToString(CultureInfo.CurrentCulture);
        if (experienceText != null) experienceText.Value = $"{points}/{goalExperience}";
        if (experienceBar != null) experienceBar.FillAmount = goalExperience > 0 ? (float)points / goalExperience : 0f;

        AnalyticsBroadcaster.SetUserProperties("Total_Coins", lastCoinCount);
        AnalyticsBroadcaster.SetUserProperties("Total_Diamonds", lastDiamondCount);
        AnalyticsBroadcaster.SetUserProperties("Total_Tickets", lastTicketCount);
    }

    void SetCountersFromSave()
    {
        foreach (var type in new[] { MoneyType.Coin, MoneyType.Diamond, MoneyType.Ticket })
        {
            StopCount(type);
            SetLastShown(type, Saved(type));
            Show(type, LastShown(type));
        }
    }

    /// <summary>Adds to the save (coins also to the lifetime earnings, in the same store step) and counts the counter up.</summary>
    public void AddAndSaveMoney(MoneyType moneyType, int amount)
    {
        RewardPayout.Save([(moneyType, amount)], "money");
        UpdateMoney(moneyType);
    }

    /// <summary>
    /// Takes the amount from the save when the wallet holds that much, and counts the counter down.
    /// Answers whether it was taken; more than the wallet holds (or an amount of 0 or less) changes nothing.
    /// </summary>
    public bool DecreaseAndSaveMoney(MoneyType moneyType, int amount)
    {
        var taken = amount > 0 && moneyType switch
        {
            MoneyType.Coin => SaveManager.DecreaseCoins(amount),
            MoneyType.Diamond => SaveManager.DecreaseDiamonds(amount),
            _ => SaveManager.DecreaseTicket(amount),
        };
        if (IsActiveAndEnabled)
        {
            if (amount > 0) RunCount(moneyType);
        }
        else SetCountersFromSave();
        return taken;
    }

    /// <summary>
    /// Pays a price in coins and diamonds in one step, through the bar of the scene when there is one (its
    /// counters count down). Answers whether it was paid: short of either, or when the save cannot take the
    /// change, nothing is taken and the purchase must not happen.
    /// </summary>
    public static bool Pay(int coins, int diamonds)
    {
        var paid = SaveManager.DecreaseCoinsAndDiamonds(coins, diamonds);
        var bar = Instance;
        if (bar == null) return paid;
        if (!bar.IsActiveAndEnabled) bar.SetCountersFromSave();
        else if (paid)
        {
            if (coins > 0) bar.RunCount(MoneyType.Coin);
            if (diamonds > 0) bar.RunCount(MoneyType.Diamond);
        }
        return paid;
    }

    /// <summary>Brings one counter to the saved amount (after money was added straight to the save).</summary>
    public void UpdateMoney(MoneyType moneyType)
    {
        if (IsActiveAndEnabled) RunCount(moneyType);
        else SetCountersFromSave();
    }

    /// <summary>All three counters from the save, 0.3 s apart (scaled), coins first.</summary>
    public void SetMoneyText()
    {
        if (IsActiveAndEnabled) StartRoutine(CountAllRoutine());
        else SetCountersFromSave();
    }

    IEnumerator CountAllRoutine()
    {
        RunCount(MoneyType.Coin);
        yield return Wait.Seconds(CounterGapSeconds);
        RunCount(MoneyType.Diamond);
        yield return Wait.Seconds(CounterGapSeconds);
        RunCount(MoneyType.Ticket);
    }

    /// <summary>Shows given amounts without touching the save; the next count starts from them.</summary>
    public void SetManualCoinDiamondAmount(int coinCount, int diamondCount)
    {
        StopCount(MoneyType.Coin);
        StopCount(MoneyType.Diamond);
        lastCoinCount = coinCount;
        lastDiamondCount = diamondCount;
        Show(MoneyType.Coin, coinCount);
        Show(MoneyType.Diamond, diamondCount);
    }

    void StopCount(MoneyType type)
    {
        var slot = Slot(type);
        StopRoutine(counts[slot]);
        counts[slot] = null;
    }

    void RunCount(MoneyType type)
    {
        StopCount(type);
        counts[Slot(type)] = StartRoutine(CountRoutine(type));
    }

    IEnumerator CountRoutine(MoneyType type)
    {
        var target = Saved(type);
        var from = LastShown(type);
        if (target != from)
        {
            var (spend, earn) = Sounds(type);
            SoundManagerWwise.Instance?.PlayEvent(target < from ? spend : earn);
        }
        Show(type, from);
        if (target == from)
        {
            yield return null;
            Show(type, target);
            SetLastShown(type, target);
            yield break;
        }
        var start = GameTime.RealElapsed;
        while (GameTime.RealElapsed - start < CountSeconds)
        {
            var f = (GameTime.RealElapsed - start) / CountSeconds;
            var value = (int)Math.Round(from + (target - (double)from) * f, MidpointRounding.AwayFromZero);
            Show(type, value);
            // A later count of the same currency starts from what is on show now.
            SetLastShown(type, value);
            yield return null;
        }
        Show(type, target);
        SetLastShown(type, target);
    }

    static (string spend, string earn) Sounds(MoneyType type) => type switch
    {
        MoneyType.Coin => (SoundManagerWwise.ui_coin_spent, SoundManagerWwise.ui_coin_collected),
        MoneyType.Diamond => (SoundManagerWwise.diamond_spent, SoundManagerWwise.diamond_earn),
        _ => (SoundManagerWwise.ticket_spend, SoundManagerWwise.ticket_win),
    };

    /// <summary>Plays a sound on the bar for a while, then the end of the count; run it on the bar.</summary>
    public IEnumerator PlaySoundInLoop(string sound, float duration)
    {
        SoundManagerWwise.Instance?.PlayEvent(sound, GameObject);
        yield return Wait.Seconds(duration);
        StopSound(sound);
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.end_coin_calculation, GameObject);
    }

    public void StopSound(string sound) => SoundManagerWwise.Instance?.StopEvent(sound, 0, GameObject);
}
