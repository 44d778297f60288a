using System.Globalization;
using System.Text.Json;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Online;

/// <summary>
/// The push service of a machine with no push backend: it keeps what is scheduled in memory and writes each
/// change to the log, so the reminder flow runs whole. Nothing is ever delivered.
/// </summary>
public sealed class LocalPushNotificationService : IPushNotificationService
{
    readonly object gate = new();
    readonly Dictionary<string, IReadOnlyDictionary<string, object>> scheduled = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);
    int nextId = 1;

    public bool IsStarted => true;
    public string UserId => "local-device";
    public string ReminderTemplateId => "daily-bonus-reminder";

    /// <summary>What is scheduled now, by id.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<string, object>> Scheduled
    {
        get { lock (gate) return new Dictionary<string, IReadOnlyDictionary<string, object>>(scheduled); }
    }

    public IReadOnlyDictionary<string, string> Tags
    {
        get { lock (gate) return new Dictionary<string, string>(tags); }
    }

    public void SendTag(string key, string value)
    {
        lock (gate) tags[key] = value;
    }

    public Task<PushResult> Post(IReadOnlyDictionary<string, object> parameters)
    {
        string id;
        lock (gate)
        {
            id = "local-" + (nextId++).ToString(CultureInfo.InvariantCulture);
            scheduled[id] = new Dictionary<string, object>(parameters);
        }
        Log.Info($"LocalPushNotificationService: Scheduled {id}: {JsonSerializer.Serialize(parameters)}");
        return Task.FromResult(new PushResult(true, new Dictionary<string, object?> { ["id"] = id, ["recipients"] = 1 }));
    }

    public Task<PushResult> Delete(string notificationId)
    {
        bool removed;
        lock (gate) removed = scheduled.Remove(notificationId ?? "");
        if (!removed) return Task.FromResult(PushResult.Failed($"no scheduled notification \"{notificationId}\""));
        Log.Info($"LocalPushNotificationService: Deleted {notificationId}");
        return Task.FromResult(new PushResult(true, new Dictionary<string, object?> { ["success"] = true }));
    }
}
