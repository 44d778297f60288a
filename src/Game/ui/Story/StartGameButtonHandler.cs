namespace Tavrin.UI;

/// <summary>The story's start button: ends the story into the main menu.</summary>
public class StartGameButtonHandler : StoryButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        StoryManager.Instance?.StartTheGame();
    }
}
