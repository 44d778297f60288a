using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>The story's next button: hidden at start, jumps to the next picture.</summary>
public class NextButtonHandler : ButtonType
{
    [RuntimeOnly] public StoryTeller? parentStoryTeller;

    protected internal override void Awake()
    {
        base.Awake();
        parentStoryTeller = GetComponentInParent<StoryTeller>(true) ?? GameObject.FindObjectOfType<StoryTeller>(true);
        // Hidden from the first frame; shown by the story (or, for rewatch, by its picture) when due.
        GameObject.SetActive(false);
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        parentStoryTeller?.NextButtonPress();
    }
}
