/*
 * Plays the Story scene in a headless host stepped at a fixed frame time, with a fresh instance,
 * and so a fresh scene, for each test. The constructor hooks the log, audio, analytics and scene
 * loading, so tests can assert on what was recorded as well as on what is shown. Layout tests read
 * rectangles from the loaded scene, playback tests step time and click, and text tests switch the
 * language and load the scene again. Dispose resets the static state that would otherwise carry
 * over into the next test.
 */
using Tavrin.Services;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.UI.Story;

/// <summary>The intro story played in the headless host, through the pointer.</summary>
public class StoryTests : IDisposable
{
    const float Frame = 0.02f;
    readonly List<string> events = new();
    readonly List<string> scenes = new();
    /// <summary>
    /// Holds log lines of level Warning and above; the playback tests require it to stay empty.
    /// </summary>
    readonly List<string> problems = new();
    readonly RecordingAudioEngine audio = new();
    readonly HeadlessHost host;

    public StoryTests()
    {
        // The reset comes before any hook is attached, and the hooks come before LoadScene, so
        // that the first scene load, first voice and any loading problem are already recorded.
        Statics.Reset();
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level >= LogLevel.Warning) lock (problems) problems.Add(line); });
        AudioMiddleware.Engine = audio;
        // An event becomes one string, event/item/value/image, such as
        // "Story_Event/On_Next/1/Image01", with "-" when no Image_ID was sent.
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, _, texts) =>
            events.Add($"{e}/{item}/{v}/{(texts != null && texts.TryGetValue("Image_ID", out var id) ? id : "-")}");
        ContentLoader.Install();
        // An empty object stands in for the real menu, so the story's ending can be seen as a
        // scene change without loading the menu.
        SceneManager.RegisterScene("MainMenu", () => new GameObject("MainMenuStandIn"));
        SceneManager.SceneLoaded += s => scenes.Add(s.Name);
        host = new HeadlessHost(1280, 720, Frame);
        Assert.True(host.LoadScene("Story"), string.Join("\n", problems));
    }

    public void Dispose()
    {
        Log.ResetSinks();
        // The language is static, and several tests change it.
        Tavrin.Platform.Localization.CurrentLanguage = Tavrin.Platform.Localization.English;
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>
    /// Paths start below StoryCanvas. Transform.Find may answer null, which becomes a test failure
    /// naming the path.
    /// </summary>
    static GameObject Find(string path) =>
        GameObject.Find("StoryCanvas")!.Transform.Find(path)?.GameObject ?? throw new Xunit.Sdk.XunitException("nothing at " + path);

    /// <summary>
    /// Looked up on each use, so that after a reload it gives the new scene's teller and not a
    /// destroyed one.
    /// </summary>
    static StoryTeller Teller => Find("Teller").GetComponent<StoryTeller>()!;
    static bool Shown(string button) => Find("Manager/" + button).ActiveInHierarchy;

    /// <summary>Steps for the given seconds and answers whether the condition held on every frame.</summary>
    bool HoldsFor(Func<bool> condition, float seconds)
    {
        // The condition is tested before each step and once more after the last, so both ends of
        // the span count.
        for (float t = 0; t < seconds; t += Frame)
        {
            if (!condition()) return false;
            host.Step();
        }
        return condition();
    }

    /// <summary>
    /// Lists the narration events in the order they were posted, leaving out other sounds;
    /// ClearCalls on the recorder empties it too.
    /// </summary>
    List<string> Voices() => audio.CallsTo("PostEvent").Select(c => (string)c[0]!).Where(n => n.StartsWith("Intro_", StringComparison.Ordinal)).ToList();

    void Click(string button) => host.Click(HeadlessHost.ScreenPointOf(Find("Manager/" + button)));

    [Fact]
    public void EveryPaintedBoxIsDrawnNearTheSizeItIsPaintedAt()
    {
        // A rounded box blown up from a small picture shows soft, egg-shaped ends: each is painted at its own size.
        var faults = new List<string>();
        foreach (var image in GameObject.FindObjectsOfType<Image>(includeInactive: true))
        {
            // Only sprites whose shape is "box" are measured; other images are passed over.
            if (image.Sprite is not { Shape.Kind: "box" } sprite || image.RectTransform is not { } r) continue;
            var size = r.Rect.Size;
            // These are the scales from painted to drawn size. A 100x40 sprite drawn at 140x40
            // gives 1.4 and 1: below the 1.5 limit, but above 1.25 times the smaller scale, so it
            // is a fault. Shrinking evenly is allowed.
            float wide = size.X / sprite.Width, tall = size.Y / sprite.Height;
            if (MathF.Max(wide, tall) > 1.5f || MathF.Max(wide, tall) > 1.25f * MathF.Min(wide, tall))
                faults.Add($"{image.GameObject.Name}: {sprite.Name} painted {sprite.Width}x{sprite.Height}, drawn {size.X:0}x{size.Y:0}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A box on screen from its corners: left, bottom, right, top.
    static IEnumerable<Transform> ChildrenOf(Transform t) => Enumerable.Range(0, t.ChildCount).Select(t.GetChild);

    static (float, float, float, float) Box(GameObject o)
    {
        // Corners 0 and 2 are opposite each other. Taking the minimum and maximum keeps left below
        // right and bottom below top even if the object is mirrored.
        var c = o.GetComponent<RectTransform>()!.GetWorldCorners();
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    [Fact]
    public void ThePicturesButtonsCoverNothingOfThePicture()
    {
        var faults = new List<string>();
        foreach (var card in ChildrenOf(Find("Teller").Transform))
        {
            // Inactive buttons are included, because most cards are not showing when the scene has
            // just loaded.
            var buttons = card.GameObject.GetComponentsInChildren<Button>(true).Select(b => b.GameObject).ToList();
            // A card needs both a button and a Picture to be compared.
            if (buttons.Count == 0 || card.Find("Picture") is not { } picture) continue;
            foreach (var button in buttons)
            foreach (var thing in ChildrenOf(picture))
            {
                var (l1, b1, r1, t1) = Box(button);
                var (l2, b2, r2, t2) = Box(thing.GameObject);
                // The comparisons are strict, so boxes that only share an edge do not count as
                // covering.
                if (l1 < r2 && l2 < r1 && b1 < t2 && b2 < t1) faults.Add($"{card.GameObject.Name}: {button.Name} covers {thing.GameObject.Name}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Two boxes overlap when they do so on both axes. With a right edge at 100 and a left edge at
    /// 100 they merely touch, and the answer is false.
    /// </summary>
    static bool Overlap((float l, float b, float r, float t) a, (float l, float b, float r, float t) c) =>
        a.l < c.r && c.l < a.r && a.b < c.t && c.b < a.t;

    [Fact]
    public void AtACounter_GuestsStandBehindIt_AndTheirCoinsAreTheTopBarsLyingBesideThem()
    {
        // The expected sprite name is read from the menu's own template, so changing the coin
        // there makes this test demand the same change in the story.
        var topBar = Templates.Load("UI/TopMenuMainMenu")!.Transform.Find("ButtonHolder/CoinContainerButton/CoinIcon")!;
        string coin = topBar.GameObject.GetComponent<Image>()!.SpriteName!;
        var faults = new List<string>();
        int counters = 0;
        foreach (var card in ChildrenOf(Find("Teller").Transform))
        {
            if (card.Find("Picture") is not { } picture) continue;
            var things = ChildrenOf(picture).ToList();
            // The cook may stand in front of a kitchen's counter; the guests come to it from the other side.
            var bodies = things.Where(t => t.Find("Body") != null && t.GameObject.Name.StartsWith("Guest", StringComparison.Ordinal)).Select(t => (t.GameObject.Name, Box(t.Find("Body")!.GameObject))).ToList();
            foreach (var image in picture.GameObject.GetComponentsInChildren<Image>(true))
                if (image.SpriteName is { } s && (s.Contains("coin", StringComparison.OrdinalIgnoreCase) || s.Contains("money", StringComparison.OrdinalIgnoreCase)))
                {
                    // Any image named after coins or money must use the top bar's sprite, whether
                    // or not its card has a counter.
                    if (s != coin) faults.Add($"{card.GameObject.Name}/{image.GameObject.Name}: {s}, the top bar shows {coin}");
                    foreach (var (guest, body) in bodies)
                        if (Overlap(Box(image.GameObject), body)) faults.Add($"{card.GameObject.Name}/{image.GameObject.Name} lies over {guest}");
                }
            int counter = things.FindIndex(t => t.GameObject.Name == "Counter");
            if (counter < 0) continue;
            counters++;
            var top = Box(things[counter].GameObject);
            foreach (var (guest, body) in bodies)
            {
                // Later siblings are drawn over earlier ones, so a guest with a higher index than
                // the counter stands in front of it. That matters only where the two boxes meet.
                int at = things.FindIndex(t => t.GameObject.Name == guest);
                if (Overlap(body, top) && at > counter) faults.Add($"{card.GameObject.Name}: {guest} is drawn in front of the counter");
            }
        }
        // Without this the counter check would pass with nothing examined if the counters were
        // renamed or removed.
        Assert.True(counters >= 2, "the story has lost its counters");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void PlayedThrough_EachPictureSpeaks_ButtonsOnlyFromTheSecondPicture_EndsInTheMainMenu()
    {
        var teller = Teller;
        int pictures = teller.GetStoryNumber();
        Assert.Equal(6, pictures);
        Assert.Equal(new[] { "Intro_01" }, Voices());

        // The first picture: faded in, held, faded out; no way to skip it.
        Assert.True(HoldsFor(() => !Shown("SkipButton") && !Shown("NextButton"), 2f + 4f + 2f + 2f + 1.9f));
        // The index is zero-based: after 11.9 s the second picture is already current, though its
        // buttons are still hidden.
        Assert.Equal(1, teller.GetCurrentStoryIndex());
        Assert.True(host.StepUntil(() => Shown("SkipButton") && Shown("NextButton"), 0.3f), "the buttons did not come up on the second picture");

        // They go when the picture before the last one has faded out.
        host.WaitUntil(() => !Shown("SkipButton"), 4 * 8f);
        Assert.Equal(pictures - 1, teller.GetCurrentStoryIndex()); // in the frame the last picture comes up

        host.WaitUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 2f + 6f + 2f + 2f + 1f);
        Assert.Equal(Enumerable.Range(1, pictures).Select(i => $"Intro_{i:D2}"), Voices());
        // Running to the end by itself is also reported as On_Skip, once, with Image06.
        Assert.Equal(new[] { "Story_Event/On_Skip/1/Image06" }, events);
        Assert.Contains(audio.Calls, c => c.Method == "StopAll");
        Assert.Empty(problems);
    }

    [Fact]
    public void NextOnTheSecondPicture_BlacksOutSilencesAndGoesOnWithTheThird()
    {
        host.WaitUntil(() => Shown("NextButton"), 14f);
        var fader = Find("Fader").GetComponent<Image>()!;
        Click("NextButton");
        // The event is sent with the click itself, before the blackout has run.
        Assert.Equal(new[] { "Story_Event/On_Next/1/Image01" }, events);
        Assert.False(Shown("NextButton"));
        Assert.True(Shown("SkipButton"));

        host.StepSeconds(1f);
        // After one second the fader is about half opaque and the old picture is still current;
        // the change comes only once the blackout is further on.
        Assert.InRange(fader.Color.A, 0.4f, 0.6f);
        Assert.Equal(1, Teller.GetCurrentStoryIndex());
        // Clearing here means that the first call and the only voice seen below belong to the
        // change of picture.
        audio.ClearCalls();
        host.WaitUntil(() => Teller.GetCurrentStoryIndex() == 2, 1.2f);
        Assert.Equal("StopAll", audio.Calls[0].Method);
        Assert.Equal(new[] { "Intro_03" }, Voices());
        Assert.True(Find("Teller/TheOldDiner").ActiveSelf);
        Assert.False(Find("Teller/TheApron").ActiveSelf);
        // The next button comes back a fade's time later.
        host.WaitUntil(() => Shown("NextButton"), 2.1f);
        Assert.Empty(problems);
    }

    [Fact]
    public void Skip_EndsTheStoryIntoTheMainMenu_AndIsCountedOnce()
    {
        host.WaitUntil(() => Shown("SkipButton"), 14f);
        Click("SkipButton");
        Assert.False(Shown("SkipButton"));
        Assert.False(Shown("NextButton"));
        // The buttons vanish at once, but the scene stays for at least another second before the
        // menu loads.
        host.StepSeconds(1f);
        Assert.Equal("Story", SceneManager.ActiveScene.Name);
        host.WaitUntil(() => SceneManager.ActiveScene.Name == "MainMenu", 1.5f);
        Assert.Equal(new[] { "Story_Event/On_Skip/1/Image01" }, events);
        // Only the last two loads are compared: the story itself, then the menu.
        Assert.Equal(new[] { "Story", "MainMenu" }, scenes.Skip(scenes.Count - 2));
    }

    [Fact]
    public void Rewatch_OnTheLastPicture_PlaysTheStoryAgainFromTheStart()
    {
        host.WaitUntil(() => Shown("NextButton"), 14f);
        // Three clicks lead from index 1 to index 4. Each click hides the button, so waiting for
        // it to return tells that the next picture is ready.
        for (int i = 0; i < 3; i++)
        {
            Click("NextButton");
            host.WaitUntil(() => Shown("NextButton"), 4.5f);
        }
        Click("NextButton");
        // The fourth click leads to the last picture, where the test waits for index 5 instead of
        // for the next button.
        host.WaitUntil(() => Teller.GetCurrentStoryIndex() == 5, 2.5f);
        var rewatch = Find("Teller/FinestRestaurant/RewatchButton");
        Assert.True(host.StepUntil(() => rewatch.ActiveInHierarchy, 4f), "no rewatch button on the last picture");
        Assert.False(Shown("SkipButton"));

        // The active scene is called Story both before and after the reload, so only the count of
        // loads shows that it happened.
        int loads = scenes.Count;
        host.Click(HeadlessHost.ScreenPointOf(rewatch));
        host.WaitUntil(() => scenes.Count > loads, 2.5f);
        Assert.Equal("Story", SceneManager.ActiveScene.Name);
        // Two frames let the reloaded scene start before its index and buttons are read.
        host.Step(2);
        Assert.Equal(0, Teller.GetCurrentStoryIndex());
        Assert.True(Find("Teller/GrandmasKitchen").ActiveSelf);
        Assert.False(Shown("SkipButton"));
        Assert.DoesNotContain(events, e => e.Contains("On_Skip"));
    }

    static Text FirstText() => Find("Teller/GrandmasKitchen/TextPanel/Text").GetComponent<Text>()!;

    /// <summary>
    /// pauseAfter is the zero-based index of the last letter typed before the pause, and -1 means
    /// that no pause is expected. perLetter is in seconds, about 0.038 for English and 0.05 for
    /// Korean.
    /// </summary>
    [Theory]
    [InlineData("English", 19, 0.05f / 1.3f)]
    [InlineData("Korean", 18, 0.05f)]
    [InlineData("Japanese", -1, 0.05f / 1.3f)]
    public void TheFirstText_TypesAtItsSpeed_AndPausesWhereItsLanguageSays(string language, int pauseAfter, float perLetter)
    {
        Tavrin.Platform.Localization.CurrentLanguage = language;
        // The constructor has already loaded the scene in the earlier language, so it is loaded
        // again after the switch.
        Assert.True(host.LoadScene("Story"));
        var text = FirstText();
        var full = Tavrin.Platform.Localization.GetTerm("Story_Text_1");
        Assert.Equal(full, text.GetComponent<TextController>()!.storyString);

        // Index 19 means 20 letters are showing. Without a pause, 20 serves as the mark that
        // typing must pass.
        int letters = pauseAfter >= 0 ? pauseAfter + 1 : 20;
        // The extra 0.3 s is enough for several more letters, so an exact match at 20 shows that
        // typing really stopped. For Japanese it gives about 7 letters beyond the mark.
        host.StepSeconds(letters * perLetter + 0.3f);
        if (pauseAfter >= 0)
        {
            Assert.Equal(full[..letters], text.Value);
            host.StepSeconds(1.8f); // still within the 2.3 s pause
            Assert.Equal(full[..letters], text.Value);
            // Together with the earlier waits this passes the 2.3 s pause and leaves time for
            // about three letters.
            host.StepSeconds(0.5f + 3 * perLetter);
            Assert.True(text.Value.Length > letters);
        }
        else
        {
            Assert.True(text.Value.Length > letters, "typing stopped where no pause belongs");
        }
        // 0.06 s a letter is slower than either speed, and 2.5 s covers a further pause.
        host.StepSeconds(full.Length * 0.06f + 2.5f);
        Assert.Equal(full, text.Value);
    }

    [Fact]
    public void ARightToLeftLanguage_ShowsTheWholeTextAtOnce_AlignedRight()
    {
        Tavrin.Platform.Localization.CurrentLanguage = "Arabic";
        Assert.True(host.LoadScene("Story"));
        // A single frame is enough, since nothing is typed out in this language.
        host.Step();
        var text = FirstText();
        Assert.Equal(Tavrin.Platform.Localization.GetTerm("Story_Text_1"), text.Value);
        Assert.Equal(Tavrin.Platform.Rendering.TextAlign.UpperRight, text.Alignment);
    }

    /// <summary>Each language's translation must end a phrase where that language's typing pauses.</summary>
    [Fact]
    public void EveryLanguagesPauseFallsAtTheEndOfAPhrase()
    {
        foreach (var (language, (first, second)) in TextController.PausePoints)
        {
            Tavrin.Platform.Localization.CurrentLanguage = language;
            foreach (var (term, at) in new[] { ("Story_Text_1", first), ("Story_Text_2", second) })
            {
                var s = Tavrin.Platform.Localization.GetTerm(term);
                // Text must remain after the pause; this also keeps the slice below within the
                // string.
                Assert.True(s.Length > at + 1, $"{language} {term} is shorter than its pause");
                // The slice includes the letter at the pause index, and trailing spaces are
                // dropped. "Once, " with index 5 becomes "Once,", which ends in a comma and
                // passes.
                var before = s[..(at + 1)].TrimEnd();
                Assert.True(",.!?:;".Contains(before[^1]), $"{language} {term} pauses mid-phrase: \"{before}\"");
            }
        }
    }
}
