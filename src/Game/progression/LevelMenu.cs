using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Services;

namespace Tavrin.Progression;

/// <summary>
/// The level list of a map scene: one button per level with its best stars, locked until the level before it
/// has a star. Built once per scene; refreshed and scrolled to the highest open level each time it shows.
/// </summary>
public class LevelMenu : Component
{
    public delegate void LevelMenuAction();

    public const float RelocateDelay = 0.3f;

    /// <summary>Raised once the level buttons are built.</summary>
    static readonly Platform.HostLocal<LevelMenuAction?> OnButtonsCreatedPerHost = new(() => null);
    public static event LevelMenuAction? OnButtonsCreated { add => OnButtonsCreatedPerHost.Value += value; remove => OnButtonsCreatedPerHost.Value -= value; }

    public GameObject? levelButtonObject;
    [RuntimeOnly] public ButtonListManager? buttonListManager;
    [RuntimeOnly] public ScrollRectSnap? scrollRectSnap;
    [RuntimeOnly] public ILevelHud? menuManager;
    [RuntimeOnly] public bool startFlag;
    [RuntimeOnly] public int lastOpenedLevelId;
    [RuntimeOnly] public int[]? levelStarArray;

    static GamePlayController? Controller => GamePlayController.Instance;

    protected internal override void Awake()
    {
        buttonListManager = GetComponentInChildren<ButtonListManager>(true);
        scrollRectSnap = GetComponentInChildren<ScrollRectSnap>(true);
        menuManager = GetComponentInParent<ILevelHud>(true);
    }

    protected internal override void Start()
    {
        var data = Controller?.DataManager;
        lastOpenedLevelId = data?.GetLastUnlockedLevelId() ?? 0;
        levelStarArray = data?.LevelUnlockInfo?.LevelStars ?? Array.Empty<int>();
        if (levelButtonObject != null && buttonListManager != null)
            for (int i = 0; i < levelStarArray.Length; i++)
                GameObject.Instantiate(levelButtonObject, buttonListManager.Transform);
        startFlag = true;
        buttonListManager?.SetButtons();
        UpdateTheButtons();
        OnButtonsCreatedPerHost.Value?.Invoke();
    }

    protected internal override void OnEnable()
    {
        if (startFlag && buttonListManager != null && buttonListManager.ButtonTypeArray.Count > 0) UpdateTheButtons();
        if (IsActiveAndEnabled) Invoke(nameof(RelocateTheScroll), RelocateDelay);
        // The map's achievements may still be loading: they get the counts when they are ready.
        AchievementUpdateHelper.FindManager()?.RegisterOnLoadListener(UpdateInitialAchivements);
        menuManager?.ShowTopMenu(true, true, true);
    }

    public void UpdateTheButtons()
    {
        var stars = Controller?.DataManager.LevelUnlockInfo?.LevelStars;
        var buttons = buttonListManager?.ButtonTypeArray;
        if (stars == null || buttons == null) return;
        for (int i = 0; i < stars.Length && i < buttons.Count; i++)
        {
            if (buttons[i] is not LevelButton button || !button.IsAlive()) continue;
            ArrangeButtonSettings(button, i == 0 ? 1 : stars[i - 1], stars[i]);
        }
    }

    public void ArrangeButtonSettings(LevelButton levelButton, int prevStarCount, int currentStarCount)
    {
        levelButton.Init();
        levelButton.SetStars(currentStarCount);
        if (prevStarCount <= 0) levelButton.LockTheButton(true);
        else
        {
            levelButton.LockTheButton(false);
            lastOpenedLevelId = levelButton.ItemID;
        }
    }

    public void RelocateTheScroll()
    {
        if (levelStarArray != null && scrollRectSnap != null && scrollRectSnap.GameObject.ActiveInHierarchy)
            scrollRectSnap.GoToButton(lastOpenedLevelId);
    }

    public void UpdateInitialAchivements()
    {
        AchievementUpdateHelper.UpdateUpgradeStars(Controller?.DataManager, false);
        AchievementUpdateHelper.UpdateLevelAchievements();
    }

    /// <summary>Starts the next level to play: the first one without stars.</summary>
    public void PlayTheGame()
    {
        var controller = Controller;
        if (controller == null) return;
        var menu = controller.MenuSystem;
        // A click during a screen change would start the level under the list.
        if (menu != null && menu.menuChangeLock) return;
        menu?.ShowScreen(MenuSystem.GameMenu);
        int last = controller.DataManager.GetLastUnlockedLevelId();
        if (DeveloperSwitches.IsOn(o => o.NextButtonChanged)
            && last >= controller.LastPlayedLevelID + 1)
            controller.StartTheGame(controller.LastPlayedLevelID + 1);
        else controller.StartTheGame(Math.Max(0, last));
    }
}
