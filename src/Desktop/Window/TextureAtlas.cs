using Raylib_cs;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Packs sprite pictures into a few large textures, with a white patch for plain boxes, so a frame of
/// boxes and sprites draws in few batches: every change of texture costs the renderer a separate draw call.
/// Pictures are stored with premultiplied alpha, as the window blends.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int PageSize = 2048;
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

    public unsafe TextureAtlas()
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
    public unsafe bool TryAdd(Image image, out Texture2D page, out Rectangle region, out bool opaque)
    {
        page = default; region = default; opaque = false;
        if (image.Width > MaxItem || image.Height > MaxItem || image.Width <= 0 || image.Height <= 0) return false;
        var w = image.Width + 2 * Padding;
        var h = image.Height + 2 * Padding;
        if (pages.Count == 0 || !Fits(w, h)) NewPage();
        if (shelfX + w > PageSize) { shelfY += shelfHeight; shelfX = 0; shelfHeight = 0; }

        var colours = Raylib.LoadImageColors(image);
        try
        {
            opaque = true;
            var count = image.Width * image.Height;
            for (var i = 0; i < count; i++)
            {
                var c = colours[i];
                if (c.A == 255) continue;
                opaque = false;
                colours[i] = Premultiply(c);
            }
            var padded = new Raylib_cs.Color[w * h];
            for (var y = 0; y < h; y++)
            {
                var sy = Math.Clamp(y - Padding, 0, image.Height - 1);
                for (var x = 0; x < w; x++)
                    padded[y * w + x] = colours[sy * image.Width + Math.Clamp(x - Padding, 0, image.Width - 1)];
            }
            page = pages[^1];
            Raylib.UpdateTextureRec(page, new Rectangle(shelfX, shelfY, w, h), padded);
        }
        finally { Raylib.UnloadImageColors(colours); }

        region = new Rectangle(shelfX + Padding, shelfY + Padding, image.Width, image.Height);
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        return true;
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
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        if (texture.Id == 0) throw new InvalidOperationException("cannot make an atlas page");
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
