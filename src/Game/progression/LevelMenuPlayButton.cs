using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>The play button of a map scene's menus: starts the next level to play through the level list.</summary>
public class LevelMenuPlayButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GameObject.FindObjectOfType<LevelMenu>(true)?.PlayTheGame();
    }
}
