/*
 * Runs the start of the game on a headless host and checks which scene follows which, what is
 * asked of the player and what is saved. The constructor makes a fresh store and calls Launch,
 * which rebuilds everything else; calling Launch again inside a test gives a second start on the
 * same save. Tests then load a scene, step frames or use RunUntilScene, and compare the collected
 * scenes, events and problems. The last two theories check single decisions of GameLogo: sign-in
 * and the next scene.
 */
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Road;

/// <summary>The logo, the gate, the story and the first trip into the first map, on one save store across launches.</summary>
public class StartupSceneTests : IDisposable
{
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    /// <summary>
    /// These three lists belong to the test, not to a launch: Launch adds to them without emptying
    /// them, so a test that needs only the second start clears them itself.
    /// </summary>
    readonly List<string> problems = new();
    readonly List<string> events = new();
    readonly List<string> scenes = new();
    readonly SpyStore store;
    HeadlessHost host = null!;

    public StartupSceneTests()
    {
        // Runs before Launch, which leaves the preferences store alone; that is how saved values
        // reach a second launch.
        store = Statics.Reset();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Launch();
    }

    /// <summary>A new process on the same store: statics gone, the store kept.</summary>
    void Launch()
    {
        Tavrin.Platform.Engine.Reset();
        SaveManager.ResetForTests();
        CommonVariables.ResetForTests();
        CommonDataManager.ResetForTests();
        GameStateManager.ResetForTests();
        Cheater.ResetForTests();
        AnalyticsBroadcaster.ResetForTests();
        // The hooks below are attached after the resets. Handlers left from an earlier launch
        // would enter scenes twice, and the second-launch test compares that list exactly.
        Log.ClearSinks();
        Log.AddSink((level, line) => { if (level != LogLevel.Info) problems.Add(line); });
        AudioMiddleware.Engine = new RecordingAudioEngine();
        // An event is kept as name/item/value, for example Popup_Activated/TermsAndConditions/1.
        AnalyticsBroadcaster.DelegateLogCustomEvent += (e, item, v, _, _) => events.Add($"{e}/{item}/{v}");
        ContentLoader.Install();
        SceneManager.SceneLoaded += s => scenes.Add(s.Name);
        // The first map is authored elsewhere; a bare stand-in shows that the route reaches it.
        SceneManager.RegisterScene("Map01", () => new GameObject("Map01Root"));
        host = new HeadlessHost(1280, 720);
    }

    public void Dispose()
    {
        Log.ResetSinks();
        CultureInfo.CurrentCulture = culture;
        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
    }

    /// <summary>
    /// Steps frame by frame until the scene is active or the time is used up, then asserts. Called
    /// after a fixed wait it brackets a delay: 2.9 s without a change, then at most 0.3 s more,
    /// puts the change at about 3 s.
    /// </summary>
    void RunUntilScene(string name, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds && SceneManager.ActiveScene.Name != name; t += host.FrameDelta) host.Step();
        Assert.Equal(name, SceneManager.ActiveScene.Name);
    }

    // Finds inactive objects too, below the first name's root.
    static GameObject Find(string path)
    {
        // Only the first name goes through the global search; the rest is looked up below that
        // root. A missing part fails the test with its path rather than with a null reference
        // later.
        var parts = path.Split('/', 2);
        var root = GameObject.Find(parts[0]) ?? throw new Xunit.Sdk.XunitException($"nothing at {parts[0]}");
        if (parts.Length == 1) return root;
        return root.Transform.Find(parts[1])?.GameObject ?? throw new Xunit.Sdk.XunitException($"nothing at {path}");
    }

    [Fact]
    public void FirstLaunch_LogoFades_ConsentIsAskedOnce_ThenStoryMainMenuAndTheFirstMap()
    {
        Assert.True(host.LoadScene(GameBoot.FirstScene));
        var fader = Find("LogoCanvas/Fader").GetComponent<Image>()!;
        Assert.Equal(1f, fader.Color.A);
        // The fader holds for 0.5 s and then fades for 2.5 s. Half of the fade is 1.25 s, so the
        // alpha should be near 0.5 here.
        host.StepSeconds(0.5f + 1.25f);
        Assert.InRange(fader.Color.A, 0.45f, 0.55f);
        // 3.9 s have passed in all and the logo is still up; the next scene has to come within the
        // following 0.3 s.
        host.StepSeconds(1.25f + 0.9f);
        Assert.Equal("TavrinLogo", SceneManager.ActiveScene.Name);
        RunUntilScene("GameLogo", 0.3f);

        host.Step(2);
        Assert.Equal(SaveManager.FirstStartEffectVolume, SaveManager.GetAudioEffectVolume());
        Assert.Equal(AppInfo.Version, SaveManager.GetVersion());
        Assert.True(CommonVariables.Instance!.IsFirstOpen);
        Assert.True(Find("GateCanvas/TermsPopUp").ActiveSelf);
        Assert.Contains("Popup_Activated/TermsAndConditions/1", events);

        // Nothing moves while the popup waits.
        host.StepSeconds(10f);
        Assert.Equal("GameLogo", SceneManager.ActiveScene.Name);
        Assert.False(SaveManager.GetTermsApprove());

        // The point is taken while the popup is open, because the second click has to hit the same
        // spot after it has closed. That click must not approve again: a single Approved event is
        // expected below.
        var accept = HeadlessHost.ScreenPointOf(Find("GateCanvas/TermsPopUp/Window/AcceptButton"));
        host.Click(accept);
        host.Click(accept);
        Assert.True(SaveManager.GetTermsApprove());
        Assert.False(Find("GateCanvas/TermsPopUp").ActiveSelf);
        Assert.True(Find("GateCanvas/Loading").ActiveSelf);
        Assert.Equal(new List<string> { "Guest" }, SaveManager.GetLoginType());
        Assert.Single(events, e => e.StartsWith("Approved/TermsAndConditions", StringComparison.Ordinal));

        host.StepSeconds(2.9f);
        Assert.Equal("GameLogo", SceneManager.ActiveScene.Name);
        RunUntilScene("Story", 0.3f);

        // The story can be skipped from its second picture on.
        var skip = Find("StoryCanvas/Manager/SkipButton");
        // Waits until the button shows, for 14 s at most. If it never does, the wait for Map01
        // below fails.
        for (float t = 0; t < 14f && !skip.ActiveInHierarchy; t += host.FrameDelta) host.Step();
        host.Click(HeadlessHost.ScreenPointOf(skip));
        RunUntilScene("Map01", 4.5f); // the main menu waits for the map's preparation, at most 1.5 s
        Assert.Equal(new[] { "TavrinLogo", "GameLogo", "Story", "MainMenu", "Map01" }, scenes);
        Assert.Empty(problems);
    }

    [Fact]
    public void SecondLaunch_SkipsConsentAndStory_AndStaysInTheMainMenuOnceTheFirstMapWasEntered()
    {
        // First launch: the terms are accepted, which saves the approval that the second launch
        // relies on.
        host.LoadScene("GameLogo");
        host.Step(2);
        host.Click(HeadlessHost.ScreenPointOf(Find("GateCanvas/TermsPopUp/Window/AcceptButton")));
        SaveManager.SetFirstOpen(true); // the first level was entered on that run

        Launch();
        // The first launch logged the terms popup, so its events must go before the check that the
        // second logs none. The problems stay, and the final check covers both launches.
        events.Clear();
        scenes.Clear();
        Assert.True(host.LoadScene("GameLogo"));
        host.Step(2);
        Assert.False(Find("GateCanvas/TermsPopUp").ActiveSelf);
        Assert.False(CommonVariables.Instance!.IsFirstOpen);
        Assert.DoesNotContain(events, e => e.Contains("TermsAndConditions", StringComparison.Ordinal));
        host.StepSeconds(2.9f);
        Assert.Equal("GameLogo", SceneManager.ActiveScene.Name);
        RunUntilScene("MainMenu", 0.3f);
        host.StepSeconds(1f);
        Assert.Equal(new[] { "GameLogo", "MainMenu" }, scenes);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Records the calls in order, and signing out also removes the saved login types, so a row can
    /// check both the call and what is left in the save.
    /// </summary>
    sealed class FakeCloud : ICloudSignIn
    {
        /// <summary>
        /// True with HasCloudUser false means the service has answered and nobody is signed in;
        /// while this is false, the missing user proves nothing yet.
        /// </summary>
        public bool HasInitialized { get; init; }
        public bool HasCloudUser { get; init; }
        public readonly List<string> Calls = new();
        public void SignOutLightWeight() { Calls.Add("signout"); SaveManager.SetLoginType(null); }
        public void RefreshProviderMap() => Calls.Add("map");
    }

    /// <summary>
    /// Only a service that is ready and has no user leads to the login menu, after a sign-out. With
    /// no service, or one not ready, the player goes on: a saved account is kept, and an empty save
    /// becomes Guest. A saved Guest goes on without any cloud call.
    /// </summary>
    public static TheoryData<string?, bool?, bool, string, string?, string> SignInRows => new()
    {
        // saved login types, cloud ready (null: no cloud service), cloud user, expected gate, login types after, cloud calls
        { null, null, false, "leaving", "Guest", "" },
        { "Guest", true, true, "leaving", "Guest", "" },
        { null, false, false, "leaving", "Guest", "" },
        // a signed-in player whose cloud service is slow keeps the account saved
        { "Facebook", false, true, "leaving", "Facebook", "" },
        { null, true, false, "login", null, "signout" },
        { "Facebook", true, false, "login", null, "signout" },
        { "Facebook", true, true, "leaving", "Facebook", "map" },
    };

    [Theory]
    [MemberData(nameof(SignInRows))]
    public void SignInDecision(string? savedTypes, bool? cloudReady, bool cloudUser, string expected, string? typesAfter, string calls)
    {
        // Approved terms keep the consent popup from holding the gate before the sign-in decision.
        SaveManager.SetTermsApprove(true);
        if (savedTypes != null) SaveManager.SetLoginType(new List<string> { savedTypes });
        var cloud = cloudReady == null ? null : new FakeCloud { HasInitialized = cloudReady.Value, HasCloudUser = cloudUser };
        GameLogo.CloudSignIn = cloud;
        Assert.True(host.LoadScene("GameLogo"));
        host.Step(2);
        var gate = GameObject.FindObjectOfType<GameLogo>()!;
        // Leaving is tested first, then the login menu. No row expects "waiting"; it shows up in
        // the failure message when the gate did neither.
        Assert.Equal(expected, gate.SceneChangeStarted ? "leaving" : Find("GateCanvas/LoginMenu").ActiveSelf ? "login" : "waiting");
        // Single also fails if more than one login type was saved; null means that none is left.
        Assert.Equal(typesAfter, SaveManager.GetLoginType()?.Single());
        Assert.Equal(calls, string.Join(",", cloud?.Calls ?? new List<string>()));
    }

    [Theory]
    [InlineData(true, false, false, "Story")]
    [InlineData(true, true, true, "Story")]
    [InlineData(true, true, false, "MainMenu")]
    [InlineData(false, false, false, "MainMenu")]
    public void StoryOnlyOnAFirstInstallation_UnlessTheDebugPanelTurnsItOff(bool firstOpen, bool panel, bool story, string next)
    {
        // NextSceneName is asked directly, without loading a scene, so the flags it depends on are
        // created by hand.
        new GameObject("Flags").AddComponent<CommonVariables>().IsFirstOpen = firstOpen;
        if (panel)
        {
            var cheater = new GameObject("Cheater").AddComponent<Cheater>();
            cheater.CheaterOptions.EnableStory = story;
            if (!Cheater.IsActive) return; // a build without the debug panel has no such option
        }
        Assert.Equal(next, GameLogo.NextSceneName());
    }
}
