/*
 * Runs the base button's click handling first, then asks the engine to quit.
 */
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Ends the application.</summary>
public class GameQuitButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        Platform.Engine.RequestQuit();
    }
}
