/*
 * Keeps the mission tab's badge equal to the number of accomplished, unclaimed missions. Awake
 * finds the manager and the badge, has GoalBadge.Follow call Refresh on each load, accomplishment
 * and claim, and counts once straight away; without a manager it hides the badge instead.
 */
using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>The badge of the mission tab button: missions waiting to be claimed.</summary>
public class MissionIcon : Component
{
    public const string BadgePath = "MenuCanvas/GeneralAndMission/ButtonHolder/MissionTabButton/NotificationMission";

    [RuntimeOnly] public GameObject? notificationHolder;
    [RuntimeOnly] public MissionManager? achievementManager;

    protected internal override void Awake()
    {
        achievementManager = GameObject.FindObjectOfType<MissionManager>(true);
        notificationHolder = GameObject.Find(BadgePath, true);
        if (achievementManager == null)
        {
            notificationHolder?.SetActive(false);
            return;
        }
        GoalBadge.Follow(achievementManager, Refresh);
        Refresh();
    }

    public void Refresh() => GoalBadge.Show(notificationHolder, GoalBadge.Claimable(achievementManager));
}
