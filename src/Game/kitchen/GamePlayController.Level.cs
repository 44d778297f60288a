/*
 * Runs a level of the kitchen, from setting up the scene to the end event. Awake collects the
 * seats, the customer templates and the data, and must come before StartTheGame, which loads a
 * level, resets the counters and starts MainRoutine. That routine works once a frame: it seats the
 * next customer, sends everyone out when the time is up, and ends the level once the seats are
 * empty. EndOfTheGame then shows a screen, and FinishTheLevel records the result and raises the
 * end event. Restarting, quitting and moving on stop the routine through StopMain, while a pause
 * only sets the time scale to 0.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Kitchen;

public partial class GamePlayController
{
    // ---- creation and lifetime ---------------------------------------------------------------------------

    protected internal override void Awake()
    {
        Singleton.LatestWins(ref instance, this);
        LevelSession.Claim(this);
        MenuServices.Level = this;
        var bundles = LoadAssets.Instance?.AssetBundleDic;
        // The bundle key is the two-digit map number followed by a 2, so map 3 looks for "map032".
        isAssetBundle = bundles != null && bundles.ContainsKey(string.Format(CultureInfo.InvariantCulture, "map{0:D2}2", mapID));

        customerCells = new List<CustomerCell>(GetComponentsInChildren<CustomerCell>());
        var tips = GetComponentsInChildren<TipCell>();
        // Seats and tip cells are paired by their position, which works only here, before
        // CallNewCustomer starts to shuffle the seats. With too few tip cells no seat is paired,
        // so code that uses TipCell must allow for null.
        if (tips.Length >= customerCells.Count)
            for (int i = 0; i < customerCells.Count; i++) customerCells[i].TipCell = tips[i];
        else if (customerCells.Count > 0)
            Log.Error($"GamePlayController: {customerCells.Count} seats but only {tips.Length} tip cells; seats stay unpaired");

        upgradables = new List<IUpgradable>();
        levelBasedUpgradables = new List<IUpgradable>();
        prefabDictinary = new Dictionary<string, GameObject?>();
        customerCreationAreas = new List<CustomerCreationArea>();
        customerPrefabs = new List<GameObject>();
        // The menus, the HUD and the tutorial are looked up from the parent object and may be
        // missing, so their uses allow for null.
        var parent = Transform.Parent?.GameObject;
        menuSystem = parent?.GetComponentInChildren<MenuSystem>(true);
        menuManager = parent?.GetComponentInChildren<ILevelHud>(true);
        levelBasedUpgradeDatas = new LevelBasedUpgradeDatas();

        foreach (var template in CustomerTemplates())
        {
            customerPrefabs.Add(template);
            ObjectPool.CreatePool(template, 1, 1);
        }

        // No level has been played yet. The bookkeeping rejects a negative index, so nothing is
        // recorded against a level by mistake.
        lastPlayedLevelID = -1;
        dataManager = new DataManager();
        dataManager.SetTheData(mapID);
        tutorialManager = parent?.GetComponent<ILevelTutorial>();
        InitializeTheValues();
    }

    /// <summary>The numbered customer templates, up to the first gap.</summary>
    static IEnumerable<GameObject> CustomerTemplates()
    {
        // Numbers start at 1 and must have no holes: with templates 1, 2 and 4, only 1 and 2 are
        // used.
        for (int n = 1; ; n++)
        {
            var path = string.Format(CultureInfo.InvariantCulture, CustomerTemplatePath, n);
            var template = Templates.Exists(path) ? Templates.Load(path) : null;
            if (template == null) yield break;
            yield return template;
        }
    }

    /// <summary>
    /// The number of the last template asked for by PrepareAhead, so that each call goes on to the
    /// next one.
    /// </summary>
    int customersPrepared;

    /// <summary>While the map is prepared: the customer templates are built then, one a call, not as the kitchen wakes.</summary>
    bool IPrepareAhead.PrepareAhead()
    {
        // The counter rises before use, so the first call asks for template 1. True means there is
        // nothing more to prepare, and comes at the same gap where CustomerTemplates stops.
        var path = string.Format(CultureInfo.InvariantCulture, CustomerTemplatePath, ++customersPrepared);
        return !Templates.Exists(path) || Templates.Load(path) == null;
    }

    protected internal override void Start()
    {
        SoundManagerWwise.Instance?.PauseAmbienceMusic(mapID);
        LevelHooks.SubscribeAll();
        var state = GameStateManager.Instance;
        if (state != null) state.CurrentGameState = GameState.InGameMenu;
    }

    protected internal override void OnDestroy()
    {
        LevelHooks.UnsubscribeAll();
        // Cleared only if it still points to this controller. A newer one may have registered in
        // its Awake before this one is destroyed, and must stay registered.
        if (ReferenceEquals(MenuServices.Level, this)) MenuServices.Level = null;
        LevelSession.Release(this);
        Singleton.Release(ref instance, this);
    }

    /// <summary>
    /// Built on first use and then kept, so that OnDestroy unsubscribes through the same object
    /// that Start subscribed with.
    /// </summary>
    Subscriptions? levelHooks;

    /// <summary>
    /// Each entry pairs an event's subscription with its removal, and a new hook needs both.
    /// Ending, quitting and the before-end event pause the music and reset the mechanics; a restart
    /// only resets them.
    /// </summary>
    Subscriptions LevelHooks => levelHooks ??= new Subscriptions()
        .On(() => OnGameStart += PlayAmbienceMusic, () => OnGameStart -= PlayAmbienceMusic)
        .On(() => OnGamePause += PauseAmbienceMusic, () => OnGamePause -= PauseAmbienceMusic)
        .On(() => OnGameResume += PlayAmbienceMusic, () => OnGameResume -= PlayAmbienceMusic)
        .On(() => OnGameRestart += CallOnResetGameMechanics, () => OnGameRestart -= CallOnResetGameMechanics)
        .On(() => OnEndOfGame += PauseAmbienceMusic, () => OnEndOfGame -= PauseAmbienceMusic)
        .On(() => OnEndOfGame += CallOnResetGameMechanics, () => OnEndOfGame -= CallOnResetGameMechanics)
        .On(() => OnGameQuit += PauseAmbienceMusic, () => OnGameQuit -= PauseAmbienceMusic)
        .On(() => OnGameQuit += CallOnResetGameMechanics, () => OnGameQuit -= CallOnResetGameMechanics)
        .On(() => OnGameBeforeEndOfGame += PauseAmbienceMusic, () => OnGameBeforeEndOfGame -= PauseAmbienceMusic)
        .On(() => OnGameBeforeEndOfGame += CallOnResetGameMechanics, () => OnGameBeforeEndOfGame -= CallOnResetGameMechanics);

    void PlayAmbienceMusic() => SoundManagerWwise.Instance?.PlayAmbienceMusic(mapID);
    void PauseAmbienceMusic() => SoundManagerWwise.Instance?.PauseAmbienceMusic(mapID);

    protected internal override void OnFocus(bool hasFocus)
    {
        // A drag still open when focus returns is ended here; losing focus does nothing.
        if (hasFocus && DragAndDropItem.draggedItem != null) DragAndDropItem.draggedItem.EndDragJob();
    }

    /// <summary>The per-level counters back to zero; the level start sets the level's own numbers.</summary>
    public void InitializeTheValues()
    {
        // Called by Awake and again by StartTheGame. It leaves endResultDone, totalCustomers and
        // totalMapTime alone, which StartTheGame sets itself.
        currentCustomerDataIndex = customersServed = 0;
        score.Clear();
        gameTime = 0f;
        usedPrefabIndexes = new List<int>();
        isGameFinished = noCustomerLeft = isCustomerSentOut = false;
    }

    List<CustomerData> Customers => dataManager.LevelInfo?.CustomerDatas ?? emptyCustomers;
    static readonly List<CustomerData> emptyCustomers = new();

    // ---- level start -------------------------------------------------------------------------------------

    public void StartTheGame(int levelID)
    {
        var common = CommonVariables.Instance;
        if (common != null && common.IsFirstOpen) common.IsFirstOpen = false;
        // The old loop stops before anything is reset; otherwise two loops could advance the same
        // clock and call the same customers.
        StopMain();
        lastPlayedLevelID = levelID;
        // The level's data must be loaded first, because the customer count, the score and the
        // level time below are all read from it.
        dataManager.SetLevelInfo(levelID);
        totalCustomers = Customers.Count;
        menuManager?.SetCustomerCount(totalCustomers);
        InitializeTheValues();
        // Allows FinishTheLevel to record a result again. It is cleared at each start, so a replay
        // of the same level is recorded too.
        endResultDone = false;
        score.Begin(dataManager.LevelInfo);
        levelBasedUpgradeDatas.UpgradeDatas(dataManager);
        // The upgrade data must be refreshed first, as it supplies the extra time. A last arrival
        // at 90 with an upgrade of 5 gives 95 plus TimeAfterLastCustomer.
        totalMapTime = GetLastCustomerCreationTime() + TimeAfterLastCustomer + levelBasedUpgradeDatas.LevelTimeUpg;

        int change = PatienceChange(dataManager.LevelInfoList.LevelList?.Count ?? 0,
            dataManager.LevelInfoList.firstLevelToLastCustomerWaitTimeChange, levelID);
        foreach (var seat in customerCells)
            seat.UpgradeWaitTimeAndTipAmount(levelBasedUpgradeDatas.CustomerWaitingTimeUpg, levelBasedUpgradeDatas.TipAmountUpg, change);

        SetLevelBasedUpgradables();
        DragAndDropItem.ClearDragState();
        goalExperience = CommonDataManager.Instance?.GetExperienceValue(SaveManager.GetExperienceLevel()) ?? 0;
        // A pause leaves the scale at 0, so a start that directly follows one has to set it back.
        Platform.GameTime.Scale = 1f;
        OnGameStartPerHost.Value?.Invoke();
        LevelSession.RaiseStarted();
        mainEnumInstance = StartRoutine(MainRoutine());
        Log.Info("cheaterActive -> " + (DeveloperSwitches.Panel != null ? "True" : "False"));
        StartTutorialIfDue(levelID);

        dataManager.ReloadMapInfo(); // the counts include what was bought since the scene loaded
        var numbers = new Dictionary<string, double>
        {
            ["Item_Upgrades"] = dataManager.MapInfo?.UpgradedItemCount ?? 0,
            ["Slot_Upgrades"] = dataManager.MapInfo?.UpgradedSlotCount ?? 0,
        };
        AnalyticsBroadcaster.LogCustomEvent("Level_Start", LevelName(mapID, levelID), 1, numbers, null);
    }

    /// <summary>
    /// Level indexes count from zero but names from one: map 2 with index 4 gives "Map02_Level05".
    /// </summary>
    public static string LevelName(int mapID, int levelID) =>
        string.Format(CultureInfo.InvariantCulture, "Map{0:D2}_Level{1:D2}", mapID, levelID + 1);

    /// <summary>
    /// The patience change of a level: early levels are kinder, late ones stricter. Float arithmetic from the
    /// whole-number bracket, truncated toward zero.
    /// </summary>
    public static int PatienceChange(int levelCount, int scale, int levelID)
    {
        // Prevents a division by zero. With 40 levels and a scale of 10, index 0 gives a bracket
        // of 21 and 5.25, cut to 5; index 21 gives 0; index 39 gives -18 and -4.5, cut to -4.
        if (levelCount <= 0) return 0;
        int bracket = levelCount / 2 - levelID + 1;
        return (int)(bracket / (float)levelCount * scale);
    }

    void StartTutorialIfDue(int levelID)
    {
        bool start;
        // When developer options exist, their switch alone decides and the stars are not looked
        // at.
        if (DeveloperSwitches.Options is { } dev) start = dev.EnableTutorial;
        else
        {
            var stars = dataManager.LevelUnlockInfo?.LevelStars;
            // The tutorial is due while the level has no stars. Missing records or an index
            // outside them count as no stars.
            start = stars == null || levelID < 0 || levelID >= stars.Length || stars[levelID] <= 0;
        }
        if (!start || tutorialManager == null) return;
        Log.Info("startTutorial");
        tutorialManager.Init();
        tutorialManager.StartTutorial(null);
    }

    /// <summary>
    /// Takes the time of the last entry, not the largest one, so the list has to be in order of
    /// creation time. An empty list or a null last entry gives 0.
    /// </summary>
    public float GetLastCustomerCreationTime()
    {
        var list = Customers;
        return list.Count == 0 ? 0f : list[^1]?.CustomerCreationTime ?? 0f;
    }

    void StopMain()
    {
        // Clearing the field makes a second call harmless, which matters because several paths
        // stop the loop one after another.
        if (mainEnumInstance != null) StopRoutine(mainEnumInstance);
        mainEnumInstance = null;
    }

    // ---- the level loop ----------------------------------------------------------------------------------

    IEnumerator MainRoutine()
    {
        // The waits let the rest of StartTheGame, including the tutorial's start, run before the
        // first customer is called.
        yield return Wait.EndOfFrame;
        gameTime = 0f;
        yield return Wait.EndOfFrame;
        while (true)
        {
            // One step a frame. Customers are called while some remain and there is time. When
            // time runs out, the seated ones are sent out once, which also sets noCustomerLeft, so
            // the following frames reach EndGame. If the last customer was called earlier, EndGame
            // is tried each frame and the level can end before its time.
            if (!noCustomerLeft && gameTime < totalMapTime) CallNewCustomer();
            else if (gameTime >= totalMapTime && !isCustomerSentOut) SendOutCustomers();
            else if (noCustomerLeft) EndGame();
            // EndOfTheGame has already stopped this routine from within; leaving here keeps the
            // rest of the frame from moving the clock or the HUD.
            if (isGameFinished) yield break;

            // The level's clock stands still during a tutorial. Otherwise it is clamped at the
            // end, so the time left never falls below zero.
            if (!TutorialSurface.IsTutorialActive)
            {
                gameTime += Platform.GameTime.Delta;
                if (gameTime >= totalMapTime) gameTime = totalMapTime;
            }
            // The HUD gets the share of time left, from 1 down to 0: 25 of 100 gone gives 0.75. A
            // level without time shows 0 instead of dividing by zero.
            menuManager?.SetRemainingTime(totalMapTime > 0f ? (totalMapTime - gameTime) / totalMapTime : 0f);
            yield return Wait.EndOfFrame;
        }
    }

    public void CallNewCustomer()
    {
        var level = dataManager.LevelInfo;
        if (level == null || level.CustomerDatas == null)
        {
            Log.Error("GamePlayController: Customer Data is null in Level Info");
            return;
        }
        var list = level.CustomerDatas;
        if (currentCustomerDataIndex >= list.Count) return;
        // In a tutorial the creation times are ignored. The next customer comes only when each
        // seat is free and no tip is waiting, so they arrive one at a time.
        if (TutorialSurface.IsTutorialActive)
        {
            foreach (var seat in customerCells)
                if (!seat.IsCellAvailable || (seat.TipCell != null && seat.TipCell.IsActive)) return;
        }
        else if (gameTime < (list[currentCustomerDataIndex]?.CustomerCreationTime ?? 0f)) return;

        CustomerCell? free = null;
        for (int i = customerCells.Count - 1; i >= 0; i--)
            if (customerCells[i].IsCellAvailable) { free = customerCells[i]; break; }
        // With no free seat the index does not move, so the same customer is tried again next
        // frame and comes late rather than being skipped.
        if (free == null) return;

        var data = list[currentCustomerDataIndex];
        currentCustomerDataIndex++;
        // The flag means that none are left to call; some may still be seated. The developer
        // switch sets it once three customers have been called.
        if (currentCustomerDataIndex >= list.Count
            || (DeveloperSwitches.IsOn(o => o.EnableLessCustomer) && currentCustomerDataIndex > 2))
            noCustomerLeft = true;
        free.CallNewCustomer(data);
        // Changes the order in which the next search meets the free seats. It comes after the
        // search, so the list is not reordered while it is being read.
        ListShuffler.Shuffle(customerCells);
    }

    public void SendOutCustomers()
    {
        // Walks a copy, so the loop holds even if the seat list changes while customers leave.
        foreach (var seat in customerCells.ToArray())
        {
            if (seat.IsCellAvailable) continue;
            seat.WalkCustomerOutOfTheScene();
            seat.TipCell?.TakeTheTip();
        }
        isCustomerSentOut = true;
        // Customers not yet called are given up, which lets the main loop move on to EndGame.
        noCustomerLeft = true;
    }

    public void EndGame()
    {
        // Called again each frame until the tutorial is over and the last seat is empty; only then
        // does the level end.
        if (TutorialSurface.IsTutorialActive) return;
        foreach (var seat in customerCells)
            if (!seat.IsCellAvailable) return;
        EndOfTheGame();
    }

    public void EndOfTheGame()
    {
        // Set before StopMain, because this usually runs inside MainRoutine, which checks the flag
        // right after the call returns.
        isGameFinished = true;
        StopMain();
        // A level-up with both rewards shows its popup first. That path raises the before-end
        // event and plays the sound, and does not call FinishTheLevel itself.
        if (levelUpInGame && levelUpCoin > 0 && levelUpDiamond > 0)
        {
            ShowScreenThen(MenuSystem.LevelUpPopupMenu, () =>
            {
                CallBeforeEndOfTheGameScreen();
                SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.level_up);
            });
            return;
        }
        ShowScreenThen(MenuSystem.RestartMenu, FinishTheLevel);
    }

    /// <summary>
    /// Shows a screen and runs the level's result when the change completes. The result never depends on
    /// the menus: with no menu system, a missing screen or a change that is refused, it runs at once.
    /// </summary>
    void ShowScreenThen(string screenName, Action then)
    {
        var screen = menuSystem?.GetScreen(screenName);
        if (menuSystem == null || screen == null || menuSystem.menuChangeLock)
        {
            then();
            return;
        }
        menuSystem.ShowScreen(screen, MenuSystem.DefaultFade, then);
    }

    /// <summary>Bookkeeping and the end event, once per level end.</summary>
    void FinishTheLevel()
    {
        if (endResultDone) return;
        // Set before the work, so a failure or a second call during the recording cannot bank the
        // coins twice.
        endResultDone = true;
        // The two steps are caught separately: if one fails, the other still runs and the end
        // event is still raised, so listeners are not left waiting.
        try { RecordLevelResult(); }
        catch (Exception e) { Log.Error("GamePlayController: recording the level's result failed: " + e); }
        try { LevelEndBookkeeping?.Invoke(this); }
        catch (Exception e) { Log.Error("GamePlayController: level-end bookkeeping failed: " + e); }
        OnEndOfGamePerHost.Value?.Invoke();
        LevelSession.RaiseEnded();
    }

    public void CallBeforeEndOfTheGameScreen()
    {
        OnGameBeforeEndOfGamePerHost.Value?.Invoke();
        LevelSession.RaiseBeforeEnd();
    }

    public void CallOnResetGameMechanics()
    {
        // Hooked to restart, end and quit, so leaving a paused level does not keep the time scale
        // at 0.
        Platform.GameTime.Scale = 1f;
        OnResetGameMechanicsPerHost.Value?.Invoke();
    }

    // ---- player actions ----------------------------------------------------------------------------------

    public void PauseTheGame()
    {
        // The main routine is not stopped here; the pause rests on the time scale alone, and
        // ResumeTheGame sets it back to 1.
        Platform.GameTime.Scale = 0f;
        OnGamePausePerHost.Value?.Invoke();
        LevelSession.RaisePaused();
    }

    public void ResumeTheGame()
    {
        Platform.GameTime.Scale = 1f;
        OnGameResumePerHost.Value?.Invoke();
        LevelSession.RaiseResumed();
    }

    public void RestartTheLevel() => StartRoutine(RestartEnum());

    IEnumerator RestartEnum()
    {
        // Listeners clean up first, then the loop stops and one frame passes before the level
        // starts again. Without listeners the start follows at once.
        if (OnGameRestartPerHost.Value != null)
        {
            OnGameRestartPerHost.Value.Invoke();
            StopMain();
            yield return Wait.EndOfFrame;
        }
        StartTheGame(lastPlayedLevelID);
    }

    public void QuitTheGame()
    {
        // Quitting stops the loop without going through FinishTheLevel, so this path records no
        // stars and banks no coins.
        StopMain();
        OnGameQuitPerHost.Value?.Invoke();
        LevelSession.RaiseQuitted();
    }

    public void GoToNextLevel()
    {
        StopMain();
        OnGameQuitPerHost.Value?.Invoke();
        LevelSession.RaiseQuitted();
        // Does not start a level itself; it only opens the upgrade menu. A screen that was found
        // implies a menu system, hence the null-forgiving call.
        var screen = menuSystem?.GetScreen("UpgradeMenu");
        if (screen != null) menuSystem!.ShowScreen(screen, MenuSystem.DefaultFade);
    }

    // ---- the HUD -----------------------------------------------------------------------------------------

    public void ChangeCustomerCount() => menuManager?.SetCustomerCount(totalCustomers - currentCustomerDataIndex);

    public void SetTotalInGameCoin(int currentMoney, int updatedMoney) => score.ShowCoins(currentMoney, updatedMoney);

    public void SetTotalInGameCoin(int currentMoney, int updatedMoney, Vector3 startPos) =>
        score.ShowCoins(currentMoney, updatedMoney, startPos);

    public void SetGameExperience(int currentExperience, int updatedExperience, bool levelUp) =>
        score.GainExperience(currentExperience, updatedExperience, levelUp);

    /// <summary>
    /// The seats whose customers have the least waiting time left come first. The result is a new
    /// list, so the shuffled seat list keeps its order.
    /// </summary>
    public List<CustomerCell> GetOrderedCustomerList() =>
        customerCells.Where(c => c.IsActiveAndEnabled).OrderBy(c => c.WaitingTimeLeft).ToList();
}
