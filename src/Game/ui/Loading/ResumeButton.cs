using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Resumes the level, with the click sound twice.</summary>
public class ResumeButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        MenuServices.Level?.ResumeTheGame();
    }
}
