/*
 * Keeps one current state that the level events of LevelSession overwrite. Start subscribes the
 * handlers through SessionHooks, each handler stores a fixed state, and OnDestroy unsubscribes
 * them before giving up the shared instance. No transition is checked, so the last event or setter
 * call decides the state.
 */
using Tavrin.Platform;

namespace Tavrin.Core;

/// <summary>
/// The application state the back key consults. The most recently created manager is the instance.
/// Its six handlers follow the level events of the map scene's level controller.
/// </summary>
public class GameStateManager : Component
{
    static readonly HostLocal<GameStateManager?> instancePerHost = new(() => default, keptOnReset: true);
    static ref GameStateManager? instance => ref instancePerHost.Value;

    public static GameStateManager? Instance => instance;

    GameState currentGameState = GameState.InGame;

    public GameState CurrentGameState
    {
        get => currentGameState;
        set => currentGameState = value;
    }

    protected internal override void Awake() => Singleton.LatestWins(ref instance, this);

    Subscriptions? sessionHooks;

    /// <summary>
    /// Built on first use because the lambdas need this instance's handlers, which a field
    /// initializer cannot reach; keeping the one object lets OnDestroy remove what Start added.
    /// </summary>
    Subscriptions SessionHooks => sessionHooks ??= new Subscriptions()
        .On(() => LevelSession.Paused += PauseMenu, () => LevelSession.Paused -= PauseMenu)
        .On(() => LevelSession.Resumed += ResumeMenu, () => LevelSession.Resumed -= ResumeMenu)
        .On(() => LevelSession.Started += GameStartMenu, () => LevelSession.Started -= GameStartMenu)
        .On(() => LevelSession.Quitted += GameQuitMenu, () => LevelSession.Quitted -= GameQuitMenu)
        .On(() => LevelSession.Ended += EndGameMenu, () => LevelSession.Ended -= EndGameMenu)
        .On(() => LevelSession.BeforeEnd += LevelUpPopUpMenu, () => LevelSession.BeforeEnd -= LevelUpPopUpMenu);

    protected internal override void Start() => SessionHooks.SubscribeAll();

    protected internal override void OnDestroy()
    {
        // The events of LevelSession are static and would otherwise keep calling this manager
        // after its destruction.
        SessionHooks.UnsubscribeAll();
        Singleton.Release(ref instance, this);
    }

    public void PauseMenu() => currentGameState = GameState.Paused;
    public void ResumeMenu() => currentGameState = GameState.InGame;
    public void GameStartMenu() => currentGameState = GameState.InGame;
    /// <summary>
    /// Quitting and ending store the same value, so a reader of the state cannot tell them apart.
    /// </summary>
    public void GameQuitMenu() => currentGameState = GameState.GameIsFinished;
    public void EndGameMenu() => currentGameState = GameState.GameIsFinished;
    public void LevelUpPopUpMenu() => currentGameState = GameState.LevelPopUpMenu;

    internal static void ResetForTests() => instance = null;
}
