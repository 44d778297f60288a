namespace Tavrin.UI;

/// <summary>The story's skip button: ends the story.</summary>
public class SkipButtonHandler : StoryButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        StoryManager.Instance?.StartTheGame();
    }
}
