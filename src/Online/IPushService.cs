namespace Tavrin.Platform.Online;

/// <summary>Push notifications: post one, delete one by id.</summary>
public interface IPushService
{
    /// <summary>Posts a notification; the answer is the service's dictionary, with "id" on success.</summary>
    Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct = default);
    /// <summary>Deletes a notification; false when the service has no such notification.</summary>
    Task<bool> DeleteNotificationAsync(string notificationId, string appId, CancellationToken ct = default);
}
