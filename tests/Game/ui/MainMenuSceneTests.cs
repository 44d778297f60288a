/*
 * Loads the real main menu scene in a headless host, with the save of a returning player, and
 * checks its opening state, the quit popup, the money bar and the sound manager across a reload.
 * The constructor does the shared work: it seeds the store, swaps in a recording audio engine and
 * collects log lines above Info in problems, so a test can demand a clean load. Time moves only
 * when a test steps the host, so each click or key is followed by enough steps for the menu to
 * settle.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.UI;

public class MainMenuSceneTests : IDisposable
{
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly List<string> problems = new();
    readonly RecordingAudioEngine audio = new();
    readonly HeadlessHost host;

    public MainMenuSceneTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level != LogLevel.Info) problems.Add(line); });
        // Put in place before the scene loads, so that the music started during loading is
        // recorded too.
        AudioMiddleware.Engine = audio;
        ContentLoader.Install();
        host = new HeadlessHost(1280, 720);
        // The top bar shows these values once the scene is up, so they are saved before LoadScene.
        // No tickets are set, which is why the bar is expected to read 0.
        SaveManager.SetCoinCount(1234);
        SaveManager.SetDiamondCount(7);
        SaveManager.SetExperienceLevel(2);
        SaveManager.SetFirstOpen(true); // a returning player: no first-run trip into the first map
        TodaysBonus.Take(); // today's daily bonus is taken: its popup stays shut
        Assert.True(host.LoadScene("MainMenu"), string.Join("\n", problems));
        host.Step(2);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>
    /// Found by name on each use, so after a reload it gives the menu of the new scene.
    /// </summary>
    static MenuSystem Menu => GameObject.Find(MenuSystem.CanvasName)!.GetComponent<MenuSystem>()!;
    /// <summary>
    /// Fails with the path that was not found, which says more than a null reference later in the
    /// test.
    /// </summary>
    static GameObject Find(string path) => GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    /// <summary>
    /// The open menus from the bottom up, so a popup over the map reads "MapsMenu,QuitPopupMenu".
    /// </summary>
    static string History => string.Join(",", Menu.History.Select(s => s.Name));

    [Fact]
    public void OpensOnTheWorldMapWithTheTopBarTheMusicAndTheBackKeyState()
    {
        Assert.Empty(problems);
        Assert.Equal(MenuSystem.MapsMenu, History);
        var bar = TopMenuManager.Instance!;
        Assert.Equal(("1,234", "7", "0"), (bar.coinText!.Value, bar.diamondText!.Value, bar.ticketText!.Value));
        Assert.Equal("2", bar.experienceLevelText!.Value);
        Assert.NotNull(ParticleManager.Instance!.CoinCollectParticle);
        Assert.Equal(GameState.InMainMenu, GameStateManager.Instance!.CurrentGameState);
        var sound = SoundManagerWwise.Instance!;
        Assert.Equal(new[] { "Play_Music" }, audio.Playing(sound.GameObject));
        Assert.Equal("MainMenu", audio.GetSwitch("Level", sound.GameObject));
    }

    [Fact]
    public void QuitPopupOpensByButtonOrBackKey_AndClosesAgain()
    {
        host.Click(HeadlessHost.ScreenPointOf(Find("MenuCanvas/MapsMenu/QuitButton")));
        host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu,QuitPopupMenu", History);

        host.Click(HeadlessHost.ScreenPointOf(Find("MenuCanvas/QuitPopupMenu/Window/NoButton")));
        host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu", History);

        // The same key does both jobs: on the map it opens the quit popup, and on the popup it
        // closes it. Neither press may ask the engine to quit; that takes the Yes button.
        host.TapKey(Key.Escape);
        host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu,QuitPopupMenu", History);
        host.TapKey(Key.Escape);
        host.StepSeconds(0.6f);
        Assert.Equal("MapsMenu", History);
        Assert.False(Tavrin.Platform.Engine.QuitRequested);

        Menu.ShowPopUp(MenuSystem.QuitPopup);
        host.StepSeconds(0.6f);
        host.Click(HeadlessHost.ScreenPointOf(Find("MenuCanvas/QuitPopupMenu/Window/YesButton")));
        Assert.True(Tavrin.Platform.Engine.QuitRequested);
        // The three clicks are the Quit, No and Yes buttons. Opening the popup by key or from code
        // plays no click sound.
        Assert.Equal(3, audio.CallsTo("PostEvent").Count(c => (string)c[0]! == "UI_Button_Click"));
    }

    [Fact]
    public void SpendingThroughTheBarCountsDownOnScreen()
    {
        var bar = TopMenuManager.Instance!;
        // The 234 coins are covered and leave 1000, while 8 diamonds are more than the 7 owned, so
        // that call returns false and takes nothing.
        Assert.True(bar.DecreaseAndSaveMoney(MoneyType.Coin, 234));
        Assert.False(bar.DecreaseAndSaveMoney(MoneyType.Diamond, 8));
        host.StepSeconds(0.4f);
        // The bar writes a thousands separator, which int.Parse accepts only with AllowThousands.
        // The range leaves out both 1234 and 1000, so the count must really be on its way; after
        // 0.9 s in all it has arrived.
        var midway = int.Parse(bar.coinText!.Value, NumberStyles.AllowThousands, CultureInfo.CurrentCulture);
        Assert.InRange(midway, 1001, 1233);
        host.StepSeconds(0.5f);
        Assert.Equal(("1,000", "7"), (bar.coinText.Value, bar.diamondText!.Value));
        Assert.Equal(1000, SaveManager.GetCoinCount());
    }

    [Fact]
    public void TheSoundManagerOutlivesTheSceneAndItsNextCopyGoes()
    {
        var first = SoundManagerWwise.Instance!;
        Assert.True(host.LoadScene("MainMenu"));
        host.Step(2);
        // The second load brings its own sound manager, which must give way to the first without
        // logging a problem.
        Assert.Same(first, SoundManagerWwise.Instance);
        Assert.Single(GameObject.FindObjectsOfType<SoundManagerWwise>());
        Assert.Equal(MenuSystem.MapsMenu, History);
        Assert.Empty(problems);
    }
}
