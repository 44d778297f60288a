using System.Numerics;
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.UI;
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

/// <summary>One friend row: level, name, the gift button and its countdown.</summary>
public class FriendUIButton : Component
{
    public Text? username;
    public Text? xpLevel;
    public Button? giftButton;
    public CountDownTimer? countDownTimer;
    public int SendGiftTime = GiftCooldown.DefaultMinutes;
    [RuntimeOnly] public string friendUid = "";

    public void Show(string uid, FriendListData data)
    {
        friendUid = uid;
        if (xpLevel != null) xpLevel.Value = data.firebaseInfo.level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (username != null) TextUtil.SetText(username, data.authProviderInfo.name);
        giftButton?.OnClick.AddListener(() => SendGiftBtn(uid, giftButton));
        var now = InternetTimeValidator.GetTheTime();
        var giftTime = GiftCooldown.Saved(uid);
        if (now is { } n && GiftCooldown.IsFree(giftTime, n, SendGiftTime)) SetFree();
        else if (now != null) StartCooldown(GiftCooldown.FreeAt(giftTime, SendGiftTime));
        else
        {
            countDownTimer?.GameObject.SetActive(false);
            SetButton(false);
        }
    }

    void SetButton(bool free)
    {
        if (giftButton == null) return;
        giftButton.Interactable = free;
        OpacitySetter.SetAlphaInChildren(giftButton.GameObject, free ? 1f : 0.5f);
    }

    void SetFree()
    {
        SetButton(true);
        countDownTimer?.GameObject.SetActive(false);
    }

    void StartCooldown(DateTime freeAt)
    {
        SetButton(false);
        if (countDownTimer == null) return;
        countDownTimer.SetEndDate(freeAt);
        countDownTimer.AddOnCountDownFinishAction(SetFree);
        countDownTimer.GameObject.SetActive(true);
        countDownTimer.StartTimer();
    }

    /// <summary>Sends one trade gift to the friend; the cooldown starts whether or not the cloud takes the write.</summary>
    public void SendGiftBtn(string id, Button? btn)
    {
        if (btn is { Interactable: false }) return;
        SoundManagerWwise.Instance?.PlayEvent(SoundManagerWwise.ui_button_pressed);
        var sender = btn?.GetComponent<GiftSystem>() ?? GetComponentInChildren<GiftSystem>(true);
        var own = SaveManager.HasStorageService() ? SaveManager.GetStorageService().GetUserID() : "";
        if (sender != null) sender.SendTradeGift(own, id);
        else GiftSystem.Send(id);
        var now = OnlineSeams.Now();
        SaveManager.SaveGiftTime(id, now);
        GeneralAchievementUpdateHelper.UpdateSendGifts();
        StartCooldown(GiftCooldown.FreeAt(now, SendGiftTime));
    }
}

/// <summary>Writes trade gifts to the cloud for the relay.</summary>
public class GiftSystem : Component
{
    public void SendTradeGift(string fromUid, string toUid) => Send(toUid);

    public static void Send(string toUid)
    {
        if (!SaveManager.HasStorageService()) { Log.Warning("GiftSystem: No cloud user; the gift is not sent"); return; }
        SaveManager.GetStorageService().SetGift(toUid, Gift.GiftType.trade.ToString());
        AnalyticsBroadcaster.LogCustomEvent("Send_Gift", "Gift_trade", 1);
    }
}
