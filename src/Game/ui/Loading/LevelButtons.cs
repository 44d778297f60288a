using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Pauses the level; no click sound.</summary>
public class PauseButton : ButtonType
{
    public override void OnButtonClick() => MenuServices.Level?.PauseTheGame();
}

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

/// <summary>Plays the same level again.</summary>
public class RestartButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        MenuServices.Level?.RestartTheLevel();
    }
}

/// <summary>Leaves the level for the map's level list.</summary>
public class MainMenuButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        MenuServices.Level?.QuitTheGame();
    }
}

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

/// <summary>Leaves the level for the upgrade screen before the next level.</summary>
public class GoToNextLevelButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        MenuServices.Level?.GoToNextLevel();
    }
}

/// <summary>Marks the first run's trip into the first level as made, when the button on this object is clicked.</summary>
public class SaveTutorOnClick : Component
{
    protected internal override void Awake() =>
        GetComponent<Platform.UI.Button>()?.OnClick.AddListener(() => GameObject.FindObjectOfType<Core.SaveTutorial>()?.SaveTutor());
}
