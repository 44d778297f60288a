using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Ends the level; from the level-up reward screen this leads to the level-end screen.</summary>
public class EndGameButton : ButtonType
{
    [RuntimeOnly] public MenuSystem? menuSystem;

    protected internal override void Start()
    {
        base.Start();
        menuSystem = GetComponentInParent<MenuSystem>();
    }

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        var level = MenuServices.Level;
        if (level == null) return;
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        level.EndLevelAfterLevelUp();
    }
}
