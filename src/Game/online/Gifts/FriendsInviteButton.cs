/*
 * Keeps the gift badge in step with the rows RewardsManager caches. Awake finds the tab's badge
 * and subscribes, Start subscribes if the manager was missing until then and shows the current
 * rows, and each later change calls GetNotification.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;

namespace Tavrin.Online;

/// <summary>The gift badge: shown with the number of waiting gifts, on the menu's button and on the gift tab.</summary>
public class FriendsInviteButton : ProfileInviteAndFriendsMenuButton
{
    public const string TabBadgePath = "MenuCanvas/ProfileInviteAndGift/ButtonHolder/GiftTabButton/NotificationParentObjectforTab";
    [RuntimeOnly] public GameObject? NotificationParentObjectTab;
    bool listening;

    protected internal override void Awake()
    {
        base.Awake();
        NotificationParentObjectTab = GameObject.Find(TabBadgePath, true);
        Listen();
    }

    protected internal override void Start()
    {
        base.Start();
        Listen();
        // A change raised before the subscription was not heard, so the current rows are read once
        // here.
        if (RewardsManager.Instance is { } m) GetNotification(m.Rows);
    }

    void Listen()
    {
        // Awake and Start both come here; the flag keeps the handler from being added twice and
        // tells OnDestroy whether there is one to remove.
        if (listening || RewardsManager.Instance is not { } manager) return;
        manager.OnRewardsDataChange += GetNotification;
        listening = true;
    }

    protected internal override void OnDestroy()
    {
        if (listening && RewardsManager.Instance is { } manager) manager.OnRewardsDataChange -= GetNotification;
    }

    public void GetNotification(SerializableDictionary<string, GiftRewardData> rewards)
    {
        if (!this.IsAlive()) return;
        // Both objects are hidden first, so every return below leaves them hidden.
        GameObject.SetActive(false);
        NotificationParentObjectTab?.SetActive(false);
        if (OnlineSeams.NoCloudUser || !SaveManager.HasSignedIn())
        {
            Log.Info("FriendsInviteButton: Could not connect to remote. (No authenticated user.)");
            return;
        }
        if (!SaveManager.HasStorageService()) return;
        if (rewards.Count > 0 && NotificationParentObjectTab != null)
        {
            NotificationParentObjectTab.SetActive(true);
            if (NotificationParentObjectTab.GetComponentInChildren<Text>(true) is { } count)
                count.Value = rewards.Count.ToString(CultureInfo.InvariantCulture);
        }
        // Reached with zero rows too: only the tab badge depends on the count.
        GameObject.SetActive(true);
    }
}
