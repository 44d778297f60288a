namespace Tavrin.UI;

/// <summary>The story's next button: jumps to the next picture.</summary>
public class NextButtonHandler : StoryButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        parentStoryTeller?.NextButtonPress();
    }
}
