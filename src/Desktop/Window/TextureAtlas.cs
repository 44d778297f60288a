using Raylib_cs;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Packs sprite pictures into a few large textures, with a white patch for plain boxes, so a frame of
/// boxes and sprites draws in few batches: every change of texture costs the renderer a separate draw call.
/// Pictures are stored with premultiplied alpha, as the window blends.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    /// <summary>
    /// A page's side. Pages come as a scene's pictures need them, so the last one is mostly empty: small pages keep
    /// that waste (and the resident size of a busy kitchen) down, at the cost of a few more texture changes.
    /// </summary>
    public const int PageSize = 1024;
    /// <summary>Pictures larger than this on a side get a texture of their own.</summary>
    public const int MaxItem = 512;
    /// <summary>Edge pixels are repeated this far around each picture, so filtering never reads a neighbour.</summary>
    const int Padding = 2;

    readonly List<Texture2D> pages = new();
    int shelfX, shelfY, shelfHeight;

    /// <summary>The texture and region of a white patch (plain boxes draw with it).</summary>
    public Texture2D WhiteTexture { get; }
    public Rectangle WhiteRegion { get; }

    public int PageCount => pages.Count;

    public TextureAtlas()
    {
        var white = Raylib.GenImageColor(4, 4, Raylib_cs.Color.White);
        if (!TryAdd(white, out var texture, out var region, out _)) throw new InvalidOperationException("cannot make the atlas page");
        Raylib.UnloadImage(white);
        WhiteTexture = texture;
        // The middle of the patch, well inside its filtered edge.
        WhiteRegion = new Rectangle(region.X + 1, region.Y + 1, region.Width - 2, region.Height - 2);
    }

    /// <summary>
    /// Copies an image into a page; <paramref name="opaque"/> tells whether every pixel is solid. False when it
    /// is too large for a page; the image is not changed.
    /// </summary>
    public bool TryAdd(Image image, out Texture2D page, out Rectangle region, out bool opaque)
    {
        page = default; region = default; opaque = false;
        if (Pad(image) is not { } padded) return false;
        Reserve(padded, out page, out var area);
        UploadRows(page, area, padded, 0, padded.PaddedHeight);
        region = RegionOf(area);
        opaque = padded.Opaque;
        return true;
    }

    /// <summary>A picture's pixels ready for a page: premultiplied, edges repeated. Made on any thread.</summary>
    public sealed class Padded
    {
        public required Raylib_cs.Color[] Pixels { get; init; }
        public required int PaddedWidth { get; init; }
        public required int PaddedHeight { get; init; }
        public required bool Opaque { get; init; }
    }

    /// <summary>The padded pixels of an image, or null when it is too large for a page. Touches no texture.</summary>
    public static unsafe Padded? Pad(Image image)
    {
        if (image.Width > MaxItem || image.Height > MaxItem || image.Width <= 0 || image.Height <= 0) return null;
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var pixels = Premultiplied(colours, image.Width * image.Height, out var opaque);
            int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
            var padded = new Raylib_cs.Color[w * h];
            for (var y = 0; y < h; y++)
            {
                var sy = Math.Clamp(y - Padding, 0, image.Height - 1);
                for (var x = 0; x < w; x++)
                    padded[y * w + x] = pixels[sy * image.Width + Math.Clamp(x - Padding, 0, image.Width - 1)];
            }
            return new Padded { Pixels = padded, PaddedWidth = w, PaddedHeight = h, Opaque = opaque };
        }
        finally { Raylib.UnloadImageColors(colours); }
    }

    /// <summary>An image's pixels premultiplied, unpadded (a picture with a texture of its own). Any thread.</summary>
    public static unsafe Padded Whole(Image image)
    {
        var colours = Raylib.LoadImageColors(image);
        try
        {
            var pixels = Premultiplied(colours, image.Width * image.Height, out var opaque);
            return new Padded { Pixels = pixels, PaddedWidth = image.Width, PaddedHeight = image.Height, Opaque = opaque };
        }
        finally { Raylib.UnloadImageColors(colours); }
    }

    static unsafe Raylib_cs.Color[] Premultiplied(Raylib_cs.Color* colours, int count, out bool opaque)
    {
        var pixels = new Raylib_cs.Color[count];
        opaque = true;
        for (var i = 0; i < count; i++)
        {
            var c = colours[i];
            if (c.A != 255) { opaque = false; c = Premultiply(c); }
            pixels[i] = c;
        }
        return pixels;
    }

    /// <summary>Room on a page for padded pixels (a new page when the last is full).</summary>
    public void Reserve(Padded picture, out Texture2D page, out Rectangle area)
    {
        int w = picture.PaddedWidth, h = picture.PaddedHeight;
        if (pages.Count == 0 || !Fits(w, h)) NewPage();
        if (shelfX + w > PageSize) { shelfY += shelfHeight; shelfX = 0; shelfHeight = 0; }
        page = pages[^1];
        area = new Rectangle(shelfX, shelfY, w, h);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
    }

    /// <summary>The picture inside its padded area.</summary>
    public static Rectangle RegionOf(Rectangle area) =>
        new(area.X + Padding, area.Y + Padding, area.Width - 2 * Padding, area.Height - 2 * Padding);

    /// <summary>Sends rows [from, from + rows) of the pixels to their place on a texture.</summary>
    public static void UploadRows(Texture2D texture, Rectangle area, Padded picture, int from, int rows)
    {
        rows = Math.Min(rows, picture.PaddedHeight - from);
        if (rows <= 0) return;
        var w = picture.PaddedWidth;
        Raylib.UpdateTextureRec(texture, new Rectangle(area.X, area.Y + from, w, rows),
            new ReadOnlySpan<Raylib_cs.Color>(picture.Pixels, from * w, rows * w));
    }

    public static Raylib_cs.Color Premultiply(Raylib_cs.Color c) =>
        new((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    bool Fits(int w, int h)
    {
        if (shelfX + w <= PageSize && shelfY + h <= PageSize) return true;
        return shelfY + shelfHeight + h <= PageSize; // on a new shelf
    }

    void NewPage()
    {
        // Made without pixels: sending megabytes of blank would cost a frame milliseconds. Only placed,
        // padded pictures are ever sampled, so what the rest holds never shows.
        uint id;
        unsafe { id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1); }
        if (id == 0) throw new InvalidOperationException("cannot make an atlas page");
        var texture = new Texture2D { Id = id, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        pages.Add(texture);
        shelfX = shelfY = shelfHeight = 0;
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p);
        pages.Clear();
    }
}
