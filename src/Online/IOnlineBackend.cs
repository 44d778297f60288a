namespace Tavrin.Platform.Online;

/// <summary>
/// Everything the game asks of its online side, behind one object: the embedded backend in this process
/// (the default) or a shared server over HTTP. Every operation is asynchronous and may complete on any
/// thread; the game's wrappers bring completions back to the main thread through the game's main-thread queue.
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
