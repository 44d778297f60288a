using System.Buffers.Binary;
using System.Text.Json;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Content;

/// <summary>
/// Sprites by name. Image files under content/sprites/ are named by their path below that folder without
/// the extension ("food/burger"), and by the bare file name ("burger") when no other image has it.
/// content/sprites/*.json (sprites.json and any others beside it, read in name order) add or override entries:
/// { "GrillButton": { "width": 120, "height": 60, "shape": { "kind": "box", "fill": "#FF8800", "label": "Grill" } },
///   "Burger": { "file": "food/burger.png" }, "StarOff": { "file": "icons/star.png", "grey": true } }.
/// A name that is not there gets a labelled placeholder box, logged once per name.
/// </summary>
public static class SpriteCatalog
{
    public const string Folder = "sprites";
    /// <summary>The main description file; others may sit beside it.</summary>
    public const string DescriptionFile = "sprites/sprites.json";
    static readonly string[] ImageExtensions = { ".png", ".jpg", ".jpeg", ".bmp", ".tga", ".gif", ".qoi" };

    static readonly HostLocal<object> gatePerHost = new(() => new());
    static object gate => gatePerHost.Value;
    static readonly HostLocal<Dictionary<string, Sprite>?> spritesPerHost = new(() => default);
    static ref Dictionary<string, Sprite>? sprites => ref spritesPerHost.Value;
    static readonly HostLocal<Dictionary<string, Sprite>> placeholdersPerHost = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, Sprite> placeholders => placeholdersPerHost.Value;
    static readonly HostLocal<Dictionary<string, Sprite>> registeredPerHost = new(() => new(StringComparer.Ordinal));
    static Dictionary<string, Sprite> registered => registeredPerHost.Value;

    /// <summary>Adds (or replaces) a picture made while the game runs, such as a downloaded campaign picture; content sprites keep their names.</summary>
    public static void Register(Sprite sprite)
    {
        lock (gate) registered[sprite.Name] = sprite;
    }

    /// <summary>Forgets what was read, so the next lookup reads the sprite folder again.</summary>
    public static void Reload()
    {
        lock (gate) { sprites = null; placeholders.Clear(); }
    }

    /// <summary>Reads the sprite folder now when it is not read yet (a worker, while a scene is prepared), so the first lookup on the main thread finds it read.</summary>
    public static void ReadAhead()
    {
        try { lock (gate) Load(); }
        catch (Exception e) { Log.Warning($"SpriteCatalog: Reading the sprites ahead failed: {e.Message}"); }
    }

    /// <summary>Whether the sprite folder has been read since the last reload.</summary>
    internal static bool IsRead { get { lock (gate) return sprites != null; } }

    public static bool Has(string name) { lock (gate) return Load().ContainsKey(name) || registered.ContainsKey(name); }

    public static IReadOnlyCollection<string> Names { get { lock (gate) return Load().Keys.ToArray(); } }

    /// <summary>The sprite of a name, or a placeholder showing the name.</summary>
    public static Sprite Get(string name)
    {
        lock (gate)
        {
            if (Load().TryGetValue(name, out var s)) return s;
            if (registered.TryGetValue(name, out var r)) return r;
            if (placeholders.TryGetValue(name, out var p)) return p;
            Log.Warning($"SpriteCatalog: No sprite named \"{name}\"; drawing a placeholder");
            return placeholders[name] = Placeholder(name);
        }
    }

    static Sprite Placeholder(string name) => new()
    {
        Name = name, Width = 64, Height = 64,
        Shape = new SpriteShape { Kind = "box", Fill = new Color(1f, 0f, 1f), Border = Color.Black, BorderWidth = 2, Label = name, LabelColor = Color.Black },
    };

    static Dictionary<string, Sprite> Load()
    {
        if (sprites != null) return sprites;
        var found = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        var bareNames = new Dictionary<string, List<Sprite>>(StringComparer.Ordinal);
        foreach (var file in ContentFiles.List(Folder))
        {
            if (!ImageExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            var relative = file[(Folder.Length + 1)..];
            var name = relative[..^Path.GetExtension(relative).Length];
            var sprite = FromImage(name, file);
            found[name] = sprite;
            var bare = Path.GetFileName(name);
            if (!bareNames.TryGetValue(bare, out var list)) bareNames[bare] = list = new List<Sprite>();
            list.Add(sprite);
        }
        foreach (var (bare, list) in bareNames)
            if (list.Count == 1) found.TryAdd(bare, list[0]);
        ReadDescriptions(found);
        return sprites = found;
    }

    static Sprite FromImage(string name, string file, int? width = null, int? height = null, bool grey = false)
    {
        var (w, h) = ImageSize(file);
        return new Sprite { Name = name, File = file, Width = width ?? w, Height = height ?? h, Grey = grey };
    }

    /// <summary>The pixel size from a PNG header; other formats (and unreadable files) count as 64 by 64.</summary>
    static (int, int) ImageSize(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            int read;
            if (ContentFiles.IsOverlaid(file))
            {
                // A downloaded picture is in memory, not on disk.
                var bytes = ContentFiles.ReadBytes(file) ?? Array.Empty<byte>();
                read = Math.Min(24, bytes.Length);
                bytes.AsSpan(0, read).CopyTo(head);
            }
            else
            {
                if (ContentFiles.FullPath(file) is not { } full) return (64, 64);
                using var stream = File.OpenRead(full);
                read = stream.Read(head);
            }
            if (read == 24 && head[0] == 0x89 && head[1] == (byte)'P' && head[12] == (byte)'I' && head[13] == (byte)'H')
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(head[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(head[20..]));
        }
        catch (IOException e) { Log.Warning($"SpriteCatalog: Cannot read {file}: {e.Message}"); }
        return (64, 64);
    }

    /// <summary>Reads sprites.json and every other description file beside it (one per area keeps edits apart), in name order.</summary>
    static void ReadDescriptions(Dictionary<string, Sprite> into)
    {
        foreach (var file in ContentFiles.List(Folder, "*.json", recursive: false))
            ReadDescriptionFile(file, into);
    }

    static void ReadDescriptionFile(string file, Dictionary<string, Sprite> into)
    {
        var text = ContentFiles.ReadText(file);
        if (text == null) return;
        JsonDocument json;
        try { json = JsonDocument.Parse(text, ContentDocument.JsonOptions); }
        catch (JsonException e) { Log.Error($"SpriteCatalog: {file} is malformed: {e.Message}"); return; }
        using (json)
        {
            if (json.RootElement.ValueKind != JsonValueKind.Object) { Log.Error($"SpriteCatalog: {file} must hold one object of named sprites"); return; }
            foreach (var entry in json.RootElement.EnumerateObject())
            {
                try { into[entry.Name] = Describe(entry.Name, entry.Value); }
                catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
                {
                    Log.Error($"SpriteCatalog: {file}: sprite \"{entry.Name}\" skipped: {e.Message}");
                }
            }
        }
    }

    static Sprite Describe(string name, JsonElement e)
    {
        int? width = e.TryGetProperty("width", out var w) ? w.GetInt32() : null;
        int? height = e.TryGetProperty("height", out var h) ? h.GetInt32() : null;
        if (e.TryGetProperty("file", out var f))
        {
            var file = $"{Folder}/{f.GetString()}";
            if (!ContentFiles.Exists(file)) throw new FormatException($"no image file {file}");
            return FromImage(name, file, width, height, e.TryGetProperty("grey", out var g) && g.GetBoolean());
        }
        if (!e.TryGetProperty("shape", out var s)) throw new FormatException("it has neither \"file\" nor \"shape\"");
        var shape = new SpriteShape
        {
            Kind = s.TryGetProperty("kind", out var k) ? k.GetString() ?? "box" : "box",
            Fill = s.TryGetProperty("fill", out var fill) ? Hex(fill) : Color.White,
            Border = s.TryGetProperty("border", out var border) ? Hex(border) : Color.Clear,
            BorderWidth = Number(s, "borderWidth", 0),
            Radius = Number(s, "radius", 0.2f),
            Label = s.TryGetProperty("label", out var l) ? l.GetString() : null,
            LabelColor = s.TryGetProperty("labelColor", out var lc) ? Hex(lc) : Color.Black,
            Shade = Number(s, "shade", 0),
            Angle = Number(s, "angle", 45),
            Level = Number(s, "level", 0.25f),
        };
        if (shape.Kind is not ("box" or "circle" or "capsule" or "triangle" or "cup" or "glass" or "wedge"))
            throw new FormatException($"unknown shape kind \"{shape.Kind}\" (box, circle, capsule, triangle, cup, glass or wedge)");
        return new Sprite { Name = name, Width = width ?? 64, Height = height ?? 64, Shape = shape };
    }

    // A number past a float's range would draw as infinity: refuse it like any other bad value.
    static float Number(JsonElement shape, string key, float fallback)
    {
        if (!shape.TryGetProperty(key, out var v)) return fallback;
        var f = v.GetSingle();
        return float.IsFinite(f) ? f : throw new FormatException($"\"{key}\": {v.GetRawText()} is out of range for a number");
    }

    static Color Hex(JsonElement e) =>
        Color.TryParseHex(e.GetString() ?? "", out var c) ? c : throw new FormatException($"\"{e.GetString()}\" is not a colour \"#RRGGBB(AA)\"");
}
