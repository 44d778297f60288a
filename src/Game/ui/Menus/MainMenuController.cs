using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Starts the main menu: time running, menu music (or silence elsewhere), the state for the back key.</summary>
public class MainMenuController : Component
{
    protected internal override void Start()
    {
        GameTime.Scale = 1f;
        var sound = SoundManagerWwise.Instance;
        if (sound != null)
        {
            if (SceneManager.ActiveScene.Name.Contains(MenuSystem.MainMenuScene)) sound.PlayLevelMusic(0);
            else sound.StopAllEvents();
        }
        var state = GameStateManager.Instance;
        if (state != null) state.CurrentGameState = GameState.InMainMenu;
    }
}
