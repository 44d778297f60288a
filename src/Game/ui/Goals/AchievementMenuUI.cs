/*
 * Rebuilds the list on every show: OnShow clears both containers, AchievementFamily.Fill adds a
 * row per listed record, and Layout stacks the containers found in Awake. A claimed
 * AchievementRowUI removes itself and calls Layout again, so a claim needs no rebuild.
 */
using Tavrin.Services;
using Tavrin.Goals;
using Tavrin.Platform;

namespace Tavrin.UI;

/// <summary>A map scene's achievements screen: the map's achievements ready to claim, then those in progress; claimed ones are not listed.</summary>
public class AchievementMenuUI : MenuScreen
{
    public const string ScreenName = "AchievementsMenu";
    public const string ContentPath = "Window/Scroll View/Viewport/Content";

    public GameObject? achievementRowPrefab;
    [RuntimeOnly] public GameObject? claimContainer, achievementContainer;
    [RuntimeOnly] public AchievementManager? achievementManager;
    [RuntimeOnly] public RectTransform? content;

    protected internal override void Awake()
    {
        base.Awake();
        content = Transform.Find(ContentPath) as RectTransform;
        claimContainer = content?.Find("ClaimContainer")?.GameObject;
        achievementContainer = content?.Find("AchievementContainer")?.GameObject;
        achievementManager = GameObject.FindObjectOfType<AchievementManager>(true);
    }

    public override void OnShow()
    {
        base.OnShow();
        // Fill only adds rows, so without clearing first a second show would list the same
        // achievements twice.
        RemoveContainers();
        FillContainers();
    }

    public void RemoveContainers() => GoalListLayout.Clear(claimContainer, achievementContainer);

    public void FillContainers()
    {
        // Searches again if Awake found no manager; with still none, the list stays empty.
        var manager = achievementManager ??= GameObject.FindObjectOfType<AchievementManager>(true);
        if (manager == null) return;
        // The null stands for the claimed container, which makes Fill skip claimed records.
        AchievementFamily.Fill(manager, manager.defaultAchievementList, achievementRowPrefab, claimContainer, null, achievementContainer);
        Layout();
    }

    public void Layout() => GoalListLayout.Stack(content, claimContainer, achievementContainer);
}
