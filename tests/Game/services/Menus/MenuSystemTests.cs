/*
 * Tests the menu navigator: its history, its popups, the lock that drops requests during a
 * transition, and the fades themselves. Most cases are rows of a small step language that
 * NavigatorHistory runs against a fresh MenuFixture, comparing history, visibility, show counts,
 * completions and announced changes at the end. The separate tests look inside a single fade, at
 * start-up, at unknown names and at a scene replaced halfway through. Time passes only through the
 * fixture, whose game scale is 0, so fades must run in real time.
 */
using Tavrin.Platform;
using Tavrin.Progression;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Menus;

public class MenuSystemTests : IDisposable
{
    MenuFixture? fixture;

    /// <summary>
    /// Puts the log sinks back after each test, whether or not it passed.
    /// </summary>
    public void Dispose() => fixture?.Cleanup();

    /// <summary>
    /// Steps: "show X", "show+ X" (with a completion), "popup X", "back", "back+" (with a completion),
    /// "frame", "wait" (long enough for any fade), "half" (a quarter second), "kill" (every tween killed
    /// from outside), "destroy X", "direct X" (X.Show called past the navigator).
    /// </summary>
    public static TheoryData<string, string, string, string, string, int, string> Scenarios => new()
    {
        // scene, steps, history, visible, shows of the listed screens, completions, menu changes
        { "Map01", "", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)=1", 0, "MainMenu(LevelMenu)" },
        { "Map01", "show A|wait", "MainMenu(LevelMenu),A", "A", "A=1", 0, "MainMenu(LevelMenu),A" },
        { "Map01", "show A|wait|back|wait", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)=2,A=1", 0, "MainMenu(LevelMenu),A,MainMenu(LevelMenu)" },
        { "Map01", "back+|wait", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)=1", 1, "MainMenu(LevelMenu),MainMenu(LevelMenu)" },
        // a popup opens over the screen; back closes it and shows the screen once more, completion once
        { "Map01", "popup P1|wait", "MainMenu(LevelMenu),P1", "MainMenu(LevelMenu),P1", "P1=1", 0, "MainMenu(LevelMenu),P1" },
        { "Map01", "popup P1|wait|back+|wait", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)=2,P1=1", 1, "MainMenu(LevelMenu),P1,MainMenu(LevelMenu)" },
        // popup over popup: the first fades out but stays in the history; back closes both
        { "Map01", "popup P1|wait|popup P2|wait", "MainMenu(LevelMenu),P1,P2", "MainMenu(LevelMenu),P2", "P1=1,P2=1", 0, "MainMenu(LevelMenu),P1,P2" },
        { "Map01", "popup P1|wait|popup P2|wait|back|wait", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)=2", 0, "MainMenu(LevelMenu),P1,P2,MainMenu(LevelMenu)" },
        { "Map01", "popup P1|wait|popup P1|wait", "MainMenu(LevelMenu),P1", "MainMenu(LevelMenu),P1", "P1=1", 0, "MainMenu(LevelMenu),P1" },
        // the world map stays under what opens over it; showing it again resets the history
        { "MainMenu", "show A|wait", "MapsMenu,A", "MapsMenu,A", "MapsMenu=1,A=1", 0, "MapsMenu,A" },
        { "MainMenu", "show A|wait|show B|wait|show MapsMenu|wait", "MapsMenu", "MapsMenu", "MapsMenu=2", 0, "MapsMenu,A,B,MapsMenu" },
        { "MainMenu", "show A|wait|show+ MapsMenu|wait", "MapsMenu,A,MapsMenu", "MapsMenu", "MapsMenu=2", 1, "MapsMenu,A,MapsMenu" },
        { "MainMenu", "show A|wait|back|wait", "MapsMenu", "MapsMenu", "MapsMenu=2,A=1", 0, "MapsMenu,A,MapsMenu" },
        // requests during a transition are dropped, the lock holds until the last fade ends
        { "Map01", "show A|show B|wait", "MainMenu(LevelMenu),A", "A", "A=1,B=0", 0, "MainMenu(LevelMenu),A" },
        { "Map01", "show A|half|popup P1|half|back|wait", "MainMenu(LevelMenu),A", "A", "A=1,P1=0", 0, "MainMenu(LevelMenu),A" },
        { "Map01", "show A|wait|popup P1|wait", "MainMenu(LevelMenu),A,P1", "A,P1", "P1=1", 0, "MainMenu(LevelMenu),A,P1" },
        // a fade cut short never leaves the navigator locked
        { "Map01", "show A|half|kill|frame|wait|show B|wait", "MainMenu(LevelMenu),A,B", "B", "A=1,B=1", 0, "MainMenu(LevelMenu),A,B" },
        { "Map01", "show A|half|destroy MainMenu(LevelMenu)|wait|show B|wait", "MainMenu(LevelMenu),A,B", "B", "A=1,B=1", 0, "MainMenu(LevelMenu),A,B" },
        { "Map01", "show A|half|direct MainMenu(LevelMenu)|wait|show B|wait", "MainMenu(LevelMenu),A,B", "MainMenu(LevelMenu),B", "A=1,B=1", 0, "MainMenu(LevelMenu),A,B" },
        { "Map01", "popup P1|half|kill|frame|back+|wait", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)", "MainMenu(LevelMenu)=2", 1, "MainMenu(LevelMenu),P1,MainMenu(LevelMenu)" },
    };

    /// <summary>
    /// Runs a row's steps in order without checking in between, then compares the final state. In
    /// "show A|show B|wait" the second request arrives while the first is fading, so the history
    /// ends with A and B=0 confirms that B was never shown.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void NavigatorHistory(string scene, string steps, string history, string visible, string shows, int completions, string changes)
    {
        var f = fixture = new MenuFixture(scene);
        foreach (var step in steps.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splits at the first space only, so whatever follows the verb stays whole as the
            // argument; "back" and "wait" get an empty one.
            var parts = step.Split(' ', 2);
            var arg = parts.Length > 1 ? parts[1] : "";
            switch (parts[0])
            {
                case "show": f.Menu.ShowScreen(arg); break;
                // This overload takes the screen itself, a fade time and a completion. It also
                // treats the world map differently: the rows show MapsMenu added to the history
                // here, while showing it by name resets the history.
                case "show+": f.Menu.ShowScreen(f.Menu.GetScreen(arg), 0.5f, () => f.Completions++); break;
                case "popup": f.Menu.ShowPopUp(arg); break;
                case "back": f.Menu.GoBack(); break;
                case "back+": f.Menu.GoBack(0.5f, () => f.Completions++); break;
                case "frame": Tavrin.Platform.Engine.Step(MenuFixture.Frame); break;
                // Hiding and showing take half a second each, one after the other, so 1.2 seconds
                // covers a full transition with some frames to spare.
                case "wait": f.Run(1.2f); break;
                case "half": f.Run(0.25f); break;
                // Ends the fades without the navigator's doing. The rows then expect the next
                // request to be accepted, so the lock must open although no fade reached its end.
                case "kill": Tavrin.Platform.Tweens.KillAll(); break;
                case "destroy": GameObject.Destroy(f[arg].GameObject); break;
                // Shows the screen without the navigator knowing, in the middle of its own hide.
                // The row expects it to stay visible beside B while the history ignores it.
                case "direct": f[arg].Show(0.5f, TransitionDirection.Forward); break;
                // A mistyped step fails the test instead of being passed over.
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal(history, f.History);
        Assert.Equal(visible, f.Visible);
        // Only the screens a row lists are counted, so a row may leave out those it has no
        // interest in.
        foreach (var pair in shows.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=');
            // Uses a plain condition with a message, because a bare count mismatch would not say
            // which screen was wrong.
            Assert.True(int.Parse(kv[1]) == f.Shows(kv[0]), $"{kv[0]} shown {f.Shows(kv[0])} times, expected {kv[1]}");
        }
        Assert.Equal(completions, f.Completions);
        Assert.Equal(changes, string.Join(",", f.Changes));
        // Whatever the steps did, interrupted fades included, the navigator must end unlocked,
        // with its current screen fully opaque and usable.
        Assert.False(f.Menu.menuChangeLock);
        var current = f.Menu.CurrentScreen!;
        Assert.Equal(1f, current.CanvasGroup.Alpha);
        Assert.True(current.CanvasGroup.Interactable);
    }

    [Fact]
    public void FadeRunsInRealTimeWithCubicEaseOut_AndTheHiddenScreenStaysInteractableUntilGone()
    {
        var f = fixture = new MenuFixture();
        var level = f[MenuSystem.LevelMenu];
        f.Menu.ShowScreen("A");
        Assert.True(level.CanvasGroup.Interactable);
        f.Run(0.25f); // half of the hide: 1 − (1 − 0.5)³ of the way
        // A quarter second is half of the 0.5 second hide, so the ease gives 1 - 0.125 = 0.875 and
        // leaves an alpha of 0.125. One decimal is compared, as frames need not land exactly on
        // the middle.
        Assert.Equal(1f - 0.875f, level.CanvasGroup.Alpha, 1);
        Assert.True(level.CanvasGroup.Interactable);
        Assert.True(f.Menu.menuChangeLock);
        // Brings the total to 0.55 seconds: the hide ended at 0.5 and A has only just begun to
        // appear.
        f.Run(0.3f);
        Assert.False(level.GameObject.ActiveSelf);
        Assert.False(level.CanvasGroup.Interactable);
        Assert.True(f.Menu.menuChangeLock); // still fading A in
        Assert.False(f["A"].CanvasGroup.Interactable);
        // At 1.05 seconds both fades are over, and only now does the lock open and A accept input.
        f.Run(0.5f);
        Assert.False(f.Menu.menuChangeLock);
        Assert.True(f["A"].CanvasGroup.Interactable);
    }

    [Fact]
    public void StartRegistersScreensDeactivatedAndShowsTheFirstAtOnce()
    {
        var f = fixture = new MenuFixture();
        Assert.True(f.Menu.IsInitialized);
        Assert.Equal(MenuSystem.LevelMenu, f.History);
        Assert.Equal(MenuSystem.LevelMenu, f.Visible);
        Assert.Equal(1f, f[MenuSystem.LevelMenu].CanvasGroup.Alpha);
        // Screens other than the first are registered but stay transparent until they are shown.
        Assert.Equal(0f, f["A"].CanvasGroup.Alpha);
        // The history holds just the first screen, so there is nothing before it.
        Assert.Null(f.Menu.GetPreviousScreen());
    }

    [Fact]
    public void UnknownNamesAreLoggedAndChangeNothing()
    {
        var f = fixture = new MenuFixture();
        f.Menu.ShowScreen("Nope");
        // A exists, but as an ordinary screen, so asking for it as a popup must fail like an
        // unknown name.
        f.Menu.ShowPopUp("A");
        f.Run(1.2f);
        // The unknown screen gives two lines, one from the lookup and one from the attempt to show
        // null. Comparing the whole list also rules out any other message.
        Assert.Equal(new[]
        {
            "Error: MenuSystem - Menu name is not found! (Nope)",
            "Warning: MenuSystem - Attempting to show null Menu Screen",
            "Warning: MenuSystem - There is no PopUp named: A",
        }, f.Log);
        Assert.Equal(MenuSystem.LevelMenu, f.History);
        Assert.False(f.Menu.menuChangeLock);
    }

    [Fact]
    public void SceneGoingAwayMidFadeTellsNobodyAndFailsNothing()
    {
        var f = fixture = new MenuFixture();
        f.Menu.ShowScreen("A");
        f.Run(0.25f);
        // Replaces the scene while the old screen is still fading out, then allows more time than
        // the rest of the transition would have needed.
        SceneManager.CreateScene("Other");
        f.Run(1.2f);
        // Only the opening screen was announced: A's change had not been raised a quarter second
        // in, and must not be raised once its scene is gone.
        Assert.Equal(new[] { MenuSystem.LevelMenu }, f.Changes);
        Assert.Empty(f.Log);
    }
}
