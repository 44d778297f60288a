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
/// Textures are made on first use and kept.
/// </summary>
internal sealed class DrawListPainter : IDisposable
{
    public const string ShineMaterial = "Shine";

    /// <summary>Where a sprite's picture lives: a texture and the region of it.</summary>
    readonly record struct Picture(Texture2D Texture, Rectangle Region);

    readonly Fonts fonts;
    readonly TextureAtlas atlas = new();
    readonly Dictionary<string, Picture> bySprite = new(StringComparer.Ordinal);
    readonly Dictionary<string, Picture> byFile = new(StringComparer.Ordinal);
    readonly Dictionary<Sprite, Picture> byShape = new(ReferenceEqualityComparer.Instance);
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
            bySprite.Clear(); unusable.Clear(); reported.Clear();
        }
    }

    /// <summary>Textures held now: atlas pages and pictures too large for them.</summary>
    public int TextureCount => atlas.PageCount + ownTextures.Count;

    public void Draw(DrawList list)
    {
        Raylib.ClearBackground(ShapeImage.ToRaylib(list.Background));
        scissor = null;
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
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
        SetClip(null);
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
        var tint = ShapeImage.ToRaylib(c.Color);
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

    /// <summary>A soft light band that sweeps left to right across the box as the parameter goes 0 to 1.</summary>
    void DrawShine(in DrawCommand c)
    {
        var box = Bounds(in c);
        var clip = scissor is { } s ? Intersect(box, s) : box;
        if (clip.Width <= 0 || clip.Height <= 0) return;
        var band = MathF.Max(8f, MathF.Min(c.Size.X, c.Size.Y) * 0.5f);
        var t = Math.Clamp(c.MaterialParam, 0f, 1f);
        var centre = new Vector2(box.X - band + (box.Width + 2 * band) * t, box.Y + box.Height / 2f);
        var length = (box.Width + box.Height) * 1.5f;
        var alpha = c.Color.A;

        ApplyScissor(clip);
        Raylib.BeginBlendMode(BlendMode.Additive);
        // Three nested bands give a soft edge without a texture.
        foreach (var (width, strength) in new[] { (1f, 0.10f), (0.6f, 0.12f), (0.25f, 0.16f) })
        {
            var w = band * width;
            var rect = new Rectangle(centre.X, centre.Y, w, length);
            Raylib.DrawTexturePro(atlas.WhiteTexture, atlas.WhiteRegion, rect, new Vector2(w / 2f, length / 2f), 25f + c.Rotation,
                ShapeImage.ToRaylib(new GameColor(1, 1, 1, strength * alpha)));
        }
        Raylib.EndBlendMode();
        ApplyScissor(scissor);
    }

    /// <summary>The screen box a command covers (its rotated corners' bounds).</summary>
    static Rect Bounds(in DrawCommand c)
    {
        var topLeft = c.Position - c.Pivot * c.Size;
        if (c.Rotation == 0) return new Rect(topLeft.X, topLeft.Y, c.Size.X, c.Size.Y);
        var rad = c.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in new[] { Vector2.Zero, new Vector2(c.Size.X, 0), c.Size, new Vector2(0, c.Size.Y) })
        {
            var local = corner - c.Pivot * c.Size;
            var p = c.Position + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X); var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width); var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var face = fonts.For(c.Bold);
        var size = c.FontSize;
        var tint = ShapeImage.ToRaylib(c.Color);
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

    /// <summary>Makes the texture of a sprite now, ahead of its first draw.</summary>
    internal void Preload(string name) => PictureFor(name);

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
        if (sprite.File != null) picture = PictureForFile(sprite.File, sprite.Grey);
        else if (sprite.Shape != null) picture = PictureForShape(sprite, sprite.Shape);
        if (picture is { } p) bySprite[name] = p;
        else unusable.Add(name);
        return picture;
    }

    Picture? PictureForFile(string file, bool grey)
    {
        var key = grey ? file + "#grey" : file;
        if (byFile.TryGetValue(key, out var cached)) return cached;
        var path = ContentFiles.FullPath(file);
        if (path == null || !File.Exists(path))
        {
            Report(file, $"DrawListPainter: Missing sprite image {file}; drawn as a plain box");
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            Report(file, $"DrawListPainter: Cannot read sprite image {file}; drawn as a plain box");
            return null;
        }
        if (grey) ShapeImage.Greyscale(ref image);
        var picture = Place(image, key);
        Raylib.UnloadImage(image);
        if (picture is { } p) byFile[key] = p;
        return picture;
    }

    Picture? PictureForShape(Sprite sprite, SpriteShape shape)
    {
        if (byShape.TryGetValue(sprite, out var cached)) return cached;
        var image = ShapeImage.Paint(sprite, shape, fonts.Bold);
        var picture = Place(image, sprite.Name);
        Raylib.UnloadImage(image);
        if (picture is { } p) byShape[sprite] = p;
        return picture;
    }

    /// <summary>Into the atlas when it fits, else a texture of its own.</summary>
    Picture? Place(Image image, string what)
    {
        if (atlas.TryAdd(image, out var page, out var region)) return new Picture(page, region);
        var texture = Raylib.LoadTextureFromImage(image);
        if (texture.Id == 0)
        {
            Report(what, $"DrawListPainter: Cannot make a texture for {what}; drawn as a plain box");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        ownTextures.Add(texture);
        return new Picture(texture, new Rectangle(0, 0, texture.Width, texture.Height));
    }

    void Report(string key, string line)
    {
        if (reported.Add(key)) Log.Error(line);
    }

    public void Dispose()
    {
        foreach (var t in ownTextures) Raylib.UnloadTexture(t);
        ownTextures.Clear();
        atlas.Dispose();
        byFile.Clear(); byShape.Clear(); bySprite.Clear();
    }
}
