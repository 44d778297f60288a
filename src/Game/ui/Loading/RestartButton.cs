/*
 * Runs the base click handling, then restarts the current level if there is one.
 */
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Plays the same level again.</summary>
public class RestartButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        MenuServices.Level?.RestartTheLevel();
    }
}
