/*
 * Drives the test kitchen through RoadFixture and checks what a level leaves in the HUD, the save,
 * the analytics events and the end screen. Kitchen opens the level list, Play enters the level,
 * and EndTheLevel or ReplayAndEnd finish it with a written-in result; two tests serve real
 * customers instead. Values in the controller and the save are compared at once, but animated ones
 * need the host stepped first. Many tests end by requiring that no problem was logged.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Services;
using Tavrin.UI;

namespace Tavrin.Tests.Road;

/// <summary>The HUD, the level's result and the level-end screen in the test kitchen, started from its level list.</summary>
public class LevelEndTests
{
    /// <summary>
    /// The callback runs after the save is initialised and before the scene loads, so the kitchen
    /// starts from the values it sets. The caller disposes the fixture.
    /// </summary>
    static RoadFixture Kitchen(Action? beforeLoad = null)
    {
        var f = new RoadFixture();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true); // no first-run shortcut: the level list opens
        beforeLoad?.Invoke();
        f.LoadKitchen();
        Assert.Equal(MenuSystem.LevelMenu, RoadFixture.Current);
        return f;
    }

    /// <summary>
    /// Waits for the lock as well as the menu's name, because the name alone does not show that the
    /// transition is over.
    /// </summary>
    static void Play(RoadFixture f)
    {
        f.Click("MainMenu(LevelMenu)/PlayButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
    }

    /// <summary>Plays the test kitchen's level and ends it with these coins and stars.</summary>
    static GamePlayController EndTheLevel(RoadFixture f, int coins, int stars)
    {
        // Returns as soon as the end is requested. The end screen is not up yet, so callers wait
        // for it themselves.
        Play(f);
        var c = RoadFixture.Controller;
        c.TotalEarnings = coins;
        c.FinalStarCount = stars;
        c.EndOfTheGame();
        return c;
    }

    /// <summary>Replays from the end screen and ends the level again with these coins and stars.</summary>
    static void ReplayAndEnd(RoadFixture f, GamePlayController c, int coins, int stars)
    {
        // Needs the end screen to be up, since the button is on it. The same controller carries on
        // into the replay, so its result is written again.
        f.Click("RestartMenu/RestartWindow/VerticalContainer/Buttons/ReplayButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        c.TotalEarnings = coins;
        c.FinalStarCount = stars;
        c.EndOfTheGame();
    }

    /// <summary>
    /// Looked up on each use, so it does not hold on to an object from an earlier scene.
    /// </summary>
    static MenuManager Hud => RoadFixture.Find(RoadFixture.Canvas).GetComponent<MenuManager>()!;
    static RestartMenu EndScreen => RoadFixture.Ui("RestartMenu").GetComponent<RestartMenu>()!;

    [Fact]
    public void StarsFollowTheCoinsUpAndDown_AndTheBarIsNormalisedByTheThreeStarAmount()
    {
        using var f = Kitchen();
        // The goal is changed before the level starts, giving star amounts of 100, 150 and 200.
        var level = RoadFixture.Controller.DataManager.LevelInfoList.LevelList[0];
        (level.goalPrice, level.secondStarRatio, level.thirdStarRatio) = (100, 1.5f, 2f);
        Play(f);
        var c = RoadFixture.Controller;
        var hud = Hud;
        var bar = RoadFixture.Ui("GameMenu/ButtonHolder/CoinContainer/SuccessBarGreen").GetComponent<Image>()!;
        // Each star stands at its share of the 315-wide bar: 100/200 gives 157.5, 150/200 gives
        // 236.25 and 200/200 gives 315.
        Assert.Equal(new[] { 315f / 2f, 315f / 2f * 1.5f, 315f }, hud.starManager!.fullStarArray!.Select(s => s.Transform.Parent!.LocalPosition.X));

        // The star count changes inside the call, while bar and text take about a second. 100 of
        // 200 fills half the bar.
        c.SetTotalInGameCoin(0, 100);
        Assert.Equal(1, c.FinalStarCount);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(0.5f, bar.FillAmount, 3);
        Assert.Equal("100", hud.inGameTotalCoinText!.Value);

        c.SetTotalInGameCoin(100, 160);
        Assert.Equal(2, c.FinalStarCount);
        f.Host.StepSeconds(1.6f);
        Assert.Equal(2, hud.starManager.GetActiveStarNumber());

        // 140 is under the 150 of the second star, so a star already won goes out again.
        c.SetTotalInGameCoin(160, 140); // the bin's penalty
        Assert.Equal(1, c.FinalStarCount);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(1, hud.starManager.GetActiveStarNumber());
        Assert.Equal("140", hud.inGameTotalCoinText.Value);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// The reward follows the level just reached, 4 or 5, and both pay the same. Of the two, only
    /// level 5 sends the extra milestone event.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 1000, 10, false)]
    [InlineData(4, 5, 1000, 10, true)]
    public void ALevelUpPaysItsRewardIntoTheSaveAndCountsOnAgainstTheNewGoal(int from, int to, int coins, int diamonds, bool milestone)
    {
        using var f = Kitchen(() => { SaveManager.SetExperienceLevel(from); SaveManager.SetCoinCount(10); SaveManager.SetDiamondCount(1); });
        Play(f);
        var c = RoadFixture.Controller;
        var common = CommonDataManager.Instance!;
        int goal = common.GetExperienceValue(from);
        // Goes 20 points past the goal, and these carry over to the new level. From 10 coins and 1
        // diamond the save reaches 1010 and 11.
        c.SetGameExperience(goal - 10, goal + 20, levelUp: true);

        Assert.Equal((to, 20), (SaveManager.GetExperienceLevel(), SaveManager.GetExperiencePoints()));
        Assert.Equal((10 + coins, 1 + diamonds), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal((coins, diamonds), (c.LevelUpCoin, c.LevelUpDiamond));
        Assert.True(c.LevelUpInGame);
        Assert.Equal(milestone, f.Events.Any(e => e.StartsWith($"Level_Up_To_{to:D2}/", StringComparison.Ordinal)));
        Assert.Contains(f.Events, e => e.StartsWith($"Level_Up/ExpLevel_{to:D2}/", StringComparison.Ordinal));

        // The save was right at once; the HUD first has to run its bar through the level change.
        f.Host.StepSeconds(2.2f);
        var hud = Hud;
        Assert.Equal(to.ToString(), hud.experienceLevelText!.Value);
        Assert.Equal($"20/{common.GetExperienceValue(to)}", hud.experienceNumberText!.Value);
        Assert.False(hud.IsExperienceAnimating);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// Reaching levels 2 and 3 pays 500 coins and 5 diamonds each. The controller must add them up
    /// to 1000 and 10, as keeping the last one would show half.
    /// </summary>
    [Fact]
    public void TwoLevelUpsInOneLevel_TheLevelUpScreenShowsBothRewards()
    {
        using var f = Kitchen(() => { SaveManager.SetExperienceLevel(1); SaveManager.SetCoinCount(0); SaveManager.SetDiamondCount(0); });
        Play(f);
        var c = RoadFixture.Controller;
        var common = CommonDataManager.Instance!;
        c.SetGameExperience(0, common.GetExperienceValue(1) + 5, levelUp: true);
        // Starts from 5, the surplus the first level-up left behind.
        c.SetGameExperience(5, common.GetExperienceValue(2) + 5, levelUp: true);
        Assert.Equal(3, SaveManager.GetExperienceLevel());
        Assert.Equal((1000, 10), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal((1000, 10), (c.LevelUpCoin, c.LevelUpDiamond));
    }

    [Fact]
    public void AGainDuringALevelUpAnimationStillShowsTheNewLevel()
    {
        using var f = Kitchen(() => SaveManager.SetExperienceLevel(2));
        Play(f);
        var c = RoadFixture.Controller;
        int goal = CommonDataManager.Instance!.GetExperienceValue(2);
        c.SetGameExperience(goal - 5, goal + 5, levelUp: true);
        // Stops in the middle of the level-up animation, so the next gain interrupts it. The level
        // text must already read 3 then, as the cut-off animation can no longer set it.
        f.Host.StepSeconds(0.3f);
        c.SetGameExperience(5, 15, levelUp: false);
        Assert.Equal("3", Hud.experienceLevelText!.Value);
        f.Host.StepSeconds(1.2f);
        Assert.Equal(15, SaveManager.GetExperiencePoints());
        Assert.Equal($"15/{CommonDataManager.Instance!.GetExperienceValue(3)}", Hud.experienceNumberText!.Value);
    }

    [Fact]
    public void ALevelUpDuringTheLevel_ShowsTheLevelUpScreenFirst_AndTheResultOnlyAfterItsButton()
    {
        // Begins at 99 points, so that serving customers brings the level-up about during play.
        using var f = Kitchen(() => { SaveManager.SetExperienceLevel(1); SaveManager.SetExperiencePoints(99); SaveManager.SetCoinCount(0); });
        Play(f);
        var c = RoadFixture.Controller;
        // Serves when it can and otherwise lets a frame pass. The cap makes a level that does not
        // end fail at the assert below instead of hanging.
        for (int i = 0; i < 20000 && !c.IsGameFinished; i++)
            if (!f.ServeSomething()) f.Host.Step();
        Assert.True(c.IsGameFinished);
        Assert.True(f.StepUntil(() => RoadFixture.Current == MenuSystem.LevelUpPopupMenu && !RoadFixture.Menu.menuChangeLock, 2f), RoadFixture.Current);
        Assert.Equal((500, 5), (c.LevelUpCoin, c.LevelUpDiamond));
        Assert.Equal(GameState.LevelPopUpMenu, GameStateManager.Instance!.CurrentGameState);
        Assert.Equal(0, c.BookkeepingRuns);
        Assert.Equal(500, SaveManager.GetCoinCount()); // the reward is paid at once, the level's coins not yet
        // Further waiting changes nothing: the booking hangs on the button, not on a timer.
        f.Host.StepSeconds(2f);
        Assert.Equal(0, c.BookkeepingRuns);

        f.Click("LevelUpPopupMenu/Window/ContinueButton");
        f.WaitUntil(() => EndScreen.IsReady, 4f);
        Assert.Equal(1, c.BookkeepingRuns);
        // The level-up mark is cleared by now, and the save holds the reward of 500 plus the
        // level's own coins.
        Assert.False(c.LevelUpInGame);
        Assert.Equal(500 + c.TotalEarnings, SaveManager.GetCoinCount());
        Assert.Equal(GameState.GameIsFinished, GameStateManager.Instance!.CurrentGameState);
        Assert.Empty(f.Problems);
    }

    /// <summary>
    /// The two rows lie on either side of a limit at about thirty seconds.
    /// </summary>
    [Theory]
    [InlineData(31, true)]
    [InlineData(29, false)]
    public void DemoMode_AVisitorAwayForLongLeavesAFreshGameForTheNext(int secondsAway, bool wiped)
    {
        // The panel's one-time grant was made on an earlier launch.
        using var f = Kitchen(() => { SaveManager.SetCoinCount(77); SaveManager.SetCheaterStartedBefore(true); });
        var cheater = new GameObject("Cheater").AddComponent<Cheater>();
        if (!Cheater.IsActive) return; // a build without the debug panel has no demo mode
        cheater.CheaterOptions.EnableDemoMode = true;
        // Losing focus stores the time of leaving. The test then moves that time into the past
        // instead of waiting, which has to happen before focus returns and the time is read.
        Tavrin.Platform.Engine.SetFocus(false);
        Assert.NotEqual(0, SaveManager.GetAppTimeSinceStart());
        SaveManager.SetAppTimeSinceStart(DateTime.Now.AddSeconds(-secondsAway).ToBinary());
        Tavrin.Platform.Engine.SetFocus(true);
        f.Host.Step(2);
        // The 77 coins tell the cases apart: they are gone after a wipe, which also leads back to
        // the first scene.
        Assert.Equal(wiped ? 0 : 77, SaveManager.GetCoinCount());
        Assert.Equal(wiped ? GameBoot.FirstScene : "Map01", SceneManager.ActiveScene.Name);
    }

    /// <summary>
    /// Counts customers that are active and enabled, so one that has been switched off does not
    /// count as left behind.
    /// </summary>
    static int LiveCustomers() => GameObject.FindObjectsOfType<Customer>().Count(x => x.IsActiveAndEnabled);

    [Fact]
    public void QuitAndRestartMidLevelLeaveNoCountersCustomersOrRoutinesBehind()
    {
        using var f = Kitchen();
        f.Host.StepSeconds(1.2f); // the list's opening glide and the selected level's growth run out
        // The baseline is taken once the list is at rest. Routines still running from its opening
        // would raise it, and the comparison at the end would fail.
        int routinesOnTheList = Tavrin.Platform.Engine.RunningRoutines, tweensOnTheList = Tavrin.Platform.Tweens.Count;

        Play(f);
        var c = RoadFixture.Controller;
        // The condition itself plays the level: each check serves something or steps a frame. The
        // result of StepUntil is not looked at, so the assert below it guards the state.
        f.StepUntil(() => { if (!f.ServeSomething()) f.Host.Step(); return c.TotalEarnings > 0 && LiveCustomers() > 0; }, 30f);
        Assert.True(c.TotalEarnings > 0 && LiveCustomers() > 0, "mid-level state was not reached");

        // Pause, then restart from the pause menu.
        f.Click("GameMenu/PauseButton");
        f.Host.Step(60);
        Assert.Equal(0f, GameTime.Scale);
        Assert.Equal(GameState.Paused, GameStateManager.Instance!.CurrentGameState);
        f.Click("PauseMenu/Window/RestartButton");
        // A restart must bring the time scale back to 1 and clear the counters, the HUD and the
        // tips.
        f.Host.Step(2);
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal((0, 0, 0), (c.TotalEarnings, c.FinalStarCount, c.CustomersServed));
        Assert.Equal("0", Hud.inGameTotalCoinText!.Value);
        Assert.Equal(0, Hud.starManager!.GetActiveStarNumber());
        Assert.All(GameObject.FindObjectsOfType<TipCell>(), t => Assert.False(t.IsActive));
        // New customers may already be walking in, so the test does not ask for none. It asks that
        // each taken cell has a living customer and the other way round.
        Assert.Equal(GameObject.FindObjectsOfType<CustomerCell>().Count(s => !s.IsCellAvailable), LiveCustomers());
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);

        // Play on a little, then leave for the level list.
        f.StepUntil(() => { if (!f.ServeSomething()) f.Host.Step(); return c.TotalEarnings > 0; }, 30f);
        f.Click("GameMenu/PauseButton");
        f.Host.Step(60);
        f.Click("PauseMenu/Window/LevelListButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.LevelMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        f.Host.StepSeconds(3f); // walk-outs, coin flights and fades run out
        Assert.Equal(0, LiveCustomers());
        Assert.All(GameObject.FindObjectsOfType<CustomerCell>(), s => Assert.True(s.IsCellAvailable));
        Assert.All(GameObject.FindObjectsOfType<TipCell>(), t => Assert.False(t.IsActive));
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(GameState.GameIsFinished, GameStateManager.Instance!.CurrentGameState);
        // The same list as at the start must run the same number of routines and tweens; a higher
        // count would mean the abandoned level left some running.
        Assert.Equal(routinesOnTheList, Tavrin.Platform.Engine.RunningRoutines);
        Assert.Equal(tweensOnTheList, Tavrin.Platform.Tweens.Count);
        Assert.True(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);
        Assert.True(RoadFixture.Ui("TopMenuMainMenu/LeftTopMenu").ActiveSelf);
        // Neither restarting nor leaving counts as an end, so no result was booked.
        Assert.Equal(0, c.BookkeepingRuns);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void TheLevelsResultIsRecordedOnce_EvenWhenTheEndScreenCannotShow()
    {
        using var f = Kitchen(() => SaveManager.SetCoinCount(100));
        Play(f);
        var c = RoadFixture.Controller;
        c.TotalEarnings = 50;
        c.FinalStarCount = 2;
        // The lock is set by hand and stays on, so the end screen cannot open; the booking must
        // not depend on it.
        RoadFixture.Menu.menuChangeLock = true; // a transition that never ends
        c.EndOfTheGame();
        // The second call must add nothing: 100 coins become 150, not 200, and there is one end
        // event.
        c.EndOfTheGame();
        Assert.Equal(1, c.BookkeepingRuns);
        Assert.Equal(150, SaveManager.GetCoinCount());
        Assert.Equal(50, SaveManager.GetProfileInfo()!.TotalEarnedCoins);
        Assert.Equal(2, SaveManager.GetLevelUnlockInfo(Tavrin.Tests.Kitchen.KitchenFixture.MapId)!.LevelStars[0]);
        Assert.Equal(50, SaveManager.GetEarnCoins());
        Assert.Single(f.Events, e => e.StartsWith("Level_End/", StringComparison.Ordinal));
    }

    [Fact]
    public void EachStarThatFillsOnTheEndScreenBurstsIntoSparkles_AnEmptyOneStaysStill()
    {
        using var f = Kitchen();
        EndTheLevel(f, 250, 2);
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.RestartMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        var stars = EndScreen.starManager!;
        f.WaitUntil(() => stars.GetActiveStarNumber() == 2, 4f);
        f.Host.Step(2);
        // Inactive children are included, otherwise the empty star's particle system might not be
        // found.
        var sparkles = stars.fullStarArray!.Select(s => s.GetComponentInChildren<Tavrin.Platform.Particles.ParticleSystem>(true)!).ToArray();
        Assert.Equal(3, sparkles.Length);
        // Index 1 is the second star, which has just filled; index 2 is the third, which stays
        // empty with two stars won.
        Assert.True(sparkles[1].ParticleCount > 0, "the star that has just filled sparkles");
        Assert.Equal(0, sparkles[2].ParticleCount);
        Assert.All(sparkles, s => Assert.Equal("icons/sparkles", s.sprite));
        f.Host.StepSeconds(1.5f);
        Assert.All(sparkles, s => Assert.Equal(0, s.ParticleCount)); // one burst, then gone
    }

    [Fact]
    public void TheEndScreen_CountsUp_ThenLetsQueuedCountUpsRunInTurn_AndClearsForTheNextShowing()
    {
        using var f = Kitchen();
        var c = EndTheLevel(f, 250, 3);
        var end = EndScreen;
        double? secondStarted = null;
        // An iterator's body does not run when it is created, only when it is first advanced. The
        // time noted here is therefore the moment the end screen reaches it in its queue.
        IEnumerator<object?> Second() { secondStarted = GameTime.Elapsed; yield break; }
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.RestartMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        double shownAt = GameTime.Elapsed;
        end.AddAction(Second());
        Assert.DoesNotContain(end.navigationButtons, b => b.Interactable);
        Assert.Equal("Level 1 Completed!", end.levelCompletedText!.Value);
        f.Host.StepSeconds(0.6f);
        int midway = end.EarnCoins;
        // Strictly between 0 and 250, which shows that the number is counting and did not jump.
        Assert.InRange(midway, 1, 249);
        Assert.Null(secondStarted);
        var topBar = TopMenuManager.Instance!;
        // The save already holds the 250, so the bar is compared with the save less this level's
        // coins.
        Assert.Equal(SaveManager.GetCoinCount() - 250, topBar.lastCoinCount); // the bar waits for the count-up
        f.WaitUntil(() => end.IsReady, 2f);
        Assert.Equal("250", end.totalEarningsText!.Value);
        f.Host.StepSeconds(0.8f);
        Assert.Equal(SaveManager.GetCoinCount(), topBar.lastCoinCount);
        Assert.True(end.navigationButtons.All(b => b.Interactable));
        f.Host.Step(2);
        Assert.NotNull(secondStarted);
        // The queued action starts a little over a second after the screen appeared, when the
        // first count-up is over.
        Assert.InRange(secondStarted!.Value - shownAt, 1.15, 1.3);
        f.Host.StepSeconds(1.5f);
        Assert.Equal(3, end.starManager!.GetActiveStarNumber());

        // Replay: the screen goes; the next showing starts clean.
        f.Click("RestartMenu/RestartWindow/VerticalContainer/Buttons/ReplayButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        // No result is written after the replay, so this level ends with 0 coins and 0 stars and
        // is reported as failed.
        c.EndOfTheGame();
        // Waits for the object to become active rather than ready, to catch the texts before the
        // new count-up fills them.
        f.WaitUntil(() => end.GameObject.ActiveSelf, 1f);
        Assert.Equal(("0", "", 0), (end.totalEarningsText.Value, end.levelCompletedText.Value, end.starManager.GetActiveStarNumber()));
        Assert.DoesNotContain(end.navigationButtons, b => b.Interactable);
        f.WaitUntil(() => end.IsReady, 3f);
        Assert.Equal("Level 1 Failed", end.levelCompletedText.Value);
        Assert.Equal("0", end.totalEarningsText.Value);
        Assert.Empty(f.Problems);
    }

    static readonly Color32 OwnTitleBar = new(0xF5, 0xB0, 0x41, 255); // the popups' one title bar

    [Fact]
    public void TheEndScreensTitleBarKeepsItsOwnColour_OnEveryShowing()
    {
        using var f = Kitchen();
        var c = EndTheLevel(f, 250, 3);
        var end = EndScreen;
        var bar = end.redRibbon!;
        var own = OwnTitleBar;
        f.WaitUntil(() => end.IsReady, 3f);
        Assert.Equal(own, (Color32)bar.Color); // white words on a white bar could not be read

        // The same result again: the colour must survive a second showing, not just the first.
        ReplayAndEnd(f, c, 250, 3);
        f.WaitUntil(() => end.IsReady, 3f);
        Assert.Equal("Level 1 Completed!", end.levelCompletedText!.Value);
        Assert.Equal(own, (Color32)bar.Color);
        Assert.Empty(f.Problems);
    }

    [Fact]
    public void AFailedLevelsTitleBarDarkens_AndTheNextPassedOneHasItsOwnColourAgain()
    {
        using var f = Kitchen();
        // No stars means a failed level, the case in which the bar darkens.
        var c = EndTheLevel(f, 0, 0);
        var end = EndScreen;
        var bar = end.redRibbon!;
        var own = OwnTitleBar;
        f.WaitUntil(() => end.IsReady, 3f);
        // The darkening goes on after the screen is ready, so its full time and a margin have to
        // pass.
        f.Host.StepSeconds(RestartMenu.DarkenSeconds + 0.3f);
        var dark = (Color32)bar.Color;
        Assert.Equal("Level 1 Failed", end.levelCompletedText!.Value);
        // Each channel must have dropped below 110. The bar's own red is 245 and its green 176, so
        // an unchanged bar fails.
        Assert.True(dark.R < 110 && dark.G < 110 && dark.B < 110, $"a failed level's bar stays {dark}");

        ReplayAndEnd(f, c, 250, 3);
        f.WaitUntil(() => end.IsReady, 3f);
        // Waits as long as before, so that a darkening wrongly started or carried over would be
        // visible by now.
        f.Host.StepSeconds(RestartMenu.DarkenSeconds + 0.3f);
        Assert.Equal(own, (Color32)bar.Color);
        Assert.Empty(f.Problems);
    }

    // prior best, prior plays, stars now, other passed levels before -> play count after, replay reports
    public static TheoryData<int, int, int, int, int, string> BookkeepingRows => new()
    {
        { 0, 0, 0, 0, 1, "" },
        { 0, 3, 1, 0, 0, "4/ToPass" },
        { 0, 0, 3, 0, 0, "1/ToPass,0/For3Stars" },
        { 3, 0, 3, 0, 0, "" },
        { 1, 2, 2, 0, 3, "3/For2Stars" },
        { 0, 0, 1, 4, 0, "1/ToPass" },
    };

    /// <summary>
    /// The count holds tries since the last gain in stars. With best 1 and 2 plays, a third try
    /// with 2 stars reports 3/For2Stars and clears it; a try without gain adds one, unless all
    /// three stars are held. Going from 0 to 3 stars reports both 1/ToPass and 0/For3Stars.
    /// </summary>
    [Theory]
    [MemberData(nameof(BookkeepingRows))]
    public void Bookkeeping_PlayCountsReplayReportsAndTheFiveLevelReport(int priorBest, int priorPlays, int stars, int otherPassed, int playsAfter, string replays)
    {
        using var f = Kitchen();
        var passed = new List<string>();
        // Collects the names of user properties as they are sent, to see later whether the level
        // was reported as passed.
        AnalyticsBroadcaster.DelegateSetUserProperties += (texts, _) => { if (texts != null) passed.AddRange(texts.Keys); };
        Play(f);
        var c = RoadFixture.Controller;
        var unlock = c.DataManager.LevelUnlockInfo!;
        const int L = 6;
        // Fills levels from the front, at most four of them, so it does not touch index 6.
        for (int i = 0; i < otherPassed; i++) unlock.LevelStars[i] = 1;
        unlock.LevelStars[L] = priorBest;
        unlock.PlayCountForStar[L] = priorPlays;
        // The index counts from zero, so 6 appears as Level07 in the reports.
        c.lastPlayedLevelID = L;
        c.FinalStarCount = stars;
        // Drops the events sent on entering the level, so those read below come from the booking.
        f.Events.Clear();
        c.UpgradeMapInfoOnEndOfTheGame();

        var saved = SaveManager.GetLevelUnlockInfo(Tavrin.Tests.Kitchen.KitchenFixture.MapId)!;
        Assert.Equal((Math.Max(priorBest, stars), playsAfter), (saved.LevelStars[L], saved.PlayCountForStar[L]));
        // Cuts the first two parts off each event and joins the rest, which gives the form used in
        // the table.
        Assert.Equal(replays, string.Join(",", f.Events.Where(e => e.StartsWith("Level_Replay/", StringComparison.Ordinal))
            .Select(e => string.Join("/", e.Split('/').Skip(2)))));
        bool firstPass = priorBest <= 0 && stars > 0;
        Assert.Equal(firstPass, passed.Contains("Map20_Level07_Passed"));
        // Four levels passed before and this one make five, so the report is due on this first
        // pass and not on a repeated one.
        Assert.Equal(firstPass && otherPassed == 4, f.Events.Any(e => e.StartsWith("Progress_Info/Map20_Level01_to_05/", StringComparison.Ordinal)));
        if (firstPass && otherPassed == 4) Assert.NotNull(SaveManager.GetMapInfo(Tavrin.Tests.Kitchen.KitchenFixture.MapId, SaveManager.MapInfoPrev));
        var map = SaveManager.GetMapInfo(Tavrin.Tests.Kitchen.KitchenFixture.MapId, SaveManager.MapInfoMain)!;
        // Checked when the best result improved: four others and this one give 5.
        if (priorBest < stars) Assert.Equal(otherPassed + (stars > 0 ? 1 : 0), map.CompletedLevelCount);
    }

    [Fact]
    public void PassingTheLastLevelForTheFirstTimeSendsTheMapEndReport()
    {
        using var f = Kitchen();
        Play(f);
        var c = RoadFixture.Controller;
        // Taken from the array's length, so the test follows the number of levels the map has.
        int last = c.DataManager.LevelUnlockInfo!.LevelStars.Length - 1;
        c.DataManager.LevelUnlockInfo.LevelStars[last - 1] = 7; // a broken entry is logged and left out
        c.lastPlayedLevelID = last;
        c.FinalStarCount = 1;
        f.Events.Clear();
        c.UpgradeMapInfoOnEndOfTheGame();
        Assert.Single(f.Events, e => e.StartsWith("Progress_Info/Map20_End/", StringComparison.Ordinal));
        // This test expects a logged problem, one that names the index of the broken entry.
        Assert.Contains(f.Problems, p => p.StartsWith(GamePlayController.BadLevelStars + (last - 1), StringComparison.Ordinal));
        // Just the last level counts as completed; the entry of 7 adds nothing.
        Assert.Equal(1, SaveManager.GetMapInfo(Tavrin.Tests.Kitchen.KitchenFixture.MapId, SaveManager.MapInfoMain)!.CompletedLevelCount);
    }
}
