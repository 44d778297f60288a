namespace Tavrin.UI;

/// <summary>The story's start button: hidden at start, ends the story into the main menu.</summary>
public class StartGameButtonHandler : ButtonType
{
    protected internal override void Awake()
    {
        base.Awake();
        GameObject.SetActive(false);
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        StoryManager.Instance?.StartTheGame();
    }
}
