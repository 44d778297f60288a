using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Pauses the level; no click sound.</summary>
public class PauseButton : ButtonType
{
    public override void OnButtonClick() => MenuServices.Level?.PauseTheGame();
}
