using System.Numerics;
using Raylib_cs;
using Tavrin.Platform.Rendering;
using GameColor = Tavrin.Platform.Color;

namespace Tavrin.Desktop.Window;

/// <summary>
/// Paints a sprite described as a shape (rounded box, circle, capsule, triangle or cup; fill with a vertical shade,
/// border, label) into an image once, so drawing it later is one textured quad. The body touches nothing shared,
/// so it is painted on a worker; the label reads the glyph atlas and is painted on the main thread.
/// </summary>
internal static class ShapeImage
{
    /// <summary>The most a shape is painted above its design size, for a window larger than the design.</summary>
    public const int MaxOversample = 2;
    public const int MaxSide = 1024;

    /// <summary>The kinds a shape names, read once per picture: the pixel loop never compares names.</summary>
    public enum ShapeKind { Box, Circle, Capsule, Triangle, Cup, Glass, Wedge }

    public static ShapeKind KindOf(string? name) => (name ?? "box").ToLowerInvariant() switch
    {
        "circle" => ShapeKind.Circle,
        "capsule" => ShapeKind.Capsule,
        "triangle" => ShapeKind.Triangle,
        "cup" => ShapeKind.Cup,
        "glass" => ShapeKind.Glass,
        "wedge" => ShapeKind.Wedge,
        _ => ShapeKind.Box,
    };

    /// <summary>
    /// How many pixels a design pixel gets: the window's scale of the design, rounded up (1 at the design's own
    /// size, where more is only paint time and memory), at most <see cref="MaxOversample"/> and within MaxSide.
    /// </summary>
    public static int ScaleFor(Sprite sprite, float windowScale)
    {
        var wanted = Math.Clamp((int)MathF.Ceiling(windowScale - 0.05f), 1, MaxOversample);
        while (wanted > 1 && Math.Max(sprite.Width, sprite.Height) * wanted > MaxSide) wanted--;
        return wanted;
    }

    /// <summary>The whole picture on the calling thread (the label needs the main thread).</summary>
    public static Image Paint(Sprite sprite, SpriteShape shape, FontFace? labelFont, int scale = 1)
    {
        var image = PaintBody(sprite, shape, scale);
        if (labelFont != null) PaintLabel(ref image, shape, labelFont, scale);
        return image;
    }

    /// <summary>The shape without its label; safe on any thread.</summary>
    public static unsafe Image PaintBody(Sprite sprite, SpriteShape shape, int scale)
    {
        scale = Math.Max(1, scale);
        var w = Math.Clamp(sprite.Width * scale, 2, MaxSide);
        var h = Math.Clamp(sprite.Height * scale, 2, MaxSide);
        var image = Raylib.GenImageColor(w, h, new Raylib_cs.Color(0, 0, 0, 0));
        var pixels = (byte*)image.Data;

        var half = new Vector2(w / 2f, h / 2f);
        var shorter = MathF.Min(w, h);
        var kind = KindOf(shape.Kind);
        var radius = kind == ShapeKind.Capsule ? shorter / 2f : Math.Clamp(shape.Radius, 0f, 0.5f) * shorter;
        var border = MathF.Max(0f, shape.BorderWidth * scale);
        var hasBorder = border > 0 && shape.Border.A > 0;
        var shadeBy = Math.Clamp(shape.Shade, 0f, 1f);
        // Above the tea a glass is clear: a faint cool tint instead of the fill.
        var clearRows = kind == ShapeKind.Glass ? Math.Clamp(shape.Level, 0f, 1f) * h : 0f;
        var clear = new GameColor(0.86f, 0.93f, 1f, 0.28f);
        var wedgeHalfAngle = Math.Clamp(shape.Angle, 1f, 360f) * MathF.PI / 360f;

        for (var y = 0; y < h; y++)
        {
            // The fill darkens towards the bottom by Shade.
            var shade = 1f - shadeBy * (h <= 1 ? 0 : y / (float)(h - 1));
            var fill = new GameColor(shape.Fill.R * shade, shape.Fill.G * shade, shape.Fill.B * shade, shape.Fill.A);
            var inside = y < clearRows ? clear : fill;
            byte fr = ToByte(inside.R), fg = ToByte(inside.G), fb = ToByte(inside.B);
            var fa = inside.A;
            var py = y + 0.5f - half.Y;
            var row = pixels + y * w * 4;
            for (var x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - half.X, py);
                var d = kind switch
                {
                    ShapeKind.Circle => EllipseDistance(p, half),
                    ShapeKind.Triangle => DownTriangleDistance(p, half),
                    ShapeKind.Cup => CupDistance(p, half, radius),
                    ShapeKind.Glass => GlassDistance(p, half),
                    ShapeKind.Wedge => WedgeDistance(p, half, wedgeHalfAngle),
                    _ => RoundedBoxDistance(p, half, radius),
                };
                var coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var o = x * 4;
                if (coverage <= 0f && !hasBorder)
                {
                    // Transparent pixels keep the edge colour so filtering does not pull in black.
                    row[o] = fr; row[o + 1] = fg; row[o + 2] = fb; row[o + 3] = 0;
                    continue;
                }
                if (hasBorder)
                {
                    // 1 on the border ring, 0 inside it, with a one-pixel soft edge.
                    var ring = Math.Clamp(d + border + 0.5f, 0f, 1f);
                    var c = Over(shape.Border, fill, ring);
                    row[o] = ToByte(c.R); row[o + 1] = ToByte(c.G); row[o + 2] = ToByte(c.B);
                    row[o + 3] = ToByte(c.A * coverage);
                }
                else
                {
                    row[o] = fr; row[o + 1] = fg; row[o + 2] = fb;
                    row[o + 3] = ToByte(fa * coverage);
                }
            }
        }
        return image;
    }

    /// <summary>The label over a painted body; reads the glyph atlas, so main thread only.</summary>
    public static void PaintLabel(ref Image image, SpriteShape shape, FontFace labelFont, int scale)
    {
        if (string.IsNullOrEmpty(shape.Label)) return;
        var hasBorder = shape.BorderWidth > 0 && shape.Border.A > 0;
        DrawLabel(ref image, shape, labelFont, image.Width, image.Height, hasBorder ? shape.BorderWidth * Math.Max(1, scale) : 0f);
    }

    static void DrawLabel(ref Image image, SpriteShape shape, FontFace face, int w, int h, float border)
    {
        var label = shape.Label!;
        var room = new Vector2(w - 2 * border, h - 2 * border) * 0.84f;
        var size = MathF.Floor(MathF.Min(room.Y * 0.55f, 256f));
        Vector2 measured;
        while (true)
        {
            measured = TextLayout.Measure(face, label, size);
            if (measured.X <= room.X || size <= 6) break;
            size = MathF.Floor(size * MathF.Max(0.5f, room.X / measured.X));
        }
        if (size < 1) return;
        var lines = label.Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        var top = (h - TextLayout.Height(lines.Length, size)) / 2f;
        for (var i = 0; i < lines.Length; i++)
        {
            var lw = face.LineWidth(lines[i], size);
            var pos = new Vector2(MathF.Round((w - lw) / 2f), MathF.Round(top + i * size * TextLayout.LineSpacing));
            face.PaintLine(ref image, lines[i], pos, size, shape.LabelColor);
        }
    }

    /// <summary>
    /// Turns a picture into shades of grey, keeping its transparency (raylib's own grey conversion drops
    /// the alpha channel, which would turn a star into a square).
    /// </summary>
    public static unsafe void Greyscale(ref Image image)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = (byte*)image.Data;
        var count = image.Width * image.Height;
        for (var i = 0; i < count; i++)
        {
            var o = i * 4;
            var grey = (byte)Math.Clamp((int)MathF.Round(pixels[o] * 0.299f + pixels[o + 1] * 0.587f + pixels[o + 2] * 0.114f), 0, 255);
            pixels[o] = pixels[o + 1] = pixels[o + 2] = grey;
        }
    }

    /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
    public static float RoundedBoxDistance(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - (half - new Vector2(radius));
        var outside = Vector2.Max(q, Vector2.Zero).Length();
        var inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside - radius;
    }

    /// <summary>Signed distance to the triangle filling the box with its point at the bottom middle.</summary>
    public static float DownTriangleDistance(Vector2 p, Vector2 half)
    {
        Vector2 a = new(-half.X, -half.Y), b = new(half.X, -half.Y), c = new(0, half.Y);
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c, v0 = p - a, v1 = p - b, v2 = p - c;
        static Vector2 Nearest(Vector2 v, Vector2 e) => v - e * Math.Clamp(Vector2.Dot(v, e) / Vector2.Dot(e, e), 0f, 1f);
        static float Cross(Vector2 v, Vector2 e) => v.X * e.Y - v.Y * e.X;
        Vector2 q0 = Nearest(v0, e0), q1 = Nearest(v1, e1), q2 = Nearest(v2, e2);
        var s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d = Vector2.Min(Vector2.Min(new Vector2(q0.LengthSquared(), s * Cross(v0, e0)), new Vector2(q1.LengthSquared(), s * Cross(v1, e1))),
            new Vector2(q2.LengthSquared(), s * Cross(v2, e2)));
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>Signed distance to a mug: a rounded body on the left three quarters and a ring handle on the right.</summary>
    public static float CupDistance(Vector2 p, Vector2 half, float radius)
    {
        var bodyHalf = new Vector2(half.X * 0.74f, half.Y);
        var body = RoundedBoxDistance(p - new Vector2(bodyHalf.X - half.X, 0), bodyHalf, MathF.Min(radius, bodyHalf.X));
        var ringRadius = half.Y * 0.4f;
        var ringCentre = new Vector2(half.X - ringRadius - half.X * 0.1f, 0);
        var handle = MathF.Abs((p - ringCentre).Length() - ringRadius) - half.X * 0.1f;
        return MathF.Min(body, handle);
    }

    /// <summary>Tulip profile of a tea glass: half-width over the box's half-width from the rim (0) to the foot (1).</summary>
    static float GlassProfile(float v)
    {
        float[] points = { 0.96f, 0.86f, 0.7f, 0.62f, 0.66f, 0.8f, 0.86f, 0.8f, 0.66f };
        var f = Math.Clamp(v, 0f, 1f) * (points.Length - 1);
        var i = Math.Min((int)f, points.Length - 2);
        var t = f - i;
        t = t * t * (3 - 2 * t);
        return points[i] + (points[i + 1] - points[i]) * t;
    }

    /// <summary>Approximate signed distance to a tulip tea glass filling the box (rim at the top).</summary>
    public static float GlassDistance(Vector2 p, Vector2 half)
    {
        var v = (p.Y + half.Y) / (2 * half.Y);
        var side = MathF.Abs(p.X) - half.X * GlassProfile(v);
        var ends = MathF.Abs(p.Y) - half.Y;
        return MathF.Max(side, ends);
    }

    /// <summary>Signed distance to a slice of the circle filling the box, opening 2 × halfAngle (radians) upwards from the middle.</summary>
    public static float WedgeDistance(Vector2 p, Vector2 half, float halfAngle)
    {
        var r = p.Length();
        var radius = MathF.Min(half.X, half.Y);
        var theta = MathF.Abs(MathF.Atan2(p.X, -p.Y)); // 0 straight up (y grows downwards)
        var off = theta - halfAngle;
        var edge = off > 0 ? r * MathF.Sin(MathF.Min(off, MathF.PI / 2)) : -r * MathF.Sin(MathF.Min(-off, MathF.PI / 2));
        return MathF.Max(r - radius, edge);
    }

    /// <summary>Approximate signed distance to the ellipse filling the box, in pixels.</summary>
    public static float EllipseDistance(Vector2 p, Vector2 half)
    {
        var k = (p / half).Length();
        return (k - 1f) * MathF.Min(half.X, half.Y);
    }

    static GameColor Over(GameColor top, GameColor under, float amount)
    {
        var a = Math.Clamp(top.A * amount, 0f, 1f);
        return new GameColor(
            top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a),
            a + under.A * (1 - a));
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static Raylib_cs.Color ToRaylib(GameColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>The colour with its alpha multiplied in, as the window blends (premultiplied alpha).</summary>
    public static Raylib_cs.Color Premultiplied(GameColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }
}
