using System.Collections;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The intro story's scene controller: shows the next and skip buttons, ends the story into the main menu
/// and restarts it for a rewatch.
/// </summary>
public class StoryManager : Component
{
    public const string NextScene = "MainMenu";

    static readonly HostLocal<StoryManager?> instancePerHost = new(() => default);
    static ref StoryManager? instance => ref instancePerHost.Value;

    /// <summary>The first story manager created, while it lives.</summary>
    public static StoryManager? Instance => instance.IsAlive() ? instance : null;

    [RuntimeOnly] public StoryTeller? storyTeller;
    [RuntimeOnly] public NextButtonHandler? nextButtonHandler;
    [RuntimeOnly] public SkipButtonHandler? skipButtonHandler;
    public StartGameButtonHandler? startGameHandler;
    public RewatchButtonHandler? rewatchButtonHandler;
    /// <summary>The full-screen black image of the closing fade.</summary>
    public Image? fadeImage;
    public float fadeTime = 2f;

    Routine? buttonRoutine;
    bool leaving;

    /// <summary>True once the story is on its way out (to the main menu or a rewatch).</summary>
    public bool IsLeaving => leaving;

    protected internal override void Awake()
    {
        Singleton.FirstWins(ref instance, this, destroyDuplicate: false);
        var parent = Transform.Parent?.GameObject ?? GameObject;
        storyTeller = parent.GetComponentInChildren<StoryTeller>(true);
        nextButtonHandler = GetComponentInChildren<NextButtonHandler>(true);
        skipButtonHandler = GetComponentInChildren<SkipButtonHandler>(true);
    }

    protected internal override void OnDestroy() => Singleton.Release(ref instance, this);

    int CurrentIndex => storyTeller?.GetCurrentStoryIndex() ?? 0;
    bool OnLastPicture => storyTeller != null && CurrentIndex >= storyTeller.GetStoryNumber() - 1;

    /// <summary>Shows skip and next after a fade's time, unless the story is on its last picture.</summary>
    public void ButtonActivation()
    {
        if (buttonRoutine != null) StopRoutine(buttonRoutine);
        buttonRoutine = null;
        if (OnLastPicture || leaving)
        {
            ButtonsDeactivation();
            return;
        }
        buttonRoutine = StartRoutine(ShowButtonsLater());
    }

    IEnumerator ShowButtonsLater()
    {
        yield return Wait.Seconds(fadeTime);
        buttonRoutine = null;
        if (leaving) yield break;
        Show(skipButtonHandler, true);
        Show(nextButtonHandler, true);
    }

    public void ButtonsDeactivation()
    {
        if (buttonRoutine != null) StopRoutine(buttonRoutine);
        buttonRoutine = null;
        Show(skipButtonHandler, false);
        Show(nextButtonHandler, false);
    }

    public void NextButtonDeactivation() => Show(nextButtonHandler, false);

    static void Show(Component? button, bool on)
    {
        if (button.IsAlive() && button!.GameObject.ActiveSelf != on) button.GameObject.SetActive(on);
    }

    /// <summary>Ends the story (its natural end, skip or the start button): fade to black, silence, main menu.</summary>
    public void StartTheGame()
    {
        if (leaving) return;
        leaving = true;
        AnalyticsBroadcaster.LogCustomEvent(StoryTeller.StoryEvent, "On_Skip", 1, null, StoryTeller.ImageParameters(CurrentIndex));
        ButtonsDeactivation();
        StartRoutine(Leave(NextScene));
    }

    /// <summary>Plays the story again from its first picture.</summary>
    public void RewatchButton()
    {
        if (leaving) return;
        leaving = true;
        ButtonsDeactivation();
        StartRoutine(Leave(SceneManager.ActiveScene.Name));
    }

    IEnumerator Leave(string scene)
    {
        // Made ready during the fade, so the load does not stop the picture.
        SceneManager.PrepareScene(scene);
        storyTeller?.StopEverything();
        yield return StartRoutine(StoryFade.To(fadeImage, 1f, fadeTime));
        SoundManagerWwise.Instance?.StopAllEvents();
        SceneManager.LoadSceneAsync(scene);
    }
}
