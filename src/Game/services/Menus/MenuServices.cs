using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>What the back key and the level's buttons need of the running level: its tutorial state and the level actions.</summary>
public interface ILevelMenuActions
{
    /// <summary>A level tutorial step is active (the back key is ignored then).</summary>
    bool IsTutorialActive { get; }
    void PauseTheGame();
    void ResumeTheGame();
    void RestartTheLevel();
    /// <summary>Leaves the level for the upgrade screen before the next one.</summary>
    void GoToNextLevel();
    /// <summary>Ends the level from the level-up reward screen, as its end button does.</summary>
    void EndLevelAfterLevelUp();
    void QuitTheGame();
}

/// <summary>What the back key needs of the menu tour of the scene.</summary>
public interface IMenuTour
{
    bool CanShow { get; }
    /// <summary>The dark mask, active while the tour shows a step.</summary>
    GameObject? FocusMaskObject { get; }
}

/// <summary>
/// Where the navigator and the level's buttons find the level controller, and the navigator the menu tour,
/// of the loaded scene; each registers itself when created and clears itself when destroyed.
/// </summary>
public static class MenuServices
{
    static MenuServices() => Platform.Engine.AddResetHook(() => { level = null; Tour = null; });

    static ILevelMenuActions? level;

    /// <summary>The level that registered last, while it is alive.</summary>
    public static ILevelMenuActions? Level
    {
        get => level is Component c && !c.IsAlive() ? null : level;
        set => level = value;
    }
    public static IMenuTour? Tour { get; set; }
}
