using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;

namespace Tavrin.Tests.Core;

public class GameStateTests
{
    public GameStateTests() => Statics.Reset();

    [Fact]
    public void TheStateIsWhateverTheLastLevelEventSet()
    {
        var state = new GameObject("State").AddComponent<GameStateManager>();
        Assert.Equal(GameState.InGame, state.CurrentGameState);

        state.PauseMenu();
        Assert.Equal(GameState.Paused, state.CurrentGameState);
        state.ResumeMenu();
        Assert.Equal(GameState.InGame, state.CurrentGameState);
        state.LevelUpPopUpMenu();
        Assert.Equal(GameState.LevelPopUpMenu, state.CurrentGameState);
        state.EndGameMenu();
        Assert.Equal(GameState.GameIsFinished, state.CurrentGameState);
        state.GameStartMenu();
        state.GameQuitMenu();
        Assert.Equal(GameState.GameIsFinished, state.CurrentGameState);
    }

    [Fact]
    public void TheLatestStateManagerIsTheInstance()
    {
        var first = new GameObject("A").AddComponent<GameStateManager>();
        var second = new GameObject("B").AddComponent<GameStateManager>();
        Assert.Same(second, GameStateManager.Instance);
        GameObject.Destroy(second.GameObject);
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Null(GameStateManager.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(false, false, true, false)]
#if DEVELOPER_BUILD
    [InlineData(true, true, true, true)]
    [InlineData(true, false, false, false)]
#endif
    public void FirstRunRouting(bool panelActive, bool focusMask, bool firstOpen, bool opensFirstMap)
    {
        SaveManager.SetFirstOpen(firstOpen);
        if (panelActive)
        {
            var panel = new GameObject("Cheater");
            panel.SetActive(false);
            panel.AddComponent<Cheater>().CheaterOptions.EnableFocusMask = focusMask;
            panel.SetActive(true);
        }
        Assert.Equal(opensFirstMap, OpenGameFirstTime.ShouldOpenFirstMap());
    }

    [Fact]
    public void TheMainMenuSendsANewPlayerToTheFirstMap()
    {
        SceneManager.RegisterScene("Map01", () => new GameObject("Kitchen"));
        new GameObject("Menu").AddComponent<OpenGameFirstTime>();
        Tavrin.Platform.Engine.Step(0.02f);
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
    }

    /// <summary>The first map from the content is prepared first: the menu loads it once it is ready, not whole in one frame.</summary>
    [Fact]
    public void TheFirstMapIsPreparedBeforeItsLoad()
    {
        Tavrin.Platform.Content.ContentLoader.Install();
        var loads = new List<string>();
        SceneManager.SceneLoaded += s => loads.Add(s.Name);
        new GameObject("Menu").AddComponent<OpenGameFirstTime>();
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Equal("Map01", SceneManager.PreparingScene);
        Assert.False(SceneManager.IsLoading);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (SceneManager.ActiveScene.Name != "Map01" && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Tavrin.Platform.Engine.Step(0.001f); // short frames: the wait ends by the preparation, not by the cap
            Thread.Sleep(1);
        }
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "Map01" }, loads);
    }

    [Fact]
    public void FirstRunEntryPointsSetTheirFlags()
    {
        var guide = new GameObject("Guide").AddComponent<SaveTutorial>();
        guide.SaveTutor();
        guide.TutorialFinish();
        Assert.True(SaveManager.GetFirstOpen());
        Assert.True(SaveManager.GetTutorialDone());
    }

#if DEVELOPER_BUILD
    [Fact]
    public void TheDebugPanelIsActiveOnlyWhileEnabled()
    {
        Assert.False(Cheater.IsActive);
        Assert.Null(Cheater.Instance);

        var panel = new GameObject("Cheater").AddComponent<Cheater>();
        Assert.True(Cheater.IsActive);
        Assert.Same(panel, Cheater.Instance);
        Assert.Equal(20, panel.initialRequirementStars);

        panel.Enabled = false;
        Assert.False(Cheater.IsActive);
        Assert.Null(Cheater.Instance);
    }

    [Fact]
    public void EveryOptionReadsOffWithoutALivePanelAndAsSetWithOne()
    {
        Func<Cheater.CheaterValues, bool> tutorial = o => o.EnableTutorial;
        // No panel: nothing is on, nothing is turned off.
        Assert.Equal((false, false, null), (DeveloperSwitches.IsOn(tutorial), DeveloperSwitches.IsOff(tutorial), DeveloperSwitches.Options));

        var panel = new GameObject("Cheater").AddComponent<Cheater>();
        Assert.Equal((false, true), (DeveloperSwitches.IsOn(tutorial), DeveloperSwitches.IsOff(tutorial)));
        panel.CheaterOptions.EnableTutorial = true;
        Assert.Equal((true, false), (DeveloperSwitches.IsOn(tutorial), DeveloperSwitches.IsOff(tutorial)));
        Assert.Same(panel, DeveloperSwitches.Panel);

        panel.GameObject.SetActive(false);
        Assert.Equal((false, false, null), (DeveloperSwitches.IsOn(tutorial), DeveloperSwitches.IsOff(tutorial), DeveloperSwitches.Panel));
    }

    [Fact]
    public void OptionPresets()
    {
        var options = new Cheater.CheaterValues { EnableEarnMore = true, EnableMainTestVariables = true, EnableAnalytics = true, EnableDemoMode = true };
        options.OnEnableEarnMore();
        Assert.True(options.EnableLessCustomer);
        options.OnEnableDailyBonusCheat();
        Assert.Equal((5, true), (options.EarnDailyBonusInMinutes, options.MakeDailyBonusCheckLocalTime));
        options.OnEnableMainTestAttributes();
        Assert.False(options.EnableAnalytics || options.EnableDemoMode || options.EnableCampaign);
        Assert.True(options.EnableTutorial && options.EnableStory && options.EnableUnlockLevels && options.EnableLevelListArrows);
    }
#else
    [Fact]
    public void APlayersBuildNeverActivatesTheDebugPanel()
    {
        new GameObject("Cheater").AddComponent<Cheater>();
        Assert.False(Cheater.IsActive);
        Assert.Null(Cheater.Instance);
    }
#endif

    [Fact]
    public void OnlyOnePersistentRootAndItKeepsTheFrameRate()
    {
        var first = new GameObject("Root").AddComponent<TavrinDontDestroyOnLoad>();
        var second = new GameObject("Root").AddComponent<TavrinDontDestroyOnLoad>();
        Tavrin.Platform.Engine.Step(0.02f);
        Assert.Same(first, TavrinDontDestroyOnLoad.Instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal(60, AppInfo.TargetFrameRate);
        Assert.Equal(-1, AppInfo.SleepTimeout);
    }

    [Fact]
    public void RunFlagsKeepTheFirstLivingCopy()
    {
        var first = new GameObject("A").AddComponent<CommonVariables>();
        var second = new GameObject("B").AddComponent<CommonVariables>();
        Assert.Same(first, CommonVariables.Instance);
        Assert.False(second.IsDestroyed);
        Assert.Equal("Nowhere", first.InitiatedPurchaseFrom);
    }
}

public class AnalyticsBroadcasterTests
{
    public AnalyticsBroadcasterTests() => Statics.Reset();

    [Fact]
    public void WithoutSubscribersNothingIsTouched()
    {
        var strings = new Dictionary<string, string> { ["a"] = "" };
        AnalyticsBroadcaster.SetUserProperties(strings);
        AnalyticsBroadcaster.SetUserProperties("Install_Time", "", strings);
        AnalyticsBroadcaster.LogCustomEvent(null, null, 1);
        Assert.Equal("", strings["a"]);
        Assert.Single(strings);
    }

    [Fact]
    public void EmptyTextsAreSentAsNotAvailable()
    {
        var events = new List<(string, string, Dictionary<string, string>?)>();
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, i, _, _, s) => events.Add((e, i, s));
        var strings = new Dictionary<string, string> { ["Map_ID"] = "" };

        AnalyticsBroadcaster.LogCustomEvent(null, "", 1, null, strings);

        Assert.Equal(("N/A", "N/A"), (events[0].Item1, events[0].Item2));
        Assert.Equal("", events[0].Item3!["Map_ID"]);
    }

    [Fact]
    public void UserPropertiesMakeTheirDictionaryAndOverwriteTheEntry()
    {
        var calls = new List<(Dictionary<string, string>?, Dictionary<string, double>?)>();
        AnalyticsBroadcaster.DelegateSetUserProperties += (s, n) => calls.Add((s, n));

        AnalyticsBroadcaster.SetUserProperties("Install_Time", "");
        AnalyticsBroadcaster.SetUserProperties("Experience_Level", 7);
        var existing = new Dictionary<string, string> { ["Install_Time"] = "old", ["Other"] = "" };
        AnalyticsBroadcaster.SetUserProperties("Install_Time", "20250101", existing);

        Assert.Equal(new Dictionary<string, string> { ["Install_Time"] = "N/A" }, calls[0].Item1);
        Assert.Null(calls[0].Item2);
        Assert.Null(calls[1].Item1);
        Assert.Equal(new Dictionary<string, double> { ["Experience_Level"] = 7 }, calls[1].Item2);
        Assert.Equal(new Dictionary<string, string> { ["Install_Time"] = "20250101", ["Other"] = "N/A" }, calls[2].Item1);
    }

    [Fact]
    public void AFailingServiceDoesNotStopTheOthers()
    {
        var reached = new List<string>();
        AnalyticsBroadcaster.DelegateLogCustomError += (_, _) => throw new InvalidOperationException("down");
        AnalyticsBroadcaster.DelegateLogCustomError += (severity, message) => reached.Add($"{severity}:{message}");

        AnalyticsBroadcaster.LogCustomError(AnalyticsBroadcaster.ErrorSeverity.Error, "");

        Assert.Equal(new[] { "Error:N/A" }, reached);
    }
}

public class RunFlagTests
{
    public RunFlagTests() => Statics.Reset();

    [Fact]
    public void TheFirstOpenAndFirstLoginFlagsBelongToTheRunNotToASceneCopy()
    {
        var gate = new GameObject("Flags").AddComponent<CommonVariables>();
        gate.IsFirstOpen = true;
        gate.IsFirstLogin = true;
        gate.InitiatedPurchaseFrom = "Shop";
        GameObject.Destroy(gate.GameObject);
        Tavrin.Platform.Engine.Step(0.02f);

        var later = new GameObject("Flags").AddComponent<CommonVariables>();
        Assert.True(later.IsFirstOpen && later.IsFirstLogin);
        Assert.Equal("Nowhere", later.InitiatedPurchaseFrom);
        Tavrin.Platform.Engine.Reset();
        Assert.False(new GameObject("Flags").AddComponent<CommonVariables>().IsFirstOpen);
    }
}
