using System.Numerics;
using Raylib_cs;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Rendering;
using GameColor = Tavrin.Platform.Color;
using Rect = Tavrin.Platform.Rect;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Draws a frame's draw list into the window: textured or plain boxes (rotated about their pivot, with a
/// part of the texture, tinted), text in the game's fonts, clip boxes and the "Shine" effect.
/// Textures are made on first use and kept. Everything blends with premultiplied alpha, so the shine's
/// additive light goes into the same batch as the pictures around it.
/// </summary>
internal sealed partial class DrawListPainter : IDisposable
{
    public const string ShineMaterial = "Shine";

    /// <summary>Where a sprite's picture lives: a texture and the region of it.</summary>
    readonly record struct Picture(Texture2D Texture, Rectangle Region, bool Opaque);

    /// <summary>Fewer solid commands than this are not worth the two extra batches of drawing them unblended.</summary>
    const int MinOpaqueRun = 2;

    readonly Fonts fonts;
    readonly TextureAtlas atlas = new();
    readonly Dictionary<string, Picture> bySprite = new(StringComparer.Ordinal);
    readonly Dictionary<string, Picture> byFile = new(StringComparer.Ordinal);
    readonly Dictionary<Sprite, Picture> byShape = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<string, Picture> silhouettes = new(StringComparer.Ordinal);
    readonly List<Texture2D> ownTextures = new();
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly HashSet<string> unusable = new(StringComparer.Ordinal);
    Func<string, Sprite?>? spriteResolver;
    Rect? scissor;

    /// <summary>Needs the open window (it makes the atlas texture).</summary>
    public DrawListPainter(Fonts fonts) { this.fonts = fonts; }

    /// <summary>Finds a sprite by name (the sprite catalogue); null draws every sprite as a box of its colour.</summary>
    public Func<string, Sprite?>? SpriteResolver
    {
        get => spriteResolver;
        set
        {
            spriteResolver = value;
            // Pictures stay cached by file and by shape; only the names are looked up again.
            bySprite.Clear(); unusable.Clear(); reported.Clear(); silhouettes.Clear();
        }
    }

    /// <summary>Textures held now: atlas pages and pictures too large for them.</summary>
    public int TextureCount => atlas.PageCount + ownTextures.Count;

    public void Draw(DrawList list)
    {
        var commands = list.Commands;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var from = StaticLayer(list, width, height);
        if (from == 0) Raylib.ClearBackground(ShapeImage.ToRaylib(list.Background));
        else
        {
            // The unchanged layers at the back, kept from earlier frames: one solid quad.
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(layer.Texture, new Rectangle(0, 0, layer.Texture.Width, -layer.Texture.Height), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        DrawPasses(commands, from, commands.Count, width, height);
        previous.Clear();
        previous.AddRange(commands);
    }

    /// <summary>Draws commands in two passes, solid ones unblended first where the picture allows it.</summary>
    void DrawPasses(List<DrawCommand> commands, int from, int to, int width, int height)
    {
        scissor = null;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Split(commands, from, to, width, height);
        if (solidPass.Count >= MinOpaqueRun)
        {
            // Solid pictures (floors, walls, panels, a backdrop) need no blending: the renderer then skips
            // reading what lies behind every pixel of them.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawEach(commands, solidPass);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            DrawEach(commands, blendedPass);
            LastUnblended = solidPass.Count;
        }
        else
        {
            DrawRange(commands, from, to);
            LastUnblended = 0;
        }
        Raylib.EndBlendMode();
        SetClip(null);
    }

    // Static layers: the longest run of commands at the start of the list that has not changed for a few
    // frames is drawn once into a texture of the screen's size, which later frames show as one quad.
    const int MinStaticCommands = 64, StableFramesBeforeKeeping = 3;
    readonly List<DrawCommand> previous = new();
    RenderTexture2D layer;
    int layerCommands, stableFrames;
    GameColor layerBackground;

    /// <summary>Commands kept in the static layer this frame (the benchmark reads it).</summary>
    public int LastStatic { get; private set; }

    /// <summary>How many commands at the start of the list the static layer already shows (made or remade now if worth it).</summary>
    int StaticLayer(DrawList list, int width, int height)
    {
        var commands = list.Commands;
        var same = 0;
        var shortest = Math.Min(commands.Count, previous.Count);
        while (same < shortest && Same(commands[same], previous[same])) same++;
        if (layerCommands > 0 && (same < layerCommands || layer.Texture.Width != width || layer.Texture.Height != height || list.Background != layerBackground))
            layerCommands = 0;
        if (same >= MinStaticCommands && same >= layerCommands + MinStaticCommands)
        {
            if (++stableFrames >= StableFramesBeforeKeeping) KeepLayer(list, same, width, height);
        }
        else stableFrames = 0;
        LastStatic = layerCommands;
        return layerCommands;
    }

    void KeepLayer(DrawList list, int count, int width, int height)
    {
        stableFrames = 0;
        if (layer.Id == 0 || layer.Texture.Width != width || layer.Texture.Height != height)
        {
            if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
            layer = Raylib.LoadRenderTexture(width, height);
            if (layer.Id == 0)
            {
                Report("static-layer", "DrawListPainter: Cannot make the static layer texture; every frame is drawn in full");
                layerCommands = 0;
                return;
            }
        }
        Raylib.BeginTextureMode(layer);
        Raylib.ClearBackground(ShapeImage.ToRaylib(list.Background));
        DrawPasses(list.Commands, 0, count, width, height);
        Raylib.EndTextureMode();
        layerCommands = count;
        layerBackground = list.Background;
    }

    static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Position == b.Position && a.Size == b.Size && a.Pivot == b.Pivot && a.Rotation == b.Rotation &&
        a.Color == b.Color && a.Sprite == b.Sprite && a.Uv == b.Uv && a.Text == b.Text && a.FontSize == b.FontSize &&
        a.Align == b.Align && a.Bold == b.Bold && a.Clip == b.Clip && a.Material == b.Material && a.MaterialParam == b.MaterialParam;

    readonly List<int> solidPass = new(), blendedPass = new();

    /// <summary>Commands of the last frame drawn without blending (the benchmark reads it).</summary>
    public int LastUnblended { get; private set; }
    readonly CoverGrid covered = new();

    /// <summary>
    /// Sorts the commands into an unblended first pass and a blended second one, each in list order. A
    /// solid command may go first only when nothing drawn before it that stays in the second pass overlaps
    /// it, so the picture is the same as drawing the list in order.
    /// </summary>
    void Split(List<DrawCommand> commands, int from, int to, int width, int height)
    {
        solidPass.Clear(); blendedPass.Clear();
        covered.Reset(width, height);
        for (var i = from; i < to; i++)
        {
            var c = commands[i];
            if (c.Color.A <= 0) continue;
            var bounds = Reach(in c);
            if (IsSolid(in c) && !covered.Any(bounds)) solidPass.Add(i);
            else
            {
                blendedPass.Add(i);
                covered.Mark(bounds);
            }
        }
    }

    bool IsSolid(in DrawCommand c)
    {
        if (c.Kind != DrawKind.Sprite || c.Material != null || c.Color.A < 1f || c.Size.X <= 0 || c.Size.Y <= 0) return false;
        return c.Sprite == null || PictureFor(c.Sprite) is not { Opaque: false };
    }

    /// <summary>The screen box a command may touch: its turned box's bounds (text with room for overhang), cut by its clip.</summary>
    Rect Reach(in DrawCommand c)
    {
        var size = c.Size;
        var topLeft = -c.Pivot * size;
        var margin = 1f;
        if (c.Kind == DrawKind.Text && !string.IsNullOrEmpty(c.Text))
        {
            // Text may spill out of its box; allow for its measured size on every side.
            var measured = TextLayout.Measure(fonts.For(c.Bold), c.Text, c.FontSize);
            var spill = Vector2.Max(Vector2.Zero, measured - size);
            topLeft -= spill;
            size += 2 * spill;
            margin = c.FontSize * 0.3f + 1f;
        }
        topLeft -= new Vector2(margin);
        size += new Vector2(2 * margin);
        Vector2 min, max;
        if (c.Rotation == 0) { min = c.Position + topLeft; max = min + size; }
        else
        {
            var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180f);
            min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
            for (var k = 0; k < 4; k++)
            {
                var local = topLeft + new Vector2(k is 1 or 2 ? size.X : 0, k >= 2 ? size.Y : 0);
                var p = c.Position + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
        }
        if (c.Clip.Width > 0)
        {
            min = Vector2.Max(min, new Vector2(c.Clip.X, c.Clip.Y));
            max = Vector2.Min(max, new Vector2(c.Clip.X + c.Clip.Width, c.Clip.Y + c.Clip.Height));
        }
        return new Rect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }

    void DrawEach(List<DrawCommand> commands, List<int> which)
    {
        foreach (var i in which) DrawRange(commands, i, i + 1);
    }

    void DrawRange(List<DrawCommand> commands, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            var c = commands[i];
            if (c.Color.A <= 0) continue;
            SetClip(c.Clip.Width > 0 ? c.Clip : null);
            try
            {
                if (c.Kind == DrawKind.Text) DrawText(in c);
                else DrawSprite(in c);
            }
            catch (Exception e)
            {
                Report($"draw:{c.Sprite}:{c.Text}", $"DrawListPainter: Cannot draw {c.Kind} {c.Sprite ?? c.Text}: {e.Message}");
            }
        }
    }

    void SetClip(Rect? clip)
    {
        if (clip == scissor) return;
        ApplyScissor(clip);
        scissor = clip;
    }

    static void ApplyScissor(Rect? clip)
    {
        if (clip is { } r)
        {
            var x0 = (int)MathF.Floor(r.X); var y0 = (int)MathF.Floor(r.Y);
            var x1 = (int)MathF.Ceiling(r.X + r.Width); var y1 = (int)MathF.Ceiling(r.Y + r.Height);
            Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        else Raylib.EndScissorMode();
    }

    void DrawSprite(in DrawCommand c)
    {
        if (c.Size.X <= 0 || c.Size.Y <= 0) return;
        var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        var origin = c.Pivot * c.Size;
        var tint = ShapeImage.Premultiplied(c.Color);
        if (c.Sprite != null && PictureFor(c.Sprite) is { } picture)
        {
            var uv = c.Uv.Width == 0 && c.Uv.Height == 0 ? new Rect(0, 0, 1, 1) : c.Uv;
            var r = picture.Region;
            Span<UvSegment> across = stackalloc UvSegment[MaxSegments], down = stackalloc UvSegment[MaxSegments];
            int nu = UvSegments(uv.X, uv.Width, across), nv = UvSegments(uv.Y, uv.Height, down);
            // A texture offset past the picture's edge wraps: the box is drawn in slices, each showing
            // its part of the picture (an atlas region cannot repeat by itself).
            for (int iu = 0; iu < nu; iu++)
                for (int iv = 0; iv < nv; iv++)
                {
                    var su = across[iu];
                    var sv = down[iv];
                    var source = new Rectangle(r.X + su.Source * r.Width, r.Y + sv.Source * r.Height, su.SourceLength * r.Width, sv.SourceLength * r.Height);
                    var slice = new Vector2(su.Box * c.Size.X, sv.Box * c.Size.Y);
                    var sliceSize = new Vector2(su.BoxLength * c.Size.X, sv.BoxLength * c.Size.Y);
                    if (sliceSize.X <= 0 || sliceSize.Y <= 0) continue;
                    // Every slice turns about the command's pivot, so rotated boxes stay whole.
                    Raylib.DrawTexturePro(picture.Texture, source, new Rectangle(c.Position.X, c.Position.Y, sliceSize.X, sliceSize.Y),
                        origin - slice, c.Rotation, tint);
                }
        }
        else
        {
            // Boxes use the atlas's white patch, so they batch with the sprites.
            Raylib.DrawTexturePro(atlas.WhiteTexture, atlas.WhiteRegion, dest, origin, c.Rotation, tint);
        }
        if (c.Material == ShineMaterial) DrawShine(in c);
    }

    internal const int MaxSegments = 4;

    /// <summary>
    /// One slice of a texture span along an axis in raylib's terms: the part of the picture from
    /// <see cref="Source"/> (0..1) over |<see cref="SourceLength"/>|, shown mirrored when the length is
    /// negative, and where the slice lies in the box (0..1).
    /// </summary>
    internal readonly record struct UvSegment(float Source, float SourceLength, float Box, float BoxLength);

    /// <summary>
    /// Splits a texture span of a draw command (start and length in picture units; a negative length reads
    /// backwards, a mirror) at whole picture widths, so that each slice reads inside the picture: an offset
    /// texture wraps. Returns the number of slices.
    /// </summary>
    internal static int UvSegments(float start, float length, Span<UvSegment> into)
    {
        if (length == 0 || !float.IsFinite(start) || !float.IsFinite(length)) return 0;
        bool mirrored = length < 0;
        float a = MathF.Min(start, start + length), b = MathF.Max(start, start + length);
        float total = b - a;
        float shift = MathF.Floor(a);
        a -= shift; b -= shift;
        int n = 0;
        for (float x = a; x < b - 1e-6f && n < into.Length; n++)
        {
            float end = MathF.Min(b, MathF.Floor(x) + 1f);
            float from = x - MathF.Floor(x), len = end - x;
            float box = (x - a) / total, boxLen = len / total;
            // Read backwards, the first part of the picture lands at the far end of the box.
            into[n] = mirrored ? new UvSegment(from, -len, 1f - box - boxLen, boxLen) : new UvSegment(from, len, box, boxLen);
            x = end;
        }
        return n;
    }

    /// <summary>Strength of the light across the band, from its middle (0) to its edge (1): a soft peak.</summary>
    static readonly (float At, float Strength)[] ShineProfile = { (0f, 0.38f), (0.25f, 0.26f), (0.6f, 0.14f), (1f, 0f) };
    static readonly Vector2 ShineAcross = new(MathF.Cos(25f * MathF.PI / 180f), MathF.Sin(25f * MathF.PI / 180f));

    /// <summary>
    /// A soft light band, tilted, that sweeps left to right across the picture as the parameter goes 0 to 1.
    /// It is cut to the picture's own shape (a rounded button stays rounded): the band's strips are clipped
    /// to the box and read the picture's silhouette, added to what is below in the same batch.
    /// </summary>
    void DrawShine(in DrawCommand c)
    {
        var size = c.Size;
        var band = MathF.Max(8f, MathF.Min(size.X, size.Y) * 0.5f);
        var t = Math.Clamp(c.MaterialParam, 0f, 1f);
        var centre = new Vector2(-band + (size.X + 2 * band) * t, size.Y / 2f);
        var alpha = Math.Clamp(c.Color.A, 0f, 1f);
        var mask = c.Sprite != null ? SilhouetteFor(c.Sprite) : null;
        var texture = mask?.Texture ?? atlas.WhiteTexture;
        var region = mask?.Region ?? atlas.WhiteRegion;
        var uv = c.Uv.Width == 0 && c.Uv.Height == 0 ? new Rect(0, 0, 1, 1) : c.Uv;
        var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180f);
        var origin = c.Pivot * size;

        Span<Vector2> box = stackalloc Vector2[] { Vector2.Zero, new(0, size.Y), size, new(size.X, 0) };
        Span<Vector2> a = stackalloc Vector2[8], b = stackalloc Vector2[8];
        Span<int> quad = stackalloc int[4];
        for (var side = -1; side <= 1; side += 2)
            for (var k = 0; k + 1 < ShineProfile.Length; k++)
            {
                // The strip between two points of the profile, on one side of the middle.
                float d0 = side * ShineProfile[k].At * band / 2f, d1 = side * ShineProfile[k + 1].At * band / 2f;
                float s0 = ShineProfile[k].Strength, s1 = ShineProfile[k + 1].Strength;
                float lo = MathF.Min(d0, d1), hi = MathF.Max(d0, d1);
                var n = ClipByBand(box, a, centre, lo, false);
                n = ClipByBand(a[..n], b, centre, hi, true);
                if (n < 3) continue;
                Rlgl.CheckRenderBatchLimit(4 * (n - 2));
                Rlgl.SetTexture(texture.Id);
                Rlgl.Begin(DrawMode.Quads);
                // A fan as quads: (0, i, i+1, i+2) is two of its triangles; an odd one out repeats a corner.
                for (var i = 1; i + 1 < n; i += 2)
                {
                    var last = Math.Min(i + 2, n - 1);
                    quad[0] = 0; quad[1] = i; quad[2] = i + 1; quad[3] = last;
                    foreach (var v in quad)
                    {
                        var p = b[v];
                        var d = Vector2.Dot(p - centre, ShineAcross);
                        var f = hi > lo ? Math.Clamp((d - d0) / (d1 - d0), 0f, 1f) : 0f;
                        var light = (byte)Math.Clamp((int)((s0 + (s1 - s0) * f) * alpha * 255f), 0, 255);
                        Rlgl.Color4ub(light, light, light, 0);
                        Rlgl.TexCoord2f((region.X + (uv.X + p.X / size.X * uv.Width) * region.Width) / texture.Width,
                            (region.Y + (uv.Y + p.Y / size.Y * uv.Height) * region.Height) / texture.Height);
                        var local = p - origin;
                        Rlgl.Vertex2f(c.Position.X + local.X * cos - local.Y * sin, c.Position.Y + local.X * sin + local.Y * cos);
                    }
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
    }

    /// <summary>Cuts a convex polygon to the side of the line across the band at <paramref name="offset"/> (below it, or above with <paramref name="keepBelow"/>).</summary>
    static int ClipByBand(ReadOnlySpan<Vector2> polygon, Span<Vector2> into, Vector2 centre, float offset, bool keepBelow)
    {
        var n = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            float dp = Vector2.Dot(p - centre, ShineAcross) - offset, dq = Vector2.Dot(q - centre, ShineAcross) - offset;
            if (keepBelow) { dp = -dp; dq = -dq; }
            if (dp >= 0 && n < into.Length) into[n++] = p;
            if ((dp >= 0) != (dq >= 0) && n < into.Length) into[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    /// <summary>The sprite's shape in white (same alpha), for light that must stay inside it.</summary>
    Picture? SilhouetteFor(string name)
    {
        if (silhouettes.TryGetValue(name, out var cached)) return cached;
        if (PictureFor(name) == null) return null;
        Sprite? sprite;
        try { sprite = spriteResolver?.Invoke(name); }
        catch (Exception) { return null; }
        Image image;
        if (sprite != null && ImageOf(sprite) is { } fileImage) image = fileImage;
        else if (sprite?.Shape != null) image = ShapeImage.PaintBody(sprite, sprite.Shape, ShapeImage.ScaleFor(sprite, WindowScale));
        else return null;
        if (!Raylib.IsImageValid(image)) return null;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        unsafe
        {
            var pixels = (byte*)image.Data;
            for (var i = 0; i < image.Width * image.Height; i++) pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
        }
        var picture = Place(ref image, name + " (shine)");
        Raylib.UnloadImage(image);
        if (picture is { } p) silhouettes[name] = p;
        return picture;
    }

    void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var face = fonts.For(c.Bold);
        var size = c.FontSize;
        var tint = ShapeImage.Premultiplied(c.Color);
        var lineCount = 0;
        foreach (var _ in c.Text.AsSpan().EnumerateLines()) lineCount++;
        var height = TextLayout.Height(lineCount, size);
        var top = c.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => (c.Size.Y - height) / 2f,
            _ => c.Size.Y - height,
        };
        var boxOrigin = c.Pivot * c.Size;
        var i = 0;
        foreach (var line in c.Text.AsSpan().EnumerateLines())
        {
            var row = i++;
            if (line.IsEmpty) continue;
            var left = c.Align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => (c.Size.X - face.LineWidth(line, size)) / 2f,
                _ => c.Size.X - face.LineWidth(line, size),
            };
            var local = new Vector2(left, top + row * size * TextLayout.LineSpacing) - boxOrigin;
            var pivot = c.Position;
            if (c.Rotation == 0)
            {
                // Whole pixels keep unrotated text crisp.
                var at = pivot + local;
                pivot = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
                local = Vector2.Zero;
            }
            face.DrawLine(line, pivot, local, c.Rotation, size, tint);
        }
    }

    Picture? PictureFor(string name)
    {
        if (bySprite.TryGetValue(name, out var cached)) return cached;
        if (spriteResolver == null || unusable.Contains(name)) return null;
        Sprite? sprite;
        try { sprite = spriteResolver(name); }
        catch (Exception e)
        {
            Report(name, $"DrawListPainter: Looking up sprite {name} failed: {e.Message}");
            return null;
        }
        if (sprite == null)
        {
            unusable.Add(name);
            Report(name, $"DrawListPainter: Unknown sprite {name}; drawn as a plain box");
            return null;
        }
        Picture? picture = null;
        if (sprite.ExternalFile != null) picture = PictureForFile(sprite.ExternalFile, sprite.Grey, external: true);
        else if (sprite.File != null) picture = PictureForFile(sprite.File, sprite.Grey, external: false);
        else if (sprite.Shape != null) picture = PictureForShape(sprite, sprite.Shape);
        if (picture is { } p) bySprite[name] = p;
        else unusable.Add(name);
        return picture;
    }

    // A content sprite by its file below the content folder; a downloaded picture by its full path.
    static Image? ImageOf(Sprite sprite) =>
        sprite.ExternalFile != null ? LoadPathImage(sprite.ExternalFile) : sprite.File != null ? LoadFileImage(sprite.File) : null;

    static Image? LoadPathImage(string path) => File.Exists(path) ? Raylib.LoadImage(path) : null;

    Picture? PictureForFile(string file, bool grey, bool external)
    {
        var key = grey ? file + "#grey" : file;
        if (byFile.TryGetValue(key, out var cached)) return cached;
        if (makingFiles.TryGetValue(key, out var making) && FinishNow(making) is { } ahead) return ahead;
        var image = external ? LoadPathImage(file) : LoadFileImage(file);
        if (image == null)
        {
            Report(file, $"DrawListPainter: Missing sprite image {file}; drawn as a plain box");
            return null;
        }
        var loaded = image.Value;
        if (!Raylib.IsImageValid(loaded))
        {
            Report(file, $"DrawListPainter: Cannot read sprite image {file}; drawn as a plain box");
            return null;
        }
        if (grey) ShapeImage.Greyscale(ref loaded);
        var picture = Place(ref loaded, file);
        Raylib.UnloadImage(loaded);
        if (picture is { } p) byFile[key] = p;
        return picture;
    }

    // A picture of a downloaded map is in memory; the game's own are files.
    static Image? LoadFileImage(string file)
    {
        if (ContentFiles.IsOverlaid(file))
        {
            var bytes = ContentFiles.ReadBytes(file);
            return bytes == null ? null : Raylib.LoadImageFromMemory(Path.GetExtension(file).ToLowerInvariant(), bytes);
        }
        var path = ContentFiles.FullPath(file);
        return path == null || !File.Exists(path) ? null : Raylib.LoadImage(path);
    }

    Picture? PictureForShape(Sprite sprite, SpriteShape shape)
    {
        if (byShape.TryGetValue(sprite, out var cached)) return cached;
        if (makingShapes.TryGetValue(sprite, out var making) && FinishNow(making) is { } ahead) return ahead;
        var image = ShapeImage.Paint(sprite, shape, fonts.Bold, ShapeImage.ScaleFor(sprite, WindowScale));
        var picture = Place(ref image, sprite.Name);
        Raylib.UnloadImage(image);
        if (picture is { } p) byShape[sprite] = p;
        return picture;
    }

    /// <summary>Into the atlas when it fits, else a texture of its own.</summary>
    Picture? Place(ref Image image, string what)
    {
        if (atlas.TryAdd(image, out var page, out var region, out var opaque)) return new Picture(page, region, opaque);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageAlphaPremultiply(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
        {
            Report(what, $"DrawListPainter: Cannot make a texture for {what}; drawn as a plain box");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        ownTextures.Add(texture);
        return new Picture(texture, new Rectangle(0, 0, texture.Width, texture.Height), false);
    }

    void Report(string key, string line)
    {
        if (reported.Add(key)) Log.Error(line);
    }

    public void Dispose()
    {
        DropMaking();
        foreach (var t in ownTextures) Raylib.UnloadTexture(t);
        ownTextures.Clear();
        atlas.Dispose();
        if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
        layer = default;
        layerCommands = 0;
        byFile.Clear(); byShape.Clear(); bySprite.Clear(); silhouettes.Clear();
    }
}
