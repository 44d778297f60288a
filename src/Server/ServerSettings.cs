using Microsoft.Extensions.Configuration;
using Tavrin.Platform.Online.Embedded;

namespace Tavrin.Server;

/// <summary>
/// The server's settings, from the command line (--name value) or the environment (TAVRIN_...):
/// postgres / TAVRIN_POSTGRES: a PostgreSQL connection string; without it a SQLite file in the data folder.
/// data / TAVRIN_SERVER_DATA: the folder of the SQLite file (default "server-data").
/// files: the file store folder (default the content's "filestore"); remote-config: the remote
/// configuration file (default the content's); relay-seconds: how often the relay runs (default 5);
/// link-base: the start of short links (default "{first url}/l").
/// </summary>
public sealed class ServerSettings
{
    public string? PostgresConnection { get; init; }
    public string DataFolder { get; init; } = "server-data";
    public string FileStoreRoot { get; init; } = Path.Combine(ContentRoot, "filestore");
    public string? RemoteConfigPath { get; init; } = Path.Combine(ContentRoot, RemoteConfigFile.ContentPath);

    /// <summary>The content folder beside the server, or the source tree's when run from it (TAVRIN_CONTENT_DIR wins).</summary>
    public static string ContentRoot { get; } = FindContent();

    static string FindContent()
    {
        if (Environment.GetEnvironmentVariable("TAVRIN_CONTENT_DIR") is { Length: > 0 } env) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return Path.Combine(dir.FullName, "content");
        return beside;
    }
    public TimeSpan RelayInterval { get; init; } = TimeSpan.FromSeconds(5);
    public string LinkBase { get; init; } = "http://localhost:5080/l";
    public BackendOptions Backend { get; init; } = new();

    public static ServerSettings From(IConfiguration config, string firstUrl)
    {
        string? Get(string name, string env) =>
            config[name] is { Length: > 0 } v ? v : Environment.GetEnvironmentVariable(env) is { Length: > 0 } e ? e : null;
        var defaults = new ServerSettings();
        var relay = double.TryParse(Get("relay-seconds", "TAVRIN_RELAY_SECONDS"), System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 5;
        var linkBase = Get("link-base", "TAVRIN_LINK_BASE") ?? firstUrl.TrimEnd('/') + "/l";
        return new ServerSettings
        {
            PostgresConnection = Get("postgres", "TAVRIN_POSTGRES"),
            DataFolder = Get("data", "TAVRIN_SERVER_DATA") ?? defaults.DataFolder,
            FileStoreRoot = Get("files", "TAVRIN_FILES") ?? defaults.FileStoreRoot,
            RemoteConfigPath = Get("remote-config", "TAVRIN_REMOTE_CONFIG") ?? defaults.RemoteConfigPath,
            RelayInterval = TimeSpan.FromSeconds(relay),
            LinkBase = linkBase,
            Backend = new BackendOptions { ShortLinkBase = linkBase },
        };
    }

    public StoreDialect OpenStore() => PostgresConnection != null
        ? new PostgresStoreDialect(PostgresConnection)
        // A killed server loses no commit in WAL mode without a sync per commit; the log is synced at checkpoints.
        : new SqliteStoreDialect(Path.Combine(DataFolder, "server.db"), fullSync: false);
}
