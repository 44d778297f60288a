/*
 * Displays the state of a running level and follows its life cycle. Awake resolves the widgets by
 * path, Start subscribes to the static events of GamePlayController, and OnDestroy unsubscribes
 * and kills the experience tweens. Coin and experience gains go from the public setters to the
 * level's score, whose ILevelHud callbacks then start the animations here. The running coin count
 * and the two experience tweens are held in fields, so a new animation can stop the one before it.
 * In demo mode the component also notes when the application is left and resets the save after a
 * long absence.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Services;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// The in-level HUD of a map scene, on its menu canvas: the level's coins with the success bar and stars,
/// the remaining time and customers, and the experience bar. It shows what the level's score reports (the
/// star rule and the experience level-up live in LevelScore), and the top bar as the level starts, pauses and ends.
/// </summary>
public class MenuManager : Component, ILevelHud
{
    public const string TopMenuName = "TopMenuMainMenu";
    public const string GameMenuName = "GameMenu";
    public const string CoinTextPath = "ButtonHolder/CoinContainer/InGameTotalCoinText";
    public const string RemainingTimePath = "ButtonHolder/RemainingTime/RemainingTime";
    public const string CoinBarPath = "ButtonHolder/CoinContainer/SuccessBarGreen";
    public const string CustomerNumberPath = "ButtonHolder/RemainingCustomerIndicator/CustomerNumberText";
    public const string ExperienceBarPath = "ButtonHolder/ExperienceContainer/ExperienceBarBlue";
    public const string ExperienceTextPath = "ButtonHolder/ExperienceContainer/ExperienceText";
    public const string ExperienceLevelPath = "ButtonHolder/ExperienceContainer/ExperienceLevelText";
    public const float DefaultSecondStarRatio = LevelScore.DefaultSecondStarRatio;
    public const float DefaultThirdStarRatio = LevelScore.DefaultThirdStarRatio;
    public const float ExperienceSeconds = 1f;
    public const float CoinFlightOverTime = 3f;
    public const double DemoLeaveSeconds = 30;

    [RuntimeOnly] public Transform? topMenu;
    [RuntimeOnly] public Transform? topMenuGame;
    [RuntimeOnly] public Text? inGameTotalCoinText;
    [RuntimeOnly] public Image? remainingTimeBar;
    [RuntimeOnly] public Image? coinBar;
    [RuntimeOnly] public Text? customerNumberText;
    [RuntimeOnly] public Image? experienceBar;
    [RuntimeOnly] public Text? experienceNumberText;
    [RuntimeOnly] public Text? experienceLevelText;
    public GameObject? background;
    /// <summary>
    /// The coins needed for the third star, set in GameStartMenu, and so the full length of the
    /// coin bar. While it is 0, CountCoins leaves the bar alone.
    /// </summary>
    [RuntimeOnly] public float totalGoalMoney;
    [RuntimeOnly] public float secondStarGoalMoney;
    [RuntimeOnly] public StarManager? starManager;
    [RuntimeOnly] public PauseButton? pauseButton;
    [RuntimeOnly] public ParticleManager? particleManager;

    /// <summary>
    /// temp1 runs the experience number and temp2 the bar. Both belong to one animation and are
    /// killed together.
    /// </summary>
    Tween? temp1, temp2;
    Routine? moneyCountRoutine;

    public ParticleManager? ParticleManager => particleManager;
    public Image? RemainingTimeBar { get => remainingTimeBar; set => remainingTimeBar = value; }
    public Text? CustomerNumberText { get => customerNumberText; set => customerNumberText = value; }

    /// <summary>A level-up animation is running (its tweens are alive).</summary>
    public bool IsExperienceAnimating => temp1 is { IsAlive: true } || temp2 is { IsAlive: true };

    protected internal override void Awake()
    {
        topMenu = Transform.Find(TopMenuName);
        topMenuGame = Transform.Find(GameMenuName);
        // Without the game menu this is the only error logged: each Find below then returns null
        // silently, and the methods that use the widgets skip the missing ones.
        if (topMenuGame == null) Log.Error($"MenuManager: No {GameMenuName} below {Name}");
        inGameTotalCoinText = Find<Text>(CoinTextPath);
        remainingTimeBar = Find<Image>(RemainingTimePath);
        coinBar = Find<Image>(CoinBarPath);
        customerNumberText = Find<Text>(CustomerNumberPath);
        experienceBar = Find<Image>(ExperienceBarPath);
        experienceNumberText = Find<Text>(ExperienceTextPath);
        experienceLevelText = Find<Text>(ExperienceLevelPath);
        // The stars are looked up on the coin bar's object, so a missing bar means no stars
        // either.
        starManager = coinBar?.GetComponent<StarManager>();
        pauseButton = topMenuGame?.GameObject.GetComponentInChildren<PauseButton>(true);
        particleManager = GetComponentInChildren<ParticleManager>(true);
    }

    /// <summary>
    /// Looks a component up below the game menu. A missing one is logged with its path and returned
    /// as null, so one broken widget does not stop the rest of the HUD.
    /// </summary>
    T? Find<T>(string path) where T : class
    {
        var found = topMenuGame?.Find(path)?.GetComponent<T>();
        if (found == null && topMenuGame != null) Log.Error($"MenuManager: No {typeof(T).Name} at {GameMenuName}/{path}");
        return found;
    }

    protected internal override void Start()
    {
        LevelHooks.SubscribeAll();
        GeneralAchievementUpdateHelper.UpdateReachedLevels(SaveManager.GetExperienceLevel());
    }

    protected internal override void OnDestroy()
    {
        // The events are static and outlive this component; handlers left subscribed would still
        // be called after the HUD is destroyed.
        LevelHooks.UnsubscribeAll();
        KillExperienceTweens();
    }

    Subscriptions? levelHooks;

    /// <summary>
    /// Built on first use. Each pair holds a subscription and its exact reverse, so a new level
    /// event belongs here with both halves, or OnDestroy would not release it.
    /// </summary>
    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => GamePlayController.OnGamePause += PauseMenu, () => GamePlayController.OnGamePause -= PauseMenu)
        .On(() => GamePlayController.OnGameResume += ResumeMenu, () => GamePlayController.OnGameResume -= ResumeMenu)
        .On(() => GamePlayController.OnGameStart += GameStartMenu, () => GamePlayController.OnGameStart -= GameStartMenu)
        .On(() => GamePlayController.OnGameQuit += GameQuitMenu, () => GamePlayController.OnGameQuit -= GameQuitMenu)
        .On(() => GamePlayController.OnEndOfGame += EndGameMenu, () => GamePlayController.OnEndOfGame -= EndGameMenu);

    static GamePlayController? Controller => GamePlayController.Instance;

    // ----- level events -----

    public void GameStartMenu()
    {
        starManager?.ResetStars();
        var score = Controller?.Score;
        // Without a score the default ratios still place the stars, while both goals become 0,
        // which keeps CountCoins from dividing by zero.
        float second = score?.SecondStarRatio ?? DefaultSecondStarRatio, third = score?.ThirdStarRatio ?? DefaultThirdStarRatio;
        totalGoalMoney = score?.ThirdStarGoal ?? 0f;
        secondStarGoalMoney = score?.SecondStarGoal ?? 0f;
        starManager?.SetStarPosition(second, third);

        // The old count has to stop before the bar and the text are reset, or its next step would
        // write the previous coins over the zeros.
        StopMoneyCountRoutine();
        if (coinBar != null) coinBar.FillAmount = 0f;
        if (inGameTotalCoinText != null) inGameTotalCoinText.Value = "0";

        // The same order applies here: a tween still alive would overwrite the saved values shown
        // next.
        KillExperienceTweens();
        ShowSavedExperience();

        ShowTopMenu(false, false, false);
        if (pauseButton != null && !pauseButton.GameObject.ActiveSelf) pauseButton.GameObject.SetActive(true);
    }

    public void GameMenu() => ShowTopMenu(false, false, false);
    public void PauseMenu() => ShowTopMenu(true, false, false);
    public void ResumeMenu() => ShowTopMenu(false, false, false);

    /// <summary>
    /// Quitting is the one level event that shows the left half of the top bar; pause and end show
    /// the bar with both halves off.
    /// </summary>
    public void GameQuitMenu()
    {
        // A quit leaves nothing of the level running on the HUD.
        StopMoneyCountRoutine();
        starManager?.StopRunning();
        ShowTopMenu(true, true, false);
    }

    public void EndGameMenu() => ShowTopMenu(true, false, false);

    /// <summary>The level's star ratios (the rule is the level score's).</summary>
    public static (float second, float third) StarRatios(float second, float third) => LevelScore.StarRatios(second, third);

    /// <summary>Switches the top bar and its two halves; nothing in a scene without one.</summary>
    public void ShowTopMenu(bool condition, bool leftEnable, bool rightEnable)
    {
        if (topMenu == null) return;
        topMenu.GameObject.SetActive(condition);
        topMenu.Find("RightTopMenu")?.GameObject.SetActive(rightEnable);
        topMenu.Find("LeftTopMenu")?.GameObject.SetActive(leftEnable);
    }

    // ----- coins and stars -----

    void ILevelHud.SetCustomerCount(int remaining)
    {
        if (customerNumberText != null) customerNumberText.Value = remaining.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The value goes straight to FillAmount, so the caller passes a share of the time, not
    /// seconds.
    /// </summary>
    void ILevelHud.SetRemainingTime(float fill)
    {
        if (remainingTimeBar != null) remainingTimeBar.FillAmount = fill;
    }

    /// <summary>
    /// The count and the stars start together; duration governs the count alone.
    /// </summary>
    void ILevelHud.ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, float duration)
    {
        CountCoinsTo(duration, currentMoney, updatedMoney);
        ShowStars(starsBefore, stars);
    }

    void ILevelHud.ShowCoins(int currentMoney, int updatedMoney, int starsBefore, int stars, Vector3 startPos, float duration)
    {
        ((ILevelHud)this).ShowCoins(currentMoney, updatedMoney, starsBefore, stars, duration);
        // The flight runs as a routine of the particle manager and gets its own CoinFlightOverTime
        // instead of duration. StopMoneyCountRoutine therefore does not end it.
        if (particleManager != null && coinBar != null)
            particleManager.StartRoutine(particleManager.MoveCoinObject(startPos, coinBar.Transform.Position, CoinFlightOverTime));
    }

    void ILevelHud.ShowExperience(int currentExperience, int updatedExperience, int goal, bool levelUp) =>
        AnimateExperience(currentExperience, updatedExperience, goal, levelUp);

    /// <summary>A coin change of the level, through its score (which reports back here).</summary>
    public void SetTotalInGameCoin(float overTime, int currentTotalCoin, int updatedTotalCoin) =>
        Controller?.Score.ShowCoins(currentTotalCoin, updatedTotalCoin, null, overTime);

    /// <summary>The same, with a coin flying from a world position to the coin bar.</summary>
    public void SetTotalInGameCoin(float overTime, int currentTotalCoin, int updatedTotalCoin, Vector3 startPos) =>
        Controller?.Score.ShowCoins(currentTotalCoin, updatedTotalCoin, startPos, overTime);

    // One count runs at a time.
    void CountCoinsTo(float overTime, int current, int updated)
    {
        StopMoneyCountRoutine();
        moneyCountRoutine = StartRoutine(CountCoins(overTime, current, updated));
    }

    /// <summary>
    /// Does nothing when no count is running. The field is cleared so that the same routine is not
    /// stopped twice.
    /// </summary>
    public void StopMoneyCountRoutine()
    {
        if (moneyCountRoutine != null) StopRoutine(moneyCountRoutine);
        moneyCountRoutine = null;
    }

    /// <summary>
    /// Moves the bar and the number together, one step per frame. From 100 to 150 coins in 1 second
    /// with a goal of 200, the half-way step has t = 0.5, a fill of 0.625 and the text 125. A
    /// duration of 0 skips the loop, so nothing is divided by it.
    /// </summary>
    IEnumerator CountCoins(float overTime, int current, int updated)
    {
        float elapsed = 0f;
        while (elapsed < overTime)
        {
            float t = elapsed / overTime;
            if (coinBar != null && totalGoalMoney > 0f)
                coinBar.FillAmount = Lerp(current / totalGoalMoney, updated / totalGoalMoney, t);
            if (inGameTotalCoinText != null)
                inGameTotalCoinText.Value = ((int)Lerp(current, updated, t)).ToString(CultureInfo.InvariantCulture);
            elapsed += GameTime.Delta;
            yield return null;
        }
        // Inside the loop t stays below 1 and the cast to int drops fractions, so the exact total
        // is written here.
        if (inGameTotalCoinText != null) inGameTotalCoinText.Value = updated.ToString(CultureInfo.InvariantCulture);
        moneyCountRoutine = null;
    }

    /// <summary>
    /// Since t is clamped, a t of 1.2 still gives b. It works downwards too: from 10 to 4 at 0.5
    /// gives 7.
    /// </summary>
    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Stars for a coin total (the rule is the level score's).</summary>
    public static int StarsFor(float coins, float goal, float secondStarGoal, float thirdStarGoal) =>
        LevelScore.StarsFor(coins, goal, secondStarGoal, thirdStarGoal);

    /// <summary>Shows the stars the level's score gives for a coin total, from those it has now.</summary>
    public void StarAnimationInGame(int currentTotalCoin, int updatedTotalCoin)
    {
        var score = Controller?.Score;
        if (score != null) ShowStars(score.Stars, score.StarsFor(updatedTotalCoin));
    }

    void ShowStars(int before, int stars)
    {
        if (starManager == null) return;
        // A loss passes the number of stars that remain. A gain or an unchanged count passes one
        // less than the number of stars: 3 stars give 2, and none gives -1.
        if (stars < before) starManager.Run(this, starManager.StarAnimationDecrease(stars));
        else starManager.Run(this, starManager.StarAnimationInGame(stars - 1, null));
    }

    // ----- experience -----

    static int GoalAt(int level) => CommonDataManager.Instance?.GetExperienceValue(level) ?? 0;

    void ShowExperience(int points, int goal)
    {
        if (experienceNumberText != null)
            experienceNumberText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", points, goal);
    }

    /// <summary>
    /// Puts the bar, the level and the points back to what the save holds, without animation. With
    /// 30 points against a goal of 120 the bar fills to 0.25; a goal of 0, as when there is no
    /// CommonDataManager, empties it instead of dividing by zero.
    /// </summary>
    void ShowSavedExperience()
    {
        int level = SaveManager.GetExperienceLevel();
        int points = SaveManager.GetExperiencePoints();
        int goal = GoalAt(level);
        if (experienceBar != null) experienceBar.FillAmount = goal > 0 ? (float)points / goal : 0f;
        if (experienceLevelText != null) experienceLevelText.Value = level.ToString(CultureInfo.InvariantCulture);
        ShowExperience(points, goal);
    }

    // A cut-short animation leaves the HUD showing what is saved (the new level included).
    void KillExperienceTweens()
    {
        // Read before the kills, because IsExperienceAnimating looks at the same two tweens and
        // would no longer report them as running.
        bool wasRunning = IsExperienceAnimating;
        temp1?.Kill();
        temp2?.Kill();
        temp1 = temp2 = null;
        if (wasRunning && experienceLevelText != null)
            experienceLevelText.Value = SaveManager.GetExperienceLevel().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An experience gain of the level, through its score (which saves it and reports back here).</summary>
    public void SetTotalExperience(int currentExperience, int updatedExperience, bool levelUp) =>
        Controller?.Score.GainExperience(currentExperience, updatedExperience, levelUp);

    /// <summary>
    /// Animates a saved experience gain against the goal it started from. With <paramref name="levelUp"/> the bar
    /// fills to the goal, then the new level shows and the rest counts up against the new level's goal.
    /// </summary>
    void AnimateExperience(int currentExperience, int updatedExperience, int goal, bool levelUp)
    {
        // The old tweens go first, since they write to the same bar and number that are set from
        // here on.
        KillExperienceTweens();
        var bar = experienceBar;
        if (bar != null) bar.FillAmount = goal > 0 ? (float)currentExperience / goal : 0f;

        // Within one level a single stage is enough: from 30 to 60 points with a goal of 120, the
        // bar moves from 0.25 to 0.5 while the number counts from 30/120 to 60/120.
        if (!levelUp)
        {
            if (bar != null)
                temp2 = Tweens.To(() => bar.FillAmount, f => bar.FillAmount = f, goal > 0 ? (float)updatedExperience / goal : 0f, ExperienceSeconds)
                    .SetEase(Ease.Linear).SetOwner(this);
            temp1 = Tweens.To(() => currentExperience, n => ShowExperience(n, goal), updatedExperience, ExperienceSeconds)
                .From(currentExperience).SetOwner(this).OnComplete(() => ShowExperience(updatedExperience, goal));
            return;
        }

        // First stage of a level-up: the number climbs to the old goal, then drops to 0, ready for
        // the new level.
        temp1 = Tweens.To(() => currentExperience, n => ShowExperience(n, goal), goal, ExperienceSeconds)
            .From(currentExperience).SetOwner(this).OnComplete(() => ShowExperience(0, goal));
        // The points left over for the new level. With a goal of 100, going from 80 to 130 counts
        // up to 100 first and leaves 30, which the second stage counts up from 0.
        int rest = updatedExperience - goal;
        // Second stage, run once the bar is full. It reads the level from the save, so the new
        // level must be stored by then. Passing false for levelUp ends the recursion after this
        // one call.
        Action after = () =>
        {
            if (bar != null) bar.FillAmount = 0f;
            if (experienceLevelText != null)
                experienceLevelText.Value = SaveManager.GetExperienceLevel().ToString(CultureInfo.InvariantCulture);
            AnimateExperience(0, rest, GoalAt(SaveManager.GetExperienceLevel()), false);
        };
        // temp2 is cleared before after() runs because AnimateExperience begins by killing what
        // the fields hold, and this tween is still inside its own completion callback. Without a
        // bar there is no fill to wait for, so the second stage starts at once.
        if (bar != null)
            temp2 = Tweens.To(() => bar.FillAmount, f => bar.FillAmount = f, 1f, ExperienceSeconds)
                .SetEase(Ease.Linear).SetOwner(this).OnComplete(() => { temp2 = null; after(); });
        else after();
    }

    /// <summary>The coins and diamonds of reaching an experience level (the rule is the level score's).</summary>
    public static (int coins, int diamonds) LevelUpReward(int level) => LevelScore.LevelUpReward(level);

    /// <summary>Pays the reward of the level just reached, through the level's score.</summary>
    public void GiveLevelUpReward() => Controller?.Score.GiveLevelUpReward();

    public void LogLevelUpAnalytics(int currentExperienceLevel, int coinAmount, int diamondAmount, int playCountForExp) =>
        LevelScore.LogLevelUpAnalytics(currentExperienceLevel, coinAmount, diamondAmount, playCountForExp);

    /// <summary>Tweens an item's scale out to <paramref name="amount"/> times and back.</summary>
    public void KickItem(Transform item, float amount, float time, float delayTime)
    {
        // Taken at the call and not after the delay, so both ends of the tween stay fixed even if
        // the item is rescaled while it waits.
        var start = item.LocalScale;
        Tweens.To(() => item.LocalScale, s => item.LocalScale = s, start * amount, time)
            .From(start).SetEase(Ease.Kick).SetDelay(delayTime).SetOwner(this);
    }

    // ----- demo mode: a visitor who leaves for long hands a fresh game to the next -----

    static bool DemoMode => DeveloperSwitches.IsOn(o => o.EnableDemoMode);

    protected internal override void OnFocus(bool hasFocus)
    {
        // Outside demo mode a change of focus neither writes the leave time nor touches the save.
        if (!DemoMode) return;
        if (!hasFocus) SaveLeaveTime();
        else CheckDemoReturn();
    }

    protected internal override void OnPause(bool paused)
    {
        // A pause only notes the time; the check on return is left to OnFocus.
        if (DemoMode && paused) SaveLeaveTime();
    }

    /// <summary>
    /// ToBinary packs the local time and its kind into a long, which FromBinary turns back into a
    /// DateTime. CheckDemoReturn takes a stored 0 to mean that no leave time was noted.
    /// </summary>
    static void SaveLeaveTime() => SaveManager.SetAppTimeSinceStart(DateTime.Now.ToBinary());

    static void CheckDemoReturn()
    {
        long saved = SaveManager.GetAppTimeSinceStart();
        if (saved == 0) return;
        // An absence of exactly 30 seconds still continues the game, while 31 seconds resets it.
        // If the clock was set back, the difference is negative and counts as short.
        if ((DateTime.Now - DateTime.FromBinary(saved)).TotalSeconds <= DemoLeaveSeconds) return;
        // The emptied save is written before the scene load is requested, so the scene that
        // follows starts without the last visitor's progress.
        SaveManager.DeleteAll();
        SaveManager.Save();
        SceneManager.LoadSceneAsync(TavrinLogo.SceneName);
    }
}
