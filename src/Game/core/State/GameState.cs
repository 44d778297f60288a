/*
 * Lists the application states; InGame, being first, is the default value.
 */
namespace Tavrin.Core;

public enum GameState { InGame, Paused, InMainMenu, InMiniGame, InGameMenu, GameIsFinished, LevelPopUpMenu }
