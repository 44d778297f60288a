using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>One picture of the intro story: hidden until the teller shows it.</summary>
public class StorySegment : Component
{
    public const float DefaultLocalWaitingTime = 5f;

    [RuntimeOnly] public StoryTeller? parentStoryTeller;
    [RuntimeOnly] public bool isCurrentlyPlaying;
    public float fadeTime = 2f;
    /// <summary>Whether the picture is held for its own time rather than the teller's.</summary>
    public bool canSetWaitingTime;
    public float localWaitingTime = DefaultLocalWaitingTime;
    /// <summary>Raised when the picture is shown and hidden; the picture's animations listen.</summary>
    public UiEvent OnStoryActivation = new();
    public UiEvent OnStoryDeactivation = new();

    bool isThisTheLastSegment;

    protected internal override void Awake() => parentStoryTeller = GetComponentInParent<StoryTeller>(true);

    protected internal override void Start()
    {
        if (!isCurrentlyPlaying) GameObject.SetActive(false);
    }

    public void Activate()
    {
        GameObject.SetActive(true);
        isCurrentlyPlaying = true;
        OnStoryActivation.Invoke();
    }

    public void Deactivate()
    {
        OnStoryDeactivation.Invoke();
        isCurrentlyPlaying = false;
        GameObject.SetActive(false);
    }

    /// <summary>Sets the teller's holding time for this picture.</summary>
    public void SetWaitingTime()
    {
        var teller = parentStoryTeller;
        if (teller == null) return;
        teller.SetWaitingTime(canSetWaitingTime ? localWaitingTime : teller.GetWaitingTime());
    }

    public float GetWaitingTime() => localWaitingTime;
    public void SetIsThisLastSegment(bool value) => isThisTheLastSegment = value;
    public bool GetItIsThisLastSegment() => isThisTheLastSegment;
}
