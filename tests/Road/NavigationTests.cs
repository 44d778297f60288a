/*
 * Loads the test kitchen, presses its menu and in-level buttons, and checks the ads, popups, game
 * time and click sounds that follow. Tests get their scene from Kitchen, which hands back a
 * RoadFixture that the caller must dispose. Time passes by stepping the host, so the waits are
 * amounts of game time, counted in frames of 0.02 s. A menu change is waited out through
 * menuChangeLock before the next press, and recorded audio calls are cleared just before the press
 * whose sounds are counted.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.UI;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Monetisation;

namespace Tavrin.Tests.Road;

/// <summary>The loading popup, the way back to the main menu with its interstitial chance, and the in-level buttons.</summary>
public class NavigationTests
{
    /// <summary>
    /// The fixture comes first because its constructor resets static state; the store and the ad
    /// provider must then be in place before the scene loads and its components wake.
    /// </summary>
    static RoadFixture Kitchen(FakeAds ads)
    {
        var f = new RoadFixture();
        SaveManager.Init();
        SaveManager.SetFirstOpen(true);
        Ads.Provider = ads;
        f.LoadKitchen();
        return f;
    }

    /// <summary>
    /// In the last row the negative ratio means that no remote section is registered, and it alone
    /// adds a second to the wait, which covers additionalTime.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.1f, 0f, true)]   // chance 0.2 beats a draw of 0.1
    [InlineData(0.8f, 0.3f, 0f, false)]
    [InlineData(0.4f, 0.01f, 0f, false)] // 0.4 gives no chance
    [InlineData(-1f, 0.5f, 1f, false)]   // no remote section
    public void BackToTheMainMenu_LoadingPopup_InterstitialByChance_ThenTheLoadAfterTheWait(float ratio, float draw, float additional, bool interstitial)
    {
        var ads = new FakeAds();
        using var f = Kitchen(ads);
        if (ratio >= 0f) RemoteConfigContainer.Register(GeneralConfig.SectionKey, new GeneralConfig { Enabled = true, AdConfig = new AdConfiguration { interstitialRatio = ratio } });
        // The draw is fixed after Kitchen has run, since building the fixture resets static state,
        // and before the click that uses it.
        Ads.Random = new FixedDraw(draw);
        var button = RoadFixture.Ui("MainMenu(LevelMenu)/MainMenuButton").GetComponent<GoToMainMenu>()!;
        button.additionalTime = additional;
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("banner", StringComparison.Ordinal)); // the enabling at scene load is no showing

        f.Click("MainMenu(LevelMenu)/MainMenuButton");
        f.Click("MainMenu(LevelMenu)/MainMenuButton"); // a second click changes nothing
        Assert.Equal(interstitial ? 1 : 0, ads.Calls.Count(c => c == "interstitial Interstitial"));
        f.Host.Step(2);
        Assert.Contains("banner LoadingBanner", ads.Calls);
        var bar = RoadFixture.Ui("LoadingScreenPopup/LoadingBarContainer/LoadingBar").GetComponent<Image>()!;
        Assert.InRange(bar.FillAmount, 0f, 0.2f);
        // Two frames (0.04 s) and this half second make about 0.54 s since the popup opened, by
        // which time the bar must be at least half full.
        f.Host.StepSeconds(0.5f);
        Assert.InRange(bar.FillAmount, 0.5f, 1f); // quick at first, then slower

        float wait = additional + GoToMainMenu.BaseWait;
        // Brings the time since the click to about 0.06 s short of the full wait (0.04 + 0.5 +
        // wait - 0.6), so the old scene must still be active. The next line allows 0.3 s more,
        // which pins the load to a narrow window around the wait.
        f.Host.StepSeconds(wait - 0.6f);
        Assert.NotEqual("MainMenu", SceneManager.ActiveScene.Name);
        f.RunUntilScene("MainMenu", 0.3f);
        // One load in the list shows that the second click did not queue another.
        Assert.Equal(1, f.Scenes.Count(s => s == "MainMenu"));
        Assert.Contains("hide LoadingBanner", ads.Calls);
    }

    [Fact]
    public void TheLoadingDotsPulseOneAfterTheOtherWithARestAtTheEndOfEachRound()
    {
        using var f = Kitchen(new FakeAds());
        var menu = RoadFixture.Menu;
        menu.ShowPopUp(MenuSystem.LoadingPopup);
        var dots = Enumerable.Range(1, 3).Select(i => RoadFixture.Ui($"LoadingScreenPopup/Dots/Dot{i}").Transform).ToArray();
        // The kick peaks at 30 % of its 0.3 s; sampled at 0.1 s into each 0.2 s slot.
        var peaks = new List<int>();
        // Eight slots of 0.2 s are two rounds of four: one slot for each of the three dots and one
        // of rest. FindIndex gives -1 when no dot is above 1.2, which is how the rest shows up in
        // the expected list.
        for (int slot = 0; slot < 8; slot++)
        {
            f.Host.StepSeconds(0.1f);
            peaks.Add(Array.FindIndex(dots, d => d.LocalScale.X > 1.2f));
            f.Host.StepSeconds(0.1f);
        }
        Assert.Equal(new[] { 0, 1, 2, -1, 0, 1, 2, -1 }, peaks);
        // Closing the popup may catch a dot in mid-kick, so the scales are checked again to be
        // back at exactly 1.
        menu.GoBack(0f);
        f.Host.Step(2);
        Assert.All(dots, d => Assert.Equal(1f, d.LocalScale.X));
    }

    [Fact]
    public void PauseAndResumeButtons_TimeStopsAndGoesOn_ResumePostsTheClickTwice_PausePostsNone()
    {
        using var f = Kitchen(new FakeAds());
        f.Click("MainMenu(LevelMenu)/PlayButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        // Drops the sounds of the play button, so that what is counted below comes from pause and
        // resume.
        f.Audio.ClearCalls();
        var pause = RoadFixture.Ui("GameMenu/PauseButton").GetComponent<PauseButton>()!;
        // The handler is called directly, without a pointer press, so the counts here are of the
        // sounds the handlers themselves lead to: none for pause, two for resume.
        pause.OnButtonClick();
        Assert.Equal(0f, GameTime.Scale);
        Assert.DoesNotContain(f.Audio.CallsTo("PostEvent"), c => (string)c[0]! == SoundManagerWwise.ui_button_pressed);
        Assert.True(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);

        RoadFixture.Ui("PauseMenu/Window/ResumeButton").GetComponent<ResumeButton>()!.OnButtonClick();
        Assert.Equal(1f, GameTime.Scale);
        Assert.Equal(2, f.Audio.CallsTo("PostEvent").Count(c => (string)c[0]! == SoundManagerWwise.ui_button_pressed));
        Assert.False(RoadFixture.Ui("TopMenuMainMenu").ActiveSelf);
        Assert.Equal(GameState.InGame, GameStateManager.Instance!.CurrentGameState);
    }
    /// <summary>Click sounds posted by a press on each in-level button, through the pointer.</summary>
    [Theory]
    [InlineData("GameMenu/PauseButton", 0)]
    [InlineData("PauseMenu/Window/ResumeButton", 2)]
    [InlineData("PauseMenu/Window/RestartButton", 1)]
    [InlineData("PauseMenu/Window/LevelListButton", 1)]
    public void InLevelButtons_PostTheirClickSoundsOnce_HoweverManyButtonPartsTheyHave(string button, int clicks)
    {
        using var f = Kitchen(new FakeAds());
        f.Click("MainMenu(LevelMenu)/PlayButton");
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        // Buttons under PauseMenu can be pressed only once that menu is open, so the level is
        // paused first. The pause button's own case skips this and is pressed from the running
        // level.
        if (!button.StartsWith("GameMenu/", StringComparison.Ordinal))
        {
            f.Click("GameMenu/PauseButton");
            Assert.True(f.StepUntil(() => RoadFixture.Current == "PauseMenu" && !RoadFixture.Menu.menuChangeLock, 2f), RoadFixture.Current);
        }
        // Cleared after the way in, so that the play and pause presses do not add to the count.
        f.Audio.ClearCalls();
        f.Click(button);
        f.Host.Step();
        Assert.Equal(clicks, f.Audio.CallsTo("PostEvent").Count(c => (string)c[0]! == SoundManagerWwise.ui_button_pressed));
        Assert.Empty(f.Problems);
    }
}
