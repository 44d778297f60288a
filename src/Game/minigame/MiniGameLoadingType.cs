namespace Tavrin.Minigame;

/// <summary>Where the closing bar was started from: the pause menu or the end screen.</summary>
public enum MiniGameLoadingType { Pause = 0, GameEnd = 1 }
