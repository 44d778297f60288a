/*
 * Replays a DrawList as direct raylib calls in list order, so later commands cover earlier ones.
 * The constructor does the costly work once, painting each sprite into a texture keyed by its name
 * and loading two fonts; Draw only looks these up, and Dispose unloads them. Raylib's window must
 * be open from construction to Dispose, and the caller begins and ends the frame around Draw.
 */
using System.Numerics;
using Raylib_cs;
using Tavrin.Desktop.Window;
using Tavrin.Platform.Rendering;
using GameColor = Tavrin.Platform.Color;

namespace Tavrin.Bench;

/// <summary>
/// The peer the window's painter is measured against: the same commands drawn the way a plain Raylib-cs
/// program would, with raylib's own calls (rectangles, one texture per sprite, DrawTextEx with a font
/// loaded at one size, blend and scissor modes around the effects).
/// </summary>
internal sealed class PlainRaylibScene : IDisposable
{
    /// <summary>
    /// Glyphs are rasterised once at this size and scaled when drawn, so text at 64 is enlarged
    /// twofold.
    /// </summary>
    const int FontSize = 32;
    readonly Dictionary<string, Texture2D> textures = new();
    readonly Font regular, bold;

    public PlainRaylibScene(IEnumerable<Sprite> sprites, IEnumerable<string> words)
    {
        foreach (var s in sprites)
        {
            var image = ShapeImage.Paint(s, s.Shape!, null);
            var texture = Raylib.LoadTextureFromImage(image);
            // The texture has its own copy of the pixels in GPU memory, so the image can go at
            // once.
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[s.Name] = texture;
        }
        // Runes, not chars, keep a surrogate pair as one codepoint. The range adds printable
        // ASCII, 32 to 126.
        var codepoints = string.Concat(words).EnumerateRunes().Select(r => r.Value)
            .Concat(Enumerable.Range(32, 95)).Distinct().ToArray();
        regular = Load(Fonts.RegularFile, codepoints);
        bold = Load(Fonts.BoldFile, codepoints);
    }

    static Font Load(string file, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(Tavrin.Platform.Files.ContentFiles.FullPath(file)!, FontSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    static Raylib_cs.Color C(GameColor c) => ShapeImage.ToRaylib(c);

    public void Draw(DrawList list)
    {
        Raylib.ClearBackground(C(list.Background));
        foreach (var c in list.Commands)
        {
            // A clip of zero width means no clipping.
            var clipped = c.Clip.Width > 0;
            if (clipped) Raylib.BeginScissorMode((int)c.Clip.X, (int)c.Clip.Y, (int)c.Clip.Width, (int)c.Clip.Height);
            var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
            // Pivot is a fraction of the size: (0.5, 0.5) on 100 by 40 gives (50, 20), the point
            // that lands on Position and that rotation turns around.
            var origin = c.Pivot * c.Size;
            // Text comes first, then sprites with a known texture; anything else becomes a plain
            // rectangle.
            if (c.Kind == DrawKind.Text)
            {
                var font = c.Bold ? bold : regular;
                var size = Raylib.MeasureTextEx(font, c.Text!, c.FontSize, 0);
                // Centres the text in its box: at X 300, pivot 0.5, width 200 and text 120 wide,
                // it starts at 300 + 40 - 100 = 240.
                var at = c.Position + (c.Size - size) / 2f - origin;
                Raylib.DrawTextEx(font, c.Text!, at, c.FontSize, 0, C(c.Color));
            }
            else if (c.Sprite != null && textures.TryGetValue(c.Sprite, out var texture))
            {
                // A zero-width Uv stands for the whole texture.
                var uv = c.Uv.Width == 0 ? new Tavrin.Platform.Rect(0, 0, 1, 1) : c.Uv;
                var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
                Raylib.DrawTexturePro(texture, source, dest, origin, c.Rotation, C(c.Color));
                if (c.Material != null)
                {
                    Raylib.BeginBlendMode(BlendMode.Additive);
                    var band = MathF.Min(c.Size.X, c.Size.Y) * 0.5f;
                    // The band's centre travels from one band width left of the sprite to one
                    // right of it: for width 200 and band 50, from -50 at parameter 0 to 250 at 1.
                    var x = c.Position.X - origin.X - band + (c.Size.X + 2 * band) * c.MaterialParam;
                    Raylib.DrawRectanglePro(new Rectangle(x, c.Position.Y - origin.Y + c.Size.Y / 2, band, c.Size.Y * 1.5f),
                        new Vector2(band / 2, c.Size.Y * 0.75f), 25, new Raylib_cs.Color(255, 255, 255, 60));
                    Raylib.EndBlendMode();
                }
            }
            else Raylib.DrawRectanglePro(dest, origin, c.Rotation, C(c.Color));
            if (clipped) Raylib.EndScissorMode();
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
    }
}
