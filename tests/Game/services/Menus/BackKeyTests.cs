/*
 * Checks what the Escape key does in a menu scene, depending on the application state, the screens
 * in the history and the guards that can hold the key back. Each row builds a MenuFixture, shows
 * some screens, installs fakes through MenuServices, sets the state and taps the key. The outcome
 * is read from the navigator's history, the calls recorded by the fake level and the active scene.
 * Further tests cover screens that refuse the key, a key pressed during a transition, and the
 * delay before the main menu scene loads.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Menus;

/// <summary>
/// Records each request in order as a short word, so a row can compare the joined list; an empty
/// string means the level was not called at all.
/// </summary>
sealed class FakeLevel : ILevelMenuActions
{
    public readonly List<string> Calls = new();
    public bool IsTutorialActive { get; set; }
    public void PauseTheGame() => Calls.Add("pause");
    public void ResumeTheGame() => Calls.Add("resume");
    public void RestartTheLevel() => Calls.Add("restart");
    public void GoToNextLevel() => Calls.Add("next");
    public void EndLevelAfterLevelUp() => Calls.Add("end");
    public void QuitTheGame() => Calls.Add("quit");
}

/// <summary>
/// Lets a row decide whether the tour may show and which object serves as its mask.
/// </summary>
sealed class FakeTour : IMenuTour
{
    public bool CanShow { get; set; }
    public GameObject? FocusMaskObject { get; set; }
}

public class BackKeyTests : IDisposable
{
    MenuFixture? fixture;

    /// <summary>
    /// The fixture is kept in a field so that its log sinks are put back even when an assertion
    /// fails; a test that never built one has nothing to clean.
    /// </summary>
    public void Dispose() => fixture?.Cleanup();

    /// <summary>
    /// Screens the rows need beyond the fixture's own. The fixture adds them all as plain counting
    /// screens, LevelUpPopupMenu included.
    /// </summary>
    static readonly string[] LevelScreens = { MenuSystem.GameMenu, MenuSystem.PauseMenu, MenuSystem.RestartMenu, MenuSystem.LevelUpPopupMenu };

    /// <summary>Guards: "tutorial" (a level tutorial step runs), "mask" (the tour's mask is up), "tour" (the tour may show), "done" (tutorial done saved).</summary>
    public static TheoryData<string, GameState, string, string, string, string, string> Rows => new()
    {
        // scene, state, screens shown first, guards, history after the key, level calls, scene after
        { "MainMenu", GameState.InMainMenu, "", "", "MapsMenu,QuitPopupMenu", "", "MainMenu" },
        { "MainMenu", GameState.InMainMenu, "A", "", "MapsMenu", "", "MainMenu" },
        { "MainMenu", GameState.InMainMenu, "", "mask", "MapsMenu", "", "MainMenu" },
        { "Map01", GameState.InGameMenu, "", "", "MainMenu(LevelMenu),LoadingScreenPopup", "", "MainMenu" },
        { "Map01", GameState.InGameMenu, "A", "", "MainMenu(LevelMenu)", "", "Map01" },
        { "Map01", GameState.InGameMenu, "A", "tour", "MainMenu(LevelMenu),A", "", "Map01" },
        { "Map01", GameState.InGameMenu, "A", "tour,done", "MainMenu(LevelMenu)", "", "Map01" },
        { "Map01", GameState.InGame, "GameMenu", "", "MainMenu(LevelMenu),GameMenu,PauseMenu", "pause", "Map01" },
        { "Map01", GameState.InGame, "GameMenu", "tutorial", "MainMenu(LevelMenu),GameMenu", "", "Map01" },
        { "Map01", GameState.Paused, "GameMenu,PauseMenu", "", "MainMenu(LevelMenu),GameMenu", "resume", "Map01" },
        { "Map01", GameState.Paused, "A,PauseMenu", "", "MainMenu(LevelMenu),A", "", "Map01" },
        { "Map01", GameState.Paused, "", "", "MainMenu(LevelMenu)", "", "Map01" },
        { "Map01", GameState.LevelPopUpMenu, "GameMenu,LevelUpPopupMenu", "", "MainMenu(LevelMenu),GameMenu,LevelUpPopupMenu", "end", "Map01" },
        { "Map01", GameState.GameIsFinished, "PauseMenu,A", "", "MainMenu(LevelMenu),PauseMenu,A,LoadingScreenPopup", "", "MainMenu" },
        { "Map01", GameState.GameIsFinished, "GameMenu,A", "", "MainMenu(LevelMenu),GameMenu,A,MainMenu(LevelMenu)", "quit", "Map01" },
        { "Map01", GameState.GameIsFinished, "B,A", "", "MainMenu(LevelMenu),B", "", "Map01" },
        { "Map01", GameState.GameIsFinished, "", "", "MainMenu(LevelMenu)", "", "Map01" },
        { "Map01", GameState.GameIsFinished, "B,A", "tour", "MainMenu(LevelMenu),B,A", "", "Map01" },
        { "Map01", GameState.InMiniGame, "A", "", "MainMenu(LevelMenu),A", "", "Map01" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void BackKeyActsByTheApplicationState(string scene, GameState state, string shown, string guards, string history, string calls, string sceneAfter)
    {
        var f = fixture = new MenuFixture(scene, LevelScreens);
        var host = new HeadlessHost(frameDelta: MenuFixture.Frame);
        // The fixture leaves the scale at 0, so normal time is restored here before the key is
        // tested.
        GameTime.Scale = 1f;
        // Clears saved preferences so that a tutorial marked done by an earlier row cannot affect
        // this one.
        Prefs.Reset();
        // Rows that leave the level need a scene to arrive in; an empty builder is enough, since
        // only the active scene's name is checked.
        SceneManager.RegisterScene("MainMenu", () => { });
        foreach (var name in shown.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            f.Menu.ShowScreen(name);
            // Each transition must finish before the next request, because the navigator drops
            // requests made while one runs.
            f.Run(1.2f);
        }
        // Guards are matched as substrings, so "tour,done" sets both; "tutorial" does not contain
        // "tour", so the two stay apart.
        var level = new FakeLevel { IsTutorialActive = guards.Contains("tutorial") };
        var mask = new GameObject("FocusMask");
        mask.SetActive(guards.Contains("mask"));
        MenuServices.Level = level;
        MenuServices.Tour = new FakeTour { CanShow = guards.Contains("tour"), FocusMaskObject = mask };
        if (guards.Contains("done")) SaveManager.SetTutorialDone(true);
        // The state is set last, when the screens, the fakes and the saved flag are in place for
        // the key press.
        new GameObject("GameState").AddComponent<GameStateManager>().CurrentGameState = state;

        host.TapKey(Key.Escape);
        // The key's own lock must already be open again right after the tap, before any fade has
        // had time to run.
        Assert.False(f.Menu.escapeLock);
        f.Run(1.2f);
        // Read at 1.2 seconds, before a return to the main menu loads its scene at about 1.5; the
        // further second then lets that load happen.
        var historyBeforeLoad = f.History;
        f.Run(1.0f);

        // When the row moves from a level to the main menu, the early reading counts, since the
        // old scene's menu is gone by the end. Rows that stay in their scene use the final
        // history, after everything has settled.
        Assert.Equal(history, sceneAfter == "MainMenu" && scene != "MainMenu" ? historyBeforeLoad : f.History);
        Assert.Equal(calls, string.Join(",", level.Calls));
        Assert.Equal(sceneAfter, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void BackKeyIsIgnoredOnAScreenThatTurnsItOff_AndWhileATransitionRuns()
    {
        var f = fixture = new MenuFixture("Map01");
        var host = new HeadlessHost(frameDelta: MenuFixture.Frame);
        new GameObject("GameState").AddComponent<GameStateManager>().CurrentGameState = GameState.InGameMenu;
        f.Menu.ShowScreen("A");
        f.Run(1.2f);
        // With the flag off the key must leave A in the history, although the InGameMenu state
        // would otherwise go back from it.
        f["A"].BackButtonEnabled = false;
        host.TapKey(Key.Escape);
        f.Run(1.2f);
        Assert.Equal("MainMenu(LevelMenu),A", f.History);

        f["A"].BackButtonEnabled = true;
        f.Menu.ShowScreen("B");
        host.TapKey(Key.Escape); // B is still fading in
        f.Run(1.2f);
        Assert.Equal("MainMenu(LevelMenu),A,B", f.History);
        // The same key press works once B's transition is over, which shows that the earlier one
        // was dropped and not queued.
        host.TapKey(Key.Escape);
        f.Run(1.2f);
        Assert.Equal("MainMenu(LevelMenu),A", f.History);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void BackToTheMainMenuLeavesAfterAMoment_EvenWhilePaused(float scale)
    {
        var f = fixture = new MenuFixture("Map01");
        SceneManager.RegisterScene("MainMenu", () => { });
        GameTime.Scale = scale;
        f.Menu.BackToMainMenu();
        // Brackets the delay: still in the level after 1.4 seconds, in the main menu after 1.6.
        // Both scales must agree, so the wait cannot depend on scaled game time.
        f.Run(1.4f);
        Assert.Equal("Map01", SceneManager.ActiveScene.Name);
        f.Run(0.2f);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
    }
}
