using System.Collections;
using System.Globalization;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Kitchen;

/// <summary>
/// The level-end screen ("RestartMenu"): when the level ends it shows whether the level was completed,
/// plays the stars and counts up the coins and the served and lost customers, then unlocks its buttons.
/// The coins themselves are already banked by the controller's end step. Later count-ups (the double coins)
/// queue behind the screen's own.
/// </summary>
public class RestartMenu : Component
{
    public const string TotalPath = "RestartWindow/VerticalContainer/HorizontalContainer/TotalContainer/InfoBoxTotal/ValueText";
    public const string ServedPath = "RestartWindow/VerticalContainer/HorizontalContainer/InfoBoxCustomers/InnerFrame/ServedCustomer/CustomerText";
    public const string LostPath = "RestartWindow/VerticalContainer/HorizontalContainer/InfoBoxCustomers/InnerFrame/LostCustomer/CustomerText";
    public const string RibbonPath = "RestartWindow/VerticalContainer/RedRibbon";
    public const string LogTag = "TavrinGames";
    public const float CountSeconds = 1f;
    public const float CountDelay = 0.2f;
    public const float CountSoundSeconds = 3f;
    public const float DarkenSeconds = 2f;

    public delegate void OnLevelFinish();

    /// <summary>The leaderboard's one hook, invoked after the count-up when set (the leaderboard assigns it).</summary>
    static readonly HostLocal<OnLevelFinish?> OnLevelFinishForLeaderboardPerHost = new(() => default);
    public static ref OnLevelFinish? OnLevelFinishForLeaderboard => ref OnLevelFinishForLeaderboardPerHost.Value;

    [RuntimeOnly] public Text? totalEarningsText;
    [RuntimeOnly] public Text? servedCustomerText;
    [RuntimeOnly] public Text? lostCustomerText;
    [RuntimeOnly] public StarManager? starManager;
    [RuntimeOnly] public Image? redRibbon;
    [RuntimeOnly] public Text? levelCompletedText;
    [RuntimeOnly] public Color32 darkColor;
    // The title bar's own colour, which a failed level darkens and the next showing brings back.
    [RuntimeOnly] public Color32 ribbonColor = new(255, 255, 255, 255);
    [RuntimeOnly] public int EarnCoins;
    /// <summary>Set in the scene: the double-coin offer, shown after the count-up of a level with stars.</summary>
    public GameObject? doubleCoinButton;
    /// <summary>Set in the scene: the buttons that leave the screen, usable once the count-up is over.</summary>
    public List<Button> navigationButtons = new();

    Routine? lastRoutine;
    readonly Queue<IEnumerator> actionQueue = new();
    Routine? actionConsumer;
    readonly List<Tween> countTweens = new();
    Subscriptions? endHooks;

    Subscriptions EndHooks => endHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnEndOfGame += OnGameEnd, () => GamePlayController.OnEndOfGame -= OnGameEnd);

    /// <summary>The screen finished its count-up and its buttons are usable.</summary>
    public bool IsReady { get; private set; }

    protected internal override void Awake()
    {
        totalEarningsText = Find<Text>(TotalPath);
        servedCustomerText = Find<Text>(ServedPath);
        lostCustomerText = Find<Text>(LostPath);
        redRibbon = Find<Image>(RibbonPath);
        if (redRibbon != null) ribbonColor = (Color32)redRibbon.Color;
        levelCompletedText = redRibbon?.GameObject.GetComponentInChildren<Text>(true);
        starManager = GetComponentInChildren<StarManager>(true);
        darkColor = new Color32(70, 70, 70, 255);
        EarnCoins = 0;
    }

    T? Find<T>(string path) where T : class
    {
        var found = Transform.Find(path)?.GetComponent<T>();
        if (found == null) Log.Error($"RestartMenu: No {typeof(T).Name} at {path}");
        return found;
    }

    protected internal override void OnEnable()
    {
        EndHooks.SubscribeAll();
        SetValueTextsActive(true);
        Reset();
    }

    protected internal override void OnDisable()
    {
        SetValueTextsActive(false);
        if (totalEarningsText != null) totalEarningsText.Value = "0";
        TopMenuManager.Instance?.StopSound(SoundManagerWwise.coin_calculation);
        if (lastRoutine != null) StopRoutine(lastRoutine);
        lastRoutine = null;
        KillCountTweens();
        EndHooks.UnsubscribeAll();
    }

    protected internal override void OnDestroy()
    {
        EndHooks.UnsubscribeAll();
        KillCountTweens();
    }

    void SetValueTextsActive(bool on)
    {
        foreach (var t in new[] { totalEarningsText, servedCustomerText, lostCustomerText })
            t?.GameObject.SetActive(on);
    }

    void KillCountTweens()
    {
        foreach (var t in countTweens) t.Kill();
        countTweens.Clear();
    }

    /// <summary>Clears the screen for a new showing.</summary>
    public void Reset()
    {
        foreach (var t in new[] { totalEarningsText, servedCustomerText, lostCustomerText })
            if (t != null) t.Value = "0";
        if (levelCompletedText != null) levelCompletedText.Value = "";
        if (redRibbon != null) redRibbon.Color = ribbonColor;
        starManager?.ResetStars();
        doubleCoinButton?.SetActive(false);
        SetButtonsInteractable(false);
        if (actionConsumer != null) StopRoutine(actionConsumer);
        actionQueue.Clear();
        actionConsumer = null;
        EarnCoins = 0;
        IsReady = false;
    }

    void SetButtonsInteractable(bool on)
    {
        foreach (var b in navigationButtons)
            if (b.IsAlive()) b.Interactable = on;
    }

    /// <summary>The level-end sequence, on the controller's end event.</summary>
    public void OnGameEnd()
    {
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        int earnings = controller.TotalEarnings;
        int level = controller.LastPlayedLevelID;
        int stars = controller.FinalStarCount;
        int served = controller.CustomersServed;
        int lost = controller.TotalCustomers - served;

        // The coins are already in the save; the top bar shows them arriving once the count-up is done.
        var topBar = TopMenuManager.Instance;
        if (topBar != null && topBar.IsActiveAndEnabled)
            topBar.SetManualCoinDiamondAmount(SaveManager.GetCoinCount() - earnings, SaveManager.GetDiamondCount());

        LogGameEnd(controller);
        if (stars != 0)
        {
            SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_applause);
            var particles = ParticleManager.Instance;
            if (particles != null) particles.PlayTheParticle(particles.ConfettiParticle, false);
            if (levelCompletedText != null) levelCompletedText.Value = Localization.Format("LevelCompleted", level + 1);
            starManager?.Run(this, starManager.StarAnimationInGame(stars - 1, () => { }));
        }
        else
        {
            if (redRibbon != null) StartRoutine(ChangeColor(redRibbon));
            if (levelCompletedText != null) levelCompletedText.Value = Localization.Format("LevelFailed", level + 1);
        }

        AddAction(TavrinLerpLikePro.LerpIEnumerator(CountSeconds, 0f, earnings, ShowCount, () => CountUpDone(stars), CountDelay));
        var bar = TopMenuManager.Instance;
        if (bar != null) lastRoutine = StartRoutine(bar.PlaySoundInLoop(SoundManagerWwise.coin_calculation, CountSoundSeconds));

        KillCountTweens();
        int shownServed = 0, shownLost = 0;
        countTweens.Add(Tweens.To(() => shownServed, v => { shownServed = v; SetCount(servedCustomerText, v); }, served, CountSeconds).From(0).SetOwner(this));
        countTweens.Add(Tweens.To(() => shownLost, v => { shownLost = v; SetCount(lostCustomerText, v); }, lost, CountSeconds).From(0).SetOwner(this));
        GeneralAchievementUpdateHelper.UpdateLoseCustomers(lost);
    }

    static void SetCount(Text? text, int value)
    {
        if (text != null) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    void ShowCount(float value)
    {
        EarnCoins = (int)Math.Round(value, MidpointRounding.ToEven);
        SetCount(totalEarningsText, EarnCoins);
    }

    void CountUpDone(int stars)
    {
        if (stars > 0) doubleCoinButton?.SetActive(true);
        OnLevelFinishForLeaderboard?.Invoke();
        Log.Info("restartMenu EarnCoins " + EarnCoins.ToString(CultureInfo.InvariantCulture));
        TopMenuManager.Instance?.UpdateMoney(MoneyType.Coin);
        SetButtonsInteractable(true);
        IsReady = true;
    }

    public void LogGameEnd(GamePlayController c)
    {
        Log.Info($"{LogTag}: In-Game Earnings: {c.InGameEarnings}");
        Log.Info($"{LogTag}: Tip Earnings: {c.TipEarnings}");
        Log.Info($"{LogTag}: Total Earnings: {c.TotalEarnings}");
        Log.Info($"{LogTag}: Served Customer: {c.CustomersServed}");
        Log.Info($"{LogTag}: Lost Customer: {c.TotalCustomers - c.CustomersServed}");
    }

    /// <summary>Darkens the ribbon: each frame part of the way from its colour to the dark one.</summary>
    public IEnumerator ChangeColor(Image image)
    {
        float elapsed = 0f;
        while (elapsed < DarkenSeconds)
        {
            image.Color = Color32.Lerp((Color32)image.Color, darkColor, elapsed / DarkenSeconds);
            elapsed += GameTime.Delta;
            yield return null;
        }
    }

    /// <summary>Queues a count-up; queued ones run one after another.</summary>
    public void AddAction(IEnumerator action)
    {
        actionQueue.Enqueue(action);
        if (actionConsumer != null) return;
        var consumer = StartRoutine(ConsumeAction());
        actionConsumer = consumer.IsDone ? null : consumer;
    }

    IEnumerator ConsumeAction()
    {
        while (actionQueue.Count > 0)
        {
            var next = actionQueue.Dequeue();
            yield return StartRoutine(next);
        }
        actionConsumer = null;
    }
}
