using System.Numerics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Services;

namespace Tavrin.Online;

/// <summary>The friend rows of the social window, built once per component from the friends known then.</summary>
public class FriendList : Component
{
    public GameObject? friendButton;
    public RectTransform? rewardRowPanel;
    /// <summary>Set in the scene: shown while no friend who plays is known.</summary>
    public GameObject? noFriendsArea;
    public int SendGiftTime = GiftCooldown.DefaultMinutes;
    [RuntimeOnly] public Dictionary<string, FriendListData>? friendDataDict;

    readonly HashSet<string> shown = new();

    /// <summary>
    /// Builds a row for each friend known now that has none yet. Friends arrive one answer at a time, so a list
    /// opened early is completed by later calls instead of staying empty.
    /// </summary>
    public void SetUI()
    {
        var manager = FriendListManager.Instance;
        if (manager == null || friendButton == null || rewardRowPanel == null) return;
        if (friendDataDict != manager.FriendDataDict) { ClearRows(); friendDataDict = manager.FriendDataDict; }
        noFriendsArea?.SetActive(friendDataDict.Count == 0);
        if (friendDataDict.Count == 0) return;
        float rowHeight = (friendButton.Transform as RectTransform)?.SizeDelta.Y ?? 80f;
        rewardRowPanel.SizeDelta = new Vector2(rewardRowPanel.SizeDelta.X, (rowHeight + 25f) * friendDataDict.Count);
        foreach (var (uid, data) in friendDataDict.ToList())
        {
            if (!shown.Add(uid)) continue;
            var row = GameObject.Instantiate(friendButton, rewardRowPanel);
            row.Name = "Friend_" + uid;
            row.SetActive(true);
            var ui = row.GetComponent<FriendUIButton>();
            if (ui == null) { Log.Error("FriendList: The friend row has no FriendUIButton"); continue; }
            ui.SendGiftTime = SendGiftTime;
            ui.Show(uid, data);
        }
    }

    void ClearRows()
    {
        shown.Clear();
        if (rewardRowPanel == null) return;
        foreach (var row in rewardRowPanel.GameObject.GetComponentsInChildren<FriendUIButton>(true)) GameObject.DestroyImmediate(row.GameObject);
    }

    protected internal override void OnEnable()
    {
        if (FriendListManager.Instance is { } m) m.FriendAdded += OnFriendAdded;
    }

    protected internal override void OnDisable()
    {
        if (FriendListManager.Instance is { } m) m.FriendAdded -= OnFriendAdded;
    }

    void OnFriendAdded() { if (friendDataDict != null) SetUI(); }
}
