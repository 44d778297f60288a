using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.UI;

/// <summary>Pauses the level; no click sound.</summary>
public class PauseButton : ButtonType
{
    public override void OnButtonClick() => GamePlayController.Instance?.PauseTheGame();
}

/// <summary>Resumes the level, with the click sound twice.</summary>
public class ResumeButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        GamePlayController.Instance?.ResumeTheGame();
    }
}

/// <summary>Plays the same level again.</summary>
public class RestartButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GamePlayController.Instance?.RestartTheLevel();
    }
}

/// <summary>Leaves the level for the map's level list.</summary>
public class MainMenuButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GamePlayController.Instance?.QuitTheGame();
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
        var controller = GamePlayController.Instance;
        if (controller == null) return;
        controller.LevelUpInGame = false;
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        controller.EndOfTheGame();
    }
}

/// <summary>Leaves the level for the upgrade screen before the next level.</summary>
public class GoToNextLevelButton : ButtonType
{
    public override void OnButtonClick()
    {
        base.OnButtonClick();
        GamePlayController.Instance?.GoToNextLevel();
    }
}

/// <summary>Marks the first run's trip into the first level as made, when the button on this object is clicked.</summary>
public class SaveTutorOnClick : Component
{
    protected internal override void Awake() =>
        GetComponent<Platform.UI.Button>()?.OnClick.AddListener(() => GameObject.FindObjectOfType<Core.SaveTutorial>()?.SaveTutor());
}
