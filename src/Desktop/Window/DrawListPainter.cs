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

    readonly Fonts fonts;
    readonly Dictionary<string, Texture2D> bySprite = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D> byFile = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly HashSet<string> unusable = new(StringComparer.Ordinal);
    Func<string, Sprite?>? spriteResolver;
    Rect? scissor;

    public DrawListPainter(Fonts fonts) { this.fonts = fonts; }

    /// <summary>Finds a sprite by name (the sprite catalogue); null draws every sprite as a box of its colour.</summary>
    public Func<string, Sprite?>? SpriteResolver
    {
        get => spriteResolver;
        set
        {
            spriteResolver = value;
            // Shapes may differ under the new catalogue; image files stay cached by path.
            foreach (var key in byFile.Keys.Where(k => k.StartsWith(ShapeKey, StringComparison.Ordinal)).ToList())
            {
                Raylib.UnloadTexture(byFile[key]);
                byFile.Remove(key);
            }
            bySprite.Clear(); unusable.Clear(); reported.Clear();
        }
    }

    const string ShapeKey = "shape:";

    /// <summary>Textures held now (image files and painted shapes).</summary>
    public int TextureCount => byFile.Count;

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
        if (c.Sprite != null && TextureFor(c.Sprite) is { } texture)
        {
            var uv = c.Uv.Width == 0 && c.Uv.Height == 0 ? new Rect(0, 0, 1, 1) : c.Uv;
            var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            Raylib.DrawTexturePro(texture, source, dest, origin, c.Rotation, tint);
        }
        else
        {
            Raylib.DrawRectanglePro(dest, origin, c.Rotation, tint);
        }
        if (c.Material == ShineMaterial) DrawShine(in c);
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
            Raylib.DrawRectanglePro(rect, new Vector2(w / 2f, length / 2f), 25f + c.Rotation,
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
        var font = fonts.For(c.Bold);
        var size = c.FontSize;
        var tint = ShapeImage.ToRaylib(c.Color);
        var lines = c.Text.Split('\n');
        var height = TextLayout.Height(lines.Length, size);
        var top = c.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => 0f,
            TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => (c.Size.Y - height) / 2f,
            _ => c.Size.Y - height,
        };
        var boxOrigin = c.Pivot * c.Size;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            var width = TextLayout.LineWidth(font, line, size);
            var left = c.Align switch
            {
                TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => 0f,
                TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => (c.Size.X - width) / 2f,
                _ => c.Size.X - width,
            };
            var offset = new Vector2(left, top + i * size * TextLayout.LineSpacing) - boxOrigin;
            if (c.Rotation == 0)
            {
                // Whole pixels keep unrotated text crisp.
                var at = c.Position + offset;
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), size, 0, tint);
            }
            else
            {
                Raylib.DrawTextPro(font, line, c.Position, -offset, c.Rotation, size, 0, tint);
            }
        }
    }

    Texture2D? TextureFor(string name)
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
        Texture2D? texture = null;
        if (sprite.File != null) texture = TextureForFile(sprite.File);
        else if (sprite.Shape != null) texture = TextureForShape(sprite, sprite.Shape);
        if (texture is { } t) bySprite[name] = t;
        else unusable.Add(name);
        return texture;
    }

    Texture2D? TextureForFile(string file)
    {
        if (byFile.TryGetValue(file, out var cached)) return cached;
        var path = ContentFiles.FullPath(file);
        if (path == null || !File.Exists(path))
        {
            Report(file, $"DrawListPainter: Missing sprite image {file}; drawn as a plain box");
            return null;
        }
        var texture = Raylib.LoadTexture(path);
        if (texture.Id == 0)
        {
            Report(file, $"DrawListPainter: Cannot read sprite image {file}; drawn as a plain box");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        byFile[file] = texture;
        return texture;
    }

    Texture2D? TextureForShape(Sprite sprite, SpriteShape shape)
    {
        var image = ShapeImage.Paint(sprite, shape, fonts.Bold);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            Report(sprite.Name, $"DrawListPainter: Cannot make a texture for sprite {sprite.Name}; drawn as a plain box");
            return null;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        // Kept with the files (under a key no file path has) so one place unloads every texture.
        byFile[ShapeKey + sprite.Name] = texture;
        return texture;
    }

    void Report(string key, string line)
    {
        if (reported.Add(key)) Log.Error(line);
    }

    public void Dispose()
    {
        foreach (var t in byFile.Values) Raylib.UnloadTexture(t);
        byFile.Clear();
        bySprite.Clear();
    }
}
