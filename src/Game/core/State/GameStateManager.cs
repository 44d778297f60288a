using Tavrin.Platform;

namespace Tavrin.Core;

public enum GameState { InGame, Paused, InMainMenu, InMiniGame, InGameMenu, GameIsFinished, LevelPopUpMenu }

/// <summary>
/// The application state the back key consults. The most recently created manager is the instance.
/// Its six handlers follow the level events of the map scene's level controller.
/// </summary>
public class GameStateManager : Component
{
    static GameStateManager? instance;

    public static GameStateManager? Instance => instance;

    GameState currentGameState = GameState.InGame;

    public GameState CurrentGameState
    {
        get => currentGameState;
        set => currentGameState = value;
    }

    protected internal override void Awake() => Singleton.LatestWins(ref instance, this);

    bool subscribed;

    protected internal override void Start()
    {
        if (subscribed) return;
        subscribed = true;
        LevelSession.Paused += PauseMenu;
        LevelSession.Resumed += ResumeMenu;
        LevelSession.Started += GameStartMenu;
        LevelSession.Quitted += GameQuitMenu;
        LevelSession.Ended += EndGameMenu;
        LevelSession.BeforeEnd += LevelUpPopUpMenu;
    }

    protected internal override void OnDestroy()
    {
        if (subscribed)
        {
            subscribed = false;
            LevelSession.Paused -= PauseMenu;
            LevelSession.Resumed -= ResumeMenu;
            LevelSession.Started -= GameStartMenu;
            LevelSession.Quitted -= GameQuitMenu;
            LevelSession.Ended -= EndGameMenu;
            LevelSession.BeforeEnd -= LevelUpPopUpMenu;
        }
        Singleton.Release(ref instance, this);
    }

    public void PauseMenu() => currentGameState = GameState.Paused;
    public void ResumeMenu() => currentGameState = GameState.InGame;
    public void GameStartMenu() => currentGameState = GameState.InGame;
    public void GameQuitMenu() => currentGameState = GameState.GameIsFinished;
    public void EndGameMenu() => currentGameState = GameState.GameIsFinished;
    public void LevelUpPopUpMenu() => currentGameState = GameState.LevelPopUpMenu;

    internal static void ResetForTests() => instance = null;
}
