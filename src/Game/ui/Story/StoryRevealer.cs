using System.Collections;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>Shows an object a while after its picture of the story comes up (the rewatch and start buttons).</summary>
public class StoryRevealer : Component
{
    public GameObject? target;
    public float delay = 1f;

    protected internal override void OnEnable()
    {
        if (target != null) StartRoutine(Reveal());
    }

    IEnumerator Reveal()
    {
        yield return Wait.Seconds(delay);
        var segment = GetComponent<StorySegment>();
        if (target.IsAlive() && (segment == null || segment.isCurrentlyPlaying) && !(StoryManager.Instance?.IsLeaving ?? false))
            target!.SetActive(true);
    }
}
