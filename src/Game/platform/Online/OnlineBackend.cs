namespace Tavrin.Platform.Online;

/// <summary>
/// Everything the game asks of its online side, behind one object: the embedded backend in this process
/// (the default) or a shared server over HTTP. Every operation is asynchronous and may complete on any
/// thread; the game's wrappers bring completions back to the main thread through <see cref="MainThread"/>.
/// Failures are <see cref="OnlineException"/> (or cancellation); nothing here writes a credential to the log.
/// </summary>
public interface IOnlineBackend : IDisposable
{
    /// <summary>"embedded" or the server's address, for log lines.</summary>
    string Name { get; }
    IReadiness Readiness { get; }
    IAuthService Auth { get; }
    IRealtimeDatabase Database { get; }
    IFileStore Files { get; }
    IRemoteConfig RemoteConfig { get; }
    IShortLinks Links { get; }
    IMessaging Messaging { get; }
    ICrashLog CrashLog { get; }
    ISocialNetwork Social { get; }
    IGameServices GameServices { get; }
    IPushService Push { get; }
}

/// <summary>Why an online request failed.</summary>
public enum OnlineError
{
    Unknown,
    /// <summary>No answer in time, or the service could not be reached.</summary>
    Unavailable,
    NotSignedIn,
    PermissionDenied,
    InvalidArgument,
    /// <summary>A body, path or answer over its size limit.</summary>
    TooLarge,
    NotFound,
    InvalidCredential,
    /// <summary>The credential is already linked to another cloud user.</summary>
    CredentialInUse,
    /// <summary>The answer was not of the expected form.</summary>
    MalformedResponse,
    Throttled,
}

/// <summary>A failed online request. The message never carries a token or a credential.</summary>
public sealed class OnlineException : Exception
{
    public OnlineError Error { get; }

    public OnlineException(OnlineError error, string message, Exception? inner = null) : base(message, inner) => Error = error;

    public override string ToString() => $"{Error}: {Message}";
}

/// <summary>The readiness of the online backend on this device.</summary>
public enum ReadinessStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public interface IReadiness
{
    /// <summary>Checks (and where it can, repairs) what the backend needs; fails when the check itself cannot run.</summary>
    Task<ReadinessStatus> CheckAndFixAsync(CancellationToken ct = default);
}

/// <summary>The crash-report recorder.</summary>
public interface ICrashLog
{
    bool CollectionEnabled { get; set; }
    void Log(string message);
    void RecordException(Exception exception);
}

/// <summary>Cloud messaging: this installation's token and its topics.</summary>
public interface IMessaging
{
    /// <summary>Raised (on any thread) when the installation gets a messaging token.</summary>
    event Action<string>? TokenReceived;
    Task<string> GetTokenAsync(CancellationToken ct = default);
    Task SubscribeAsync(string topic, CancellationToken ct = default);
}

/// <summary>Push notifications: post one, delete one by id.</summary>
public interface IPushService
{
    /// <summary>Posts a notification; the answer is the service's dictionary, with "id" on success.</summary>
    Task<IReadOnlyDictionary<string, string>> PostNotificationAsync(IReadOnlyDictionary<string, string> parameters, CancellationToken ct = default);
    /// <summary>Deletes a notification; false when the service has no such notification.</summary>
    Task<bool> DeleteNotificationAsync(string notificationId, string appId, CancellationToken ct = default);
}
