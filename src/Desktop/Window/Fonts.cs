using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>
/// The game's fonts: a regular and a bold face, each DejaVu Sans with Noto Sans CJK behind it for the
/// characters DejaVu lacks (Japanese and Korean). Glyphs are rasterised when first drawn, at the nearest
/// of a few sizes, into one glyph atlas shared by every face; the atlas is kept on disk between runs.
/// Right-to-left text arrives already joined and in visual order.
/// </summary>
internal sealed class Fonts : IDisposable
{
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";
    public const string CjkRegularFile = "fonts/NotoSansCJKjp-Regular-subset.otf";
    public const string CjkBoldFile = "fonts/NotoSansCJKjp-Bold-subset.otf";
    /// <summary>Every font file, in the order of the sources (the glyph cache's key covers all of them).</summary>
    public static readonly string[] Files = { RegularFile, BoldFile, CjkRegularFile, CjkBoldFile };
    public const string CacheFile = "cache/glyphs.bin";

    public FontFace Regular { get; }
    public FontFace Bold { get; }
    public GlyphAtlas Atlas { get; }

    /// <summary>What can be read before the window is open: the font files and the cached atlas (no raylib calls).</summary>
    internal sealed record Prepared(FontSource?[] Sources, GlyphCache.Content? Cache, byte[] Key, string? CachePath);

    /// <summary>Reads the font files and the glyph cache; safe off the main thread.</summary>
    public static Prepared Prepare(string? cachePath)
    {
        var sources = new FontSource?[Files.Length];
        for (var i = 0; i < Files.Length; i++) sources[i] = Read(i, Files[i]);
        var key = GlyphCache.KeyOf(sources);
        var cache = cachePath != null ? GlyphCache.Read(cachePath, key) : null;
        return new Prepared(sources, cache, key, cachePath);
    }

    static FontSource? Read(int id, string relative)
    {
        var path = ContentFiles.FullPath(relative);
        if (path == null || !File.Exists(path))
        {
            Log.Error($"Fonts: Missing font {relative}; its characters are not drawn");
            return null;
        }
        try
        {
            var data = File.ReadAllBytes(path);
            return new FontSource(id, relative, data, FontFile.Parse(data));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Fonts: Cannot read font {relative} ({e.Message}); its characters are not drawn");
            return null;
        }
    }

    /// <param name="uploadTextures">False with no window: glyph metrics and images only (measuring, drawing into images).</param>
    public Fonts(bool uploadTextures = true) : this(Prepare(null), uploadTextures) { }

    public Fonts(Prepared prepared, bool uploadTextures = true)
    {
        var s = prepared.Sources;
        Atlas = new GlyphAtlas(s, prepared.Cache, prepared.Key, prepared.CachePath, uploadTextures);
        Regular = new FontFace(Atlas, Chain(s[0], s[2]));
        Bold = new FontFace(Atlas, Chain(s[1], s[3]));
    }

    static FontSource[] Chain(params FontSource?[] sources) => sources.OfType<FontSource>().ToArray();

    public FontFace For(bool bold) => bold ? Bold : Regular;

    /// <summary>Keeps the glyphs rasterised this run for the next start.</summary>
    public void Dispose() => Atlas.Dispose();
}
