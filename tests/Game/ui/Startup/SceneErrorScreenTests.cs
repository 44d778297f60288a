/*
 * Boots the game headless against a temporary set of content files and follows a failed scene load
 * through to the error screen. Each theory case writes its broken or missing scene before
 * GameBoot.Start, steps until the failure has surfaced, then checks the message in the object
 * tree, the log and the draw list before quitting by button or key. A separate test makes the
 * error screen's own scene fail.
 */
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;
using Tavrin.UI;
using Tavrin.Tests.Platform.Content;

namespace Tavrin.Tests.UI.Startup;

/// <summary>A scene that can't be loaded shows why, with a way out, instead of an empty window.</summary>
public class SceneErrorScreenTests
{
    const string BrokenScene = "{ \"objects\": [ { \"name\": \"A\", \"components\": [\n  { \"type\": \"Greeter\", \"patience\": 3, \"greeting\": } ] } ] }";

    public static TheoryData<string, string, string[]> Cases => new()
    {
        { "broken first scene", "button",
            new[] { "scenes/TavrinLogo.scene.json: object \"A\", field \"Greeter.greeting\"", "malformed JSON at line 2" } },
        { "missing first scene", "escape", new[] { "no scene named \"TavrinLogo\"" } },
        { "broken later scene", "button", new[] { "scenes/Broken.scene.json: object \"A\", field \"Greeter.greeting\"" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFailedLoadShowsTheLoadersMessageAndAQuitButtonThatQuits(string setup, string quitBy, string[] said)
    {
        using var content = new FixtureContent();
        if (setup == "broken first scene") content.Write("scenes/TavrinLogo.scene.json", BrokenScene);
        if (setup == "broken later scene")
        {
            // The first scene must load properly here, so the small fixture scene is copied under
            // its name; its object "Lone" later proves that it came up.
            content.Write("scenes/TavrinLogo.scene.json", File.ReadAllText(Path.Combine(content.Root, "scenes", "Small.scene.json")));
            content.Write("scenes/Broken.scene.json", BrokenScene);
        }
        var host = new HeadlessHost(1280, 720);
        var first = GameBoot.Start();
        host.Step(2);
        if (setup == "broken later scene")
        {
            Assert.False(first.Failed);
            Assert.NotNull(GameObject.Find("Lone"));
            SceneManager.LoadSceneAsync("Broken");
            host.Step(2);
        }

        Assert.Equal(SceneErrorScreen.SceneName, SceneManager.ActiveScene.Name);
        var message = GameObject.Find("SceneErrorCanvas/Card/Message")!.GetComponent<Text>()!.Value;
        foreach (var part in said) Assert.Contains(part, message);
        Assert.Contains(content.Errors, l => l.StartsWith("SceneErrorScreen: ") && l.Contains(said[0]));

        // It is drawn as any screen is: the message and the button's label are in the frame.
        var texts = host.BuildDrawList().Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        // Line breaks are turned into spaces because the drawn message may be wrapped in the
        // middle of the expected words.
        Assert.Contains(texts, t => t!.Replace("\n", " ").Contains(said[0]));
        Assert.Contains("Quit", texts);

        // Thirty frames without input must not quit, so the request checked below can only come
        // from the key or the click.
        host.Step(30);
        Assert.False(Tavrin.Platform.Engine.QuitRequested);
        if (quitBy == "escape") host.TapKey(Key.Escape);
        else host.Click(HeadlessHost.ScreenPointOf(GameObject.Find("SceneErrorCanvas/Card/Quit")!));
        Assert.True(Tavrin.Platform.Engine.QuitRequested);
    }

    [Fact]
    public void TheCardFailingItselfDoesNotAskForItselfAgain()
    {
        using var content = new FixtureContent();
        SceneErrorScreen.Install();
        var host = new HeadlessHost(1280, 720);
        // Registered after Install, so that loading the error screen by name runs this throwing
        // builder.
        SceneManager.RegisterScene(SceneErrorScreen.SceneName, () => throw new InvalidOperationException("no card"));
        var load = SceneManager.LoadSceneAsync(SceneErrorScreen.SceneName);
        host.Step(3);
        Assert.True(load.Failed);
        // A screen that answered its own failure by loading itself again could still be loading
        // after these three frames.
        Assert.False(SceneManager.IsLoading);
    }
}
