/*
 * Turns font outlines into glyph pixels packed on 1024-pixel pages, and remembers where each one
 * landed. A lookup that misses runs the rasteriser, which claims space on the last page, copies
 * the coverage there, records the glyph, then sends the changed rectangles to the GPU. The CPU
 * copy of a page is the master: textures, CPU sampling and the disk cache are filled from it.
 * EndFrame must run once a frame for background saves to happen, and Dispose writes whatever is
 * still unsaved.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;

namespace Tavrin.Desktop.Window;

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

    /// <summary>
    /// Source and Size include the padding; Offset and Size are in pixels of the rasterised size,
    /// so the drawer scales them. The default value, with zero Size, stands for a character with
    /// nothing to draw.
    /// </summary>
    public readonly record struct Glyph(int Page, Rectangle Source, Vector2 Offset, Vector2 Size);

    /// <summary>A page's pixels (coverage, one byte each) and where its free space begins.</summary>
    internal sealed class Page
    {
        public byte[] Alpha { get; init; } = new byte[PageSize * PageSize];
        /// <summary>
        /// The open shelf: ShelfX is its next free column, ShelfY its top row, ShelfHeight its
        /// tallest glyph so far.
        /// </summary>
        public int ShelfX, ShelfY, ShelfHeight;
        public Texture2D Texture;
    }

    readonly FontSource?[] sources;
    readonly List<Page> pages = new();
    readonly Dictionary<long, Glyph> glyphs = new();
    readonly bool upload;
    readonly byte[] key;
    readonly string? cachePath;
    /// <summary>
    /// changed means there are glyphs not yet handed to a save; rasterised means some were added
    /// since the last EndFrame, which restarts the idle count.
    /// </summary>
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
            // Glyph.Page is an index into this list, so cached pages must go in first and in their
            // stored order.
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
        // The 2% slack lets a size just above a listed one use it: 10.2 gives 9.996 and picks 10,
        // while 10.3 gives 10.094 and picks 12. Sizes beyond the list take the last entry and are
        // enlarged when drawn.
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= fontSize * 0.98f) return i;
        return Sizes.Length - 1;
    }

    /// <summary>
    /// Codepoint in the low 32 bits, bucket in the next 8, source id above them: source 1, bucket
    /// 5, 'A' gives 0x10500000041. The cached table uses these keys too, so changing the layout or
    /// the order of Sizes changes what stored entries mean.
    /// </summary>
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
        // Whole coordinates hit a pixel's own value: x = 10.25 takes three quarters of column 10
        // and a quarter of column 11. Positions off the page count as 0.
        var a = pages[page].Alpha;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float At(int px, int py) => px < 0 || py < 0 || px >= PageSize || py >= PageSize ? 0 : a[py * PageSize + px] / 255f;
        var top = At(ix, iy) * (1 - fx) + At(ix + 1, iy) * fx;
        var bottom = At(ix, iy + 1) * (1 - fx) + At(ix + 1, iy + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }

    /// <summary>
    /// Does not check what is already there: a character passed again takes new space and its entry
    /// is replaced, so callers filter out known and repeated ones first.
    /// </summary>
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
            // Empty entries make Contains true, so a failed load is not tried again at every draw.
            foreach (var cp in codepoints) glyphs[Key(s.Id, bucket, cp)] = default;
            return;
        }
        // One upload per page touched: the bounds of the glyphs placed on it.
        Span<(int X0, int Y0, int X1, int Y1)> dirty = stackalloc (int, int, int, int)[8];
        // New glyphs only go on the last page or on pages added after it, so slots count from
        // here. The starting bounds are inverted, which makes untouched slots fail the x1 > x0
        // test below.
        var firstPage = Math.Max(0, pages.Count - 1);
        dirty.Fill((int.MaxValue, int.MaxValue, 0, 0));
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var info = infos[i];
                var image = info.Image;
                var cp = codepoints[i];
                // Blank characters get an empty entry and no space; the pen still moves, because
                // FontFace takes advances from the font file.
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
                // The offset steps back by the padding so the ink stays put: a 10x12 image at
                // offset 2 becomes a 12x14 rectangle at offset 1.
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
        // With ShelfX at 1000, a glyph 30 wide would end at 1030, so a new shelf opens below the
        // tallest glyph of the old one.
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
        // Grey and alpha both get the coverage, which is white already multiplied by alpha: 128
        // becomes (128, 128).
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
        // Up to 8192 pixels, such as 128x64, fit in the stack buffer; larger regions use the heap.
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
        // The count keeps rising while an earlier save runs, so the next one starts on the first
        // quiet frame after it ends.
        if (++idleFrames < SaveAfterIdleFrames || cachePath == null || saving is { IsCompleted: false }) return;
        changed = false;
        // The main thread may add glyphs during the write, so the task gets its own copies of
        // pixels and table. A glyph added meanwhile sets changed again and leads to another save.
        var snapshot = pages.Select(p => new Page { ShelfX = p.ShelfX, ShelfY = p.ShelfY, ShelfHeight = p.ShelfHeight, Alpha = (byte[])p.Alpha.Clone() }).ToList();
        var table = new Dictionary<long, Glyph>(glyphs);
        var path = cachePath;
        saving = Task.Run(() => GlyphCache.Write(path, key, snapshot, table));
    }

    public void Dispose()
    {
        // Waiting first keeps two writes of the same cache file from overlapping.
        saving?.Wait();
        if (changed && cachePath != null) GlyphCache.Write(cachePath, key, pages, glyphs);
        changed = false;
        if (upload)
            foreach (var p in pages)
                if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
        // Clearing the handles keeps a second Dispose from unloading the same textures again.
        foreach (var p in pages) p.Texture = default;
    }
}
