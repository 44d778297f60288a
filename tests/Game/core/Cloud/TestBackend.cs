using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Tests.Core.Cloud;

/// <summary>
/// The embedded backend in a folder of its own, with faults a test switches on: a readiness check that answers
/// what the test says (or fails), a file store that refuses, breaks a stream part-way, holds it until released
/// or hands out other bytes, and a tree whose writes fail while the "server" is down.
/// </summary>
public sealed class TestBackend : IOnlineBackend
{
    readonly OnlineClient client;
    public string Folder { get; }
    public string FileStoreRoot { get; }
    public TestReadiness ReadinessScript { get; } = new();
    public TestFiles FileFaults { get; }
    public TestDatabase DatabaseFaults { get; }

    public TestBackend()
    {
        Folder = Directory.CreateTempSubdirectory("tavrin-backend-").FullName;
        FileStoreRoot = Path.Combine(Folder, "files");
        Directory.CreateDirectory(FileStoreRoot);
        client = new OnlineClient(new EmbeddedTransport(new EmbeddedSettings
        {
            DatabasePath = Path.Combine(Folder, "online.db"),
            FileStoreRoot = FileStoreRoot,
            RemoteConfigPath = Path.Combine(Folder, "remote-config.json"),
            RelayInterval = TimeSpan.Zero,
        }));
        FileFaults = new TestFiles(client.Files);
        DatabaseFaults = new TestDatabase(client.Database);
    }

    public OnlineClient Client => client;
    public string Name => "test";
    public IReadiness Readiness => ReadinessScript;
    public IAuthService Auth => client.Auth;
    public IRealtimeDatabase Database => DatabaseFaults;
    public IFileStore Files => FileFaults;
    public IRemoteConfig RemoteConfig => client.RemoteConfig;
    public IShortLinks Links => client.Links;
    public IMessaging Messaging => client.Messaging;
    public ICrashLog CrashLog => client.CrashLog;
    /// <summary>A social network standing in for the embedded one (scripted answers).</summary>
    public ISocialNetwork? SocialOverride { get; set; }
    public ISocialNetwork Social => SocialOverride ?? client.Social;
    public IGameServices GameServices => client.GameServices;
    public IPushService Push => client.Push;

    /// <summary>Signs in a new social-network player and answers the cloud user's id.</summary>
    public async Task<string> SignInNewPlayerAsync(string name = "Player")
    {
        var account = await client.Social.CreateAccountAsync(name, 0);
        var token = (await client.Social.LoginAsAsync(account, new[] { "public_profile" })).AccessToken!;
        await client.Auth.SignInWithCredentialAsync(new Credential(CredentialKind.SocialNetwork, token.TokenString));
        return client.Auth.CurrentUser!.UserId;
    }

    public void Dispose()
    {
        client.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Steps frames while the backend works on other threads, until a condition holds (or fails the test after 20 s).</summary>
static class Frames
{
    public static void Until(Func<bool> condition, string what, float frame = 0.016f)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("never " + what);
            Tavrin.Platform.Engine.Step(frame);
            Thread.Sleep(2);
        }
    }
}

/// <summary>A readiness check that answers the next scripted status; each check is counted.</summary>
public sealed class TestReadiness : IReadiness
{
    readonly Queue<Func<Task<ReadinessStatus>>> answers = new();
    public int Checks;
    public ReadinessStatus Default = ReadinessStatus.Available;

    public void Next(Func<Task<ReadinessStatus>> answer) { lock (answers) answers.Enqueue(answer); }

    public Task<ReadinessStatus> CheckAndFixAsync(CancellationToken ct = default)
    {
        Interlocked.Increment(ref Checks);
        lock (answers) return answers.Count > 0 ? answers.Dequeue()() : Task.FromResult(Default);
    }
}

/// <summary>A file store in front of the real one, with scripted faults per object.</summary>
public sealed class TestFiles : IFileStore
{
    readonly IFileStore inner;
    public TestFiles(IFileStore inner) => this.inner = inner;

    /// <summary>Objects whose stream breaks after this many bytes.</summary>
    public Dictionary<string, int> BreakAfter { get; } = new();
    /// <summary>Objects served as these bytes instead (a hostile or broken store).</summary>
    public Dictionary<string, byte[]> Replace { get; } = new();
    /// <summary>While set, every stream waits for it before giving its bytes.</summary>
    public TaskCompletionSource? Hold { get; set; }
    public List<string> Opened { get; } = new();

    public async Task<FileDownload> OpenAsync(string objectPath, CancellationToken ct = default)
    {
        lock (Opened) Opened.Add(objectPath);
        if (Hold is { } hold) await hold.Task.WaitAsync(ct);
        if (Replace.TryGetValue(objectPath, out var bytes)) return new FileDownload(new MemoryStream(bytes), bytes.Length);
        var real = await inner.OpenAsync(objectPath, ct);
        if (!BreakAfter.TryGetValue(objectPath, out var after)) return real;
        return new FileDownload(new BreakingStream(real.Content, after), real.TotalBytes);
    }

    public Task DownloadToFileAsync(string objectPath, string localPath, CancellationToken ct = default) => inner.DownloadToFileAsync(objectPath, localPath, ct);

    sealed class BreakingStream : Stream
    {
        readonly Stream inner;
        int left;
        public BreakingStream(Stream inner, int after) { this.inner = inner; left = after; }
        public override int Read(byte[] buffer, int offset, int count)
        {
            if (left <= 0) throw new IOException("the connection was reset");
            int n = inner.Read(buffer, offset, Math.Min(count, left));
            left -= n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
    }
}

/// <summary>The tree in front of the real one: while <see cref="Down"/> holds, every call fails as an unreachable server does.</summary>
public sealed class TestDatabase : IRealtimeDatabase
{
    readonly IRealtimeDatabase inner;
    public TestDatabase(IRealtimeDatabase inner) => this.inner = inner;
    public volatile bool Down;
    public int Refused;

    Task Check()
    {
        if (!Down) return Task.CompletedTask;
        Interlocked.Increment(ref Refused);
        return Task.FromException(new OnlineException(OnlineError.Unavailable, "The server did not answer"));
    }

    public async Task SetRawJsonAsync(string path, string json, CancellationToken ct = default) { await Check(); await inner.SetRawJsonAsync(path, json, ct); }
    public async Task SetValueAsync(string path, object? value, CancellationToken ct = default) { await Check(); await inner.SetValueAsync(path, value, ct); }
    public async Task UpdateChildrenAsync(string path, IReadOnlyDictionary<string, System.Text.Json.Nodes.JsonNode?> children, CancellationToken ct = default) { await Check(); await inner.UpdateChildrenAsync(path, children, ct); }
    public async Task<DataSnapshot> GetAsync(string path, CancellationToken ct = default) { await Check(); return await inner.GetAsync(path, ct); }
    public async Task RemoveAsync(string path, CancellationToken ct = default) { await Check(); await inner.RemoveAsync(path, ct); }
    public async Task<bool> TakeAsync(string path, CancellationToken ct = default) { await Check(); return await inner.TakeAsync(path, ct); }
    public async Task<bool> ClaimAsync(string path, string claim, CancellationToken ct = default) { await Check(); return await inner.ClaimAsync(path, claim, ct); }
    public async Task<DataSnapshot> QueryOrderByChildAsync(string path, string orderByChild, int limitToFirst, CancellationToken ct = default) { await Check(); return await inner.QueryOrderByChildAsync(path, orderByChild, limitToFirst, ct); }
    public async Task<long> CountOrderedBelowAsync(string path, string orderByChild, double value, CancellationToken ct = default) { await Check(); return await inner.CountOrderedBelowAsync(path, orderByChild, value, ct); }
}
