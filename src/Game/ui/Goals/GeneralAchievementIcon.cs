using Tavrin.Services;
using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>The badge of the game-wide achievements tab button; only the main menu shows it.</summary>
public class GeneralAchievementIcon : Component
{
    public const string BadgePath = "MenuCanvas/GeneralAndMission/ButtonHolder/GeneralAchievementTabButton/NotificationGeneralAchievement";

    [RuntimeOnly] public GameObject? notificationHolder;
    [RuntimeOnly] public GeneralAchievementManager? achievementManager;

    protected internal override void Awake()
    {
        notificationHolder = GameObject.Find(BadgePath, true);
        if (!SceneManager.ActiveScene.Name.Contains(MenuSystem.MainMenuScene))
        {
            notificationHolder?.SetActive(false);
            return;
        }
        achievementManager = GameObject.FindObjectOfType<GeneralAchievementManager>(true);
        if (achievementManager == null)
        {
            notificationHolder?.SetActive(false);
            return;
        }
        // The first count comes with the manager's load, or now when it has loaded already.
        GoalBadge.Follow(achievementManager, Refresh);
        if (achievementManager.HasLoadedBefore) Refresh();
    }

    public void Refresh() => GoalBadge.Show(notificationHolder, GoalBadge.Claimable(achievementManager));
}
