/*
 * Fills the game-wide achievement tab with rows built from the GeneralAchievementManager found in
 * the scene. Awake looks up the scroll content, its three containers and the manager; OnShow then
 * clears the containers before filling them, so rows do not pile up from one showing to the next.
 * AchievementFamily.Fill gets the records and the containers, and GoalListLayout stacks claim,
 * achievement and claimed from top to bottom.
 */
using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>The game-wide achievements tab of the goal popup, rebuilt from the records every time it is shown.</summary>
public class GeneralAchievementMenuUI : Component
{
    public const string ContentPath = "GeneralAchievementTab/Scroll View/Viewport/Content";

    public GameObject? achievementRowPrefab;
    [RuntimeOnly] public GameObject? claimContainer, claimedContainer, achievementContainer;
    [RuntimeOnly] public GeneralAchievementManager? achievementManager;
    [RuntimeOnly] public RectTransform? content;

    protected internal override void Awake()
    {
        content = Transform.Find(ContentPath) as RectTransform;
        claimContainer = content?.Find("ClaimContainer")?.GameObject;
        achievementContainer = content?.Find("AchievementContainer")?.GameObject;
        claimedContainer = content?.Find("ClaimedContainer")?.GameObject;
        achievementManager = GameObject.FindObjectOfType<GeneralAchievementManager>(true);
    }

    public void OnShow()
    {
        RemoveContainers();
        FillContainers();
    }

    public void RemoveContainers() => GoalListLayout.Clear(claimContainer, achievementContainer, claimedContainer);

    public void FillContainers()
    {
        var manager = achievementManager;
        // Without a manager the tab stays empty: OnShow has already cleared the old rows by now.
        if (manager == null) return;
        AchievementFamily.Fill(manager, manager.generalAchievementList, achievementRowPrefab, claimContainer, claimedContainer, achievementContainer);
        GoalListLayout.Stack(content, claimContainer, achievementContainer, claimedContainer);
    }
}
