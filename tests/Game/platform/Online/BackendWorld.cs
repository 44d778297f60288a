using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.Online.Http;

namespace Tavrin.Tests.Platform.Online;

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
    /// <summary>The backend itself, for what no player may write (the tests' admin).</summary>
    public abstract BackendCore Core { get; }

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
    public override BackendCore Core => transport.Core;
}

/// <summary>The server in an in-process test host, on a SQLite file or on a PostgreSQL schema of its own.</summary>
sealed class ServerWorld : BackendWorld
{
    readonly Microsoft.AspNetCore.Builder.WebApplication app;
    readonly HttpTransport transport;
    readonly Func<ValueTask>? cleanup;

    ServerWorld(string? postgres, Func<ValueTask>? cleanup)
    {
        this.cleanup = cleanup;
        var settings = new Server.ServerSettings
        {
            PostgresConnection = postgres,
            DataFolder = Path.Combine(Folder, "server-data"),
            FileStoreRoot = FileStoreRoot,
            RemoteConfigPath = ConfigPath,
            RelayInterval = TimeSpan.Zero,
            Backend = Options,
        };
        app = Server.TavrinServer.Build(Array.Empty<string>(), b => b.WebHost.UseTestServer(), settings);
        app.StartAsync().GetAwaiter().GetResult();
        Handler = app.GetTestServer().CreateHandler();
        transport = new HttpTransport(new Uri("http://localhost/"), Handler);
    }

    public HttpMessageHandler Handler { get; }
    public IServiceProvider Services => app.Services;

    public static ServerWorld OnSqlite() => new(null, null);

    public static async Task<ServerWorld> OnPostgresAsync()
    {
        var admin = PostgresDatabase.ConnectionString ?? throw new InvalidOperationException(PostgresDatabase.MissingMessage);
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await PostgresDatabase.ExecAsync(admin, $"CREATE SCHEMA {schema}");
        var builder = new Npgsql.NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        return new ServerWorld(builder.ConnectionString, async () => await PostgresDatabase.ExecAsync(admin, $"DROP SCHEMA {schema} CASCADE"));
    }

    protected override IBackendTransport Transport => transport;
    public override Task<RelayReport> RunRelayAsync() => app.Services.GetRequiredService<GiftRelay>().RunOnceAsync();
    public override BackendCore Core => app.Services.GetRequiredService<BackendCore>();

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        await app.StopAsync();
        await app.DisposeAsync();
        if (cleanup != null) await cleanup();
    }
}

/// <summary>
/// The PostgreSQL server the tests may use: TAVRIN_TEST_POSTGRES holds its connection string. Without it the
/// PostgreSQL cases are skipped, unless TAVRIN_REQUIRE_POSTGRES=1 says they must run (CI).
/// </summary>
static class PostgresDatabase
{
    public const string ConnectionVariable = "TAVRIN_TEST_POSTGRES";
    public const string RequireVariable = "TAVRIN_REQUIRE_POSTGRES";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } s ? s : null;
    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static string MissingMessage => $"{RequireVariable}=1 but {ConnectionVariable} holds no PostgreSQL connection string";

    /// <summary>Why the PostgreSQL cases don't run here, or null when they do.</summary>
    public static string? SkipReason => ConnectionString != null || Required ? null
        : $"No PostgreSQL: set {ConnectionVariable} to a connection string (.ci/run starts a throw-away cluster)";

    public static async Task ExecAsync(string connectionString, string sql)
    {
        await using var conn = new Npgsql.NpgsqlConnection(connectionString);
        await conn.OpenAsync();
        await using var cmd = new Npgsql.NpgsqlCommand(sql, conn);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>The embedded backend and the server on SQLite: every contract case runs on both.</summary>
sealed class BackendsAttribute : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) =>
        new[] { new object[] { "embedded" }, new object[] { "server" } };
}

/// <summary>The server on PostgreSQL, skipped (with the reason) where no database is given.</summary>
sealed class PostgresBackendAttribute : Xunit.Sdk.DataAttribute
{
    public PostgresBackendAttribute() => Skip = PostgresDatabase.SkipReason;
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => new[] { new object[] { "postgres" } };
}

static class Worlds
{
    public static async Task<BackendWorld> CreateAsync(string backend) => backend switch
    {
        "embedded" => new EmbeddedWorld(),
        "server" => ServerWorld.OnSqlite(),
        "postgres" => await ServerWorld.OnPostgresAsync(),
        _ => throw new ArgumentException(backend),
    };
}
