/*
 * Builds the mission tab from the slots of the MissionManager. OnShow has the manager check its
 * list, clears both containers and calls FillContainers, which sorts the slots into the containers
 * by status and stacks them. CreateRow instantiates a template with two looks, shows one and hands
 * it the slot and its index. MissionRowUI calls OnShow again when a slot's count-down ends, so the
 * list is also rebuilt while it is open.
 */
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;

namespace Tavrin.UI;

/// <summary>
/// The mission tab of the goal popup: missions ready to claim in one container, missions in progress and
/// waiting slots in the other, rebuilt from the slots every time the tab is shown.
/// </summary>
public class MissionMenuUI : Component
{
    public const string ContentPath = "MissionTab/Scroll View/Viewport/Content";

    public GameObject? achievementRowPrefab;
    [RuntimeOnly] public GameObject? claimContainer, achievementContainer;
    [RuntimeOnly] public Text? NoInternetConnection;
    [RuntimeOnly] public MissionManager? missionManager;
    [RuntimeOnly] public RectTransform? content;

    protected internal override void Awake()
    {
        content = Transform.Find(ContentPath) as RectTransform;
        claimContainer = content?.Find("ClaimContainer")?.GameObject;
        achievementContainer = content?.Find("AchievementContainer")?.GameObject;
        NoInternetConnection = Transform.Find("MissionTab/NoInternetConnection")?.GameObject.GetComponent<Text>();
        missionManager = GameObject.FindObjectOfType<MissionManager>(true);
    }

    public void OnShow()
    {
        // The search in Awake may have found no manager; the singleton is the second chance.
        missionManager ??= MissionManager.Instance;
        missionManager?.CheckAndFillMissionList();
        RemoveContainers();
        FillContainers();
    }

    public void RemoveContainers() => GoalListLayout.Clear(claimContainer, achievementContainer);

    public void FillContainers()
    {
        // A null time means the clock has none to give. The notice then shows over an empty list,
        // since OnShow has already removed the rows.
        bool noTime = GoalServices.Clock.GetTheTime() == null;
        NoInternetConnection?.GameObject.SetActive(noTime);
        if (noTime || missionManager == null) return;
        // The rows show the slots as they were before this second refill.
        var slots = missionManager.GetAchievements() ?? Array.Empty<Achievement>();
        if (MissionManager.Instance is { } current)
        {
            current.CheckAndFillMissionList();
            if (current.GetAchievements() is { } refilled) current.SetDefaultList(refilled);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            // Status is tested before id, and a slot that matches no branch, such as a claimed
            // mission that still has its own id, gets no row. The index i goes along because the
            // row reads the slot's waiting time by it.
            if (slot.status == Achievement.Status.ACCOMPLISHED) CreateNewRow(slot, claimContainer, i);
            else if (slot.id == Achievement.EmptyId) CreateTimeRow(slot, achievementContainer, i);
            else if (slot.status == Achievement.Status.UNACCOMPLISHED) CreateNewRow(slot, achievementContainer, i);
        }
        GoalListLayout.Stack(content, claimContainer, achievementContainer);
    }

    public void CreateNewRow(Achievement achievement, GameObject? container, int slotIndex) => CreateRow(achievement, container, slotIndex, 0);

    public void CreateTimeRow(Achievement achievement, GameObject? container, int slotIndex) => CreateRow(achievement, container, slotIndex, 1);

    // The row template holds a mission row (child 0) and a waiting row (child 1); one of them shows.
    void CreateRow(Achievement achievement, GameObject? container, int slotIndex, int shown)
    {
        if (achievementRowPrefab == null || container == null || missionManager == null) return;
        var pair = GameObject.Instantiate(achievementRowPrefab, container.Transform);
        pair.SetActive(true);
        // With shown = 1, child 0 is hidden and child 1 appears. A template with too few children
        // stops at the next check, before GetChild could go out of range.
        for (int c = 0; c < pair.Transform.ChildCount && c < 2; c++) pair.Transform.GetChild(c).GameObject.SetActive(c == shown);
        if (pair.Transform.ChildCount <= shown) return;
        var row = pair.Transform.GetChild(shown).GameObject.GetComponent<MissionRowUI>();
        if (row == null) return;
        row.SetInfo(achievement, missionManager, slotIndex);
        row.SetButton(achievement, missionManager);
    }
}
