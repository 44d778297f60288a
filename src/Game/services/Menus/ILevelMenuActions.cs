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
