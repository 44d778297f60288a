/*
 * Plays the story's pictures one after another and hands over to StoryManager after the last.
 * Slideshow does the normal run; NextButtonPress stops it, and Next blacks out the picture, moves
 * the index on and starts a new Slideshow from there. Both share currentStoryIndex and the one
 * black image, so only one of them may run at a time.
 */
using System.Collections;
using System.Globalization;
using Tavrin.Analytics;
using Tavrin.Platform;
using Tavrin.Platform.UI;

using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>
/// The slideshow of the intro story: each picture fades in from black with its voice, is held, fades back
/// to black; from the second picture on the player may jump ahead or skip the rest.
/// </summary>
public class StoryTeller : Component
{
    public const string StoryEvent = "Story_Event";
    public const string ImageParameter = "Image_ID";

    [RuntimeOnly] public StorySegment[] storySegments = Array.Empty<StorySegment>();
    [RuntimeOnly] public Routine? swapRoutine, fadeRoutine, fadeOutRoutine;
    /// <summary>The black image between pictures; the manager's fade image when not set.</summary>
    public Image? fadingBlackBetweenStories;
    public float fadeTime = 2f;
    public float waitingTime = 3f;
    /// <summary>
    /// The teller's own holding time, kept from Start because each picture may overwrite
    /// waitingTime. With 3 here, a picture of its own 5 seconds sets waitingTime to 5, and the next
    /// one without its own time sets it back to 3.
    /// </summary>
    [RuntimeOnly] public float previousWaitingTime;
    [RuntimeOnly] public int currentStoryIndex;
    public int segmentIndexForSkipButton = 1;

    bool nextRunning;

    protected internal override void Awake()
    {
        storySegments = GetComponentsInChildren<StorySegment>();
        for (int i = 0; i < storySegments.Length; i++) storySegments[i].SetIsThisLastSegment(i == storySegments.Length - 1);
        currentStoryIndex = 0;
    }

    protected internal override void Start()
    {
        fadingBlackBetweenStories ??= StoryManager.Instance?.fadeImage;
        previousWaitingTime = waitingTime;
        swapRoutine = StartRoutine(Slideshow());
    }

    public int GetCurrentStoryIndex() => currentStoryIndex;
    public int GetStoryNumber() => storySegments.Length;
    public void SetWaitingTime(float seconds) => waitingTime = seconds;
    public float GetWaitingTime() => previousWaitingTime;

    /// <summary>"Image01" for picture 1.</summary>
    public static Dictionary<string, string> ImageParameters(int index) =>
        new() { [ImageParameter] = string.Format(CultureInfo.InvariantCulture, "Image{0:D2}", index) };

    IEnumerator Slideshow()
    {
        var manager = StoryManager.Instance;
        while (currentStoryIndex < storySegments.Length)
        {
            // The index stays on this picture until it is deactivated, so a jump ahead during any
            // wait below still finds the right picture to hide.
            int i = currentStoryIndex;
            var segment = storySegments[i];
            segment.Activate();
            SoundManagerWwise.Instance?.PlayStorySound(i + 1, segment.GameObject);
            // Each fade's handle is kept so that StopSlideshow can end it; a fade left running
            // would fight Next's fade over the same image.
            yield return fadeRoutine = StartRoutine(StoryFade.To(fadingBlackBetweenStories, 0f, fadeTime));
            if (i == segmentIndexForSkipButton) manager?.ButtonActivation();
            segment.SetWaitingTime();
            yield return Wait.Seconds(waitingTime);
            yield return fadeOutRoutine = StartRoutine(StoryFade.To(fadingBlackBetweenStories, 1f, fadeTime));
            // Takes the buttons away before the last picture comes up: with 5 pictures this
            // happens at the end of index 3.
            if (i + 1 == storySegments.Length - 1) manager?.ButtonsDeactivation();
            segment.Deactivate();
            currentStoryIndex = i + 1;
        }
        swapRoutine = null;
        manager?.StartTheGame();
    }

    /// <summary>The next button: black out the current picture at once and go on with the next one.</summary>
    public void NextButtonPress()
    {
        if (nextRunning || currentStoryIndex >= storySegments.Length) return;
        AnalyticsBroadcaster.LogCustomEvent(StoryEvent, "On_Next", 1, null, ImageParameters(currentStoryIndex));
        StoryManager.Instance?.NextButtonDeactivation();
        StopSlideshow();
        StartRoutine(Next());
    }

    IEnumerator Next()
    {
        // Blocks further presses during the fade, which would otherwise advance the index twice.
        nextRunning = true;
        yield return fadeOutRoutine = StartRoutine(StoryFade.To(fadingBlackBetweenStories, 1f, fadeTime));
        SoundManagerWwise.Instance?.StopAllEvents();
        if (currentStoryIndex < storySegments.Length) storySegments[currentStoryIndex].Deactivate();
        currentStoryIndex++;
        nextRunning = false;
        var manager = StoryManager.Instance;
        if (currentStoryIndex >= storySegments.Length)
        {
            manager?.StartTheGame();
            yield break;
        }
        // Must come after the index has moved: the manager reads it back to decide whether this is
        // the last picture, where the buttons stay hidden.
        manager?.ButtonActivation();
        swapRoutine = StartRoutine(Slideshow());
    }

    void StopSlideshow()
    {
        StopRoutine(swapRoutine);
        StopRoutine(fadeRoutine);
        StopRoutine(fadeOutRoutine);
        swapRoutine = fadeRoutine = fadeOutRoutine = null;
    }

    /// <summary>Stops the slideshow, its fades and a running jump ahead.</summary>
    public void StopEverything()
    {
        StopAllRoutines();
        swapRoutine = fadeRoutine = fadeOutRoutine = null;
        // A stopped Next can't clear this itself.
        nextRunning = false;
    }
}
