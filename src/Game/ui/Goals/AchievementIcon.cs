/*
 * Finds the holder, text and manager once in Awake, then passes Refresh to GoalBadge.Follow and
 * also calls it directly, so the badge has a value from the start. Refresh recounts through
 * GoalBadge.Claimable each time; no count is kept here.
 */
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>The badge of a map's achievements button: the map's achievements waiting to be claimed.</summary>
public class AchievementIcon : Component
{
    public GameObject? notificationHolder;
    public Text? notificationText;
    [RuntimeOnly] public AchievementManager? achievementManager;

    protected internal override void Awake()
    {
        notificationHolder ??= Transform.Find("Notification")?.GameObject;
        // The text is searched for under the holder, so the holder must be resolved first;
        // references already set are kept.
        notificationText ??= notificationHolder?.GetComponentInChildren<Text>(true);
        achievementManager = GameObject.FindObjectOfType<AchievementManager>(true);
        if (achievementManager == null)
        {
            notificationHolder?.SetActive(false);
            return;
        }
        GoalBadge.Follow(achievementManager, Refresh);
        Refresh();
    }

    public void Refresh() => GoalBadge.Show(notificationHolder, GoalBadge.Claimable(achievementManager), notificationText);
}
