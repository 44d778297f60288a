using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.Minigame;

/// <summary>The round's pause button: stops the round's time and shows the pause menu.</summary>
public class MiniGamePauseButton : Component
{
    public GameObject? MiniGamePauseMenu;

    protected internal override void Awake() => GetComponent<Button>()?.OnClick.AddListener(ShowMinigamePauseMenu);

    public void ShowMinigamePauseMenu()
    {
        GameTime.Scale = 0f;
        MiniGamePauseMenu?.SetActive(true);
    }
}
