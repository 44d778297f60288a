using Tavrin.Platform;

using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>A button of the story: hidden from the first frame, shown by the story (or its picture) when due.</summary>
public abstract class StoryButton : ButtonType
{
    [RuntimeOnly] public StoryTeller? parentStoryTeller;

    protected internal override void Awake()
    {
        base.Awake();
        parentStoryTeller = GetComponentInParent<StoryTeller>(true) ?? GameObject.FindObjectOfType<StoryTeller>(true);
        GameObject.SetActive(false);
    }
}
