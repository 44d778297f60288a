namespace Tavrin.Online;

/// <summary>
/// The push-notification service as the game uses it: tag this device, schedule a notification, delete one
/// scheduled earlier. Post and Delete complete off the main thread; callers look at the task's result.
/// </summary>
public interface IPushNotificationService
{
    /// <summary>Started with an app id; nothing is tagged, posted or deleted otherwise.</summary>
    bool IsStarted { get; }

    /// <summary>This device's id on the service, as the service reports it.</summary>
    string UserId { get; }

    /// <summary>Id of the message template of the daily bonus reminder, kept on the service.</summary>
    string ReminderTemplateId { get; }

    void SendTag(string key, string value);

    /// <summary>Schedules a notification; the reply carries its "id" on success.</summary>
    Task<PushResult> Post(IReadOnlyDictionary<string, object> parameters);

    /// <summary>Deletes a scheduled notification by id.</summary>
    Task<PushResult> Delete(string notificationId);
}
