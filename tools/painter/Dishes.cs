/*
 * Turns three JSON recipe files into PNG pictures. Run makes a bitmap for each recipe, scales the
 * canvas so that painters can work in fractions, and passes the layers in order to Layer, which
 * picks a painter by the "draw" value. Painters read their settings through C, F and P, which fill
 * in defaults for missing keys. The static fields uniform and across describe the recipe in hand,
 * so Run sets them before the first layer, and recipes have to be painted one at a time. Decoded
 * pictures are cached across recipes.
 */
using System.Text.Json;
using SkiaSharp;

namespace Tavrin.Painter;

/// <summary>
/// Pictures no single emoji shows (a mango lassi, a samosa, a pile of coins), painted from the recipes in
/// dishes.json: drawn layers (glass, slice, bowl...) and emoji pictures placed on them, in one 3D-lit style.
/// Coordinates are fractions of the square, y down.
/// </summary>
static class Dishes
{
    /// <summary>
    /// Returns 0 when all recipes are painted and 1 at the first layer that fails. Pictures written
    /// before that stay on disk. A missing recipe file or broken JSON throws instead.
    /// </summary>
    public static int Run(string repo)
    {
        var sprites = Path.Combine(repo, "content", "sprites");
        var outDir = Path.Combine(sprites, "dishes");
        Directory.CreateDirectory(outDir);
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        // The dishes, then the kitchens' stations (stations.json: one picture per station sprite of a map).
        var recipes = new[] { "dishes.json", "states.json", "stations.json" }
            .SelectMany(f => JsonDocument.Parse(File.ReadAllText(Path.Combine(repo, "tools", "painter", f)), options).RootElement.EnumerateObject());
        int count = 0;
        // The sequence is lazy: a recipe file is read and parsed only when the loop reaches it, so
        // an error in the last file shows up after the pictures of the first two are written. A
        // name used twice is painted twice, and the later picture overwrites the earlier.
        foreach (var recipe in recipes)
        {
            // "size": a square's side, or [width, height] (layers are then drawn in a stretched unit square).
            int width = 160, height = 160;
            // Without "size" the picture is 160 by 160. A single number such as 64 sets both
            // sides; [320, 160] sets the width, then the height.
            if (recipe.Value.TryGetProperty("size", out var s))
            {
                if (s.ValueKind == JsonValueKind.Array) { width = s[0].GetInt32(); height = s[1].GetInt32(); }
                else width = height = s.GetInt32();
            }
            using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            // The canvas lives only in this block, so it is released before its bitmap is saved
            // and disposed.
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // "uniform": drawn unstretched, in a box one unit high and width/height units across.
                uniform = recipe.Value.TryGetProperty("uniform", out var u) && u.GetBoolean();
                // A uniform picture of 320 by 160 has an across of 2: x then runs from 0 to 2
                // while y runs from 0 to 1. Otherwise both axes run from 0 to 1.
                across = uniform ? width / (float)height : 1f;
                // One factor for both axes keeps circles round. Two factors stretch all that is
                // drawn, stroke widths included, so painters for wide boxes have to allow for it.
                if (uniform) canvas.Scale(height); else canvas.Scale(width, height);
                // Layers are painted in the order given, later ones over earlier ones. "layers" is
                // required, and a recipe without it throws.
                foreach (var layer in recipe.Value.GetProperty("layers").EnumerateArray())
                    if (!Layer(canvas, layer, sprites)) { Console.Error.WriteLine($"painter: {recipe.Name}: bad layer {layer}"); return 1; }
            }
            // A name with a folder ("bodies/torso_1") is written there, under content/sprites/.
            var target = recipe.Name.Contains('/') ? Path.Combine(sprites, recipe.Name + ".png") : Path.Combine(outDir, recipe.Name + ".png");
            // A name may bring a folder of its own that does not exist yet; for plain names this
            // repeats the creation above and does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Png.Write(bitmap, target);
            count++;
        }
        // Reached only when no layer failed, so a run that stops early does not rewrite the
        // notice.
        File.WriteAllText(Path.Combine(outDir, "LICENSE.txt"),
            "The pictures in this folder are painted by tools/painter (recipes in tools/painter/dishes.json).\n" +
            "Where they hold an emoji picture of ../food/ or ../icons/ (Fluent Emoji 3D, Copyright (c) Microsoft\n" +
            "Corporation), that picture is under the MIT License given in ../LICENSE-emoji.txt.\n");
        // The count covers the recipes of all three files, not only those of dishes.json.
        Console.WriteLine($"painter: painted {count} dishes");
        return 0;
    }

    /// <summary>
    /// A missing key gives the fallback, but text that is no colour throws. Eight hex digits put
    /// alpha first, so "#80FFFFFF" is half-transparent white.
    /// </summary>
    internal static SKColor C(JsonElement e, string key, string fallback) =>
        SKColor.Parse(e.TryGetProperty(key, out var v) ? v.GetString() : fallback);

    /// <summary>
    /// Only a missing key gives the fallback; a value that is not a number throws.
    /// </summary>
    internal static float F(JsonElement e, string key, float fallback) => e.TryGetProperty(key, out var v) ? v.GetSingle() : fallback;

    /// <summary>
    /// Reads a pair such as "at": [0.5, 0.4]. The fallback replaces the whole pair, never just one
    /// of its numbers.
    /// </summary>
    static (float x, float y) P(JsonElement e, string key, float x, float y) =>
        e.TryGetProperty(key, out var v) ? (v[0].GetSingle(), v[1].GetSingle()) : (x, y);

    /// <summary>
    /// Paints one layer and returns false to make Run stop: for an unknown kind, or when Emoji or
    /// Coins cannot get a picture. The other painters have no such failure to report and count as
    /// done. A new kind needs a case here before a recipe can use it.
    /// </summary>
    static bool Layer(SKCanvas c, JsonElement l, string sprites)
    {
        var kind = l.GetProperty("draw").GetString();
        switch (kind)
        {
            case "emoji": return Emoji(c, l, sprites);
            case "glass": Glass(c, l); return true;
            case "cup": Cup(c, l); return true;
            case "slice": Slice(c, l); return true;
            case "bowl": Bowl(c, l); return true;
            case "samosa": Samosa(c, l); return true;
            case "flatbread": Flatbread(c, l); return true;
            case "macaron": Macaron(c, l); return true;
            case "cube": Cube(c, l); return true;
            case "egg": FriedEgg(c, l); return true;
            case "chest": Chest(c, l); return true;
            case "coins": return Coins(c, l, sprites);
            case "smoke": Smoke(c, l); return true;
            case "dough": Dough(c, l); return true;
            case "sizzle": Sizzle(c, l); return true;
            case "bar": Bar(c, l); return true;
            // The circle ends 0.2 from the border, which is 2.5 times the blur of 0.08, so the
            // puff fades out before the picture's edge could cut it.
            case "puff":
                // A soft round puff for steam particles, white so the particle's colour tints it.
                using (var puff = new SKPaint { IsAntialias = true, Color = SKColors.White, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.08f) })
                    c.DrawCircle(0.5f, 0.5f, 0.3f, puff);
                return true;
            case "torso": Torso(c, l); return true;
            case "apron": Apron(c, l); return true;
            case "cross": Mark(c, l, cross: true); return true;
            // The field across is private to this class, so the station painters receive it as an
            // argument, with the value of the recipe being painted.
            case "grill": Stations.Grill(c, l, across); return true;
            case "griddle": Stations.Griddle(c, l, across); return true;
            case "pan": Stations.Pan(c, l, across, wok: false); return true;
            case "wok": Stations.Pan(c, l, across, wok: true); return true;
            case "fryer": Stations.Fryer(c, l, across); return true;
            case "oven": Stations.Oven(c, l, across); return true;
            case "pot": Stations.Pot(c, l, across); return true;
            case "steamer": Stations.Steamer(c, l, across); return true;
            case "tandoor": Stations.Tandoor(c, l, across); return true;
            case "board": Stations.Board(c, l, across); return true;
            case "iron": Stations.Iron(c, l, across); return true;
            case "counter": Stations.Counter(c, l, across); return true;
            case "tray": Stations.Tray(c, l, across); return true;
            case "rack": Stations.Rack(c, l, across); return true;
            case "mat": Stations.Mat(c, l, across); return true;
            case "arrow": Stations.Arrow(c, l, across); return true;
            case "toaster": Stations.Toaster(c, l, across); return true;
            case "spit": Stations.Spit(c, l, across); return true;
            case "plate": Stations.Plate(c, l, across); return true;
            case "crate": Stations.Crate(c, l, across); return true;
            case "chevron": Mark(c, l, cross: false); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Keyed by the name as recipes write it, such as "icons/coin", and kept for the whole run, so
    /// a pile of coins decodes its picture once.
    /// </summary>
    static readonly Dictionary<string, SKBitmap> Pictures = new();
    /// <summary>
    /// Set by Run for each recipe and used there to choose the canvas scale.
    /// </summary>
    static bool uniform;
    /// <summary>
    /// The width of the drawing box in units of its height, or 1 for a stretched picture. Coins
    /// centres its pile by it, so a value left from another recipe would shift the pile.
    /// </summary>
    static float across = 1f;

    /// <summary>
    /// Returns null for a missing file, and does not remember that. Decode also gives null for a
    /// file it cannot read, which the caller treats in the same way.
    /// </summary>
    static SKBitmap? Picture(string sprites, string name)
    {
        if (Pictures.TryGetValue(name, out var b)) return b;
        var path = Path.Combine(sprites, name + ".png");
        if (!File.Exists(path)) return null;
        return Pictures[name] = SKBitmap.Decode(path);
    }

    /// <summary>An emoji picture at a place and size, optionally tinted (multiplied) and turned.</summary>
    static bool Emoji(SKCanvas c, JsonElement l, string sprites, (float x, float y)? at = null, float? size = null)
    {
        var picture = Picture(sprites, l.GetProperty("picture").GetString()!);
        if (picture == null) return false;
        // A place or size passed by the caller wins over the layer's own keys. Coins relies on
        // this to draw one picture at many places.
        var (x, y) = at ?? P(l, "at", 0.5f, 0.5f);
        var s = size ?? F(l, "size", 1f);
        using var image = SKImage.FromBitmap(picture);
        using var paint = new SKPaint { IsAntialias = true };
        // Modulate multiplies the channels: a white tint changes nothing, and #808080 roughly
        // halves the brightness. Transparent parts stay transparent.
        if (l.TryGetProperty("tint", out var tint))
            paint.ColorFilter = SKColorFilter.CreateBlendMode(SKColor.Parse(tint.GetString()), SKBlendMode.Modulate);
        // Moving the origin to the picture's centre first makes the turn go round that centre.
        // Restore undoes both, or later layers would be moved and turned as well.
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(F(l, "turn", 0));
        // The picture is fitted into a square around the origin, so one that is not square gets
        // squeezed. Mipmaps keep large sources smooth when they are drawn small.
        c.DrawImage(image, new SKRect(-s / 2, -s / 2, s / 2, s / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        c.Restore();
        return true;
    }

    /// <summary>
    /// The gradient runs between two heights of the canvas, not of the shape: above y0 the colour
    /// stays top, below y1 it stays bottom. Callers pass the shape's own extent and dispose of the
    /// paint.
    /// </summary>
    internal static SKPaint Fill(SKColor top, SKColor bottom, float y0, float y1) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    internal static SKPaint Solid(SKColor color) => new() { IsAntialias = true, Color = color };

    /// <summary>
    /// The width is in canvas units: 0.018 is about 3 pixels in a picture of 160. Round caps reach
    /// half the width beyond each end of a line.
    /// </summary>
    internal static SKPaint Stroke(SKColor color, float width) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>
    /// Scales the channels and keeps alpha: 200 with k = 0.8 gives 160. Keep k between 0 and 1,
    /// because the cast to byte does not clamp.
    /// </summary>
    internal static SKColor Darker(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    /// <summary>
    /// Here k is the share of the way to white, not a factor: 100 with k = 0.2 becomes 131, and k =
    /// 1 gives white.
    /// </summary>
    internal static SKColor Lighter(SKColor c, float k) =>
        new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    /// <summary>A soft shadow on the table under the picture.</summary>
    internal static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry)
    {
        // Painters call this before their own shapes, so that the shadow ends up beneath them.
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 60), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.02f) };
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>A tumbler with a drink, its foam or froth, a highlight and a straw.</summary>
    static void Glass(SKCanvas c, JsonElement l)
    {
        var liquid = C(l, "liquid", "#F6B53B");
        Shadow(c, 0.5f, 0.9f, 0.26f, 0.04f);
        using var body = new SKPath();
        body.MoveTo(0.25f, 0.18f); body.LineTo(0.75f, 0.18f); body.LineTo(0.69f, 0.88f);
        body.QuadTo(0.5f, 0.93f, 0.31f, 0.88f); body.Close();
        // The glass is see-through and goes under the drink; its rim, shine and edge are drawn
        // last so that the drink does not cover them.
        using (var glass = Fill(new SKColor(235, 245, 255, 120), new SKColor(200, 220, 240, 160), 0.18f, 0.9f)) c.DrawPath(body, glass);
        using var drink = new SKPath();
        // The height of the drink's surface with y down, so a smaller number is a fuller glass. It
        // should lie between the rim at 0.18 and the drink's foot at 0.86.
        float level = F(l, "level", 0.3f);
        // The surface narrows with the glass, whose sides move in by 0.06 over a height of 0.7,
        // about 0.085 per unit. At level 0.3 the left end is 0.255 + 0.12 * 0.085, about 0.265.
        drink.MoveTo(0.255f + (level - 0.18f) * 0.085f, level); drink.LineTo(0.745f - (level - 0.18f) * 0.085f, level);
        drink.LineTo(0.68f, 0.86f); drink.QuadTo(0.5f, 0.9f, 0.32f, 0.86f); drink.Close();
        using (var paint = Fill(Lighter(liquid, 0.15f), Darker(liquid, 0.8f), level, 0.9f)) c.DrawPath(drink, paint);
        // The foam follows the level but keeps its width. It runs from 0.265 to 0.735, which
        // matches the surface at the default level of 0.3.
        if (l.TryGetProperty("foam", out var foam))
            using (var p = Solid(SKColor.Parse(foam.GetString()))) c.DrawRoundRect(0.265f, level - 0.02f, 0.47f, 0.06f, 0.03f, 0.03f, p);
        // Drawn over the drink, the straw shows from y 0.62 inside the glass up to 0.06, well
        // above the rim.
        if (l.TryGetProperty("straw", out var straw))
            using (var p = Stroke(SKColor.Parse(straw.GetString()), 0.045f)) { c.DrawLine(0.58f, 0.62f, 0.66f, 0.06f, p); }
        using (var rim = Stroke(new SKColor(255, 255, 255, 200), 0.018f)) c.DrawLine(0.25f, 0.18f, 0.75f, 0.18f, rim);
        using (var shine = Stroke(new SKColor(255, 255, 255, 150), 0.03f)) c.DrawLine(0.33f, 0.26f, 0.37f, 0.8f, shine);
        using (var edge = Stroke(new SKColor(120, 150, 180, 160), 0.012f)) c.DrawPath(body, edge);
    }

    /// <summary>A plastic tea cup with a dome lid and a wide straw, the tea seen through it.</summary>
    static void Cup(SKCanvas c, JsonElement l)
    {
        var tea = C(l, "liquid", "#C8915A");
        Shadow(c, 0.5f, 0.92f, 0.24f, 0.04f);
        using var body = new SKPath();
        body.MoveTo(0.27f, 0.3f); body.LineTo(0.73f, 0.3f); body.LineTo(0.67f, 0.9f); body.LineTo(0.33f, 0.9f); body.Close();
        // The tea fills the whole outline, so there is no level to set and the cup itself is only
        // the edge and the shine.
        using (var p = Fill(Lighter(tea, 0.2f), Darker(tea, 0.75f), 0.3f, 0.9f)) c.DrawPath(body, p);
        if (l.TryGetProperty("bits", out var bits))
        {
            var bc = SKColor.Parse(bits.GetString());
            // The fixed seed puts the bits in the same places on each run, so repainting does not
            // change the picture.
            var rnd = new Random(7);
            using var bp = Fill(Lighter(bc, 0.3f), Darker(bc, 0.7f), 0.6f, 0.9f);
            // The centres stay within x 0.37 to 0.63 and y 0.72 to 0.85. With the radius of 0.032
            // that keeps the bits inside the slanting sides and above the bottom at 0.9.
            for (int i = 0; i < 9; i++) c.DrawCircle(0.37f + (float)rnd.NextDouble() * 0.26f, 0.72f + (float)rnd.NextDouble() * 0.13f, 0.032f, bp);
        }
        using (var lid = Fill(new SKColor(255, 255, 255, 230), new SKColor(220, 225, 230, 230), 0.18f, 0.32f))
            c.DrawRoundRect(0.24f, 0.24f, 0.52f, 0.08f, 0.04f, 0.04f, lid);
        // Centred on the lid's upper edge, so its lower half overlaps the lid and only the upper
        // half stands out as the dome.
        using (var dome = Solid(new SKColor(245, 248, 250, 170))) c.DrawOval(0.5f, 0.24f, 0.2f, 0.07f, dome);
        using (var straw = Stroke(C(l, "straw", "#E85D75"), 0.06f)) c.DrawLine(0.56f, 0.22f, 0.62f, 0.04f, straw);
        using (var shine = Stroke(new SKColor(255, 255, 255, 120), 0.03f)) c.DrawLine(0.34f, 0.38f, 0.37f, 0.84f, shine);
        using (var edge = Stroke(Darker(tea, 0.55f), 0.012f)) c.DrawPath(body, edge);
    }

    /// <summary>A slice of layered cake seen from the front-side: layers bottom to top, a top and optional dusting.</summary>
    static void Slice(SKCanvas c, JsonElement l)
    {
        Shadow(c, 0.5f, 0.84f, 0.36f, 0.06f);
        // These "layers" are the cake's colours, the first at the bottom, and not the recipe's
        // list of the same name. The key is required here.
        var layers = l.GetProperty("layers").EnumerateArray().Select(e => SKColor.Parse(e.GetString())).ToArray();
        var top = C(l, "top", "#6B3E26");
        float x0 = 0.16f, x1 = 0.84f, bottom = 0.8f, height = 0.46f, depth = 0.12f;
        // The cake's height is fixed and shared out evenly: four colours get 0.115 each.
        float each = height / layers.Length;
        for (int i = 0; i < layers.Length; i++)
        {
            // Counted up from the bottom: of four layers, the first covers y 0.685 to 0.8 and the
            // next 0.57 to 0.685.
            float y1 = bottom - i * each, y0 = y1 - each;
            using var p = Fill(Lighter(layers[i], 0.1f), Darker(layers[i], 0.88f), y0, y1);
            // The extra 0.002 reaches down over the layer already drawn, so no transparent
            // hairline shows at the seam.
            c.DrawRect(x0, y0, x1 - x0, each + 0.002f, p);
        }
        // The top, seen a little from above.
        float ty = bottom - height;
        using var topPath = new SKPath();
        // The back edge is higher by depth and shifted to the right, by 0.12 at its left end but
        // only 0.024 at its right end, which gives the view from above.
        topPath.MoveTo(x0, ty); topPath.LineTo(x0 + depth, ty - depth); topPath.LineTo(x1 + depth * 0.2f, ty - depth); topPath.LineTo(x1, ty); topPath.Close();
        using (var p = Fill(Lighter(top, 0.25f), top, ty - depth, ty)) c.DrawPath(topPath, p);
        // A strip of the top's colour hangs over the front face and covers the seam between the
        // top and the highest layer.
        using (var p = Solid(top)) c.DrawRect(x0, ty - 0.005f, x1 - x0, 0.035f, p);
        if (l.TryGetProperty("dust", out var dust))
        {
            var rnd = new Random(3);
            using var dp = Solid(SKColor.Parse(dust.GetString()));
            for (int i = 0; i < 70; i++) c.DrawCircle(x0 + 0.02f + (float)rnd.NextDouble() * (x1 - x0), ty - (float)rnd.NextDouble() * depth, 0.008f, dp);
        }
        // Only the front face is framed; the slanted top has no outline.
        using (var edge = Stroke(new SKColor(60, 30, 15, 110), 0.01f)) c.DrawRect(x0, ty, x1 - x0, height, edge);
        using (var shine = Stroke(new SKColor(255, 255, 255, 90), 0.02f)) c.DrawLine(x0 + 0.03f, ty + 0.05f, x0 + 0.03f, bottom - 0.05f, shine);
    }

    /// <summary>A round bowl of sauce (or a dip), with bits in it and a shine.</summary>
    static void Bowl(SKCanvas c, JsonElement l)
    {
        var sauce = C(l, "sauce", "#C62828");
        var bowl = C(l, "bowl", "#F5F1EA");
        Shadow(c, 0.5f, 0.84f, 0.38f, 0.06f);
        using var outer = new SKPath();
        // The curve goes just three quarters of the way to its control points, so the bowl's
        // lowest point is y 0.74, not 0.82.
        outer.MoveTo(0.1f, 0.5f); outer.CubicTo(0.12f, 0.82f, 0.88f, 0.82f, 0.9f, 0.5f); outer.Close();
        using (var p = Fill(bowl, Darker(bowl, 0.72f), 0.5f, 0.82f)) c.DrawPath(outer, p);
        // This darker oval is the inside wall. The sauce drawn next is 0.05 narrower on each side,
        // which leaves a ring of wall in view.
        using (var p = Solid(Darker(bowl, 0.85f))) c.DrawOval(0.5f, 0.5f, 0.4f, 0.13f, p);
        using (var p = Fill(Lighter(sauce, 0.2f), Darker(sauce, 0.8f), 0.4f, 0.6f)) c.DrawOval(0.5f, 0.51f, 0.35f, 0.1f, p);
        if (l.TryGetProperty("bits", out var bits))
        {
            // One generator serves all the colours. A new one with the same seed for each colour
            // would put their bits on the same spots, and the last colour would hide the others.
            var rnd = new Random(11);
            foreach (var b in bits.EnumerateArray())
            {
                using var bp = Solid(SKColor.Parse(b.GetString()));
                for (int i = 0; i < 7; i++)
                {
                    // The square root spreads the bits evenly over the disc, 0.25 becoming 0.5;
                    // with the plain number they would crowd at the centre.
                    var a = rnd.NextDouble() * Math.PI * 2; var r = Math.Sqrt(rnd.NextDouble());
                    // Subtracting half the bit's size centres it on its point. The furthest bits
                    // reach 0.3 across and 0.085 down from the centre, inside the sauce's 0.35 by
                    // 0.1.
                    c.DrawRoundRect(0.5f + (float)(Math.Cos(a) * r * 0.28) - 0.02f, 0.51f + (float)(Math.Sin(a) * r * 0.07) - 0.015f, 0.04f, 0.03f, 0.01f, 0.01f, bp);
                }
            }
        }
        using (var shine = Solid(new SKColor(255, 255, 255, 110))) c.DrawOval(0.38f, 0.48f, 0.09f, 0.025f, shine);
        using (var rim = Stroke(Lighter(bowl, 0.5f), 0.014f)) c.DrawOval(0.5f, 0.5f, 0.4f, 0.13f, rim);
    }

    /// <summary>A fried pastry triangle with a crimped edge.</summary>
    static void Samosa(SKCanvas c, JsonElement l)
    {
        var crust = C(l, "crust", "#D9A441");
        Shadow(c, 0.5f, 0.84f, 0.36f, 0.06f);
        using var path = new SKPath();
        // The outline starts at the tip and runs down the right side, along the base and up the
        // left. Each corner is a curve bent towards the point where the straight edges would meet.
        path.MoveTo(0.5f, 0.14f); path.QuadTo(0.56f, 0.14f, 0.6f, 0.22f); path.LineTo(0.88f, 0.72f);
        path.QuadTo(0.9f, 0.82f, 0.8f, 0.82f); path.LineTo(0.2f, 0.82f); path.QuadTo(0.1f, 0.82f, 0.12f, 0.72f);
        path.LineTo(0.4f, 0.22f); path.QuadTo(0.44f, 0.14f, 0.5f, 0.14f); path.Close();
        using (var p = Fill(Lighter(crust, 0.3f), Darker(crust, 0.7f), 0.14f, 0.82f)) c.DrawPath(path, p);
        using (var fold = Stroke(Darker(crust, 0.75f), 0.018f)) { c.DrawLine(0.5f, 0.2f, 0.5f, 0.78f, fold); }
        using var dots = Solid(Darker(crust, 0.6f));
        // Nine dots from x 0.2 to 0.8, just above the base line at 0.82, make the crimped edge.
        for (int i = 0; i < 9; i++) c.DrawCircle(0.2f + i * 0.075f, 0.79f, 0.012f, dots);
        var rnd = new Random(5);
        using var blister = Solid(new SKColor(255, 240, 200, 120));
        // At y 0.4, the highest a blister can be, the sides stand at about x 0.3 and 0.7, and they
        // widen below that, so the centres stay on the crust.
        for (int i = 0; i < 14; i++) c.DrawCircle(0.3f + (float)rnd.NextDouble() * 0.4f, 0.4f + (float)rnd.NextDouble() * 0.32f, 0.012f, blister);
        using (var shine = Stroke(new SKColor(255, 255, 255, 110), 0.025f)) c.DrawLine(0.43f, 0.26f, 0.26f, 0.6f, shine);
    }

    /// <summary>A flatbread (naan, roti) seen from above: dough or baked, with char spots when baked.</summary>
    static void Flatbread(SKCanvas c, JsonElement l)
    {
        var dough = C(l, "dough", "#EBCB8B");
        Shadow(c, 0.5f, 0.72f, 0.4f, 0.08f);
        using var path = new SKPath();
        path.MoveTo(0.5f, 0.28f); path.CubicTo(0.82f, 0.2f, 0.96f, 0.5f, 0.86f, 0.62f);
        path.CubicTo(0.74f, 0.8f, 0.3f, 0.8f, 0.16f, 0.66f); path.CubicTo(0.02f, 0.5f, 0.2f, 0.3f, 0.5f, 0.28f); path.Close();
        using (var p = Fill(Lighter(dough, 0.25f), Darker(dough, 0.8f), 0.25f, 0.78f)) c.DrawPath(path, p);
        // Despite its name, "char" is the number of spots, with any fraction cut off. The default
        // of 0 leaves the bread plain.
        int spots = (int)F(l, "char", 0);
        var rnd = new Random(9);
        using var spot = new SKPaint { IsAntialias = true, Color = C(l, "spots", "#7A4A1E"), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.006f) };
        for (int i = 0; i < spots; i++) c.DrawOval(0.25f + (float)rnd.NextDouble() * 0.5f, 0.38f + (float)rnd.NextDouble() * 0.28f, 0.025f + (float)rnd.NextDouble() * 0.02f, 0.015f, spot);
        if (l.TryGetProperty("marks", out var marks) && marks.GetBoolean())
        {
            // Grill marks across it, clipped to its edge.
            c.Save();
            // The marks are drawn longer than the bread is high, and the clip trims them to its
            // curved outline.
            c.ClipPath(path, antialias: true);
            using var mark = Stroke(Darker(dough, 0.4f).WithAlpha(220), 0.035f);
            for (int i = 0; i < 4; i++) c.DrawLine(0.12f + i * 0.2f, 0.78f, 0.36f + i * 0.2f, 0.26f, mark);
            // The clip has to end here, or the edge drawn below would lose the half of its stroke
            // that lies outside the outline.
            c.Restore();
        }
        using (var shine = Solid(new SKColor(255, 255, 255, 70))) c.DrawOval(0.4f, 0.38f, 0.16f, 0.04f, shine);
        using (var edge = Stroke(Darker(dough, 0.7f), 0.012f)) c.DrawPath(path, edge);
    }

    /// <summary>A macaron from the side: two domed shells with their feet and the filling between.</summary>
    static void Macaron(SKCanvas c, JsonElement l)
    {
        var shell = C(l, "shell", "#F48FB1");
        var filling = C(l, "filling", "#FFF3E0");
        Shadow(c, 0.5f, 0.8f, 0.34f, 0.05f);
        // Draws one shell from its upper y. The foot is the band next to the filling, so it sits
        // at the bottom of the upper shell and at the top of the lower one. The upper shell is
        // also lighter and more domed.
        void Half(float top, bool upper)
        {
            using var p = Fill(Lighter(shell, upper ? 0.3f : 0.1f), Darker(shell, 0.8f), top, top + 0.2f);
            c.DrawRoundRect(0.16f, top, 0.68f, 0.2f, 0.3f, upper ? 0.14f : 0.08f, p);
            using var foot = Solid(Darker(shell, 0.85f));
            c.DrawRoundRect(0.18f, upper ? top + 0.15f : top, 0.64f, 0.05f, 0.02f, 0.02f, foot);
        }
        // The order matters: the filling, y 0.46 to 0.56, covers the first 0.02 of the lower
        // shell, and the upper shell then ends exactly where the filling begins.
        Half(0.54f, false);
        using (var p = Fill(Lighter(filling, 0.2f), Darker(filling, 0.85f), 0.46f, 0.56f)) c.DrawRoundRect(0.19f, 0.46f, 0.62f, 0.1f, 0.05f, 0.05f, p);
        Half(0.26f, true);
        using (var shine = Solid(new SKColor(255, 255, 255, 120))) c.DrawOval(0.36f, 0.31f, 0.12f, 0.03f, shine);
    }

    /// <summary>A sugar cube: three lit faces and grains.</summary>
    static void Cube(SKCanvas c, JsonElement l)
    {
        var color = C(l, "color", "#FFFFFF");
        Shadow(c, 0.5f, 0.86f, 0.36f, 0.05f);
        SKPoint P2(float x, float y) => new(x, y);
        // Fills and outlines one closed face. Neighbouring faces have to use the same corner
        // points, or gaps would show between them.
        void Face(SKPoint[] pts, SKColor col)
        {
            using var path = new SKPath(); path.AddPoly(pts, true);
            using var p = Solid(col); c.DrawPath(path, p);
            using var e = Stroke(new SKColor(170, 180, 200), 0.01f); c.DrawPath(path, e);
        }
        // The three faces meet at (0.5, 0.46). The top keeps the full colour, the left side gets
        // 0.86 of it and the right 0.74, as if lit from the upper left.
        Face(new[] { P2(0.5f, 0.14f), P2(0.86f, 0.3f), P2(0.5f, 0.46f), P2(0.14f, 0.3f) }, color);
        Face(new[] { P2(0.14f, 0.3f), P2(0.5f, 0.46f), P2(0.5f, 0.86f), P2(0.14f, 0.7f) }, Darker(color, 0.86f));
        Face(new[] { P2(0.5f, 0.46f), P2(0.86f, 0.3f), P2(0.86f, 0.7f), P2(0.5f, 0.86f) }, Darker(color, 0.74f));
        var rnd = new Random(2);
        using var grain = Solid(new SKColor(200, 210, 225, 200));
        for (int i = 0; i < 60; i++) c.DrawCircle(0.18f + (float)rnd.NextDouble() * 0.64f, 0.2f + (float)rnd.NextDouble() * 0.6f, 0.007f, grain);
    }

    /// <summary>A fried egg on its own: a rippled white and a domed yolk (browned edges when done further).</summary>
    static void FriedEgg(SKCanvas c, JsonElement l)
    {
        Shadow(c, 0.5f, 0.7f, 0.4f, 0.08f);
        using var white = new SKPath();
        var rnd = new Random(4);
        // Seventeen points for sixteen steps: the last falls on the first and closes the ring.
        for (int i = 0; i <= 16; i++)
        {
            double a = i / 16.0 * Math.PI * 2;
            // The first and last points get the plain radius, so the outline meets itself without
            // a step. The others bulge by up to 0.06.
            float r = 0.36f + (i % 16 == 0 ? 0 : (float)rnd.NextDouble() * 0.06f);
            // The factor 0.72 flattens the ring, as though the egg were seen at an angle.
            var pt = new SKPoint(0.5f + (float)Math.Cos(a) * r, 0.52f + (float)Math.Sin(a) * r * 0.72f);
            if (i == 0) white.MoveTo(pt); else white.LineTo(pt);
        }
        white.Close();
        // The corner effect rounds the polygon into soft ripples. The edge below needs the same
        // effect with the same radius, or it would not follow the white.
        using (var smooth = new SKPaint { IsAntialias = true, PathEffect = SKPathEffect.CreateCorner(0.08f),
                   Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0.3f), new SKPoint(0, 0.8f), new[] { SKColors.White, new SKColor(232, 228, 220) }, SKShaderTileMode.Clamp) })
            c.DrawPath(white, smooth);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.03f, PathEffect = SKPathEffect.CreateCorner(0.08f), Color = C(l, "edge", "#E8C48A") })
            c.DrawPath(white, edge);
        var yolk = C(l, "yolk", "#FFB300");
        // The light centre lies up and to the left of the yolk's own centre, which makes it look
        // domed. Without given positions the three colours are spaced evenly.
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(0.46f, 0.44f), 0.16f, new[] { Lighter(yolk, 0.4f), yolk, Darker(yolk, 0.8f) }, null, SKShaderTileMode.Clamp) })
            c.DrawCircle(0.5f, 0.5f, 0.14f, p);
        using (var shine = Solid(new SKColor(255, 255, 255, 170))) c.DrawOval(0.45f, 0.45f, 0.045f, 0.025f, shine);
    }

    /// <summary>A treasure chest, lid open, coins showing.</summary>
    static void Chest(SKCanvas c, JsonElement l)
    {
        var wood = C(l, "wood", "#8D5524");
        var band = C(l, "band", "#F4C542");
        Shadow(c, 0.5f, 0.88f, 0.4f, 0.05f);
        using (var p = Fill(Lighter(wood, 0.15f), Darker(wood, 0.7f), 0.18f, 0.42f)) c.DrawRoundRect(0.14f, 0.16f, 0.72f, 0.26f, 0.12f, 0.1f, p);
        // The coins are drawn after the lid and before the box. The box starts at y 0.44 and hides
        // the lower part of this oval, so they seem to lie inside.
        using (var gold = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(0.45f, 0.42f), 0.3f, new[] { new SKColor(255, 240, 150), new SKColor(240, 180, 40) }, null, SKShaderTileMode.Clamp) })
            c.DrawOval(0.5f, 0.45f, 0.33f, 0.08f, gold);
        using (var p = Fill(Lighter(wood, 0.1f), Darker(wood, 0.6f), 0.44f, 0.86f)) c.DrawRoundRect(0.12f, 0.44f, 0.76f, 0.42f, 0.05f, 0.05f, p);
        using (var b = Fill(Lighter(band, 0.3f), Darker(band, 0.75f), 0.44f, 0.86f))
        {
            c.DrawRect(0.12f, 0.44f, 0.76f, 0.06f, b);
            c.DrawRect(0.22f, 0.44f, 0.07f, 0.42f, b);
            c.DrawRect(0.71f, 0.44f, 0.07f, 0.42f, b);
            // The band's gradient starts at y 0.44, so these strips on the lid lie wholly above it
            // and get its light top colour throughout.
            c.DrawRect(0.22f, 0.16f, 0.07f, 0.26f, b);
            c.DrawRect(0.71f, 0.16f, 0.07f, 0.26f, b);
            c.DrawRoundRect(0.44f, 0.5f, 0.12f, 0.14f, 0.03f, 0.03f, b);
        }
        using (var hole = Solid(new SKColor(60, 35, 10))) c.DrawCircle(0.5f, 0.56f, 0.018f, hole);
        using (var sparkle = Solid(new SKColor(255, 255, 255, 220))) { c.DrawCircle(0.36f, 0.42f, 0.015f, sparkle); c.DrawCircle(0.62f, 0.44f, 0.012f, sparkle); }
    }

    /// <summary>A pile of coin pictures: a few in a row for a small pile, stacked rows for a big one.</summary>
    static bool Coins(SKCanvas c, JsonElement l, string sprites)
    {
        // Used only when no "rows" are given; otherwise the rows alone decide how many coins there
        // are.
        int count = (int)F(l, "count", 3);
        var picture = l.TryGetProperty("picture", out var pic) ? pic.GetString()! : "icons/coin";
        float size = F(l, "size", 0.42f);
        var places = new List<(float x, float y)>();
        // Half of across centres the pile in wide pictures too. The step is a share of a coin's
        // size: 0.42 * 0.62 puts the centres about 0.26 apart, so neighbours overlap.
        float cx = across / 2, bottom = F(l, "bottom", 0.72f), step = F(l, "step", 0.62f);
        // Rows from the bottom: as given ("rows": [4, 3, 2]), or each row one coin fewer.
        var rows = new List<int>();
        if (l.TryGetProperty("rows", out var given)) rows.AddRange(given.EnumerateArray().Select(r => r.GetInt32()));
        else
        {
            // The smallest bottom row whose triangle of rows holds all the coins. For 7 the
            // formula gives 3.27, rounded up to 4, and the rows become 4 and 3; for 4 coins they
            // become 3 and 1.
            int perRowAuto = Math.Max(1, (int)Math.Ceiling((Math.Sqrt(8 * count + 1) - 1) / 2));
            // The row takes what is left if that is less than its full width. The lower bound of 1
            // makes each pass use up a coin, so the loop ends.
            for (int left = count, r = 0; left > 0; r++) { int n = Math.Max(1, Math.Min(left, perRowAuto - r)); rows.Add(n); left -= n; }
        }
        for (int row = 0; row < rows.Count; row++)
        {
            int n = rows[row];
            // The distance between the first and last centres, not the outer width; a single coin
            // gives 0 and sits in the middle.
            float width = (n - 1) * size * step;
            // Each row is 0.42 of a coin higher than the one beneath, about 0.18 at the default
            // size.
            for (int i = 0; i < n; i++) places.Add((cx - width / 2 + i * size * step, bottom - row * size * 0.42f));
        }
        // The widest row, which need not be the first when rows are given. Max throws on an empty
        // list, so a pile needs at least one row.
        int perRow = rows.Max();
        Shadow(c, cx, bottom + size * 0.42f, Math.Min(across * 0.46f, perRow * size * step * 0.6f + size * 0.2f), 0.05f);
        // Emoji takes its settings from a layer, so a small one is built with the picture's name
        // only. A "tint" or "turn" on the coins layer therefore has no effect on the coins. The
        // name goes into the JSON as it is and must hold no quotes or backslashes.
        var layer = JsonDocument.Parse($"{{\"picture\":\"{picture}\"}}").RootElement;
        // The places are listed from the bottom row up, so higher coins cover the lower ones. A
        // missing picture fails the whole layer.
        foreach (var p in places) if (!Emoji(c, layer, sprites, p, size)) return false;
        // A big pile glints.
        if (l.TryGetProperty("sparkle", out var sp) && sp.GetBoolean())
        {
            // The glint sits at the right end of the widest row's span, one row's height above the
            // top coins.
            var glint = JsonDocument.Parse("{\"picture\":\"icons/sparkles\"}").RootElement;
            if (!Emoji(c, glint, sprites, (cx + perRow * size * step * 0.5f, bottom - rows.Count * size * 0.42f), size * 0.8f)) return false;
        }
        return true;
    }

    /// <summary>Grey smoke puffs over a burnt picture.</summary>
    /// <summary>
    /// A ball of dough: raw it sits low and matt with flour on it; risen (proofed) it stands taller and wider,
    /// glossy, with the stretch marks of a dough that has grown.
    /// </summary>
    static void Dough(SKCanvas c, JsonElement l)
    {
        var dough = C(l, "dough", "#F3E3C3");
        // "rise": 0 raw, 1 fully proofed
        float rise = Math.Clamp(F(l, "rise", 0), 0f, 1f);
        // Size and height change smoothly with "rise", but the surface switches at once: floury up
        // to 0.4, glossy with stretch marks above it.
        bool risen = rise > 0.4f;
        // Raw dough is 0.32 by 0.2 around y 0.62, fully risen 0.42 by 0.3 around 0.56. The centre
        // moves up as the ball grows, so its foot stays near y 0.73 and it rises from the table.
        float rx = 0.32f + 0.1f * rise, ry = 0.2f + 0.1f * rise, cy = 0.62f - 0.06f * rise;
        Shadow(c, 0.5f, cy + ry * 0.78f, rx * 0.95f, 0.06f);
        using var path = new SKPath();
        // A flat bottom and a domed top.
        path.MoveTo(0.5f - rx, cy + ry * 0.55f);
        path.CubicTo(0.5f - rx * 1.08f, cy - ry * 0.9f, 0.5f - rx * 0.45f, cy - ry * 1.15f, 0.5f, cy - ry * 1.1f);
        path.CubicTo(0.5f + rx * 0.45f, cy - ry * 1.15f, 0.5f + rx * 1.08f, cy - ry * 0.9f, 0.5f + rx, cy + ry * 0.55f);
        path.CubicTo(0.5f + rx * 0.7f, cy + ry * 0.8f, 0.5f - rx * 0.7f, cy + ry * 0.8f, 0.5f - rx, cy + ry * 0.55f);
        path.Close();
        using (var p = Fill(Lighter(dough, risen ? 0.45f : 0.15f), Darker(dough, 0.82f), cy - ry, cy + ry)) c.DrawPath(path, p);
        c.Save();
        // Keeps the marks, shine and flour on the dough, as their positions depend only on its
        // radii and not on its curved outline.
        c.ClipPath(path, antialias: true);
        if (risen)
        {
            using var mark = Stroke(Darker(dough, 0.86f).WithAlpha(150), 0.012f);
            // Angles run clockwise from the right, so 200 to 260 degrees is the upper left of each
            // oval. The three arcs are the same, set 0.09 apart.
            for (int i = -1; i <= 1; i++) c.DrawArc(new SKRect(0.5f - rx * 0.6f + i * 0.09f, cy - ry * 0.7f, 0.5f + rx * 0.6f + i * 0.09f, cy + ry * 0.9f), 200, 60, false, mark);
            using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 140), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.02f) };
            c.DrawOval(0.5f - rx * 0.3f, cy - ry * 0.6f, rx * 0.35f, ry * 0.18f, shine);
        }
        else
        {
            var rnd = new Random(5);
            using var flour = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.004f) };
            for (int i = 0; i < 26; i++) c.DrawCircle(0.5f + ((float)rnd.NextDouble() - 0.5f) * rx * 1.4f, cy - ry * 0.4f + ((float)rnd.NextDouble() - 0.5f) * ry, 0.006f + (float)rnd.NextDouble() * 0.008f, flour);
        }
        // Ends the clip before the outline is drawn, so the outline keeps its full width.
        c.Restore();
        using (var edge = Stroke(Darker(dough, 0.72f), 0.012f)) c.DrawPath(path, edge);
    }

    /// <summary>
    /// What a food looks like while it cooks: spatters of hot oil at its foot and wisps of steam rising off it
    /// ("steam": false for only the spatters, "oil": false for only the steam).
    /// </summary>
    static void Sizzle(SKCanvas c, JsonElement l)
    {
        var rnd = new Random(11);
        // Only an explicit false turns the oil off; a missing key leaves it on.
        bool oil = !(l.TryGetProperty("oil", out var o) && !o.GetBoolean());
        using var drop = new SKPaint { IsAntialias = true, Color = new SKColor(255, 236, 170, 230) };
        using var rim = Stroke(new SKColor(200, 120, 30, 200), 0.006f);
        for (int i = 0; i < (oil ? 9 : 0); i++)
        {
            // The spatters stay in the band from y 0.7 to 0.9, at the food's foot, with radii from
            // 0.012 to 0.026.
            float x = 0.14f + (float)rnd.NextDouble() * 0.72f, y = 0.7f + (float)rnd.NextDouble() * 0.2f, r = 0.012f + (float)rnd.NextDouble() * 0.014f;
            c.DrawCircle(x, y, r, drop);
            c.DrawCircle(x, y, r, rim);
        }
        // The steam follows the same rule as the oil, and leaving here is enough because only the
        // steam remains to be drawn.
        if (l.TryGetProperty("steam", out var st) && !st.GetBoolean()) return;
        using var steam = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 190), Style = SKPaintStyle.Stroke, StrokeWidth = 0.03f, StrokeCap = SKStrokeCap.Round,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.01f) };
        foreach (var x in new[] { 0.34f, 0.5f, 0.66f })
        {
            using var wisp = new SKPath();
            wisp.MoveTo(x, 0.3f);
            // The two control points pull to opposite sides, which bends each wisp into an S as it
            // rises to y 0.06.
            wisp.CubicTo(x - 0.06f, 0.24f, x + 0.06f, 0.16f, x, 0.06f);
            c.DrawPath(wisp, steam);
        }
    }

    /// <summary>A rounded bar filling its box (drawn in a stretched square): a progress bar's track or its fill.</summary>
    static void Bar(SKCanvas c, JsonElement l)
    {
        var top = C(l, "top", "#9CCC65");
        // The corner radii differ because the box is stretched: 0.04 of the width equals 0.36 of
        // the height when the bar is nine times as wide as it is high, and its ends then look
        // round.
        var rect = new SKRoundRect(new SKRect(0.04f, 0.12f, 0.96f, 0.88f), 0.04f, 0.36f);
        using (var p = Fill(top, C(l, "bottom", "#558B2F"), 0.12f, 0.88f)) c.DrawRoundRect(rect, p);
        using (var shine = Solid(new SKColor(255, 255, 255, 90))) c.DrawRoundRect(new SKRoundRect(new SKRect(0.07f, 0.2f, 0.93f, 0.44f), 0.03f, 0.12f), shine);
        // The outline is optional. Its real width is the 0.1 set on the paint just before drawing,
        // not the 0.08 passed to Stroke.
        if (l.TryGetProperty("edge", out var e)) using (var edge = Stroke(SKColor.Parse(e.GetString()), 0.08f)) { edge.StrokeWidth = 0.1f; c.DrawRoundRect(rect, edge); }
    }

    /// <summary>
    /// Reads no settings from the layer. The three discs are drawn one by one and half transparent,
    /// so the smoke is denser where they overlap. Put this layer after the picture it should cover.
    /// </summary>
    static void Smoke(SKCanvas c, JsonElement l)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(90, 90, 90, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.03f) };
        c.DrawCircle(0.4f, 0.22f, 0.09f, p); c.DrawCircle(0.55f, 0.14f, 0.07f, p); c.DrawCircle(0.63f, 0.26f, 0.08f, p);
    }

    /// <summary>
    /// A customer's shoulders and chest (drawn in a 2:1 box), in their own colour and cut: "shirt" (collar and
    /// buttons), "tee" (a round neck band), "sweater" (a ribbed neck and stripes) or "jacket" (lapels over a shirt).
    /// The neck is the colour of their skin; the face picture covers its top.
    /// </summary>
    static void Torso(SKCanvas c, JsonElement l)
    {
        var cloth = C(l, "color", "#3F7FBF");
        var skin = C(l, "skin", "#E0A878");
        // A style with no case of its own falls through to the default branch and is painted as a
        // tee.
        var style = l.TryGetProperty("style", out var st) ? st.GetString() : "tee";
        // The neck goes first and reaches down to y 0.42; the body, which begins at 0.24, then
        // covers its lower part.
        using (var neck = Fill(Darker(skin, 0.8f), skin, 0f, 0.4f)) c.DrawRect(0.43f, 0f, 0.14f, 0.42f, neck);
        using var body = new SKPath();
        // The body runs on to y 1.02, past the picture's lower border, so that no closing line
        // shows along the bottom.
        body.MoveTo(0.04f, 1.02f); body.CubicTo(0.04f, 0.55f, 0.1f, 0.3f, 0.3f, 0.24f);
        body.LineTo(0.7f, 0.24f); body.CubicTo(0.9f, 0.3f, 0.96f, 0.55f, 0.96f, 1.02f); body.Close();
        using (var p = Fill(Lighter(cloth, 0.18f), Darker(cloth, 0.72f), 0.2f, 1f)) c.DrawPath(body, p);
        // Shade at the sides, light across the shoulders.
        using (var side = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1, 0),
                   new[] { new SKColor(0, 0, 0, 70), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 80) },
                   new[] { 0f, 0.22f, 0.78f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawPath(body, side);
        using (var arms = Stroke(Darker(cloth, 0.62f), 0.012f)) { c.DrawLine(0.2f, 0.62f, 0.19f, 1f, arms); c.DrawLine(0.8f, 0.62f, 0.81f, 1f, arms); }
        switch (style)
        {
            case "shirt":
            {
                var collar = C(l, "trim", "#FFFFFF");
                using var p = Fill(collar, Darker(collar, 0.85f), 0.2f, 0.45f);
                using var left = new SKPath(); left.MoveTo(0.5f, 0.46f); left.LineTo(0.36f, 0.22f); left.LineTo(0.44f, 0.2f); left.Close();
                using var right = new SKPath(); right.MoveTo(0.5f, 0.46f); right.LineTo(0.64f, 0.22f); right.LineTo(0.56f, 0.2f); right.Close();
                c.DrawPath(left, p); c.DrawPath(right, p);
                using var b = Solid(Darker(cloth, 0.55f));
                // The buttons are twice as high as wide in these units, which makes them round
                // once the 2:1 box has stretched them sideways.
                for (int i = 0; i < 3; i++) c.DrawOval(0.5f, 0.58f + i * 0.14f, 0.011f, 0.022f, b);
                break;
            }
            case "sweater":
            {
                using var rib = Fill(Darker(cloth, 0.82f), Darker(cloth, 0.68f), 0.18f, 0.34f);
                c.DrawRoundRect(0.38f, 0.18f, 0.24f, 0.14f, 0.06f, 0.07f, rib);
                using var stripe = Solid(C(l, "trim", "#FFFFFF").WithAlpha(200));
                c.DrawRect(0.08f, 0.64f, 0.84f, 0.06f, stripe);
                c.DrawRect(0.06f, 0.8f, 0.88f, 0.06f, stripe);
                break;
            }
            case "jacket":
            {
                // For a jacket "trim" colours the shirt beneath, not a collar or a stripe, and its
                // default is off-white.
                var shirt = C(l, "trim", "#F5F5F5");
                using var inner = new SKPath(); inner.MoveTo(0.4f, 0.24f); inner.LineTo(0.6f, 0.24f); inner.LineTo(0.54f, 1.02f); inner.LineTo(0.46f, 1.02f); inner.Close();
                using (var p = Solid(shirt)) c.DrawPath(inner, p);
                using var lapel = Fill(Lighter(cloth, 0.08f), Darker(cloth, 0.8f), 0.2f, 0.8f);
                using var left = new SKPath(); left.MoveTo(0.4f, 0.24f); left.LineTo(0.47f, 0.74f); left.LineTo(0.34f, 0.42f); left.Close();
                using var right = new SKPath(); right.MoveTo(0.6f, 0.24f); right.LineTo(0.53f, 0.74f); right.LineTo(0.66f, 0.42f); right.Close();
                // The lapels come after the shirt front and cover its upper edges, so the shirt
                // shows only between them.
                c.DrawPath(left, lapel); c.DrawPath(right, lapel);
                using var edge = Stroke(Darker(cloth, 0.5f), 0.01f); c.DrawPath(left, edge); c.DrawPath(right, edge);
                break;
            }
            default:
            {
                using var band = Stroke(C(l, "trim", "#FFFFFF"), 0.045f);
                using var arc = new SKPath(); arc.MoveTo(0.38f, 0.25f); arc.QuadTo(0.5f, 0.5f, 0.62f, 0.25f);
                c.DrawPath(arc, band);
                break;
            }
        }
        // Drawn after the style's details, so the outline stays whole where they touch it.
        using (var edge = Stroke(Darker(cloth, 0.5f), 0.012f)) c.DrawPath(body, edge);
        using (var shine = Stroke(new SKColor(255, 255, 255, 70), 0.03f))
        {
            using var arc = new SKPath(); arc.MoveTo(0.12f, 0.6f); arc.CubicTo(0.14f, 0.42f, 0.2f, 0.34f, 0.3f, 0.31f);
            c.DrawPath(arc, shine);
        }
    }

    /// <summary>
    /// A cook's apron laid out flat: neck strap, bib, a skirt widening to the hem, ties at the waist, a pocket
    /// and a stripe along the hem ("color" the cloth, "trim" the stripe and the pocket's edge).
    /// </summary>
    static void Apron(SKCanvas c, JsonElement l)
    {
        var cloth = C(l, "color", "#FFFFFF");
        var trim = C(l, "trim", "#D94F70");
        // The strap and ties are drawn before the cloth. The strap's ends at y 0.2 lie under the
        // bib, which starts at 0.18, and so look sewn on behind.
        using (var strap = Stroke(Darker(cloth, 0.78f), 0.045f))
        {
            using var neck = new SKPath(); neck.MoveTo(0.34f, 0.2f); neck.CubicTo(0.34f, 0.02f, 0.66f, 0.02f, 0.66f, 0.2f);
            c.DrawPath(neck, strap);
            c.DrawLine(0.22f, 0.44f, 0.04f, 0.52f, strap); c.DrawLine(0.78f, 0.44f, 0.96f, 0.52f, strap);
        }
        using var body = new SKPath();
        body.MoveTo(0.32f, 0.18f); body.LineTo(0.68f, 0.18f); body.LineTo(0.72f, 0.42f);
        body.CubicTo(0.84f, 0.46f, 0.86f, 0.7f, 0.9f, 0.96f); body.LineTo(0.1f, 0.96f);
        body.CubicTo(0.14f, 0.7f, 0.16f, 0.46f, 0.28f, 0.42f); body.Close();
        using (var p = Fill(cloth, Darker(cloth, 0.82f), 0.18f, 0.96f)) c.DrawPath(body, p);
        c.Save();
        // The hem stripe below is drawn across the full width, and this clip cuts it to the flare
        // of the skirt.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var hem = Solid(trim)) c.DrawRect(0f, 0.86f, 1f, 0.05f, hem);
        c.Restore();
        using (var pocket = Fill(Lighter(cloth, 0.05f), Darker(cloth, 0.86f), 0.56f, 0.74f)) c.DrawRoundRect(0.36f, 0.56f, 0.28f, 0.18f, 0.03f, 0.03f, pocket);
        using (var edge = Stroke(trim, 0.014f)) c.DrawRoundRect(0.36f, 0.56f, 0.28f, 0.18f, 0.03f, 0.03f, edge);
        using (var outline = Stroke(Darker(cloth, 0.6f), 0.014f)) c.DrawPath(body, outline);
        using (var fold = Stroke(new SKColor(0, 0, 0, 28), 0.012f)) { c.DrawLine(0.3f, 0.5f, 0.24f, 0.94f, fold); c.DrawLine(0.7f, 0.5f, 0.76f, 0.94f, fold); }
    }

    /// <summary>A button's mark, white with a soft shadow: a close cross, or a double chevron ("dir": -1 left, 1 right).</summary>
    static void Mark(SKCanvas c, JsonElement l, bool cross)
    {
        var color = C(l, "color", "#FFFFFF");
        // Both marks are collected in one path, which is then stroked twice, first as the shadow
        // and then in colour.
        using var path = new SKPath();
        if (cross)
        {
            path.MoveTo(0.22f, 0.22f); path.LineTo(0.78f, 0.78f);
            path.MoveTo(0.78f, 0.22f); path.LineTo(0.22f, 0.78f);
        }
        else
        {
            float d = F(l, "dir", 1);
            foreach (var x in new[] { 0.3f, 0.56f })
            {
                // With "dir" 1 the tips fall at x 0.42 and 0.68 and the backs 0.22 to their left.
                // With -1 the tips are at 0.58 and 0.32, the mirror image around 0.5.
                float tip = 0.5f + (x - 0.5f + 0.12f) * d;
                float back = tip - 0.22f * d;
                path.MoveTo(back, 0.2f); path.LineTo(tip, 0.5f); path.LineTo(back, 0.8f);
            }
        }
        float width = F(l, "width", 0.17f);
        using (var shadow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
                   Color = new SKColor(0, 0, 0, 80), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.02f) })
        {
            // The shift moves only the shadow, and Restore puts the mark itself back in place.
            // Stroking the whole path at once keeps the shadow evenly dark where the arms of the
            // cross meet.
            c.Save(); c.Translate(0, 0.035f); c.DrawPath(path, shadow); c.Restore();
        }
        using (var p = Stroke(color, width)) c.DrawPath(path, p);
    }
}
