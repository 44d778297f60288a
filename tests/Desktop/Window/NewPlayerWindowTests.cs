using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tavrin.Core;
using Tavrin.Desktop;
using Tavrin.Desktop.Window;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Tutorial;
using Xunit.Abstractions;
using Tavrin.Tests.Kitchen;
using Tavrin.Tests.Platform.Storage;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>
/// A fresh installation played in the real window as a new player would, with the X server's mouse: the terms,
/// the guest start, the intro story, the first level through its lessons, the main menu's tour with the screens a
/// player opens on the way, the same screens once the tour is over, and the second level. Every wait is on what
/// the game shows, never on a count of frames.
/// </summary>
[Collection("Window")]
public class NewPlayerWindowTests
{
    readonly ITestOutputHelper output;
    public NewPlayerWindowTests(ITestOutputHelper output) { this.output = output; }

    static bool DisplayRequired => Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") == "1";

    const string Maps = "MenuCanvas/MapsMenu/";
    const string MapButton = Maps + "WorldMap/Scroll View/Viewport/MapButtonsHolder/MapSlot01/MapButton01";
    const string Level = "KitchenCanvas/MenuCanvas/";

    /// <summary>The mouse of the X server on the game's own window; every gesture lets the frames run.</summary>
    sealed class WindowHands : IHands
    {
        readonly RaylibWindow window;
        public WindowHands(RaylibWindow window) => this.window = window;

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Assert.True(window.Frame(), "the window closed");
        }

        public void StepSeconds(float seconds)
        {
            var end = GameTime.RealElapsed + seconds;
            while (GameTime.RealElapsed < end) Step();
        }

        Vector2 origin;

        void MoveTo(Vector2 p)
        {
            origin = Raylib.GetWindowPosition();
            Assert.True(Xdotool($"mousemove {(int)(origin.X + p.X)} {(int)(origin.Y + p.Y)}", out var said), said);
            // A loaded X server can take many frames to report the move (more with the headless tests running
            // beside this one); a click before it lands elsewhere.
            var end = GameTime.RealElapsed + 20f;
            while (Vector2.Distance(Input.PointerPosition, p) > 2)
            {
                if (GameTime.RealElapsed >= end) throw new Xunit.Sdk.XunitException($"the pointer never reached {p} (at {Input.PointerPosition})");
                Step();
            }
        }

        public void Click(Vector2 p)
        {
            MoveTo(p);
            Assert.True(Xdotool("click 1", out var said), said);
            Step(2);
        }

        public void Drag(Vector2 from, Vector2 to, int steps = 10)
        {
            MoveTo(from);
            Assert.True(Xdotool("mousedown 1", out var said), said);
            Step(2);
            for (int i = 1; i <= steps; i++)
            {
                var p = Vector2.Lerp(from, to, i / (float)steps);
                Assert.True(Xdotool($"mousemove {(int)(origin.X + p.X)} {(int)(origin.Y + p.Y)}", out said), said);
                Step();
            }
            Step();
            Assert.True(Xdotool("mouseup 1", out said), said);
            Step(2);
        }
    }

    RaylibWindow window = null!;
    WindowHands hands = null!;
    string? shots;
    int shot;

    static GameObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = GameObject.Find(parts[0]) ?? throw new Xunit.Sdk.XunitException($"nothing at {parts[0]}");
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])?.GameObject ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    }

    static MenuSystem? MenuOrNone => GameObject.Find(MenuSystem.CanvasName)?.GetComponent<MenuSystem>()
                                     ?? GameObject.Find("KitchenCanvas/MenuCanvas")?.GetComponent<MenuSystem>();

    static MenuSystem Menu => MenuOrNone ?? throw new Xunit.Sdk.XunitException("no menu");

    static string Current => MenuOrNone?.CurrentScreen?.Name ?? "";

    void Until(Func<bool> condition, float seconds, string what)
    {
        var end = GameTime.RealElapsed + seconds;
        // What a scene still waking shows is not on the screen yet: the player acts once it is live.
        while (SceneManager.IsGoingLive || !condition())
        {
            if (GameTime.RealElapsed >= end) throw new Xunit.Sdk.XunitException($"{what} (in {SceneManager.ActiveScene.Name}, on {Current})");
            hands.Step();
        }
    }

    void Settle() => Until(() => MenuOrNone is not { menuChangeLock: true }, 10f, "the menus kept changing");

    void Tap(string path) => Tap(Find(path));

    void Tap(GameObject g)
    {
        Until(() => g.ActiveInHierarchy, 5f, g.Name + " never showed");
        Settle();
        var point = HeadlessHost.ScreenPointOf(g);
        // A player taps what they see on top: an advertisement that came up over the button is closed first
        // (on a loaded machine it can open over a popup), anything else over it (a fade) is waited out.
        var end = GameTime.RealElapsed + 10f;
        while (Tavrin.Platform.UI.UiRaycaster.RaycastTop(point) is not { } top || !top.GameObject.Transform.IsChildOf(g.Transform))
        {
            if (Tavrin.UI.AdScreen.Instance is { IsCardShowing: true } ad && !g.Transform.IsChildOf(ad.Transform)) CloseTheAd();
            if (GameTime.RealElapsed >= end)
                throw new Xunit.Sdk.XunitException($"{g.Name} is covered by {Tavrin.Platform.UI.UiRaycaster.RaycastTop(point)?.GameObject.Transform.Path ?? "nothing"}");
            hands.Step();
        }
        hands.Click(point);
    }

    void OnScreen(string screen)
    {
        Until(() => Current == screen && MenuOrNone is { menuChangeLock: false }, 8f, screen + " did not open");
        Shot(screen);
    }

    void Shot(string name)
    {
        if (shots == null) return;
        hands.Step(2);
        window.SaveScreenshot(Path.Combine(shots, $"{++shot:D2}-{name}.png"));
    }

    // The tour's own pictures in the frame the window last drew.
    bool TourDrawn() => window.LastFrame.Commands.Any(c => c.Sprite is "icons/pointer" or "TutorTapMark" or "tour/hole");

    static bool Masked => GameObject.Find("MenuCanvas/FocusMask") is { ActiveInHierarchy: true };

    /// <summary>Popups a new player may meet on the main menu (the daily bonus, a campaign) are closed as a player would.</summary>
    void CloseWhatComesUp()
    {
        Settle();
        for (int i = 0; i < 4 && Menu.CurrentScreen is PopUpMenu popup; i++)
        {
            var close = popup.GetComponentsInChildren<Tavrin.Platform.UI.Button>()
                .FirstOrDefault(b => b.GameObject.Name is "CloseButton" or "NoButton" or "OkButton" or "LaterButton");
            Assert.True(close != null, "no way to close " + popup.Name);
            output.WriteLine("closed " + popup.Name);
            Shot(popup.Name);
            Tap(close!.GameObject);
            Until(() => Current != popup.Name && MenuOrNone is { menuChangeLock: false }, 10f,
                $"{popup.Name} did not close (history {string.Join(" > ", Menu.History.Select(h => h.Name))}, lock {Menu.menuChangeLock})");
        }
    }

    /// <summary>An advertisement card over the screen is closed once it lets the player close it.</summary>
    void CloseTheAd()
    {
        Tavrin.Platform.UI.Button? close = null;
        var end = GameTime.RealElapsed + 2;
        while (GameTime.RealElapsed < end && close == null)
        {
            close = Tavrin.UI.AdScreen.Instance?.GetComponentsInChildren<Tavrin.Platform.UI.Button>(true)
                .FirstOrDefault(b => b.GameObject.Name == "CloseButton" && b.Transform.Parent!.GameObject.ActiveInHierarchy);
            hands.Step();
        }
        if (close == null) return;
        output.WriteLine("an ad came up");
        Until(() => close.GameObject.ActiveInHierarchy && close.Interactable, 10f, "the ad could not be closed");
        Tap(close.GameObject);
        Until(() => !close.GameObject.ActiveInHierarchy, 5f, "the ad stayed");
    }

    /// <summary>Opens a screen of the main menu with its button and leaves it with its own back or close button.</summary>
    void OpenAndLeave(string button, string screen, string leave)
    {
        Tap(button);
        OnScreen(screen);
        Assert.False(Masked, screen + " is under the tour's mask");
        Tap(leave);
        Until(() => Current == MenuSystem.MapsMenu && MenuOrNone is { menuChangeLock: false }, 5f, "did not come back from " + screen);
    }

    [Fact]
    public void AFreshInstallationPlayedAsANewPlayer_ThroughTheFirstLevelTheMenuTourAndItsScreens_ToTheSecondLevel()
    {
        Tavrin.Platform.Engine.Reset();
        using var folder = new TempFolder();
        var root = UserData.Root;
        UserData.Root = folder.Path;
        Prefs.Use(new SqlitePreferencesStore(folder.File("prefs.db")));
        var size = (Environment.GetEnvironmentVariable("TAVRIN_ROAD_WINDOW") ?? "1280x720").Split('x').Select(int.Parse).ToArray();
        var opened = RaylibWindow.TryOpen(size[0], size[1], "Tavrin new player");
        if (opened == null)
        {
            Assert.True(!DisplayRequired, "no display, yet one was required");
            output.WriteLine("No display can be opened; the new player's road test did not run");
            Prefs.Reset();
            UserData.Root = root;
            return;
        }
        window = opened;
        hands = new WindowHands(window);
        shots = Environment.GetEnvironmentVariable("TAVRIN_ROAD_SHOTS") is { Length: > 0 } s ? Directory.CreateDirectory(s).FullName : null;
        try
        {
            if (!Xdotool("version", out _))
            {
                Assert.True(!DisplayRequired, "xdotool is needed where a display is required");
                output.WriteLine("xdotool is not installed; the new player's road test did not run");
                return;
            }
            DesktopBoot.ConfigureEngine(window);
            GameBoot.UseOnline(Tavrin.Platform.Online.OnlineServices.Backend);
            GameBoot.Start();
            Play();
        }
        finally
        {
            window.Dispose();
            DesktopBoot.Shutdown();
            UserData.Root = root;
            Tavrin.Platform.Engine.Reset();
        }
    }

    void Play()
    {
        // The terms, then the guest start.
        Until(() => GameObject.Find("GateCanvas/TermsPopUp/Window/AcceptButton") is { ActiveInHierarchy: true }, 20f, "no terms to accept");
        Shot("terms");
        Tap("GateCanvas/TermsPopUp/Window/AcceptButton");
        Until(() => SaveManager.GetTermsApprove(), 5f, "the terms were not taken");
        // The sign-in choice: as a guest.
        var guest = GameObject.Find("GateCanvas")!.GetComponentsInChildren<Tavrin.Platform.UI.Button>().First(b => b.GameObject.Name == "GuestButton").GameObject;
        Until(() => guest.ActiveInHierarchy, 10f, "no sign-in choice");
        Shot("sign-in");
        Tap(guest);
        Until(() => SaveManager.GetLoginType() is ["Guest"], 10f, "no guest start");

        // The intro story, watched until its skip comes, then skipped.
        Until(() => SceneManager.ActiveScene.Name == "Story", 20f, "no story");
        var skip = Find("StoryCanvas/Manager/SkipButton");
        Until(() => skip.ActiveInHierarchy, 20f, "the story offered no skip");
        Shot("story");
        Tap(skip);

        // The first level, straight away, through its lessons and on to its end.
        Until(() => SceneManager.ActiveScene.Name == "Map01" && GameTutorialManager.IsTutorialActive && MenuOrNone is { menuChangeLock: false }, 20f, "the first level did not start its lesson");
        Shot("lesson");
        var lesson = new TutorialPlayer(hands, 1f / 60f).PlayToTheEnd(step =>
        {
            if (step is WelcomeState or DragItemState) Shot("step-" + step.GetType().Name);
        });
        output.WriteLine("lesson: " + string.Join(" · ", lesson));
        Assert.False(GameTutorialManager.IsTutorialActive);
        var c = GamePlayController.Instance!;
        new Map01Player(hands).PlayLevel();
        Assert.True(c.IsGameFinished);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Until(() => Current is MenuSystem.RestartMenu or MenuSystem.LevelUpPopupMenu && MenuOrNone is { menuChangeLock: false }, 10f, "no end screen");
        if (Current == MenuSystem.LevelUpPopupMenu) Shot("level-up");
        if (Current == MenuSystem.LevelUpPopupMenu) Tap(Level + "LevelUpPopupMenu/Window/ContinueButton");
        OnScreen(MenuSystem.RestartMenu);
        Until(() => Find(Level + "RestartMenu").GetComponent<RestartMenu>()!.IsReady, 8f, "the end screen did not count up");
        Shot("level-1-result");
        Tap(Level + "RestartMenu/RestartWindow/VerticalContainer/Buttons/MainMenuButton");

        // The main menu and its tour.
        Until(() => SceneManager.ActiveScene.Name == "MainMenu" && MenuOrNone is { IsInitialized: true }, 20f, "no main menu");
        CloseWhatComesUp();
        Until(() => Masked, 5f, "no tour");
        Shot("tour-map");
        Tap(MapButton);
        OnScreen("MapInfoPopup");
        Assert.False(Masked);
        // Interiors during the tour: it works, and leaving it brings the tour back on the Shop.
        Tap("MenuCanvas/MapInfoPopup/InfoPopup/InteriorsButton");
        OnScreen("UpgradeMenuInterior");
        hands.StepSeconds(0.5f);
        Assert.False(Masked);
        Assert.False(TourDrawn());
        Tap("MenuCanvas/UpgradeMenuInterior/BackButton");
        Until(() => Current == MenuSystem.MapsMenu && Masked, 5f, "the tour did not come back after Interiors");
        Shot("tour-shop");
        Tap(Maps + "ShopButton");
        OnScreen("InAppMenu");
        Tap("MenuCanvas/InAppMenu/Window/CloseButton");
        Until(() => Current == MenuSystem.MapsMenu && Masked, 5f, "the tour did not go on to Settings");
        Shot("tour-settings");
        Tap(Maps + "SettingsButton");
        OnScreen("SettingsMenu");
        Assert.True(SaveManager.GetTutorialDone());
        hands.StepSeconds(0.5f);
        Assert.False(TourDrawn());
        Tap("MenuCanvas/SettingsPopup/SettingsMenu/SettingsWindow/CloseButton");
        Until(() => Current == MenuSystem.MapsMenu && MenuOrNone is { menuChangeLock: false }, 5f, "Settings did not close");

        // After the tour every screen opens and leaves, and nothing of the tour is drawn.
        Tap(MapButton);
        OnScreen("MapInfoPopup");
        Tap("MenuCanvas/MapInfoPopup/InfoPopup/InteriorsButton");
        OnScreen("UpgradeMenuInterior");
        Tap("MenuCanvas/UpgradeMenuInterior/BackButton");
        Until(() => Current == MenuSystem.MapsMenu && MenuOrNone is { menuChangeLock: false }, 5f, "did not come back from Interiors");
        OpenAndLeave(Maps + "GoalsButton", "GeneralAndMission", "MenuCanvas/GeneralAndMission/CloseButton");
        // The wheel: one spin with the first level's coins; its prize shows before its buttons come back.
        Tap(Maps + "FortuneWheelButton");
        OnScreen("FortuneWheelMenu");
        var spin = Find("MenuCanvas/FortuneWheelMenu/Panel/SpinButton").GetComponent<Tavrin.Platform.UI.Button>()!;
        var prize = Find("MenuCanvas/FortuneWheelMenu/Prize");
        if (SaveManager.GetCoinCount() >= 500)
        {
            Tap(spin.GameObject);
            Until(() => prize.ActiveInHierarchy, 8f, "the wheel showed no prize");
            Assert.False(spin.Interactable);
            Shot("wheel-prize");
            Until(() => spin.Interactable, 4f, "the wheel's buttons did not come back");
            Assert.True(prize.ActiveInHierarchy);
        }
        Tap("MenuCanvas/FortuneWheelMenu/BackButton");
        Until(() => Current == MenuSystem.MapsMenu && MenuOrNone is { menuChangeLock: false }, 5f, "did not come back from the wheel");
        OpenAndLeave(Maps + "ShopButton", "InAppMenu", "MenuCanvas/InAppMenu/Window/CloseButton");
        OpenAndLeave(Maps + "WatchVideoButton", "WatchVideoMenu", "MenuCanvas/WatchVideoMenu/BackButton");
        OpenAndLeave(Maps + "ProfileButton", "ProfileInviteAndGift", "MenuCanvas/ProfileInviteAndGift/BackButton");
        OpenAndLeave(Maps + "SettingsButton", "SettingsMenu", "MenuCanvas/SettingsPopup/SettingsMenu/SettingsWindow/CloseButton");
        OpenAndLeave(Maps + "MiniGameButton", "MiniGameMenu", "MenuCanvas/MiniGameMenu/BackButton");
        Assert.False(TourDrawn());

        // The second level, from the restaurant's popup.
        Tap(MapButton);
        OnScreen("MapInfoPopup");
        Tap("MenuCanvas/MapInfoPopup/InfoPopup/StartButton");
        Until(() => SceneManager.ActiveScene.Name == "Map01" && Current == MenuSystem.LevelMenu && MenuOrNone is { menuChangeLock: false }, 20f, "the level list did not open");
        Shot("level-list");
        CloseTheAd();
        Tap(Level + "MainMenu(LevelMenu)/PlayButton");
        Until(() => GamePlayController.Instance is { IsGameFinished: false, LastPlayedLevelID: 1 } && Current == MenuSystem.GameMenu && MenuOrNone is { menuChangeLock: false }, 10f, "the second level did not start");
        c = GamePlayController.Instance!;
        Assert.Equal(1, c.LastPlayedLevelID);
        Shot("level-2");
        new Map01Player(hands).PlayLevel();
        Assert.True(c.IsGameFinished);
        Assert.Equal(c.TotalCustomers, c.CustomersServed);
        Until(() => Current is MenuSystem.RestartMenu or MenuSystem.LevelUpPopupMenu && MenuOrNone is { menuChangeLock: false }, 10f, "no end screen after the second level");
        if (Current == MenuSystem.LevelUpPopupMenu)
        {
            Shot("level-up");
            Tap(Level + "LevelUpPopupMenu/Window/ContinueButton");
        }
        OnScreen(MenuSystem.RestartMenu);
        Until(() => Find(Level + "RestartMenu").GetComponent<RestartMenu>()!.IsReady, 8f, "the second end screen did not count up");
        Shot("level-2-result");
        Assert.True(SaveManager.GetLevelUnlockInfo("Map01")!.LevelStars[1] > 0);
    }

    static bool Xdotool(string arguments, out string said) => WindowClickTests.Xdotool(arguments, out said);
}
