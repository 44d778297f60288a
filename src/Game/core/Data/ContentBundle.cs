using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Tavrin.Core;

/// <summary>
/// A downloaded content bundle: a zip archive of content files, read whole when opened so that a broken
/// archive is refused entirely and never half-used, and bounded so that a small file cannot unpack into more
/// memory than the game has. Assets are addressed by file name without extension, ignoring case, and by their
/// content path ("scenes/Map05.scene.json").
/// </summary>
public sealed partial class ContentBundle
{
    public string Name { get; }
    readonly Dictionary<string, byte[]> assets;
    readonly Dictionary<string, byte[]> files;

    ContentBundle(string name, Dictionary<string, byte[]> assets, Dictionary<string, byte[]> files)
    {
        Name = name;
        this.assets = assets;
        this.files = files;
    }

    public IEnumerable<string> AssetNames => assets.Keys;

    /// <summary>The bundle's files by their content path, as they would lie under content/.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => files;

    [GeneratedRegex("^[A-Za-z0-9_][A-Za-z0-9_ .-]*$")]
    private static partial Regex PathSegmentPattern();

    /// <summary>A content path a bundle may carry: relative, forward slashes, no empty or dot segments, plain characters.</summary>
    public static bool IsSafeEntryPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 240) return false;
        var parts = path.Split('/');
        return parts.Length <= 8 && parts.All(p => p != "." && p != ".." && PathSegmentPattern().IsMatch(p));
    }

    public bool Contains(string assetName) => assets.ContainsKey(assetName);

    public byte[]? GetBytes(string assetName) => assets.TryGetValue(assetName, out var b) ? b : null;

    public string? GetText(string assetName) => assets.TryGetValue(assetName, out var b) ? Encoding.UTF8.GetString(b) : null;

    [GeneratedRegex("^map(\\d{2})(_data|_prefab)?$")]
    private static partial Regex FileNamePattern();

    /// <summary>
    /// The registry name of a bundle file: "map01" (canvas), "map01_data" → "map011" (tables),
    /// "map01_prefab" → "map012" (templates); null for any other file.
    /// </summary>
    public static string? BundleNameForFile(string fileName)
    {
        var m = FileNamePattern().Match(fileName);
        if (!m.Success) return null;
        return "map" + m.Groups[1].Value + m.Groups[2].Value switch { "_data" => "1", "_prefab" => "2", _ => "" };
    }

    /// <summary>The most a bundle may hold: bytes of one entry, bytes of all entries together, and entries.</summary>
    public readonly record struct Limits(long EntryBytes, long TotalBytes, int Entries);

    /// <summary>Far above what a map's canvas, tables or templates take, far below what would starve the game.</summary>
    public static readonly Limits DefaultLimits = new(EntryBytes: 16 << 20, TotalBytes: 64 << 20, Entries: 4096);

    /// <summary>Opens a bundle file; null with the reason when it is not a complete, readable bundle.</summary>
    public static ContentBundle? Open(string path, out string? error) => Open(path, DefaultLimits, out error);

    /// <summary>
    /// Opens a bundle within the limits. The sizes an archive declares are checked before anything is read, and
    /// what is read is counted again against them (and its checksum), so a header that lies gains nothing.
    /// </summary>
    public static ContentBundle? Open(string path, Limits limits, out string? error)
    {
        var name = BundleNameForFile(Path.GetFileName(path));
        if (name == null) { error = "not a bundle file name"; return null; }
        return OpenAs(path, name, limits, out error);
    }

    /// <summary>Opens a file as the bundle of that name (a download checked before it takes its place).</summary>
    public static ContentBundle? OpenAs(string path, string name, Limits limits, out string? error)
    {
        error = null;
        try
        {
            var fileLength = new FileInfo(path).Length;
            if (fileLength > limits.TotalBytes) { error = $"the file has {fileLength} bytes; a bundle may have at most {limits.TotalBytes}"; return null; }
            var assets = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
            var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            using var zip = ZipFile.OpenRead(path);
            var entries = zip.Entries.Where(e => !e.FullName.EndsWith('/')).ToList();
            if (entries.Count > limits.Entries) { error = $"it has {entries.Count} entries; a bundle may have at most {limits.Entries}"; return null; }
            long declared = 0;
            foreach (var entry in entries)
            {
                if (entry.Length > limits.EntryBytes) { error = $"{entry.FullName} declares {entry.Length} bytes; an entry may hold at most {limits.EntryBytes}"; return null; }
                declared += entry.Length;
                if (declared > limits.TotalBytes) { error = $"its entries declare more than the {limits.TotalBytes} bytes a bundle may hold"; return null; }
            }
            foreach (var entry in entries)
            {
                var bytes = ReadEntry(entry, out error);
                if (bytes == null) return null;
                var assetName = Path.GetFileNameWithoutExtension(entry.Name);
                if (!IsSafeEntryPath(entry.FullName)) { error = $"the entry name \"{entry.FullName}\" is not a plain content path"; return null; }
                if (entry.Name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)) CheckXml(bytes);
                // Two tables of one name would make the map's data ambiguous; other files are found by their path.
                if (!assets.TryAdd(assetName, bytes) && entry.Name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)) { error = $"two assets named {assetName}"; return null; }
                files[entry.FullName] = bytes;
            }
            return new ContentBundle(name, assets, files);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a broken download throws, it is that bundle's failure alone.
            error = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    /// <summary>The entry's bytes, read as a stream and counted: never more than it declares, and matching its checksum.</summary>
    static byte[]? ReadEntry(ZipArchiveEntry entry, out string? error)
    {
        error = null;
        var bytes = new byte[entry.Length];
        var past = new byte[1]; // room past the declared end shows an entry that holds more than it says
        using var s = entry.Open();
        int read = 0;
        while (true)
        {
            var n = read < bytes.Length ? s.Read(bytes, read, bytes.Length - read) : s.Read(past, 0, 1);
            if (n == 0) break;
            if (read >= bytes.Length) { error = $"{entry.FullName} holds more than the {entry.Length} bytes it declares"; return null; }
            read += n;
        }
        if (read != bytes.Length) { error = $"{entry.FullName} holds {read} of the {entry.Length} bytes it declares"; return null; }
        if (Crc32.Of(bytes) != entry.Crc32) { error = $"{entry.FullName} does not match its checksum"; return null; }
        return bytes;
    }

    // Tables are read as UTF-8 text (whatever their declaration names), so check them the same way.
    static void CheckXml(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(Encoding.UTF8.GetString(bytes)), settings);
        while (reader.Read()) { }
    }
}
