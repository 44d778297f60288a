using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>The badge of the main-menu goal button: missions and game-wide achievements waiting to be claimed.</summary>
public class MissionandGeneralNotCounter : Component
{
    public const string BadgeName = "NotificationParentObject";

    [RuntimeOnly] public GameObject? notificationObject;
    [RuntimeOnly] public MissionManager? missionManager;
    [RuntimeOnly] public GeneralAchievementManager? generalAchievementManager;

    protected internal override void Awake()
    {
        missionManager = GameObject.FindObjectOfType<MissionManager>(true);
        generalAchievementManager = GameObject.FindObjectOfType<GeneralAchievementManager>(true);
        notificationObject = Transform.Find(BadgeName)?.GameObject;
        // Without both managers there is nothing to count; the button itself stays.
        if (missionManager == null || generalAchievementManager == null) notificationObject?.SetActive(false);
    }

    protected internal override void Start()
    {
        if (missionManager == null || generalAchievementManager == null) return;
        GoalBadge.Follow(missionManager, Refresh);
        GoalBadge.Follow(generalAchievementManager, Refresh);
        Refresh();
    }

    public void Refresh() =>
        GoalBadge.Show(notificationObject, GoalBadge.Claimable(missionManager) + GoalBadge.Claimable(generalAchievementManager));
}
