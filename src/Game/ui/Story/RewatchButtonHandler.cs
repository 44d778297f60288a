namespace Tavrin.UI;

/// <summary>The story's rewatch button: plays the story again; the scene shows it where it wants one.</summary>
public class RewatchButtonHandler : StoryButton
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        StoryManager.Instance?.RewatchButton();
    }
}
