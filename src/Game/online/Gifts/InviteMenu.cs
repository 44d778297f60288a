using System.Numerics;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>
/// The invite and gift pages' lists: the received gifts whose sender is a friend, each with a reward drawn
/// from the gift table (drawn again whenever the list is rebuilt; the one shown is the one paid); and the
/// sharing of the invitation link.
/// </summary>
public partial class InviteMenu : Component
{
    public GameObject? rewardRow;
    public RectTransform? rewardContainer;
    public GameObject? noFriendRewardArea;
    /// <summary>Where rewards are drawn from; tests give a seeded one.</summary>
    static readonly HostLocal<Random> RewardRandomPerHost = new(() => Random.Shared);
    public static ref Random RewardRandom => ref RewardRandomPerHost.Value;
    bool listening;

    protected internal override void Awake()
    {
        var manager = RewardsManager.Instance;
        if (manager != null) { manager.OnRewardsDataChange += CreateRewards; listening = true; }
        AwakeSharing();
    }

    protected internal override void Start()
    {
        // A manager made after this menu (scene order) is joined before the first frame.
        var manager = RewardsManager.Instance;
        if (!listening && manager != null) { manager.OnRewardsDataChange += CreateRewards; listening = true; }
        if (manager != null) CreateRewards(manager.Rows);
    }

    protected internal override void OnDestroy()
    {
        if (listening && RewardsManager.Instance is { } manager) manager.OnRewardsDataChange -= CreateRewards;
    }

    public void CreateRewards(SerializableDictionary<string, GiftRewardData> rewards)
    {
        if (!this.IsAlive()) return;
        InviteMenuClear();
        var friends = FriendListManager.Instance?.FriendDataDict;
        var rows = rewards.Where(p => p.Value != null && p.Key.Length > 0).ToList();
        int made = 0;
        foreach (var (key, gift) in rows)
            if (CreateNewRow(rewardRow, gift, key, friends)) made++;
        noFriendRewardArea?.SetActive(made == 0);
        if (rewardContainer != null && rewardRow?.Transform is RectTransform template)
            rewardContainer.SizeDelta = new Vector2(rewardContainer.SizeDelta.X, (template.SizeDelta.Y + 25f) * made);
    }

    public void InviteMenuClear()
    {
        if (rewardContainer == null) return;
        var rows = rewardContainer.GameObject.GetComponentsInChildren<RewardRow>(true);
        if (rows.Length == 0) Log.Info("InviteMenu: RewardList is Empty");
        foreach (var row in rows) GameObject.DestroyImmediate(row.GameObject);
    }

    /// <summary>Makes a row for a gift from a friend whose type has rewards; false when the gift is not listed.</summary>
    public bool CreateNewRow(GameObject? template, GiftRewardData gift, string key, Dictionary<string, FriendListData>? friends)
    {
        if (template == null || rewardContainer == null || gift == null || string.IsNullOrEmpty(key)) return false;
        var reward = CommonDataManager.Instance?.GiftList.GetRandomReward(gift.type, RewardRandom);
        if (reward == null || friends == null || !friends.TryGetValue(gift.ftuid, out var friend)) return false;
        var row = GameObject.Instantiate(template, rewardContainer);
        row.Name = "Gift_" + key;
        row.SetActive(true);
        row.GetComponent<RewardRow>()?.ChangeTextMessage(gift, reward, key, friend);
        return true;
    }
}
