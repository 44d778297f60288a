/*
 * Checks buttons, toggles, toggle groups and the countdown by their outward effects: sounds
 * posted, marks shown, values saved, events raised and text written. The click tests go through a
 * headless host and a recording audio engine, the toggle groups are driven by direct calls, and
 * the countdown reads a replaceable clock. Each test class resets the static engine in its
 * constructor, and the group tests also clear Prefs, where selections are kept under the group's
 * name. The countdown tests move two kinds of time: the clock says how much is left, and engine
 * steps let the timer look at it.
 */
using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;
using static Tavrin.Tests.Platform.UI.UiScene;

namespace Tavrin.Tests.Services.Widgets;

/// <summary>A game button that does its own work after the base click.</summary>
public class CountingButton : ButtonType
{
    public int clicks;
    public override void OnButtonClick()
    {
        // The base call brings the click sound; counting beside it lets a test compare sounds with
        // handled clicks.
        base.OnButtonClick();
        clicks++;
    }
}

public class ClickSoundTests
{
    readonly RecordingAudioEngine audio = new();
    readonly HeadlessHost host;
    readonly Canvas canvas;

    public ClickSoundTests()
    {
        Tavrin.Platform.Engine.Reset();
        AudioMiddleware.Engine = audio;
        host = new HeadlessHost(1280, 720);
        new GameObject("SoundManager").AddComponent<SoundManagerWwise>();
        canvas = Canvas("MenuCanvas");
    }

    /// <summary>
    /// Recounted from the recorded calls on every read and never cleared, so the checks compare
    /// running totals within a test.
    /// </summary>
    int Clicks => audio.CallsTo("PostEvent").Count(c => (string)c[0]! == "UI_Button_Click");

    [Fact]
    public void EveryClickOfAGameButtonPostsTheClickSoundOnce()
    {
        var image = Image("Play", canvas, Vector2.Zero, new Vector2(200, 80));
        image.AddComponent<Button>();
        var button = image.AddComponent<CountingButton>();
        host.Step();

        var at = HeadlessHost.ScreenPointOf(image.GameObject);
        host.Click(at);
        Assert.Equal((1, 1), (Clicks, button.clicks));
        host.Click(at);
        Assert.Equal((2, 2), (Clicks, button.clicks));

        host.Drag(at, at + new Vector2(200, 0)); // dragged off: no click
        host.Click(new Vector2(10, 10));         // beside it
        Assert.Equal(2, Clicks);

        // The button field is filled by the component itself, not by the test. Once the button is
        // not interactable, a click that lands on it must stay silent.
        button.button!.Interactable = false;
        host.Click(at);
        Assert.Equal(2, Clicks);
    }

    [Fact]
    public void ButtonAddedAfterTheBaseIsStillHeard_AndATabToggleClicksOnceAChange()
    {
        var late = Image("Late", canvas, new Vector2(-300, 0), new Vector2(100, 100));
        // ButtonType goes on before its Button here, while the tab has its Toggle first, so
        // connecting must not depend on the Button already being there.
        late.AddComponent<ButtonType>();
        late.AddComponent<Button>();
        var tab = Image("Tab", canvas, new Vector2(300, 0), new Vector2(100, 100));
        var toggle = tab.AddComponent<Toggle>();
        tab.AddComponent<ToggleType>();
        host.Step();

        host.Click(HeadlessHost.ScreenPointOf(late.GameObject));
        Assert.Equal(1, Clicks);
        host.Click(HeadlessHost.ScreenPointOf(tab.GameObject));
        Assert.True(toggle.IsOn);
        Assert.Equal(2, Clicks);
        toggle.IsOn = true; // no change, no sound
        Assert.Equal(2, Clicks);
    }
}

public class ToggleGroupTests
{
    public ToggleGroupTests()
    {
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
    }

    /// <summary>
    /// Builds the group without initialising it, so a caller can write a saved value and subscribe
    /// before calling InitializeTheToggleGroup.
    /// </summary>
    static TavrinToggleGroup Group(string name, int tiles, bool imageOnMeansOn, bool saveEach)
    {
        var g = new GameObject(name, isUi: true);
        for (var i = 0; i < tiles; i++)
        {
            var tile = new GameObject($"Tile{i}", isUi: true);
            tile.Transform.SetParent(g.Transform, false);
            foreach (var child in new[] { TavrinToggle.OnOffName, TavrinToggle.SelectionIconName })
                new GameObject(child, isUi: true).Transform.SetParent(tile.Transform, false);
            tile.AddComponent<TavrinToggle>();
        }
        var group = g.AddComponent<TavrinToggleGroup>();
        group.isImageOnMeansOn = imageOnMeansOn;
        group.isStartFromTheLastClicked = saveEach;
        return group;
    }

    /// <summary>
    /// Gives one letter per tile in list order, O when isToggleOn() is true and s otherwise. With
    /// the first of three selected this reads "Oss", or "sOO" when isImageOnMeansOn turns the marks
    /// round.
    /// </summary>
    static string Marks(TavrinToggleGroup g) => string.Concat(g.toggleList.Select(t => t.isToggleOn() ? "O" : "s"));

    /// <summary>
    /// In the "1,5" row index 5 fits no tile: every mark becomes s, but the save stays at 1 and
    /// nothing more is raised. A single tile holds 0 or 1 and each step flips it, so a saved 1 with
    /// steps "0,0" goes 1, 0, 1 and raises "1,0,1".
    /// </summary>
    [Theory]
    // tiles, isImageOnMeansOn, save each, saved before, steps ("select n"), marks, saved after, raised
    [InlineData(3, false, true, null, "", "Oss", 0, "0")]
    [InlineData(3, true, true, null, "", "sOO", 0, "0")]
    [InlineData(3, false, true, 2, "", "ssO", 2, "2")]
    [InlineData(3, false, true, null, "1", "sOs", 1, "0,1")]
    [InlineData(3, false, false, null, "1", "sOs", null, "0,1")]
    [InlineData(3, false, true, null, "1,5", "sss", 1, "0,1")]
    // a single tile is an on/off switch
    [InlineData(1, false, true, null, "", "s", 0, "0")]
    [InlineData(1, false, true, null, "0", "O", 1, "0,1")]
    [InlineData(1, true, true, null, "0", "s", 1, "0,1")]
    [InlineData(1, true, true, 1, "0,0", "s", 1, "1,0,1")]
    public void SelectionIsShownSavedUnderTheGroupNameAndRaised(int tiles, bool imageOn, bool saveEach, int? savedBefore, string steps, string marks, int? savedAfter, string raised)
    {
        if (savedBefore is { } s) SaveManager.SetToggleSetting("Tabs", s);
        var group = Group("Tabs", tiles, imageOn, saveEach);
        var seen = new List<int>();
        // Subscribing comes before initialising because that call already raises the starting
        // selection, the first number in each raised column.
        group.OnToggleOnOff += seen.Add;
        group.InitializeTheToggleGroup();
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries)) group.ChangeToggleSetting(int.Parse(step));

        Assert.Equal(marks, Marks(group));
        // HasKey tells a group that saved nothing, expected as null, from one that saved 0.
        Assert.Equal(savedAfter, Prefs.HasKey("Tabs") ? SaveManager.GetToggleSetting("Tabs") : null);
        Assert.Equal(raised, string.Join(",", seen));
    }

    [Fact]
    public void GroupsOfOneNameShareTheirSelection()
    {
        var first = Group("Shop", 3, false, true);
        first.InitializeTheToggleGroup();
        first.ChangeToggleSetting(2);
        // These are separate objects; only the name "Shop", the key of the saved value, links
        // them. Saving has to be on for the second to start at 2.
        var second = Group("Shop", 3, false, true);
        second.InitializeTheToggleGroup();
        Assert.Equal(2, second.CurrentToggleIndex);
    }

    [Fact]
    public void ATileThatCannotBeUsedIsFadedWhite_ItsOwnImageKept()
    {
        var tile = new GameObject("Tile", isUi: true);
        var own = tile.AddComponent<Image>();
        own.Color = Color.Red;
        var button = tile.AddComponent<Button>();
        var icon = new GameObject("Icon", isUi: true);
        icon.Transform.SetParent(tile.Transform, false);
        var inner = icon.AddComponent<Image>();
        // The icon is inactive when the fade is applied, so the toggle has to reach hidden
        // children too, or the icon would later appear unfaded.
        icon.SetActive(false);
        var label = new GameObject("Label", isUi: true);
        label.Transform.SetParent(tile.Transform, false);
        var text = label.AddComponent<Text>();
        var toggle = tile.AddComponent<TavrinToggle>();

        toggle.ChangeInteractable(false);
        Assert.False(button.Interactable);
        Assert.Equal(Color.Red, own.Color);
        Assert.Equal(new Color(1, 1, 1, 0.2f), inner.Color);
        Assert.Equal(new Color(1, 1, 1, 0.2f), text.Color);
    }
}

public class CountDownTimerTests
{
    DateTime now = new(2026, 3, 1, 12, 0, 0);
    readonly CountDownTimer timer;
    readonly Text text;

    public CountDownTimerTests()
    {
        Tavrin.Platform.Engine.Reset();
        // The lambda reads the field on each call, so a test moves the timer's clock just by
        // assigning now. Clock is static, so each test installs its own.
        CountDownTimer.Clock = () => now;
        var g = new GameObject("Timer", isUi: true);
        // Kept inactive so that a test can set the end date and callbacks first; activating the
        // object starts the count.
        g.SetActive(false);
        var label = new GameObject("TimerText", isUi: true);
        label.Transform.SetParent(g.Transform, false);
        text = label.AddComponent<Text>();
        timer = g.AddComponent<CountDownTimer>();
        timer.timerText = text;
    }

    /// <summary>
    /// Moves the clock and the engine by the same second, 10 × 0.1 s. The clock goes first so that
    /// a tick during those steps sees the new time.
    /// </summary>
    void Second()
    {
        now = now.AddSeconds(1);
        Tavrin.Platform.Engine.Run(10, 0.1f);
    }

    /// <summary>
    /// From 86400 seconds up only whole days are shown, rounded down, so 26 hours read as 1. Below
    /// that a part second rounds up: 0.4 s shows 00:00:01, not zero.
    /// </summary>
    [Theory]
    [InlineData(26 * 3600 + 0.0, "1 Days Left")]
    [InlineData(86400.0, "1 Days Left")]
    [InlineData(86399.0, "23:59:59")]
    [InlineData(59 * 60 + 5.0, "00:59:05")]
    [InlineData(0.4, "00:00:01")]
    public void TextShowsDaysOrHoursMinutesSeconds(double secondsLeft, string expected) =>
        Assert.Equal(expected, CountDownTimer.Format(TimeSpan.FromSeconds(secondsLeft)));

    /// <summary>
    /// Negative input reads as 0 s. Under an hour seconds are kept, so 150 gives 2 min 30 s. From
    /// an hour up they round up to a full minute: 5401 s is 90 min 1 s, shown as 1 h 31 min, and
    /// 7199 s becomes 2 h.
    /// </summary>
    [Theory]
    [InlineData(-5, "0 s")]
    [InlineData(45, "45 s")]
    [InlineData(60, "1 min")]
    [InlineData(150, "2 min 30 s")]
    [InlineData(1800, "30 min")]
    [InlineData(3600, "1 h")]
    [InlineData(5400, "1 h 30 min")]
    [InlineData(5401, "1 h 31 min")]
    [InlineData(7199, "2 h")]
    public void ADurationReadsAsAPlayerSaysIt(int seconds, string expected) =>
        Assert.Equal(expected, CountDownTimer.Duration(seconds));

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        // The rows come from the shipped table, so a language added there is tested without a
        // change here.
        foreach (var language in Tavrin.Tests.Platform.Localization.ShippedTerms.Table.Languages) data.Add(language.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageWritesItsOwnUnits(string language)
    {
        Localization.CurrentLanguage = language;
        try
        {
            // Each number picks a different unit form, in order: seconds, minutes with seconds,
            // minutes, hours, hours with minutes.
            var shown = new[] { 45, 150, 1800, 3600, 5400 }.Select(CountDownTimer.Duration).ToList();
            // A brace left in the text would mean a placeholder that was never filled in.
            Assert.All(shown, s => Assert.DoesNotContain("{", s));
            Assert.Equal(shown.Count, shown.Distinct().Count());
            Assert.Contains("30", shown[2]);
            Assert.Contains("30", shown[4]);
            // Its own words, not English ones borrowed for a missing row.
            foreach (var unit in new[] { "Seconds", "Minutes", "MinutesSeconds", "Hours", "HoursMinutes" })
                Assert.True(Tavrin.Tests.Platform.Localization.ShippedTerms.Table.TryGet(language, "Duration_" + unit, out _), $"{language} has no Duration_{unit}");
        }
        finally { Localization.CurrentLanguage = Localization.English; }
    }

    [Fact]
    public void CountsDownOnceASecondFromTheClock_AndFinishesOnceLeavingTheLastSecond()
    {
        var ticks = 0;
        var finished = 0;
        timer.SetEndDate(now.AddSeconds(3));
        timer.AddOnCountDownTickAction(() => ticks++);
        timer.AddOnCountDownFinishAction(() => finished++);
        GameTime.Scale = 0f; // paused: the count goes on
        timer.GameObject.SetActive(true);
        Assert.Equal("00:00:03", text.Value);
        Second();
        Assert.Equal("00:00:02", text.Value);
        Second();
        Second();
        // A fourth second on a three-second timer: it must add no tick, no second finish and no
        // change of text.
        Second();
        Assert.Equal("00:00:01", text.Value);
        Assert.Equal(3, ticks);
        Assert.Equal(1, finished);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void ClockJumpsAreFollowed_AndAStartWhileRunningKeepsOneCount()
    {
        timer.SetEndDate(now.AddMinutes(59).AddSeconds(5));
        timer.GameObject.SetActive(true);
        timer.StartTimer();
        timer.StartTimer();
        // Activation has already started the count, so the two extra StartTimer calls must not
        // leave more routines running.
        Assert.Equal(1, Tavrin.Platform.Engine.RunningRoutines);
        // Time left is worked out from the clock, not by subtracting ticks: 59:05 less ten minutes
        // gives 49:05 at the next look.
        now = now.AddMinutes(10); // the player was away
        Tavrin.Platform.Engine.Run(10, 0.1f);
        Assert.Equal("00:49:05", text.Value);
        timer.StopTimer();
        Assert.False(text.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnEndInThePastFinishesAtOnce_AndNoTimeRetriesLater()
    {
        var finished = 0;
        timer.AddOnCountDownFinishAction(() => finished++);
        timer.SetEndDate(now.AddSeconds(-5));
        // With no time available the timer cannot tell that the end has passed, so activating it
        // must not raise finish.
        CountDownTimer.Clock = () => null;
        timer.GameObject.SetActive(true);
        Assert.Equal(0, finished);
        CountDownTimer.Clock = () => now;
        // The clock is back, but the timer looks again only after a wait: not within 29 s, yet by
        // 31 s, when it finishes at once.
        Tavrin.Platform.Engine.Run(29, 1f);
        Assert.Equal(0, finished);
        Tavrin.Platform.Engine.Run(2, 1f);
        Assert.Equal(1, finished);
    }
}
