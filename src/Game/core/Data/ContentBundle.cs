using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Tavrin.Core;

/// <summary>
/// A downloaded content bundle: a zip archive of content files, read whole when opened so that a broken
/// archive is refused entirely and never half-used. Assets are addressed by file name without extension,
/// ignoring case.
/// </summary>
public sealed partial class ContentBundle
{
    public string Name { get; }
    readonly Dictionary<string, byte[]> assets;

    ContentBundle(string name, Dictionary<string, byte[]> assets)
    {
        Name = name;
        this.assets = assets;
    }

    public IEnumerable<string> AssetNames => assets.Keys;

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

    /// <summary>Opens a bundle file; null with the reason when it is not a complete, readable bundle.</summary>
    public static ContentBundle? Open(string path, out string? error)
    {
        error = null;
        var name = BundleNameForFile(Path.GetFileName(path));
        if (name == null) { error = "not a bundle file name"; return null; }
        try
        {
            var assets = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
            using var zip = ZipFile.OpenRead(path);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/')) continue;
                using var s = entry.Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                var bytes = ms.ToArray();
                var assetName = Path.GetFileNameWithoutExtension(entry.Name);
                if (entry.Name.EndsWith(".xml", StringComparison.OrdinalIgnoreCase)) CheckXml(bytes);
                if (!assets.TryAdd(assetName, bytes)) { error = $"two assets named {assetName}"; return null; }
            }
            return new ContentBundle(name, assets);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or XmlException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    // Tables are read as UTF-8 text (whatever their declaration names), so check them the same way.
    static void CheckXml(byte[] bytes)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(Encoding.UTF8.GetString(bytes)), settings);
        while (reader.Read()) { }
    }
}
