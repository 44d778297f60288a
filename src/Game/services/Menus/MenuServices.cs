using Tavrin.Platform;

namespace Tavrin.Services;

/// <summary>What the back key needs of the running level: its tutorial state and the level actions.</summary>
public interface ILevelMenuActions
{
    /// <summary>A level tutorial step is active (the back key is ignored then).</summary>
    bool IsTutorialActive { get; }
    void PauseTheGame();
    void ResumeTheGame();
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
/// Where the navigator finds the level controller and the menu tour of the loaded scene; each registers
/// itself when created and clears itself when destroyed.
/// </summary>
public static class MenuServices
{
    static MenuServices() => Platform.Engine.AddResetHook(() => { Level = null; Tour = null; });

    public static ILevelMenuActions? Level { get; set; }
    public static IMenuTour? Tour { get; set; }
}
