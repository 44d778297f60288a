using System.Globalization;
using System.Text.Json;
using Tavrin.Core;
using Tavrin.Online;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.UI;

/// <summary>
/// The push reminder of the daily bonus: at 20:00 of the day after a claim, one at a time. Scheduling tags
/// the device with the claim's day, deletes the reminder scheduled before (in the background) and posts the
/// next. A failed delete or post is logged and changes nothing else.
/// </summary>
public static class DailyBonusReminder
{
    public const string TagKey = "Daily_Bonus_Date";
    public const int ReminderHour = 20;
    public const string CollapseId = "daily_bonus_message";
    public const int TimeToLiveSeconds = 14400;
    public const string Owner = "DailyBonusManager: ";

    /// <summary>20:00 device time of the calendar day after the claim.</summary>
    public static DateTime ReminderTime(DateTime claim) => claim.Date.AddDays(1).AddHours(ReminderHour);

    /// <summary>The tag value: the claim's day in UTC.</summary>
    public static string TagValue(DateTime claim) => claim.ToUniversalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The post's parameters, in the service's order. Dates are written in the invariant culture, as the service reads them.</summary>
    public static Dictionary<string, object> PostParameters(DateTime claim, string userId, string templateId) => new()
    {
        ["include_player_ids"] = new[] { userId },
        ["template_id"] = templateId,
        ["send_after"] = ReminderTime(claim).ToUniversalTime().ToString("U", CultureInfo.InvariantCulture),
        ["delayed_option"] = "timezone",
        ["delivery_time_of_day"] = string.Format(CultureInfo.InvariantCulture, "{0}:00", ReminderHour),
        ["collapse_id"] = CollapseId,
        ["ttl"] = TimeToLiveSeconds,
    };

    /// <summary>
    /// Tags, starts the deletion of the stored reminder, posts the next; answers the post (null when nothing was
    /// posted). The caller stores the new id through <see cref="Finish"/> once the post is done.
    /// </summary>
    public static Task<PushResult>? Schedule(IPushNotificationService push, DateTime claim, out Task? deletion)
    {
        deletion = null;
        if (!push.IsStarted) return null;
        try { push.SendTag(TagKey, TagValue(claim)); }
        catch (Exception e) { Log.Warning(Owner + "Notification tag failed! " + e.Message); }
        // With no reminder stored there is nothing to delete, so no request goes out.
        var previous = SaveManager.GetLastNotificationId();
        if (previous.Length > 0) deletion = Task.Run(() => DeletePreviousDailyNotification(push, previous));
        try { return push.Post(PostParameters(claim, push.UserId, push.ReminderTemplateId)); }
        catch (Exception e) { return Task.FromResult(PushResult.Failed(e.Message)); }
    }

    /// <summary>The blocking deletion of the reminder scheduled before; run on a background task, it only logs.</summary>
    public static void DeletePreviousDailyNotification(IPushNotificationService push, string notificationId)
    {
        try
        {
            var result = push.Delete(notificationId).GetAwaiter().GetResult();
            if (result.Success) Log.Info(Owner + "Notification delete message sent successfully!");
            else Log.Warning(Owner + "Notification delete message failed! " + result.Error);
        }
        catch (Exception e) { Log.Warning(Owner + "Notification delete message failed! " + e.Message); }
    }

    /// <summary>After the post: its id becomes "LastNotificationId"; a failure is logged and the stored id stays.</summary>
    public static void Finish(Task<PushResult> post)
    {
        PushResult result;
        try { result = post.GetAwaiter().GetResult(); }
        catch (Exception e) { result = PushResult.Failed(e.Message); }
        var response = JsonSerializer.Serialize(result.Response);
        if (result.Success && result.Response.TryGetValue("id", out var id) && id?.ToString() is { Length: > 0 } text)
        {
            SaveManager.SetLastNotificationId(text);
            Log.Info(Owner + "Notification posted successfully! Delayed by about 30 seconds to give you time to press the home button to see a notification vs an in-app alert.");
            Log.Info(response);
            return;
        }
        Log.Warning(Owner + "Notification failed to post:\n" + (result.Error.Length > 0 ? result.Error + "\n" : "") + response);
    }
}
