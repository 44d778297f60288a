using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Tests.Online;

/// <summary>A clock the test moves by hand, shared by a backend and its clients.</summary>
sealed class TestClock
{
    long ticks = new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;
    public DateTimeOffset Now => new(Interlocked.Read(ref ticks), TimeSpan.Zero);
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

/// <summary>
/// One backend that several players share, with what the tests need around it: new clients (each with its
/// own device keychain), a relay pass, the file store folder and the remote configuration file.
/// </summary>
abstract class BackendWorld : IAsyncDisposable
{
    protected BackendWorld()
    {
        Folder = Directory.CreateTempSubdirectory("tavrin-online-").FullName;
        FileStoreRoot = Path.Combine(Folder, "files");
        Directory.CreateDirectory(FileStoreRoot);
        ConfigPath = Path.Combine(Folder, "remote-config.json");
        Options = new BackendOptions { Clock = () => Clock.Now, ShortLinkBase = "https://links.test/l" };
    }

    public TestClock Clock { get; } = new();
    public string Folder { get; }
    public string FileStoreRoot { get; }
    public string ConfigPath { get; }
    public BackendOptions Options { get; }
    readonly List<OnlineClient> clients = new();

    protected abstract IBackendTransport Transport { get; }
    public abstract Task<RelayReport> RunRelayAsync();

    /// <summary>A new device. With a keychain path the device keeps its sign-in in that file.</summary>
    public OnlineClient NewClient(string? keychainPath = null)
    {
        var c = new OnlineClient(Transport, new OnlineClientOptions { Clock = () => Clock.Now, KeychainPath = keychainPath, OwnsTransport = false });
        lock (clients) clients.Add(c);
        return c;
    }

    public virtual ValueTask DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        Transport.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
        return ValueTask.CompletedTask;
    }
}

sealed class EmbeddedWorld : BackendWorld
{
    readonly EmbeddedTransport transport;

    public EmbeddedWorld()
    {
        transport = new EmbeddedTransport(new EmbeddedSettings
        {
            DatabasePath = Path.Combine(Folder, "online.db"),
            FileStoreRoot = FileStoreRoot,
            RemoteConfigPath = ConfigPath,
            RelayInterval = TimeSpan.Zero,
            Backend = Options,
        });
    }

    protected override IBackendTransport Transport => transport;
    public override Task<RelayReport> RunRelayAsync() => transport.Relay.RunOnceAsync();
}
