/*
 * Navigates the screens of one canvas with a stack whose top is the current screen. Start collects
 * the child screens by name and shows the first; after that, show, popup and back requests each
 * take menuChangeLock, change the stack at once and leave the fading to MenuScreen. The fade's
 * completion reaches ShowMenuCallBack, which frees the lock and raises OnMenuChange. Update polls
 * for killed fades and the back key, whose effect depends on the game state, the level and tour
 * from MenuServices, and the screen below the current one.
 */
using System.Collections;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Services;

/// <summary>
/// The navigator of one menu canvas ("MenuCanvas"): one screen at a time, popups over it, a back history,
/// the back key by application state, and the way back to the main menu. Requests made while a transition
/// runs are dropped, not queued.
/// </summary>
public class MenuSystem : Component
{
    public const string CanvasName = "MenuCanvas";
    public const string MapsMenu = "MapsMenu";
    public const string LevelMenu = "MainMenu(LevelMenu)";
    public const string MainMenuScene = "MainMenu";
    public const string LoadingPopup = "LoadingScreenPopup";
    public const string QuitPopup = "QuitPopupMenu";
    public const string PauseMenu = "PauseMenu";
    public const string GameMenu = "GameMenu";
    public const string RestartMenu = "RestartMenu";
    public const string LevelUpPopupMenu = "LevelUpPopupMenu";
    public const float DefaultFade = 0.5f;
    public const float SceneLoadDelay = 1.5f;

    /// <summary>Raised with the new current screen after each finished transition.</summary>
    static readonly Platform.HostLocal<MenuShowComplete?> OnMenuChangePerHost = new(() => null);
    /// <summary>
    /// The event is static, so handlers are not tied to one navigator's lifetime and have to remove
    /// themselves.
    /// </summary>
    public static event MenuShowComplete? OnMenuChange { add => OnMenuChangePerHost.Value += value; remove => OnMenuChangePerHost.Value -= value; }

    /// <summary>
    /// Held from an accepted request until ShowMenuCallBack. It relies on MenuScreen running each
    /// completion exactly once; a lost completion would block all later navigation.
    /// </summary>
    [RuntimeOnly] public bool menuChangeLock;
    [RuntimeOnly] public bool escapeLock;
    [RuntimeOnly] public bool isInitialized;
    readonly Dictionary<string, MenuScreen> screens = new();
    readonly Stack<MenuScreen> screenHistory = new();

    public bool IsInitialized => isInitialized;
    public MenuScreen? CurrentScreen => screenHistory.Count > 0 ? screenHistory.Peek() : null;
    public int GetScreenCount() => screenHistory.Count;

    /// <summary>The history from the bottom to the current screen (diagnostics and tests).</summary>
    public IReadOnlyList<MenuScreen> History => screenHistory.Reverse().ToList();

    protected internal override void Start()
    {
        foreach (var screen in GetComponentsInChildren<MenuScreen>())
        {
            // Screens are keyed by object name, so of two with the same name the later one
            // replaces the earlier.
            screens[screen.Name] = screen;
            screen.GameObject.SetActive(false);
        }
        var first = SceneManager.ActiveScene.Name.Contains(MainMenuScene) ? MapsMenu : LevelMenu;
        // A zero fade completes inside this call, so the lock is free again and OnMenuChange has
        // been raised before isInitialized turns true.
        ShowScreen(GetScreen(first), 0f);
        isInitialized = true;
    }

    protected internal override void Update()
    {
        // A fade killed from outside (its screen inactive, so not updating) still finishes its transition.
        foreach (var s in screens.Values)
            if (s.IsAlive()) s.ResolveKilledFade();

        var current = CurrentScreen;
        if (current != null && current.BackButtonEnabled && Input.GetKeyDown(Key.Escape)) HandleBackButton();
    }

    public MenuScreen? GetScreen(string name)
    {
        if (screens.TryGetValue(name, out var s) && s.IsAlive()) return s;
        Log.Error("MenuSystem - Menu name is not found! (" + name + ")");
        return null;
    }

    public MenuScreen? GetPreviousScreen()
    {
        if (screenHistory.Count < 2) return null;
        // A stack enumerates from the top, so element 1 is the screen just below the current one.
        return screenHistory.ElementAt(1);
    }

    static bool IsPopup(MenuScreen? s) => s != null && s.GetComponent<PopUpMenu>() != null;

    void ShowMenuCallBack()
    {
        // Freed before the event is raised, so a handler can start the next transition itself.
        menuChangeLock = false;
        // A transition ended by its scene going away (or its screen destroyed) has nobody to tell.
        if (IsDestroyed || CurrentScreen is { IsDestroyed: true }) return;
        OnMenuChangePerHost.Value?.Invoke(CurrentScreen);
    }

    public void ShowScreen(string name) => ShowScreen(GetScreen(name), DefaultFade);
    public void ShowScreen(MenuScreen? screen) => ShowScreen(screen, DefaultFade);
    /// <summary>
    /// Only the overloads without a completion reset the history on reaching MapsMenu; the one
    /// taking a completion keeps it, so going back stays possible.
    /// </summary>
    public void ShowScreen(MenuScreen? screen, float fade) => ShowScreenCore(screen, fade, null, resetForWorldMap: true);
    public void ShowScreen(MenuScreen? screen, float fade, Action? completion) => ShowScreenCore(screen, fade, completion, resetForWorldMap: false);

    void ShowScreenCore(MenuScreen? screen, float fade, Action? completion, bool resetForWorldMap)
    {
        if (menuChangeLock) return;
        if (screen == null)
        {
            Log.Warning("MenuSystem - Attempting to show null Menu Screen");
            return;
        }
        menuChangeLock = true;
        var previous = CurrentScreen;
        // Pushed before the fades start, so CurrentScreen already names the new screen while the
        // old one is still fading out.
        screenHistory.Push(screen);
        Action done = () => { ShowMenuCallBack(); completion?.Invoke(); };
        var worldMap = screens.GetValueOrDefault(MapsMenu);
        // The old screen fades out fully before the new one fades in. MapsMenu is not hidden and
        // stays up beneath the next screen, and a screen shown over itself is not hidden first.
        if (previous != null && !ReferenceEquals(previous, screen) && !ReferenceEquals(previous, worldMap))
            previous.Hide(fade, TransitionDirection.Forward, () => screen.Show(fade, TransitionDirection.Forward, done));
        else
            screen.Show(fade, TransitionDirection.Forward, done);

        if (resetForWorldMap && screen.Name == MapsMenu)
        {
            screenHistory.Clear();
            screenHistory.Push(screen);
        }
    }

    public void ShowPopUp(string name)
    {
        var s = GetScreen(name);
        if (s != null && ReferenceEquals(s, CurrentScreen)) return;
        var popup = s?.GetComponent<PopUpMenu>();
        if (popup == null)
        {
            Log.Warning("MenuSystem - There is no PopUp named: " + name);
            return;
        }
        ShowPopUp(popup);
    }

    public void ShowPopUp(PopUpMenu? popup)
    {
        if (menuChangeLock || (popup != null && ReferenceEquals(popup, CurrentScreen))) return;
        if (popup == null)
        {
            Log.Warning("MenuSystem - Attempting to show null Menu Screen");
            return;
        }
        menuChangeLock = true;
        var current = CurrentScreen;
        // Only a popup is hidden here; an ordinary screen stays visible beneath the new popup. The
        // hidden popup remains in the history until GoBack discards it.
        if (IsPopup(current)) current!.Hide(DefaultFade, TransitionDirection.Back);
        screenHistory.Push(popup);
        popup.Show(DefaultFade, TransitionDirection.Forward, ShowMenuCallBack);
    }

    public void GoBack() => GoBack(DefaultFade);
    public void GoBack(float fade) => GoBack(fade, null);

    public void GoBack(float fade, Action? completion)
    {
        if (screenHistory.Count == 0 || menuChangeLock) return;
        Action done = () => { ShowMenuCallBack(); completion?.Invoke(); };
        menuChangeLock = true;
        // The last screen is never closed, yet the event and the caller's completion still run, so
        // a waiting caller goes on.
        if (screenHistory.Count == 1)
        {
            done();
            return;
        }
        var closed = screenHistory.Pop();
        // With GameMenu, popup A and popup B stacked, closing B also drops A and leaves GameMenu
        // current.
        if (IsPopup(CurrentScreen)) screenHistory.Pop(); // a popup under a popup closes with it
        var previous = CurrentScreen;
        var closedWasPopup = IsPopup(closed);
        closed.Hide(fade, TransitionDirection.Back, () =>
        {
            // A screen that replaced another must fade the earlier one back in before the
            // transition counts as done. Under a popup the screen was left up, so done runs
            // without waiting for its Show.
            if (previous != null && !closedWasPopup)
            {
                previous.Show(fade, TransitionDirection.Back, done);
                return;
            }
            while (screenHistory.Count > 0 && IsPopup(screenHistory.Peek())) screenHistory.Pop();
            CurrentScreen?.Show(fade, TransitionDirection.Back);
            done();
        });
    }

    /// <summary>Takes the current screen off and forgets the history. Takes no lock.</summary>
    public void ExitAll(float fade, Action? completion)
    {
        // With an empty history the completion is not run.
        if (screenHistory.Count == 0) return;
        var top = screenHistory.Pop();
        top.Hide(fade, TransitionDirection.Back, completion);
        screenHistory.Clear();
    }

    public void BackToMainMenu()
    {
        // If a transition is running, the popup request is dropped, but the load below starts
        // regardless.
        ShowPopUp(LoadingPopup);
        StartRoutine(LoadNewScene(MainMenuScene));
    }

    /// <summary>Waits a moment (game time; real time while the game is paused, so it still leaves), then loads.</summary>
    public IEnumerator LoadNewScene(string sceneName)
    {
        SceneManager.PrepareScene(sceneName);
        // The time scale is read once, when the wait begins; at scale 0 a scaled wait would not
        // advance.
        yield return GameTime.Scale > 0f ? Wait.Seconds(SceneLoadDelay) : Wait.RealSeconds(SceneLoadDelay);
        yield return SceneManager.LoadSceneAsync(sceneName);
    }

    /// <summary>The back key, by the application state. Ignored during a tutorial step and while a change runs.</summary>
    void HandleBackButton()
    {
        if (MenuServices.Level is { IsTutorialActive: true } || escapeLock || menuChangeLock) return;
        // Released in the finally block, so the early return and an exception both free it.
        escapeLock = true;
        try
        {
            var state = GameStateManager.Instance?.CurrentGameState;
            if (state == null) return;
            var tour = MenuServices.Tour;
            // Read before any action changes the history, because the cases below decide by what
            // lies under the current screen.
            var below = GetPreviousScreen()?.Name;
            switch (state.Value)
            {
                case GameState.InMainMenu:
                    // While the tour's mask is up the key does nothing; otherwise it goes back, or
                    // offers to quit when only the first screen is left.
                    if (tour?.FocusMaskObject is { } mask && mask.IsAlive() && mask.ActiveSelf) break;
                    if (GetScreenCount() >= 2) GoBack(DefaultFade);
                    else ShowPopUp(QuitPopup);
                    break;
                case GameState.InGameMenu:
                    if (tour != null && tour.CanShow && !SaveManager.GetTutorialDone()) break;
                    if (GetScreenCount() < 2) BackToMainMenu();
                    else GoBack(DefaultFade);
                    break;
                case GameState.InGame:
                    // PauseMenu lands on top of the screen in play, which is how the Paused case
                    // can later find GameMenu below. Its fade runs in real time, so pausing right
                    // after does not freeze it.
                    ShowScreen(GetScreen(PauseMenu), DefaultFade);
                    MenuServices.Level?.PauseTheGame();
                    break;
                case GameState.Paused:
                    // The game resumes only when the closing screen lies directly on GameMenu;
                    // from a menu opened deeper, the key steps back one screen and play stays
                    // paused.
                    if (below == GameMenu) MenuServices.Level?.ResumeTheGame();
                    GoBack(DefaultFade);
                    break;
                case GameState.LevelPopUpMenu:
                    MenuServices.Level?.EndLevelAfterLevelUp();
                    break;
                case GameState.GameIsFinished:
                    if (tour != null && tour.CanShow) break;
                    // Leaving from a screen opened over the pause or restart menu loads the main
                    // menu scene; over GameMenu or the level-up popup it shows LevelMenu within
                    // this canvas and quits the level.
                    if (below == PauseMenu || below == RestartMenu) BackToMainMenu();
                    else if (below == GameMenu || below == LevelUpPopupMenu)
                    {
                        ShowScreen(GetScreen(LevelMenu), DefaultFade);
                        MenuServices.Level?.QuitTheGame();
                    }
                    else GoBack(DefaultFade);
                    break;
                case GameState.InMiniGame:
                    break;
            }
        }
        finally { escapeLock = false; }
    }
}
