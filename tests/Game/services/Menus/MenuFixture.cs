/*
 * Builds the menu scene shared by the menu tests and records what the navigator does in it. The
 * constructor resets the engine, creates the screens under a canvas, adds the MenuSystem and steps
 * one frame so that it starts. Tests then drive Menu, let time pass with Run, and read the
 * history, visible screens, show counts, changes and log lines. Cleanup must be called at the end
 * to restore the log sinks.
 */
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Progression;
using Tavrin.Services;

namespace Tavrin.Tests.Services.Menus;

public class CountingScreen : MenuScreen
{
    public int shows, hides;
    public override void OnShow() => shows++;
    public override void OnHide() => hides++;
}

/// <summary>
/// Repeats the counters because popups must derive from PopUpMenu, so they cannot share the screen
/// class above.
/// </summary>
public class CountingPopup : PopUpMenu
{
    public int shows, hides;
    public override void OnShow() => shows++;
    public override void OnHide() => hides++;
}

/// <summary>A menu canvas in a fresh scene: screens A, B, C, popups P1, P2, and the scene's first screen.</summary>
sealed class MenuFixture
{
    public const float Frame = 1f / 60f;
    public readonly MenuSystem Menu;
    public readonly Dictionary<string, MenuScreen> Screens = new();
    public readonly List<string> Changes = new();
    public readonly List<string> Log = new();
    public int Completions;

    public MenuFixture(string sceneName = "Map01", params string[] extraScreens)
    {
        Tavrin.Platform.Engine.Reset();
        Tavrin.Platform.Diagnostics.Log.ClearSinks();
        // The full name is needed because the Log field hides the logger type inside this class.
        Tavrin.Platform.Diagnostics.Log.AddSink((level, line) => Log.Add($"{level}: {line}"));
        SceneManager.CreateScene(sceneName);
        var canvas = new GameObject(MenuSystem.CanvasName, isUi: true);
        // The first screen depends on the scene's name: MapsMenu for a main menu scene, LevelMenu
        // for any other.
        var first = sceneName.Contains("MainMenu") ? MenuSystem.MapsMenu : MenuSystem.LevelMenu;
        foreach (var name in new[] { first, "A", "B", "C" }.Concat(extraScreens)) Add<CountingScreen>(canvas, name);
        foreach (var name in new[] { "P1", "P2", MenuSystem.LoadingPopup, MenuSystem.QuitPopup }) Add<CountingPopup>(canvas, name);
        Menu = canvas.AddComponent<MenuSystem>();
        // Subscribed before the first step, so the opening screen's change is recorded as well.
        MenuSystem.OnMenuChange += s => Changes.Add(s?.Name ?? "null");
        // Fades run in real time: the game stays paused throughout.
        GameTime.Scale = 0f;
        Tavrin.Platform.Engine.Step(Frame);
    }

    void Add<T>(GameObject canvas, string name) where T : MenuScreen, new()
    {
        var g = new GameObject(name, isUi: true);
        g.Transform.SetParent(canvas.Transform, false);
        Screens[name] = g.AddComponent<T>();
    }

    public MenuScreen this[string name] => Screens[name];

    public int Shows(string name) => Screens[name] switch { CountingScreen s => s.shows, CountingPopup p => p.shows, _ => 0 };

    public string History => string.Join(",", Menu.History.Select(s => s.Name));

    /// <summary>
    /// Names follow the Screens dictionary, not the order of showing; destroyed screens are left
    /// out.
    /// </summary>
    public string Visible => string.Join(",", Screens.Values.Where(s => s.GameObject.ActiveSelf && !s.IsDestroyed).Select(s => s.Name));

    /// <summary>
    /// Rounds up to whole frames: 0.25 seconds is 15 frames and 1.2 seconds is 72.
    /// </summary>
    public void Run(float seconds) => Tavrin.Platform.Engine.Run((int)MathF.Ceiling(seconds / Frame), Frame);

    public void Cleanup() => Tavrin.Platform.Diagnostics.Log.ResetSinks();
}
