using Tavrin.Platform.Diagnostics;

namespace Tavrin.Platform.Files;

/// <summary>
/// Read-only access to the authored content shipped with the game (the content/ folder next to the binaries).
/// Paths are relative, with forward slashes, and may not climb out of the content folder. Downloaded content
/// lies over it (<see cref="SetOverlay"/>): a file the overlay has is read from there.
/// </summary>
public static class ContentFiles
{
    public const string RootVariable = "TAVRIN_CONTENT_DIR";
    static readonly HostLocal<string?> rootPerHost = new(() => default!, keptOnReset: true);
    static ref string? root => ref rootPerHost.Value;
    // Swapped whole, never changed in place: scene reads on worker threads see one set or the other.
    static readonly HostLocal<IReadOnlyDictionary<string, byte[]>> overlayPerHost = new(() => new Dictionary<string, byte[]>());
    static ref IReadOnlyDictionary<string, byte[]> overlay => ref overlayPerHost.Value;

    /// <summary>Files (by relative path) that stand over the content folder; null or empty clears them.</summary>
    public static void SetOverlay(IReadOnlyDictionary<string, byte[]>? files) =>
        overlay = files == null ? new Dictionary<string, byte[]>() : new Dictionary<string, byte[]>(files, StringComparer.Ordinal);

    /// <summary>Whether a file comes from the overlay rather than the content folder.</summary>
    public static bool IsOverlaid(string relative) => overlay.ContainsKey(Normal(relative));

    static string Normal(string relative) => (relative ?? "").Replace('\\', '/');

    public static string Root
    {
        get => root ??= Environment.GetEnvironmentVariable(RootVariable) is { Length: > 0 } env
            ? Path.GetFullPath(env)
            : FindDefaultRoot();
        set => root = Path.GetFullPath(value);
    }

    static string FindDefaultRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // Running from a source tree without a copy: walk up to the repository's content folder.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return candidate;
        }
        return beside;
    }

    /// <summary>The full path of a content file, or null when the relative path leaves the content folder.</summary>
    public static string? FullPath(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative.Replace('\\', '/')));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }

    public static bool Exists(string relative) => IsOverlaid(relative) || (FullPath(relative) is { } p && File.Exists(p));

    /// <summary>The text of a content file, or null (with a log line) when it is missing or unreadable.</summary>
    public static string? ReadText(string relative)
    {
        if (overlay.TryGetValue(Normal(relative), out var over)) return System.Text.Encoding.UTF8.GetString(over);
        var p = FullPath(relative);
        if (p == null) { Log.Error($"ContentFiles: Path is outside the content folder: {relative}"); return null; }
        try { return File.Exists(p) ? File.ReadAllText(p) : null; }
        catch (Exception e) { Log.Error($"ContentFiles: Cannot read {relative}: {e.Message}"); return null; }
    }

    public static byte[]? ReadBytes(string relative)
    {
        if (overlay.TryGetValue(Normal(relative), out var over)) return over;
        var p = FullPath(relative);
        if (p == null) { Log.Error($"ContentFiles: Path is outside the content folder: {relative}"); return null; }
        try { return File.Exists(p) ? File.ReadAllBytes(p) : null; }
        catch (Exception e) { Log.Error($"ContentFiles: Cannot read {relative}: {e.Message}"); return null; }
    }

    /// <summary>Relative paths of the files below a content folder, sorted, with forward slashes.</summary>
    public static IReadOnlyList<string> List(string folder, string pattern = "*", bool recursive = true)
    {
        var p = FullPath(folder);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        if (p != null && Directory.Exists(p))
            foreach (var f in Directory.GetFiles(p, pattern, recursive ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly))
                found.Add(Path.GetRelativePath(Root, f).Replace('\\', '/'));
        var prefix = Normal(folder).TrimEnd('/') + "/";
        foreach (var file in overlay.Keys)
        {
            if (!file.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rest = file[prefix.Length..];
            if (!recursive && rest.Contains('/')) continue;
            if (System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(pattern, Path.GetFileName(rest), ignoreCase: true)) found.Add(file);
        }
        return found.ToList();
    }
}
