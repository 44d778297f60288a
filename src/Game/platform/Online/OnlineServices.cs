using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.Online.Http;

namespace Tavrin.Platform.Online;

/// <summary>
/// Picks the online backend of a run: the shared server named by "--server URL" on the command line or the
/// environment variable TAVRIN_SERVER, else the embedded backend in the user data folder.
/// </summary>
public static class OnlineServices
{
    public const string ServerVariable = "TAVRIN_SERVER";
    public const string ServerOption = "--server";
    public const string DatabaseFileName = "online.db";
    public const string KeychainFileName = "online-keychain.json";
    public const string FileStoreFolder = "filestore";

    static readonly HostLocal<IOnlineBackend?> backendPerHost = new(() => default, keptOnReset: true);
    static ref IOnlineBackend? backend => ref backendPerHost.Value;

    static OnlineServices()
    {
        // The online code's lines join the game's log.
        OnlineLog.Sink = (level, line) =>
        {
            switch (level)
            {
                case OnlineLog.Level.Error: Log.Error(line); break;
                case OnlineLog.Level.Warning: Log.Warning(line); break;
                default: Log.Info(line); break;
            }
        };
    }

    /// <summary>The run's backend; made on first use from the process's settings when nobody set one.</summary>
    public static IOnlineBackend Backend
    {
        get
        {
            if (Volatile.Read(ref backend) is { } live) return live;
            // Two first uses on two threads make one backend: a late maker never replaces the one in place.
            var made = Create(Environment.GetCommandLineArgs());
            var won = Interlocked.CompareExchange(ref backend, made, null);
            if (won == null) return made;
            made.Dispose();
            return won;
        }
        set => Volatile.Write(ref backend, value);
    }

    /// <summary>Whether the last backend made found its file damaged and built it anew (the game tells the player once).</summary>
    static readonly HostLocal<bool> RebuiltAtStartPerHost = new(() => default);
    public static bool RebuiltAtStart { get => RebuiltAtStartPerHost.Value; private set => RebuiltAtStartPerHost.Value = value; }

    /// <summary>Whether a backend is in place, without making one.</summary>
    public static bool HasBackend => Volatile.Read(ref backend) != null;

    /// <summary>Forgets the backend (its owner disposes it).</summary>
    public static void Reset()
    {
        Volatile.Write(ref backend, null);
        RebuiltAtStart = false;
    }

    /// <summary>The server address chosen by the arguments or the environment; null for the embedded backend.</summary>
    public static Uri? ServerAddress(IReadOnlyList<string> args, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? text = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == ServerOption && i + 1 < args.Count) text = args[i + 1];
            else if (args[i].StartsWith(ServerOption + "=", StringComparison.Ordinal)) text = args[i][(ServerOption.Length + 1)..];
        }
        text ??= environment(ServerVariable);
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.UserInfo))
            return uri;
        Log.Error($"OnlineServices: \"{text}\" is not an http(s) server address; playing with the embedded backend");
        return null;
    }

    public static IOnlineBackend Create(IReadOnlyList<string> args)
    {
        var options = new OnlineClientOptions
        {
            KeychainPath = Path.Combine(UserData.Root, KeychainFileName),
            CrashLogPath = Path.Combine(UserData.Root, "logs", "crash.log"),
            LocalPlayerName = string.IsNullOrWhiteSpace(Environment.UserName) ? "Player" : Environment.UserName,
        };
        var server = ServerAddress(args);
        if (server != null)
        {
            Log.Info($"OnlineServices: Using the server at {server.GetLeftPart(UriPartial.Authority)}");
            return new OnlineClient(new HttpTransport(server), options);
        }
        var databasePath = Path.Combine(UserData.Root, DatabaseFileName);
        RebuiltAtStart = false;
        if (DamagedDatabase.Check(databasePath) is { } damage)
        {
            // A damaged file would turn the online features off at every start: it goes aside and a new one is built.
            var aside = DamagedDatabase.MoveAside(databasePath);
            if (aside != null)
            {
                Log.Error($"OnlineServices: {databasePath} is damaged ({damage}); it is kept as {aside} and a new one is built");
                RebuiltAtStart = true;
            }
        }
        try
        {
            var transport = new EmbeddedTransport(new EmbeddedSettings
            {
                DatabasePath = databasePath,
                FileStoreRoot = Path.Combine(ContentFiles.Root, FileStoreFolder),
                RemoteConfigPath = ContentFiles.FullPath(RemoteConfigFile.ContentPath),
            });
            Log.Info("OnlineServices: Using the embedded backend");
            return new OnlineClient(transport, options);
        }
        catch (Exception e)
        {
            // A broken online file must not keep anyone from playing: its services fail per request instead.
            Log.Error($"OnlineServices: The embedded backend can't open its file ({e.Message}); online features are off this run");
            return new OnlineClient(new EmbeddedTransport(new EmbeddedSettings
            {
                DatabasePath = ":memory:",
                FileStoreRoot = Path.Combine(ContentFiles.Root, FileStoreFolder),
                RelayInterval = TimeSpan.Zero,
            }), options with { KeychainPath = null });
        }
    }
}
