using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.Tutorial;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Tweens;
using Tavrin.Tests.Road;

namespace Tavrin.Tests.Tutorial;

/// <summary>The main menu's tour for a player who has won the first level and is still in the first-run guidance, played through the pointer.</summary>
public class MenuTourTests : IDisposable
{
    readonly MenuRun run = new();
    readonly List<string> events = new();
    readonly List<string> properties = new();
    HeadlessHost host = null!;

    public void Dispose() => run.Dispose();

    void Boot(bool menuTourSwitch = true, bool firstLevelWon = true, bool tutorialDone = false)
    {
        run.Start();
        host = run.Host;
        CommerceServices.RemoteConfig = new LocalRemoteConfigSource(() =>
            $"{{\"{GeneralConfig.MenuTutorialKey("general")}\": \"{(menuTourSwitch ? "true" : "false")}\"}}");
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, nums, texts) =>
            events.Add(e + "/" + item + (texts != null && texts.TryGetValue("Button_Name", out var b) ? "/" + b : ""));
        AnalyticsBroadcaster.DelegateSetUserProperties += (texts, nums) => properties.AddRange(texts?.Select(p => p.Key + "=" + p.Value) ?? Array.Empty<string>());
        SaveManager.SetFirstOpen(true);
        for (int m = 2; m <= Tavrin.Progression.MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m); // every map's sale show seen
        TodaysBonus.Take(); // today's daily bonus taken: its popup stays shut
        SaveManager.SetVersion(AppInfo.Version);
        SaveManager.SetTutorialDone(tutorialDone);
        if (firstLevelWon) SaveManager.SaveMapInfo("Map01", "main", new MapInfo(40) { CompletedLevelCount = 1, TotalStarCount = 3 });
        run.Load();
        host.StepSeconds(1f);
    }

    static GameObject At(string path) => RoadFixture.Find(path);
    static FocusMaskManager Tour => FocusMaskManager.Instance!;
    static MenuSystem Menu => At(MenuSystem.CanvasName).GetComponent<MenuSystem>()!;
    static GameObject Mask => At("MenuCanvas/FocusMask");
    const string MapButton = "MenuCanvas/MapsMenu/WorldMap/Scroll View/Viewport/MapButtonsHolder/MapSlot01/MapButton01";

    void Click(GameObject target) => Click(HeadlessHost.ScreenPointOf(target));

    void Click(System.Numerics.Vector2 point)
    {
        host.Click(point);
        host.StepSeconds(0.8f);
    }

    [Fact]
    public void TheTourWalksThroughItsButtonsAsThePlayerUsesThem_AndItsEndClosesTheFirstRunGuidance()
    {
        Boot();
        Assert.Equal(new[] { "MapButton01", "ShopButton", "SettingsButton" }, Tour.newList1.Select(b => b.GameObject.Name));
        Assert.Equal(new[] { 0, 1, 2 }, Tour.newList1.Select(b => b.OrderNumber));

        // The first restaurant has the focus: the mask is up with its hole and the hand over the button.
        Assert.True(Mask.ActiveSelf);
        var button = At(MapButton);
        Assert.Equal(HeadlessHost.ScreenPointOf(button), HeadlessHost.ScreenPointOf(At("MenuCanvas/FocusMask/Hole")));
        Assert.True(At("MenuCanvas/TutorialPanel/Pointer").ActiveInHierarchy);
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("Tour_MapButton"), At("MenuCanvas/FocusMask/MenuTutor/Tutor/Bubble/Text").GetComponent<Text>()!.Value);
        Assert.Contains("Tutorial_Activated/MainMenu_00/MapButton01", events);

        // Taps beside the hole are held back.
        Click(At("MenuCanvas/MapsMenu/QuitButton"));
        Assert.Equal("MapsMenu", Menu.CurrentScreen!.Name);

        Click(button);
        Assert.Equal("MapInfoPopup", Menu.CurrentScreen!.Name);
        Assert.False(Mask.ActiveSelf);
        Assert.Equal(1, Tour.ButtonIndex);
        Assert.Equal(1, Prefs.GetInt(SaveManager.TutorialButtonIndexPrefix + "MainMenu"));

        Click(At("MenuCanvas/MapInfoPopup/InfoPopup/CloseButton"));
        Assert.Equal("MapsMenu", Menu.CurrentScreen!.Name);
        Assert.True(Mask.ActiveSelf);
        Assert.Equal(HeadlessHost.ScreenPointOf(At("MenuCanvas/MapsMenu/ShopButton")), HeadlessHost.ScreenPointOf(At("MenuCanvas/FocusMask/Hole")));
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("Tour_Shop"), At("MenuCanvas/FocusMask/MenuTutor/Tutor/Bubble/Text").GetComponent<Text>()!.Value);

        Click(At("MenuCanvas/MapsMenu/ShopButton"));
        Assert.Equal("InAppMenu", Menu.CurrentScreen!.Name);
        Click(At("MenuCanvas/InAppMenu/Window/CloseButton"));
        Assert.True(Mask.ActiveSelf);
        Assert.Contains("Tutorial_Activated/MainMenu_02/SettingsButton", events);
        Assert.DoesNotContain(events, e => e.StartsWith("Tutorial_Completed", StringComparison.Ordinal));

        Click(At("MenuCanvas/MapsMenu/SettingsButton"));
        Assert.False(Mask.ActiveSelf);
        Assert.Contains("Tutorial_Completed/MainMenu", events);
        // Once over, nothing of the tour stays drawn: not over Settings, nor over the screens after it.
        Assert.Empty(TourDrawn());
        Click(At("MenuCanvas/SettingsPopup/SettingsMenu/SettingsWindow/CloseButton"));
        Assert.Empty(TourDrawn());
        Click(At("MenuCanvas/MapsMenu/FortuneWheelButton"));
        Assert.Equal("FortuneWheelMenu", Menu.CurrentScreen!.Name);
        Assert.Empty(TourDrawn());
        Assert.Contains("Is_Tutorial_Completed=true", properties);
        Assert.True(SaveManager.GetTutorialDone());
        Assert.Equal(3, Prefs.GetInt(SaveManager.TutorialButtonIndexPrefix + "MainMenu"));

        // Past the guidance a new visit of the menu shows no tour and reports none.
        int before = events.Count(e => e.StartsWith("Tutorial_Activated", StringComparison.Ordinal));
        Assert.True(host.LoadScene("MainMenu"));
        host.StepSeconds(1f);
        Assert.False(Mask.ActiveSelf);
        Assert.Equal(before, events.Count(e => e.StartsWith("Tutorial_Activated", StringComparison.Ordinal)));
        Assert.Empty(run.Problems);
    }

    // The tour's own pictures: the dimming strips, the hole, the figure, the hand and its tap mark.
    List<Tavrin.Platform.Rendering.DrawCommand> TourDrawn() => host.BuildDrawList().Commands
        .Where(c => c.Sprite is "icons/pointer" or "TutorTapMark" or "tour/hole" or "TutorBubble" || IsStrip(c)).ToList();

    static bool IsStrip(Tavrin.Platform.Rendering.DrawCommand c) =>
        c.Sprite == null && c.Kind == Tavrin.Platform.Rendering.DrawKind.Sprite && c.Color.R == 0 && c.Color.G == 0 && c.Color.B == 0 && MathF.Abs(c.Color.A - 0xB8 / 255f) < 0.01f;

    void ToShopStep()
    {
        Click(At(MapButton));
        Click(At("MenuCanvas/MapInfoPopup/InfoPopup/CloseButton"));
        Assert.True(Mask.ActiveSelf);
        Assert.Equal(1, Tour.ButtonIndex);
    }

    /// <summary>Screens that can come over the focused Shop button, and the button that leaves each.</summary>
    public static TheoryData<string, string, bool> CoveringScreens => new()
    {
        { "UpgradeMenuInterior", "MenuCanvas/UpgradeMenuInterior/BackButton", false },
        { "UpgradeMenuInterior", "", true },
        { "FortuneWheelMenu", "MenuCanvas/FortuneWheelMenu/BackButton", false },
        { "FortuneWheelMenu", "", true },
        { "MiniGameMenu", "MenuCanvas/MiniGameMenu/BackButton", false },
        { "ProfileInviteAndGift", "MenuCanvas/ProfileInviteAndGift/BackButton", false },
        { "ProfileInviteAndGift", "", true },
        { "WatchVideoMenu", "MenuCanvas/WatchVideoMenu/BackButton", false },
        { "GeneralAndMission", "MenuCanvas/GeneralAndMission/CloseButton", false },
    };

    [Theory]
    [MemberData(nameof(CoveringScreens))]
    public void AScreenOverTheFocusedButtonTakesTheTourAway_WorksAsEver_AndTheTourComesBackAfter(string screen, string leave, bool escape)
    {
        Boot();
        if (screen == "UpgradeMenuInterior")
        {
            // The way a player gets there: the focused first restaurant's popup, then its Interiors (the Shop has the focus now).
            Click(At(MapButton));
            Click(At("MenuCanvas/MapInfoPopup/InfoPopup/InteriorsButton"));
        }
        else
        {
            ToShopStep();
            var target = Menu.GetScreen(screen)!;
            if (target is PopUpMenu popup) Menu.ShowPopUp(popup); else Menu.ShowScreen(target);
            host.StepSeconds(0.8f);
        }
        host.StepSeconds(1f); // the change over is done and the tour has had its say
        Assert.Equal(screen, Menu.CurrentScreen!.Name);
        Assert.False(Mask.ActiveSelf);
        Assert.False(At("MenuCanvas/TutorialPanel/Pointer").ActiveInHierarchy);
        Assert.Empty(TourDrawn());

        // The covering screen takes its taps and its back key.
        if (escape) host.TapKey(Key.Escape);
        else host.Click(HeadlessHost.ScreenPointOf(At(leave)));
        // The step comes back only once its button takes taps again.
        var shop = At("MenuCanvas/MapsMenu/ShopButton").GetComponent<Button>()!;
        for (int i = 0; i < 150 && !Mask.ActiveSelf; i++) host.Step();
        Assert.True(Mask.ActiveSelf);
        for (int i = 0; i < 40; i++, host.Step()) Assert.True(!Mask.ActiveSelf || shop.Interactable, "the tour shows while its button takes no taps");
        host.StepSeconds(0.5f);
        Assert.Equal("MapsMenu", Menu.CurrentScreen!.Name);

        // Back on the main menu the tour points at the Shop again.
        Assert.True(Mask.ActiveSelf);
        Assert.Equal(HeadlessHost.ScreenPointOf(At("MenuCanvas/MapsMenu/ShopButton")), HeadlessHost.ScreenPointOf(At("MenuCanvas/FocusMask/Hole")));
        Assert.True(At("MenuCanvas/TutorialPanel/Pointer").ActiveInHierarchy);
        Click(At("MenuCanvas/MapsMenu/ShopButton"));
        Assert.Equal("InAppMenu", Menu.CurrentScreen!.Name);
    }

    [Fact]
    public void AScreenThatComesOverTheButtonWithoutAMenuChangeStillTakesTheTourAway()
    {
        Boot();
        ToShopStep();
        // A cover of its own (not a menu screen), full screen above the menu.
        var cover = new GameObject("Cover", isUi: true);
        cover.Transform.SetParent(At("MenuCanvas").Transform);
        var rect = (RectTransform)cover.Transform;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero);
        cover.AddComponent<Image>();
        host.StepSeconds(0.3f);
        Assert.False(Mask.ActiveSelf);
        Assert.Empty(TourDrawn());
        cover.SetActive(false);
        host.StepSeconds(0.3f);
        Assert.True(Mask.ActiveSelf);
        Assert.NotEmpty(TourDrawn());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1000, 700)]
    [InlineData(1920, 600)]
    [InlineData(600, 1000)]
    public void TheMaskDimsEveryPointOutsideItsHole(int width, int height)
    {
        Boot();
        foreach (var step in new[] { 0, 1 })
        {
            if (step == 1) ToShopStep();
            host.SetScreenSize(width, height);
            host.StepSeconds(0.3f);
            var drawn = TourDrawn();
            var hole = drawn.Single(c => c.Sprite == "tour/hole");
            var strips = drawn.Where(IsStrip).ToList();
            static (float x0, float y0, float x1, float y1) Box(Tavrin.Platform.Rendering.DrawCommand c) =>
                (c.Position.X - c.Pivot.X * c.Size.X, c.Position.Y - c.Pivot.Y * c.Size.Y, c.Position.X + (1 - c.Pivot.X) * c.Size.X, c.Position.Y + (1 - c.Pivot.Y) * c.Size.Y);
            var h = Box(hole);
            int undimmed = 0;
            for (int i = 0; i <= 60; i++)
                for (int j = 0; j <= 60; j++)
                {
                    float x = width * i / 60f, y = height * j / 60f;
                    if (x >= h.x0 && x <= h.x1 && y >= h.y0 && y <= h.y1) continue; // the hole's own picture dims its corners
                    if (!strips.Any(c => Box(c) is var b && x >= b.x0 && x <= b.x1 && y >= b.y0 && y <= b.y1)) undimmed++;
                }
            Assert.True(undimmed == 0, $"{undimmed} points undimmed at {width}x{height}, step {step}");
            host.SetScreenSize(1280, 720);
            host.StepSeconds(0.3f);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 700)]
    public void TheTourFigureCoversNeitherTheFocusedButtonNorTheHand_AndStaysOnScreen(int width, int height)
    {
        Boot();
        host.SetScreenSize(width, height);
        foreach (var (step, button) in new[] { (0, MapButton), (1, "MenuCanvas/MapsMenu/ShopButton"), (2, "MenuCanvas/MapsMenu/SettingsButton") })
        {
            if (step == 1) ToShopStep();
            if (step == 2)
            {
                Click(At("MenuCanvas/MapsMenu/ShopButton"));
                Click(At("MenuCanvas/InAppMenu/Window/CloseButton"));
            }
            host.StepSeconds(0.5f);
            Assert.True(Mask.ActiveSelf);
            var visible = TutorPlacement.Visible(Canvas.Of(Mask));
            var figure = TutorPlacement.BoxOf(At("MenuCanvas/FocusMask/MenuTutor/Tutor"))!.Value;
            var hand = TutorPlacement.ScreenBox((RectTransform)At("MenuCanvas/TutorialPanel/Pointer").Transform)!.Value;
            Assert.True(TutorPlacement.Inside(figure, visible), $"step {step}: the figure leaves the screen");
            Assert.True(TutorPlacement.Inside(hand, visible), $"step {step}: the hand leaves the screen");
            Assert.Equal(0f, TutorPlacement.Overlap(figure, TutorPlacement.BoxOf(At(button))!.Value));
            Assert.Equal(0f, TutorPlacement.Overlap(figure, hand));
        }
    }

    [Fact]
    public void QuittingInTheMiddleReportsTheTourCancelledAtItsButton_APopupOverTheHoleTakesTheMaskAway()
    {
        Boot();
        Click(At(MapButton));
        Click(At("MenuCanvas/MapInfoPopup/InfoPopup/CloseButton"));
        Click(At("MenuCanvas/MapsMenu/ShopButton"));
        Click(At("MenuCanvas/InAppMenu/Window/CloseButton"));
        Assert.True(Mask.ActiveSelf);

        // A popup that opens by itself over the focused button (a daily bonus, say).
        Menu.ShowPopUp("QuitPopupMenu");
        host.StepSeconds(0.8f);
        Assert.False(Mask.ActiveSelf);

        Tavrin.Platform.Engine.Quit();
        Assert.Contains("Tutorial_Canceled/MainMenu_02", events);
    }

    [Theory]
    [InlineData(false, true, false)]  // the remote switch is off
    [InlineData(true, false, false)]  // a new player who has not won a level yet
    [InlineData(true, true, true)]    // the first-run guidance is over
    public void NoTourShows(bool menuTourSwitch, bool firstLevelWon, bool tutorialDone)
    {
        Boot(menuTourSwitch, firstLevelWon, tutorialDone);
        // What the first visit fetched is what the next one reads.
        Assert.True(host.LoadScene("MainMenu"));
        events.Clear();
        host.StepSeconds(1f);
        Assert.False(Mask.ActiveSelf);
        Assert.DoesNotContain(events, e => e.StartsWith("Tutorial_", StringComparison.Ordinal));
        Click(At("MenuCanvas/MapsMenu/QuitButton"));
        Assert.Equal("QuitPopupMenu", Menu.CurrentScreen!.Name);
        Assert.Equal(menuTourSwitch, ((IMenuTour)Tour).CanShow || !firstLevelWon || tutorialDone);
    }

    [Theory]
    [InlineData(true, true, true, true, 0, true)]
    [InlineData(true, true, false, true, 0, false)]   // the section's menu tour switch
    [InlineData(true, false, true, true, 0, false)]   // the section switched off
    [InlineData(false, true, true, true, 0, false)]   // no section at all
    [InlineData(true, true, true, false, 0, false)]   // the developer panel's mask option off
    [InlineData(true, true, true, true, 3, false)]    // the tour is over
    public void CanShowFollowsThePanelTheRemoteSwitchAndTheTourLength(bool section, bool enabled, bool menuTour, bool panelOption, int index, bool shown)
    {
        Statics.Reset();
        if (section) RemoteConfigContainer.Register(GeneralConfig.SectionKey, new GeneralConfig { Enabled = enabled, MenuTutorialEnabled = menuTour });
#if DEVELOPER_BUILD
        new GameObject("Panel").AddComponent<Cheater>().CheaterOptions.EnableFocusMask = panelOption;
#else
        if (!panelOption) return;
#endif
        var root = new GameObject("MenuCanvas");
        foreach (var (name, order, scene) in new[] { ("B", 5, "MainMenu"), ("A", 1, "MainMenu"), ("M", 3, "Map01"), ("C", 5, "MainMenu") })
        {
            var child = new GameObject(name);
            child.Transform.SetParent(root.Transform);
            var marker = child.AddComponent<FocusedButton>();
            (marker.OrderNumber, marker.sceneName) = (order, scene);
        }
        var manager = root.AddComponent<FocusMaskManager>();
        Tavrin.Platform.Engine.Run(1, 0.02f);
        Assert.Equal(new[] { "A", "B", "C" }, manager.newList1.Select(b => b.GameObject.Name)); // ties keep their order
        Assert.Equal(new[] { 0, 1, 2 }, manager.newList1.Select(b => b.OrderNumber));
        Assert.Equal(new[] { "M" }, manager.newList2.Select(b => b.GameObject.Name));
        manager.sceneName = "MainMenu";
        manager.SetTheButtonIndex(index);
        Assert.Equal(shown, manager.CanShow);
    }

    [Theory]
    [InlineData("MainMenu", "MainMenu")]
    [InlineData("Map01", "Map")]
    [InlineData("Map12", "Map")]
    [InlineData("Story", "Story")]
    public void EveryMapSceneHasTheOneMapTour(string scene, string tour) => Assert.Equal(tour, FocusMaskManager.TourName(scene));

    [Fact]
    public void AHaltButtonPutsTheShowingTourAway()
    {
        Statics.Reset();
        host = new HeadlessHost(1280, 720, 0.02f);
        var canvas = new GameObject("MenuCanvas", isUi: true);
        canvas.AddComponent<Canvas>();
        GameObject Child(string name, GameObject parent)
        {
            var g = new GameObject(name, isUi: true);
            g.Transform.SetParent(parent.Transform);
            ((RectTransform)g.Transform).SizeDelta = new System.Numerics.Vector2(200, 80);
            return g;
        }
        var mask = Child("FocusMask", canvas);
        var panel = Child("TutorialPanel", canvas);
        var halt = Child("Halt", canvas);
        halt.AddComponent<Image>();
        halt.AddComponent<Button>();
        halt.AddComponent<MenuTutorialHalt>();
        canvas.AddComponent<FocusMaskManager>();
        host.Step(2);
        mask.SetActive(true);
        panel.SetActive(true);

        host.Click(HeadlessHost.ScreenPointOf(halt));
        host.Step(2);
        Assert.False(mask.ActiveSelf);
        Assert.False(panel.ActiveSelf);
    }
}
