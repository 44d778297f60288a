namespace Tavrin.Platform.Files;

/// <summary>
/// The per-user folder for the save store, downloads and the log: $TAVRIN_USER_DATA when set (tests),
/// else $XDG_DATA_HOME/tavrin or ~/.local/share/tavrin on Linux, the usual per-user folder elsewhere.
/// </summary>
public static class UserData
{
    public const string RootVariable = "TAVRIN_USER_DATA";
    static readonly HostLocal<string?> rootPerHost = new(() => default, keptOnReset: true);
    static ref string? root => ref rootPerHost.Value;

    public static string Root
    {
        get
        {
            if (root == null)
            {
                root = ResolveDefault();
                Directory.CreateDirectory(root);
            }
            return root;
        }
        set { root = Path.GetFullPath(value); Directory.CreateDirectory(root); }
    }

    static readonly HostLocal<string?> homePerHost = new(() => null, keptOnReset: true);

    /// <summary>
    /// The host's own default folder, in place of the environment's (a test host's folder inside the run's
    /// throw-away one, so tests side by side never share files); null: the environment's.
    /// </summary>
    public static string? Home { get => homePerHost.Value; set => homePerHost.Value = value is null ? null : Path.GetFullPath(value); }

    /// <summary>Forget the resolved folder so the next read looks at the host's home or the environment again (test reset).</summary>
    public static void Reset() => root = null;

    static string ResolveDefault()
    {
        if (Home is { } home) return home;
        if (Environment.GetEnvironmentVariable(RootVariable) is { Length: > 0 } env) return Path.GetFullPath(env);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(baseDir, "tavrin");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tavrin");
    }

    /// <summary>A path inside the user data folder; null when the relative path would leave it.</summary>
    public static string? PathOf(string relative)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
