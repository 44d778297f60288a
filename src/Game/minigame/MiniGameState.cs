/*
 * Stages of a round; ScreenManager turns Won or Lost into EndScreen.
 */
namespace Assets.Scripts;

public enum MiniGameState { Start = 0, SugarMovingToSlingshot = 1, Playing = 2, Won = 3, Lost = 4, EndScreen = 5 }
