using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Desktop.Window;

/// <summary>A font file the game draws with: its bytes (the rasteriser reads them) and its character map.</summary>
internal sealed class FontSource
{
    public FontSource(int id, string name, byte[] data, FontFile file) { Id = id; Name = name; Data = data; File = file; }
    public int Id { get; }
    public string Name { get; }
    public byte[] Data { get; }
    public FontFile File { get; }
}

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

/// <summary>
/// One look of text (regular or bold): its fonts in order of preference. Each character is drawn from the
/// first font that has it; a character none has shows as the first font's question mark.
/// </summary>
internal sealed class FontFace
{
    readonly GlyphAtlas atlas;
    readonly FontSource[] chain;
    int[] pending = new int[16];
    /// <summary>Per character: the advance for a 1-pixel size. Per size and character: the glyph in the atlas.</summary>
    readonly Dictionary<int, float> advanceOf = new();
    readonly Dictionary<long, GlyphAtlas.Glyph> placed = new();

    public FontFace(GlyphAtlas atlas, FontSource[] chain) { this.atlas = atlas; this.chain = chain; }

    float Advance(int codepoint)
    {
        if (advanceOf.TryGetValue(codepoint, out var a)) return a;
        var (source, cp) = Resolve(codepoint);
        a = source?.File.Advance(cp, 1f) ?? 0.55f;
        advanceOf[codepoint] = a;
        return a;
    }

    /// <summary>The glyph drawn for a character at a size, and the atlas page holding its pixels.</summary>
    internal (GlyphAtlas.Glyph Glyph, byte[] Page) GlyphFor(int codepoint, float fontSize)
    {
        Span<char> one = stackalloc char[2];
        var line = one[..new Rune(codepoint).EncodeToUtf16(one)];
        var g = GlyphAt(GlyphAtlas.BucketFor(fontSize), codepoint, line);
        return (g, g.Size.X > 0 ? atlas.Pages[g.Page].Alpha : Array.Empty<byte>());
    }

    /// <summary>The character's glyph at a rasterised size, made on first use (with the rest of its line).</summary>
    GlyphAtlas.Glyph GlyphAt(int bucket, int codepoint, ReadOnlySpan<char> line)
    {
        var key = ((long)bucket << 32) | (uint)codepoint;
        if (placed.TryGetValue(key, out var g)) return g;
        Prepare(line, bucket);
        var (source, cp) = Resolve(codepoint);
        atlas.TryGet(source!, bucket, cp, out g);
        placed[key] = g;
        return g;
    }

    /// <summary>True when one of the face's fonts has its own glyph for the codepoint.</summary>
    public bool Has(int codepoint)
    {
        foreach (var s in chain) if (s.File.Has(codepoint)) return true;
        return false;
    }

    (FontSource? Source, int Codepoint) Resolve(int codepoint)
    {
        foreach (var s in chain) if (s.File.Has(codepoint)) return (s, codepoint);
        return chain.Length > 0 ? (chain[0], '?') : (null, 0);
    }

    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        if (chain.Length == 0) return line.Length * fontSize * 0.55f;
        var advance = 0f;
        foreach (var rune in line.EnumerateRunes()) advance += Advance(rune.Value);
        return advance * fontSize;
    }

    /// <summary>
    /// Draws one line whose top-left sits at <paramref name="local"/> relative to <paramref name="pivot"/>,
    /// turned about the pivot by <paramref name="rotation"/> degrees clockwise. The tint is premultiplied.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> line, Vector2 pivot, Vector2 local, float rotation, float fontSize, Raylib_cs.Color tint)
    {
        if (chain.Length == 0) return;
        var bucket = GlyphAtlas.BucketFor(fontSize);
        var scale = fontSize / GlyphAtlas.Sizes[bucket];
        var pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = GlyphAt(bucket, rune.Value, line);
            if (g.Size.X > 0)
            {
                var topLeft = local + new Vector2(pen, 0) + g.Offset * scale;
                var size = g.Size * scale;
                var texture = atlas.Texture(g.Page);
                if (rotation == 0)
                    Raylib.DrawTexturePro(texture, g.Source, new Rectangle(pivot + topLeft, size), Vector2.Zero, 0, tint);
                else
                    Raylib.DrawTexturePro(texture, g.Source, new Rectangle(pivot, size), -topLeft, rotation, tint);
            }
            pen += Advance(rune.Value) * fontSize;
        }
    }

    /// <summary>
    /// Paints one line into a straight-alpha RGBA image at a whole-pixel top-left (sprite labels): each
    /// glyph is scaled from the atlas with bilinear filtering and laid over what is there.
    /// </summary>
    public unsafe void PaintLine(ref Image image, ReadOnlySpan<char> line, Vector2 topLeft, float fontSize, Tavrin.Platform.Color colour)
    {
        if (chain.Length == 0 || image.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var bucket = GlyphAtlas.BucketFor(fontSize);
        var scale = fontSize / GlyphAtlas.Sizes[bucket];
        var pixels = (byte*)image.Data;
        var pen = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = GlyphAt(bucket, rune.Value, line);
            if (g.Size.X > 0)
            {
                var at = topLeft + new Vector2(pen, 0) + g.Offset * scale;
                var size = g.Size * scale;
                int x0 = Math.Max(0, (int)MathF.Floor(at.X)), y0 = Math.Max(0, (int)MathF.Floor(at.Y));
                int x1 = Math.Min(image.Width, (int)MathF.Ceiling(at.X + size.X)), y1 = Math.Min(image.Height, (int)MathF.Ceiling(at.Y + size.Y));
                for (var y = y0; y < y1; y++)
                    for (var x = x0; x < x1; x++)
                    {
                        var sx = g.Source.X + (x + 0.5f - at.X) / scale - 0.5f;
                        var sy = g.Source.Y + (y + 0.5f - at.Y) / scale - 0.5f;
                        var cover = atlas.Sample(g.Page, sx, sy) * colour.A;
                        if (cover <= 0) continue;
                        var o = (y * image.Width + x) * 4;
                        float da = pixels[o + 3] / 255f, outA = cover + da * (1 - cover);
                        for (var k = 0; k < 3; k++)
                        {
                            var top = k == 0 ? colour.R : k == 1 ? colour.G : colour.B;
                            var under = pixels[o + k] / 255f;
                            var mixed = outA > 0 ? (top * cover + under * da * (1 - cover)) / outA : 0;
                            pixels[o + k] = (byte)Math.Clamp((int)MathF.Round(mixed * 255f), 0, 255);
                        }
                        pixels[o + 3] = (byte)Math.Clamp((int)MathF.Round(outA * 255f), 0, 255);
                    }
            }
            pen += Advance(rune.Value) * fontSize;
        }
    }

    /// <summary>Rasterises, in one go per font, the glyphs of a line the atlas lacks at this size.</summary>
    void Prepare(ReadOnlySpan<char> line, int bucket)
    {
        foreach (var s in chain)
        {
            var n = 0;
            foreach (var rune in line.EnumerateRunes())
            {
                var (source, cp) = Resolve(rune.Value);
                if (source != s || atlas.Contains(s, bucket, cp) || Array.IndexOf(pending, cp, 0, n) >= 0) continue;
                if (n == pending.Length) Array.Resize(ref pending, n * 2);
                pending[n++] = cp;
            }
            if (n > 0) atlas.Rasterise(s, bucket, pending.AsSpan(0, n));
        }
    }
}

/// <summary>
/// Glyphs of every face in a few shared textures (one, until it fills): grey-alpha pages holding white
/// glyphs with premultiplied alpha, each glyph rasterised at the listed size nearest above the size drawn.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    /// <summary>Rasterised sizes; text is drawn from the nearest one at or above its size, shrunk a little.</summary>
    public static readonly int[] Sizes = { 8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 68, 76, 86, 96, 108, 128 };
    /// <summary>Transparent pixels around each glyph, so filtering never reads a neighbour.</summary>
    const int Padding = 1;

    public readonly record struct Glyph(int Page, Rectangle Source, Vector2 Offset, Vector2 Size);

    /// <summary>A page's pixels (coverage, one byte each) and where its free space begins.</summary>
    internal sealed class Page
    {
        public byte[] Alpha { get; init; } = new byte[PageSize * PageSize];
        public int ShelfX, ShelfY, ShelfHeight;
        public Texture2D Texture;
    }

    readonly FontSource?[] sources;
    readonly List<Page> pages = new();
    readonly Dictionary<long, Glyph> glyphs = new();
    readonly bool upload;
    readonly byte[] key;
    readonly string? cachePath;
    bool changed, rasterised;
    int idleFrames;
    Task? saving;
    /// <summary>Frames without a new glyph before the atlas is written to disk (the game may be killed rather than closed).</summary>
    const int SaveAfterIdleFrames = 90;

    public GlyphAtlas(FontSource?[] sources, GlyphCache.Content? cache, byte[] key, string? cachePath, bool upload)
    {
        this.sources = sources;
        this.upload = upload;
        this.key = key;
        this.cachePath = cachePath;
        if (cache != null)
        {
            pages.AddRange(cache.Pages);
            foreach (var (k, g) in cache.Glyphs) glyphs[k] = g;
            if (upload) foreach (var p in pages) Upload(p);
        }
    }

    public int PageCount => pages.Count;
    public int GlyphCount => glyphs.Count;
    internal IReadOnlyList<Page> Pages => pages;
    internal IReadOnlyDictionary<long, Glyph> All => glyphs;

    public static int BucketFor(float fontSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= fontSize * 0.98f) return i;
        return Sizes.Length - 1;
    }

    static long Key(int source, int bucket, int codepoint) => ((long)source << 40) | ((long)bucket << 32) | (uint)codepoint;

    public bool Contains(FontSource s, int bucket, int codepoint) => glyphs.ContainsKey(Key(s.Id, bucket, codepoint));

    public bool TryGet(FontSource s, int bucket, int codepoint, out Glyph glyph)
    {
        if (glyphs.TryGetValue(Key(s.Id, bucket, codepoint), out glyph)) return true;
        Span<int> one = stackalloc int[] { codepoint };
        Rasterise(s, bucket, one);
        return glyphs.TryGetValue(Key(s.Id, bucket, codepoint), out glyph);
    }

    public Texture2D Texture(int page) => pages[page].Texture;

    /// <summary>Coverage 0..1 at a page position, bilinear (labels painted on the CPU).</summary>
    public float Sample(int page, float x, float y)
    {
        var a = pages[page].Alpha;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float At(int px, int py) => px < 0 || py < 0 || px >= PageSize || py >= PageSize ? 0 : a[py * PageSize + px] / 255f;
        var top = At(ix, iy) * (1 - fx) + At(ix + 1, iy) * fx;
        var bottom = At(ix, iy + 1) * (1 - fx) + At(ix + 1, iy + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    public unsafe void Rasterise(FontSource s, int bucket, ReadOnlySpan<int> codepoints)
    {
        var size = Sizes[bucket];
        GlyphInfo* infos;
        // Tall Arabic and combining glyphs make the loader warn once per glyph; the glyphs are fine.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = s.Data)
            fixed (int* cps = codepoints)
                infos = Raylib.LoadFontData(data, s.Data.Length, size, cps, codepoints.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (infos == null)
        {
            Log.Error($"Fonts: Cannot rasterise {s.Name} at {size} px; its text is not drawn");
            foreach (var cp in codepoints) glyphs[Key(s.Id, bucket, cp)] = default;
            return;
        }
        // One upload per page touched: the bounds of the glyphs placed on it.
        Span<(int X0, int Y0, int X1, int Y1)> dirty = stackalloc (int, int, int, int)[8];
        var firstPage = Math.Max(0, pages.Count - 1);
        dirty.Fill((int.MaxValue, int.MaxValue, 0, 0));
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                var cp = codepoints[i];
                if (cp == ' ' || cp == 0xA0 || image.Width <= 0 || image.Height <= 0 || image.Data == null)
                {
                    glyphs[Key(s.Id, bucket, cp)] = default;
                    continue;
                }
                int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
                var (page, x, y) = Allocate(w, h);
                var src = (byte*)image.Data;
                for (var row = 0; row < image.Height; row++)
                    new ReadOnlySpan<byte>(src + row * image.Width, image.Width)
                        .CopyTo(page.Alpha.AsSpan((y + Padding + row) * PageSize + x + Padding));
                var index = pages.IndexOf(page);
                glyphs[Key(s.Id, bucket, cp)] = new Glyph(index, new Rectangle(x, y, w, h),
                    new Vector2(info.OffsetX - Padding, info.OffsetY - Padding), new Vector2(w, h));
                var slot = index - firstPage;
                if (upload && slot >= 0 && slot < dirty.Length)
                {
                    var d = dirty[slot];
                    dirty[slot] = (Math.Min(d.X0, x), Math.Min(d.Y0, y), Math.Max(d.X1, x + w), Math.Max(d.Y1, y + h));
                }
                else if (upload) UploadRegion(page, x, y, w, h);
            }
        }
        finally { Raylib.UnloadFontData(infos, codepoints.Length); }
        for (var slot = 0; slot < dirty.Length; slot++)
            if (dirty[slot] is var (x0, y0, x1, y1) && x1 > x0)
                UploadRegion(pages[firstPage + slot], x0, y0, x1 - x0, y1 - y0);
        changed = rasterised = true;
    }

    (Page, int X, int Y) Allocate(int w, int h)
    {
        w = Math.Min(w, PageSize); h = Math.Min(h, PageSize);
        var page = pages.Count > 0 ? pages[^1] : NewPage();
        if (page.ShelfX + w > PageSize) { page.ShelfY += page.ShelfHeight; page.ShelfX = 0; page.ShelfHeight = 0; }
        if (page.ShelfY + h > PageSize) page = NewPage();
        var at = (page, page.ShelfX, page.ShelfY);
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return at;
    }

    Page NewPage()
    {
        var page = new Page();
        pages.Add(page);
        if (upload) Upload(page);
        return page;
    }

    unsafe void Upload(Page page)
    {
        var pairs = new byte[PageSize * PageSize * 2];
        for (var i = 0; i < page.Alpha.Length; i++) pairs[2 * i] = pairs[2 * i + 1] = page.Alpha[i];
        fixed (byte* data = pairs)
        {
            var image = new Image { Data = data, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            page.Texture = Raylib.LoadTextureFromImage(image);
        }
        if (page.Texture.Id == 0) Log.Error("Fonts: Cannot make the glyph texture; text is not drawn");
        Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
    }

    static void UploadRegion(Page page, int x, int y, int w, int h)
    {
        if (page.Texture.Id == 0) return;
        Span<byte> pairs = w * h * 2 <= 16384 ? stackalloc byte[w * h * 2] : new byte[w * h * 2];
        for (var row = 0; row < h; row++)
            for (var col = 0; col < w; col++)
                pairs[(row * w + col) * 2] = pairs[(row * w + col) * 2 + 1] = page.Alpha[(y + row) * PageSize + x + col];
        Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), (ReadOnlySpan<byte>)pairs);
    }

    /// <summary>Once a frame: writes the atlas to disk, off the main thread, when new glyphs have settled.</summary>
    public void EndFrame()
    {
        if (!changed) return;
        if (rasterised) { idleFrames = 0; rasterised = false; return; }
        if (++idleFrames < SaveAfterIdleFrames || cachePath == null || saving is { IsCompleted: false }) return;
        changed = false;
        var snapshot = pages.Select(p => new Page { ShelfX = p.ShelfX, ShelfY = p.ShelfY, ShelfHeight = p.ShelfHeight, Alpha = (byte[])p.Alpha.Clone() }).ToList();
        var table = new Dictionary<long, Glyph>(glyphs);
        var path = cachePath;
        saving = Task.Run(() => GlyphCache.Write(path, key, snapshot, table));
    }

    public void Dispose()
    {
        saving?.Wait();
        if (changed && cachePath != null) GlyphCache.Write(cachePath, key, pages, glyphs);
        changed = false;
        if (upload)
            foreach (var p in pages)
                if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
        foreach (var p in pages) p.Texture = default;
    }
}

/// <summary>
/// The glyph atlas on disk (in the user data folder), so a start needs no rasterising. Its key is a hash
/// of the font files and the rasterised sizes: a changed font or size list starts a new atlas, and glyphs
/// added during a run are written back when the window closes.
/// </summary>
internal static class GlyphCache
{
    const uint Magic = 0x47565254; // "TRVG"
    const int Version = 1;

    internal sealed record Content(List<GlyphAtlas.Page> Pages, List<(long Key, GlyphAtlas.Glyph Glyph)> Glyphs);

    public static byte[] KeyOf(FontSource?[] sources)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(Version));
        hash.AppendData(BitConverter.GetBytes(GlyphAtlas.PageSize));
        foreach (var size in GlyphAtlas.Sizes) hash.AppendData(BitConverter.GetBytes(size));
        foreach (var s in sources)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(s?.Name ?? "-"));
            if (s != null) hash.AppendData(s.Data);
        }
        return hash.GetHashAndReset();
    }

    /// <summary>The cached atlas, or null when there is none, it is for other fonts, or it cannot be read.</summary>
    public static Content? Read(string path, byte[] key)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = File.OpenRead(path);
            using var header = new BinaryReader(file, System.Text.Encoding.UTF8, leaveOpen: true);
            if (header.ReadUInt32() != Magic || header.ReadInt32() != Version) return Stale(path, "another format");
            if (!header.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return Stale(path, "other fonts");
            using var body = new BinaryReader(new System.IO.Compression.ZLibStream(file, System.IO.Compression.CompressionMode.Decompress));
            var pageCount = body.ReadInt32();
            if (pageCount is < 0 or > 64) throw new InvalidDataException($"{pageCount} pages");
            var pages = new List<GlyphAtlas.Page>();
            for (var i = 0; i < pageCount; i++)
            {
                var page = new GlyphAtlas.Page { ShelfX = body.ReadInt32(), ShelfY = body.ReadInt32(), ShelfHeight = body.ReadInt32() };
                body.BaseStream.ReadExactly(page.Alpha);
                pages.Add(page);
            }
            var glyphCount = body.ReadInt32();
            if (glyphCount < 0) throw new InvalidDataException($"{glyphCount} glyphs");
            var glyphs = new List<(long, GlyphAtlas.Glyph)>(glyphCount);
            for (var i = 0; i < glyphCount; i++)
            {
                var k = body.ReadInt64();
                var g = new GlyphAtlas.Glyph(body.ReadInt32(), new Rectangle(body.ReadSingle(), body.ReadSingle(), body.ReadSingle(), body.ReadSingle()),
                    new Vector2(body.ReadSingle(), body.ReadSingle()), new Vector2(body.ReadSingle(), body.ReadSingle()));
                if (g.Size.X > 0 && (g.Page < 0 || g.Page >= pageCount)) throw new InvalidDataException($"glyph on page {g.Page}");
                glyphs.Add((k, g));
            }
            return new Content(pages, glyphs);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"GlyphCache: Cannot read {path} ({e.Message}); the glyphs are rasterised again");
            return null;
        }
    }

    static Content? Stale(string path, string why)
    {
        Log.Info($"GlyphCache: {path} is for {why}; the glyphs are rasterised again");
        return null;
    }

    public static void Write(string path, byte[] key, IReadOnlyList<GlyphAtlas.Page> pages, IReadOnlyDictionary<long, GlyphAtlas.Glyph> glyphs)
    {
        var temp = path + ".new";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            using (var file = File.Create(temp))
            {
                using (var header = new BinaryWriter(file, System.Text.Encoding.UTF8, leaveOpen: true))
                {
                    header.Write(Magic); header.Write(Version); header.Write(key);
                }
                using var body = new BinaryWriter(new System.IO.Compression.ZLibStream(file, System.IO.Compression.CompressionLevel.Fastest));
                body.Write(pages.Count);
                foreach (var p in pages)
                {
                    body.Write(p.ShelfX); body.Write(p.ShelfY); body.Write(p.ShelfHeight);
                    body.Write(p.Alpha);
                }
                body.Write(glyphs.Count);
                foreach (var (k, g) in glyphs)
                {
                    body.Write(k); body.Write(g.Page);
                    body.Write(g.Source.X); body.Write(g.Source.Y); body.Write(g.Source.Width); body.Write(g.Source.Height);
                    body.Write(g.Offset.X); body.Write(g.Offset.Y); body.Write(g.Size.X); body.Write(g.Size.Y);
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"GlyphCache: Cannot write {path} ({e.Message}); the next start rasterises again");
            try { File.Delete(temp); } catch (IOException) { }
        }
    }
}

/// <summary>How text is laid into lines; drawing and measuring share it so layout and pixels agree.</summary>
internal static class TextLayout
{
    /// <summary>Distance between baselines, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    public static Vector2 Measure(FontFace face, string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var width = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            width = MathF.Max(width, face.LineWidth(line, fontSize));
            lines++;
        }
        return new Vector2(width, Height(lines, fontSize));
    }

    public static float Height(int lines, float fontSize) => fontSize + (lines - 1) * fontSize * LineSpacing;
}

/// <summary>Measures text with the real fonts, so the game's layout matches what the window draws.</summary>
internal sealed class RaylibRenderer : Tavrin.Platform.Rendering.IRenderer
{
    readonly Fonts fonts;
    public RaylibRenderer(Fonts fonts) { this.fonts = fonts; }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => TextLayout.Measure(fonts.For(bold), text, fontSize);
}
