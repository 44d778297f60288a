/*
 * Runs one friend row, whose gift button is either free or dimmed under a countdown. Show picks
 * the state from the friend's saved gift time. SendGiftBtn sends the gift, saves the new time and
 * starts the cooldown again, and the timer's finish action frees the button. The friend's uid is
 * the key of both the gift and the saved time.
 */
using Tavrin.Analytics;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;

namespace Tavrin.Online;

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
        // With the default 1440 minutes, a gift saved at 10:00 yesterday is free just after 10:00
        // today. When no time could be had (now is null), neither state can be told, so the row is
        // locked without a countdown.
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
        // Without a timer nothing in this class frees the button until Show runs again.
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
        // Both branches end in the same cloud write, since SendTradeGift passes on to Send.
        if (sender != null) sender.SendTradeGift(own, id);
        else GiftSystem.Send(id);
        // One clock reading serves the saved time and the countdown, so both count from the same
        // moment.
        var now = OnlineSeams.Now();
        SaveManager.SaveGiftTime(id, now);
        GeneralAchievementUpdateHelper.UpdateSendGifts();
        StartCooldown(GiftCooldown.FreeAt(now, SendGiftTime));
    }
}
