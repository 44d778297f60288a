using Raylib_cs;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Pictures made ahead of their first draw, while a scene is prepared: their pixels are painted or decoded on a
/// worker, then sent to their texture a strip of rows at a time, so no frame spends more than its upload budget.
/// A draw that needs one before it is done finishes it at once.
/// </summary>
internal sealed partial class DrawListPainter
{
    /// <summary>About this many bytes go to a texture per strip (a 512-pixel picture takes eight).</summary>
    const int StripBytes = 128 * 1024;

    /// <summary>What a worker hands back: pixels ready to send, or a shape's body still to be labelled here.</summary>
    sealed class Made
    {
        public TextureAtlas.Padded? Pixels;
        public Image Body;
        public bool OwnTexture;
    }

    sealed class Making
    {
        public required string What;
        public required Task<Made?> Work;
        public Sprite? Shape;
        public int Scale = 1;
        public string? FileKey;
        public Made? Ready;
        public Texture2D Texture;
        public Rectangle Area;
        public int Row;
        public bool Placed;
    }

    readonly Dictionary<Sprite, Making> makingShapes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Making> makingFiles = new(StringComparer.Ordinal);
    readonly List<Making> makingOrder = new();

    /// <summary>Pictures still being made ahead.</summary>
    public int MakingCount => makingOrder.Count;

    /// <summary>The window's size over the design's (1280x720): how finely shapes are worth painting.</summary>
    static float WindowScale =>
        MathF.Min(Raylib.GetRenderWidth() / (float)DesktopBoot.StartWidth, Raylib.GetRenderHeight() / (float)DesktopBoot.StartHeight);

    /// <summary>Starts making a sprite's picture on a worker, ahead of its first draw; cheap on this thread.</summary>
    internal void Preload(string name)
    {
        if (bySprite.ContainsKey(name) || spriteResolver == null || unusable.Contains(name)) return;
        Sprite? sprite;
        try { sprite = spriteResolver(name); }
        catch (Exception) { return; } // the draw reports it
        if (sprite == null) return;
        if (sprite.ExternalFile != null || sprite.File != null) PreloadFile(sprite);
        else if (sprite.Shape is { } shape && !byShape.ContainsKey(sprite) && !makingShapes.ContainsKey(sprite))
        {
            var scale = ShapeImage.ScaleFor(sprite, WindowScale);
            Task<Made?>? work = null;
            if (paintedEarly.TryRemove(sprite, out var early))
            {
                if (early.Scale == scale) work = early.Work;
                else Drop(early.Work);
            }
            var making = new Making { What = sprite.Name, Shape = sprite, Scale = scale, Work = work ?? PaintShape(sprite, shape, scale) };
            makingShapes[sprite] = making;
            makingOrder.Add(making);
        }
    }

    static Task<Made?> PaintShape(Sprite sprite, SpriteShape shape, int scale)
    {
        var labelled = !string.IsNullOrEmpty(shape.Label);
        return Task.Run<Made?>(() =>
        {
            var body = ShapeImage.PaintBody(sprite, shape, scale);
            if (labelled) return new Made { Body = body }; // the label reads the glyph atlas: on the window's thread
            return Finish(body);
        });
    }

    /// <summary>Lets go of a labelled body painted for nothing (its pixels are native).</summary>
    static void Drop(Task<Made?> work) =>
        work.ContinueWith(t => { if (t.IsCompletedSuccessfully && t.Result is { Pixels: null } made) Raylib.UnloadImage(made.Body); }, TaskScheduler.Default);

    /// <summary>Shapes painted before there is a painter, by sprite, with the scale they were painted at.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, (int Scale, Task<Made?> Work)> paintedEarly =
        new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Starts painting the named shapes on workers before the window has a painter, at the size of the design
    /// (the first window's): the start paints the first scene's while the display server makes the window, and
    /// the painter's first preload of each takes its work over, so the first frame need not wait for them.
    /// </summary>
    internal static void PaintAhead(IEnumerable<string> names, Func<string, Sprite?> resolve)
    {
        foreach (var name in names)
        {
            Sprite? sprite;
            try { sprite = resolve(name); }
            catch (Exception) { continue; } // the draw reports it
            if (sprite is not { Shape: { } shape, File: null, ExternalFile: null }) continue;
            var scale = ShapeImage.ScaleFor(sprite, 1f);
            if (!paintedEarly.ContainsKey(sprite)) paintedEarly.TryAdd(sprite, (scale, PaintShape(sprite, shape, scale)));
        }
    }

    void PreloadFile(Sprite sprite)
    {
        var file = sprite.ExternalFile ?? sprite.File!;
        var external = sprite.ExternalFile != null;
        var key = sprite.Grey ? file + "#grey" : file;
        if (byFile.ContainsKey(key) || makingFiles.ContainsKey(key)) return;
        // Where the bytes are is decided here (the overlay of a downloaded map can change between frames).
        byte[]? bytes = null;
        string? path = null;
        if (external) path = file;
        else if (ContentFiles.IsOverlaid(file)) bytes = ContentFiles.ReadBytes(file);
        else path = ContentFiles.FullPath(file);
        if (bytes == null && (path == null || !File.Exists(path))) return; // the draw reports it
        var extension = Path.GetExtension(file).ToLowerInvariant();
        var grey = sprite.Grey;
        var making = new Making
        {
            What = file, FileKey = key,
            Work = Task.Run(() =>
            {
                var image = bytes != null ? Raylib.LoadImageFromMemory(extension, bytes) : Raylib.LoadImage(path!);
                if (!Raylib.IsImageValid(image)) return null; // the draw reports it
                if (grey) ShapeImage.Greyscale(ref image);
                return Finish(image);
            }),
        };
        makingFiles[key] = making;
        makingOrder.Add(making);
    }

    /// <summary>An image's pixels ready to send (the image is let go).</summary>
    static Made Finish(Image image)
    {
        try
        {
            if (TextureAtlas.Pad(image) is { } padded) return new Made { Pixels = padded };
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new Made { Pixels = TextureAtlas.Whole(image), OwnTexture = true };
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Sends strips of the pictures whose pixels are ready until the budget is spent (at least one strip, so
    /// the pictures always come). Answers the strips sent.
    /// </summary>
    internal int UploadSome(TimeSpan budget)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var strips = 0;
        while (makingOrder.Count > 0 && (strips == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(start) < budget))
        {
            var next = makingOrder.Find(m => m.Placed || m.Work.IsCompleted);
            if (next == null) break; // the workers are still painting
            strips++;
            if (!Step(next)) Done(next);
        }
        return strips;
    }

    /// <summary>One strip of a picture; false when it is complete (or failed).</summary>
    bool Step(Making m)
    {
        if (!m.Placed)
        {
            Made? made;
            try { made = m.Work.Result; }
            catch (Exception) { made = null; } // painted again on its draw, which reports what fails
            if (made == null) return false;
            if (made.Pixels == null)
            {
                var body = made.Body;
                ShapeImage.PaintLabel(ref body, m.Shape!.Shape!, fonts.Bold, m.Scale);
                made = Finish(body);
            }
            m.Ready = made;
            var pixels = made.Pixels!;
            if (made.OwnTexture)
            {
                uint id;
                unsafe { id = Rlgl.LoadTexture(null, pixels.PaddedWidth, pixels.PaddedHeight, PixelFormat.UncompressedR8G8B8A8, 1); }
                if (id == 0) return false;
                m.Texture = new Texture2D { Id = id, Width = pixels.PaddedWidth, Height = pixels.PaddedHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                m.Area = new Rectangle(0, 0, pixels.PaddedWidth, pixels.PaddedHeight);
            }
            else atlas.Reserve(pixels, out m.Texture, out m.Area);
            m.Placed = true;
        }
        var ready = m.Ready!.Pixels!;
        var rows = Math.Max(8, StripBytes / (4 * ready.PaddedWidth));
        TextureAtlas.UploadRows(m.Texture, m.Area, ready, m.Row, rows);
        m.Row += rows;
        if (m.Row < ready.PaddedHeight) return true;
        Keep(m);
        return false;
    }

    /// <summary>A complete picture joins the caches its draws look in.</summary>
    void Keep(Making m)
    {
        var made = m.Ready!;
        Picture picture;
        if (made.OwnTexture)
        {
            Raylib.SetTextureFilter(m.Texture, TextureFilter.Bilinear);
            ownTextures.Add(m.Texture);
            picture = new Picture(m.Texture, m.Area, false);
        }
        else picture = new Picture(m.Texture, TextureAtlas.RegionOf(m.Area), made.Pixels!.Opaque);
        if (m.Shape != null) byShape[m.Shape] = picture;
        else byFile[m.FileKey!] = picture;
        m.Ready = null; // the pixels are on their texture now
    }

    void Done(Making m)
    {
        makingOrder.Remove(m);
        if (m.Shape != null) makingShapes.Remove(m.Shape);
        else makingFiles.Remove(m.FileKey!);
    }

    /// <summary>A picture a draw needs now: its worker waited for, its remaining rows sent. Null if making it failed.</summary>
    Picture? FinishNow(Making m)
    {
        while (Step(m)) { }
        Done(m);
        if (m.Shape != null) return byShape.TryGetValue(m.Shape, out var s) ? s : null;
        return byFile.TryGetValue(m.FileKey!, out var f) ? f : null;
    }

    /// <summary>Lets go of the pictures still being made (their labelled bodies hold native pixels).</summary>
    void DropMaking()
    {
        foreach (var m in makingOrder)
        {
            if (m.Placed && m.Texture.Id != 0 && m.Ready is { OwnTexture: true }) Raylib.UnloadTexture(m.Texture);
            if (!m.Placed && m.Work.IsCompletedSuccessfully && m.Work.Result is { Pixels: null } made) Raylib.UnloadImage(made.Body);
        }
        makingOrder.Clear();
        makingShapes.Clear();
        makingFiles.Clear();
    }
}
