/*
 * Turns each map description that holds a room into one background picture and saves it as a PNG.
 * Run reads the JSON files and gathers the rooms, then hands a fresh canvas for each to Paint.
 * Paint lays the picture down from back to front: Wall, Floor, skirting board, decorations, light.
 * That order matters, because some wall patterns run past the seam and rely on the floor to cover
 * them. Wall, Floor and Decor each choose their drawing by a string from the JSON, and share only
 * the canvas and the colours passed to them. The colour and paint helpers come from Dishes through
 * the static using.
 */
using System.Text.Json;
using SkiaSharp;
using static Tavrin.Painter.Dishes;

namespace Tavrin.Painter;

/// <summary>
/// Each restaurant's room behind its counter, from the "room" of its map description (tools/kitchen/maps/MapNN.json,
/// under "look"): the wall (plaster, tiles, brick, stripes, wood, wallpaper, shoji, neon), the floor (checker,
/// planks, tiles, terracotta, tatami) and a few decorations of its cuisine (windows, lamps, lanterns, bunting,
/// shelves, plants, a clock, a neon cup). Written as content/sprites/rooms/mapNN.png, the size of the kitchen canvas.
/// </summary>
static class Rooms
{
    /// <summary>
    /// The positions in the map descriptions are pixels of this canvas, measured from its top left
    /// corner. Many pattern steps divide 1280 evenly, so a new width would cut their last column.
    /// </summary>
    public const int Width = 1280, Height = 720;
    // Where the wall meets the floor, from the top (the service counter covers the seam).
    const float FloorTop = Height * (1 - 0.44f);

    /// <summary>
    /// Returns 0 once the rooms are painted. There is no error code: a missing folder, malformed
    /// JSON or a missing required property surfaces as an exception.
    /// </summary>
    public static int Run(string repo)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var outDir = Path.Combine(repo, "content", "sprites", "rooms");
        Directory.CreateDirectory(outDir);
        var rooms = new List<(int map, JsonElement room)>();
        // A JsonElement is only a view into its JsonDocument, so the documents must stay
        // undisposed until the last room has been painted.
        var docs = new List<JsonDocument>();
        // Sorted so that the rooms are painted in the same order on each run, whatever order the
        // file system lists them in.
        foreach (var file in Directory.GetFiles(Path.Combine(repo, "tools", "kitchen", "maps"), "Map*.json").Order())
        {
            var doc = JsonDocument.Parse(File.ReadAllText(file), options);
            docs.Add(doc);
            // "look" is required in each file, while "room" is optional and a map without it is
            // skipped. "map" is read only when there is a room, and must then be an integer.
            if (doc.RootElement.GetProperty("look").TryGetProperty("room", out var room)) rooms.Add((doc.RootElement.GetProperty("map").GetInt32(), room));
        }
        foreach (var (map, room) in rooms)
        {
            using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            // The canvas is disposed before the bitmap is encoded on the next line, so drawing is
            // finished by then.
            using (var c = new SKCanvas(bitmap)) Paint(c, room, Path.Combine(repo, "content", "sprites"));
            // The number is padded to two digits, so map 3 becomes map03.png. An existing file is
            // overwritten.
            Png.Write(bitmap, Path.Combine(outDir, $"map{map:00}.png"));
        }
        foreach (var d in docs) d.Dispose();
        int count = rooms.Count;
        Console.WriteLine($"painter: painted {count} rooms");
        return 0;
    }

    /// <summary>
    /// Paints one room over the whole canvas; "wall" and "floor" must be present. The light goes on
    /// last so that it tints wall, floor and decorations alike.
    /// </summary>
    static void Paint(SKCanvas c, JsonElement room, string sprites)
    {
        var wall = C(room, "wallColor", "#F5E6D3");
        var accent = C(room, "accent", "#B71C1C");
        var floor = C(room, "floorColor", "#D7C4A8");
        // Seeded from the length of the room's JSON text, so an unchanged description gives the
        // same random tones on each run. An edit that changes that length, even by one space,
        // reshuffles them.
        var rnd = new Random(room.GetRawText().Length);
        Wall(c, room.GetProperty("wall").GetString()!, wall, accent, rnd);
        Floor(c, room.GetProperty("floor").GetString()!, floor, accent);
        // The wall's foot: a skirting board in the accent's dark.
        using (var p = Fill(Darker(accent, 0.7f), Darker(accent, 0.45f), FloorTop - 26, FloorTop)) c.DrawRect(0, FloorTop - 26, Width, 26, p);
        // Decorations are optional and painted in array order, so a later one covers an earlier
        // one where they overlap. They also cover the skirting board.
        if (room.TryGetProperty("decor", out var decor))
            foreach (var d in decor.EnumerateArray()) Decor(c, d, accent, sprites);
        // A soft light from above, darker towards the floor's front.
        using (var light = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, 60), Width * 0.75f,
                   new[] { new SKColor(255, 250, 235, 40), new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 45) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, Width, Height, light);
    }

    /// <summary>
    /// Paints a base gradient down to the seam, then the pattern for the kind on top. Only brick,
    /// wood and plaster draw from rnd, and adding or reordering those draws changes the look of
    /// existing rooms.
    /// </summary>
    static void Wall(SKCanvas c, string kind, SKColor wall, SKColor accent, Random rnd)
    {
        using (var p = Fill(Lighter(wall, 0.1f), Darker(wall, 0.9f), 0, FloorTop)) c.DrawRect(0, 0, Width, FloorTop, p);
        switch (kind)
        {
            case "tiles":
                using (var grout = Stroke(Darker(wall, 0.8f), 2))
                {
                    for (float y = 0; y < FloorTop; y += 40) c.DrawLine(0, y, Width, y, grout);
                    for (float x = 0; x < Width; x += 40) c.DrawLine(x, 0, x, FloorTop, grout);
                }
                // Lies from 110 to 96 pixels above the seam, well clear of the 26 pixel skirting
                // board that Paint adds later.
                using (var band = Solid(accent)) c.DrawRect(0, FloorTop - 110, Width, 14, band);
                break;
            case "brick":
                // Fifteen rows are drawn, as 14 * 28 = 392 is still above the seam at 403.2. The
                // last row reaches down to 418, and Floor then paints over the excess. Even rows
                // start at -30, half the 60 pixel pitch, so that the joints are staggered.
                for (int row = 0; row * 28 < FloorTop; row++)
                    for (float x = row % 2 == 0 ? -30 : 0; x < Width; x += 60)
                    {
                        // Gives each brick a tone from 0.88 up to 1.04. The brick is 56 x 24
                        // pixels in a 60 x 28 cell, so the base gradient shows through as 4 pixels
                        // of mortar.
                        var tone = (float)(0.88 + rnd.NextDouble() * 0.16);
                        using var b = Fill(Lighter(wall, 0.05f * tone), Darker(wall, tone * 0.92f), row * 28, row * 28 + 26);
                        c.DrawRoundRect(new SKRect(x + 2, row * 28 + 2, x + 58, row * 28 + 26), 3, 3, b);
                    }
                break;
            case "stripes":
                using (var s = Solid(Darker(wall, 0.93f)))
                    for (float x = 0; x < Width; x += 64) c.DrawRect(x, 0, 32, FloorTop, s);
                using (var band = Solid(accent)) c.DrawRect(0, FloorTop - 120, Width, 10, band);
                break;
            case "wood":
                for (float x = 0; x < Width; x += 80)
                {
                    // One tone per plank, from 0.9 up to 1.0, scaled by 0.82 for its lower end.
                    // The planks are 78 wide at a pitch of 80, and the seam line drawn after each
                    // covers its left edge.
                    var tone = (float)(0.9 + rnd.NextDouble() * 0.1);
                    using var plank = Fill(Darker(wall, tone), Darker(wall, tone * 0.82f), 0, FloorTop);
                    c.DrawRect(x, 0, 78, FloorTop, plank);
                    using var seam = Stroke(Darker(wall, 0.6f), 2);
                    c.DrawLine(x, 0, x, FloorTop, seam);
                }
                break;
            case "wallpaper":
                // Diamonds stand in six rows, at y = 20 to 240, stopping above the panelling.
                // Since y / 44 is 0.45, 1.45, 2.45 and so on, the remainder by 2 falls below 1 on
                // every other row, which shifts that row by 22, half a step.
                using (var dot = Solid(Darker(wall, 0.88f)))
                    for (float y = 20; y < FloorTop - 120; y += 44)
                        for (float x = (y / 44 % 2 < 1 ? 22 : 0); x < Width; x += 44)
                        {
                            using var diamond = new SKPath();
                            diamond.MoveTo(x, y - 9); diamond.LineTo(x + 9, y); diamond.LineTo(x, y + 9); diamond.LineTo(x - 9, y); diamond.Close();
                            c.DrawPath(diamond, dot);
                        }
                // Must follow the diamonds, as it paints over the lowest 120 pixels of the wall.
                Wainscot(c, wall, accent);
                break;
            case "shoji":
                using (var frame = Stroke(Darker(accent, 0.8f), 6))
                using (var thin = Stroke(Darker(accent, 0.8f), 2.5f))
                {
                    // The test is <= so that a post is also drawn at x = 1280, the right edge.
                    // Half of each outermost post falls outside the canvas.
                    for (float x = 0; x <= Width; x += 160) c.DrawLine(x, 0, x, FloorTop, frame);
                    for (float x = 0; x < Width; x += 40) c.DrawLine(x, 0, x, FloorTop, thin);
                    for (float y = 0; y < FloorTop; y += 50) c.DrawLine(0, y, Width, y, thin);
                }
                break;
            case "neon":
                // Covers the base gradient completely with a much darker one, so the room keeps
                // the hue of its wall colour but looks unlit.
                using (var p = Fill(Darker(wall, 0.35f), Darker(wall, 0.2f), 0, FloorTop)) c.DrawRect(0, 0, Width, FloorTop, p);
                using (var s = Stroke(Darker(wall, 0.28f), 2))
                    for (float y = 0; y < FloorTop; y += 36) c.DrawLine(0, y, Width, y, s);
                break;
            // Any kind not listed above also lands here, so a misspelt name gives plaster and no
            // error.
            default: // plaster: a soft mottling and a picture rail
                // Each blot takes three random numbers in a fixed order: x, y, then a radius from
                // 40 up to 100. Blots near the seam spill below it and are covered by Floor.
                using (var blot = new SKPaint { IsAntialias = true, Color = Darker(wall, 0.95f).WithAlpha(90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 30) })
                    for (int i = 0; i < 24; i++) c.DrawCircle((float)rnd.NextDouble() * Width, (float)rnd.NextDouble() * FloorTop, 40 + (float)rnd.NextDouble() * 60, blot);
                using (var rail = Solid(accent)) c.DrawRect(0, 70, Width, 8, rail);
                break;
        }
    }

    /// <summary>
    /// Panels the lowest 120 pixels of the wall, from y = 283.2 to the seam. The skirting board
    /// later covers the bottom 26 of these, which is why the panel outlines end 36 above the seam.
    /// </summary>
    static void Wainscot(SKCanvas c, SKColor wall, SKColor accent)
    {
        float top = FloorTop - 120;
        using (var p = Fill(Lighter(accent, 0.55f), Lighter(accent, 0.35f), top, FloorTop)) c.DrawRect(0, top, Width, FloorTop - top, p);
        using (var panel = Stroke(Lighter(accent, 0.2f), 3))
            for (float x = 10; x < Width; x += 120) c.DrawRoundRect(new SKRect(x, top + 14, x + 100, FloorTop - 36), 6, 6, panel);
        // Drawn last and 2 pixels into the panelling, so it hides the edge where panelling and
        // wallpaper meet.
        using (var rail = Solid(accent)) c.DrawRect(0, top - 8, Width, 10, rail);
    }

    /// <summary>
    /// Must run after Wall, because its base rectangle hides whatever the wall pattern left below
    /// the seam. The area is 316.8 pixels high, so most patterns end in a partial row that the
    /// canvas edge cuts off.
    /// </summary>
    static void Floor(SKCanvas c, string kind, SKColor floor, SKColor accent)
    {
        using (var p = Fill(Lighter(floor, 0.08f), Darker(floor, 0.8f), FloorTop, Height)) c.DrawRect(0, FloorTop, Width, Height - FloorTop, p);
        switch (kind)
        {
            case "checker":
                // The dark squares are slightly transparent, so the base gradient still shades
                // them towards the front. Starting at row % 2 and stepping by 2 shifts each row by
                // one square.
                using (var dark = Solid(Darker(floor, 0.62f).WithAlpha(200)))
                    for (int row = 0; FloorTop + row * 64 < Height; row++)
                        for (int col = row % 2; col * 64 < Width; col += 2) c.DrawRect(col * 64, FloorTop + row * 64, 64, 64, dark);
                break;
            case "planks":
                using (var seam = Stroke(Darker(floor, 0.7f), 2))
                    for (int row = 0; FloorTop + row * 36 < Height; row++)
                    {
                        float y = FloorTop + row * 36;
                        c.DrawLine(0, y, Width, y, seam);
                        // Moves the end joints from row to row: they start at 0, 137, 34, 171 and
                        // so on, so those of neighbouring rows do not line up.
                        for (float x = (row * 137) % 240; x < Width; x += 240) c.DrawLine(x, y, x, y + 36, seam);
                    }
                break;
            case "terracotta":
                // Only outlines are drawn, so tiles and gaps both keep the base colour. Odd rows
                // start half a tile to the left, at -28.
                using (var grout = Stroke(Lighter(floor, 0.35f), 3))
                    for (int row = 0; FloorTop + row * 56 < Height; row++)
                        for (float x = row % 2 == 0 ? 0 : -28; x < Width; x += 56)
                            c.DrawRoundRect(new SKRect(x + 2, FloorTop + row * 56 + 2, x + 54, FloorTop + row * 56 + 54), 6, 6, grout);
                break;
            case "tatami":
                // Four mats of 320 pixels. The rectangle is inset by 4, half the stroke width, so
                // the border's outer edge lies exactly on the mat's edge. The weave is drawn
                // afterwards and runs over the borders too.
                using (var border = Stroke(Darker(accent, 0.6f), 8))
                    for (float x = 0; x < Width; x += 320) c.DrawRect(x + 4, FloorTop + 4, 312, Height - FloorTop - 8, border);
                using (var weave = Stroke(Darker(floor, 0.85f), 1.5f))
                    for (float y = FloorTop + 8; y < Height; y += 8) c.DrawLine(0, y, Width, y, weave);
                break;
            default: // tiles
                using (var grout = Stroke(Darker(floor, 0.78f), 2))
                {
                    for (float y = FloorTop; y < Height; y += 48) c.DrawLine(0, y, Width, y, grout);
                    for (float x = 0; x < Width; x += 48) c.DrawLine(x, FloorTop, x, Height, grout);
                }
                break;
        }
    }

    /// <summary>
    /// Draws one decoration. "kind" and "at", an array of two numbers, are required, but a kind not
    /// listed below draws nothing and raises no error. What "at" marks depends on the kind: the
    /// centre of a window or clock, the top of a shelf's board, the rim of a plant's pot.
    /// </summary>
    static void Decor(SKCanvas c, JsonElement d, SKColor accent, string sprites)
    {
        var kind = d.GetProperty("kind").GetString();
        float x = d.GetProperty("at")[0].GetSingle(), y = d.GetProperty("at")[1].GetSingle();
        // An SKColor prints as #aarrggbb, so cutting three characters drops the hash and the
        // alpha: #ffb71c1c becomes #b71c1c.
        var color = C(d, "color", "#" + accent.ToString()[3..]);
        switch (kind)
        {
            case "window":
            {
                var r = new SKRect(x - 70, y - 60, x + 70, y + 60);
                using (var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 50), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
                    c.DrawRoundRect(new SKRect(r.Left, r.Top + 6, r.Right, r.Bottom + 6), 8, 8, shadow);
                using (var sky = Fill(C(d, "sky", "#8FD3F4"), C(d, "skyLow", "#DFF4FF"), r.Top, r.Bottom)) c.DrawRoundRect(r, 8, 8, sky);
                // The stroke is centred on the window's edge, so 4 of its 8 pixels lie over the
                // sky. It has to follow the sky to stay visible.
                using (var frame = Stroke(Darker(color, 0.8f), 8)) { c.DrawRoundRect(r, 8, 8, frame); c.DrawLine(x, r.Top, x, r.Bottom, frame); c.DrawLine(r.Left, y, r.Right, y, frame); }
                using (var sill = Solid(Darker(color, 0.7f))) c.DrawRoundRect(new SKRect(r.Left - 10, r.Bottom, r.Right + 10, r.Bottom + 10), 3, 3, sill);
                // The awning appears only if the property is present and true; a value that is not
                // a JSON boolean throws. Seven strips of 24 make 168 pixels, which is the window's
                // 140 plus 14 on either side, and both end strips take the decoration's colour.
                if (d.TryGetProperty("awning", out var awning) && awning.GetBoolean())
                    for (int i = 0; i < 7; i++)
                        using (var stripe = Solid(i % 2 == 0 ? color : SKColors.White))
                        {
                            using var scallop = new SKPath();
                            float sx = r.Left - 14 + i * 24;
                            scallop.MoveTo(sx, r.Top - 30); scallop.LineTo(sx + 24, r.Top - 30); scallop.LineTo(sx + 24, r.Top - 4);
                            // The arc starts at angle 0, the right middle of its oval, which is
                            // exactly where the last line ended. It sweeps 180 degrees through the
                            // bottom to the left side, and Close adds the left edge.
                            scallop.ArcTo(new SKRect(sx, r.Top - 16, sx + 24, r.Top + 8), 0, 180, false); scallop.Close();
                            c.DrawPath(scallop, stripe);
                        }
                break;
            }
            case "lamp":
            {
                // Hangs from the top of the canvas and ends 2 pixels inside the shade, which is
                // drawn later and hides the end.
                using (var cord = Stroke(new SKColor(60, 50, 40), 2)) c.DrawLine(x, 0, x, y - 20, cord);
                using var shade = new SKPath();
                shade.MoveTo(x - 12, y - 22); shade.LineTo(x + 12, y - 22); shade.LineTo(x + 32, y + 4); shade.LineTo(x - 32, y + 4); shade.Close();
                using (var glow = new SKPaint { IsAntialias = true, Color = new SKColor(255, 230, 160, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 24) })
                    c.DrawCircle(x, y + 24, 46, glow);
                using (var p = Fill(Lighter(color, 0.25f), Darker(color, 0.7f), y - 22, y + 4)) c.DrawPath(shade, p);
                using (var bulb = Solid(new SKColor(255, 244, 200))) c.DrawOval(x, y + 6, 10, 6, bulb);
                break;
            }
            case "lantern":
            {
                using (var cord = Stroke(new SKColor(60, 40, 30), 2)) c.DrawLine(x, 0, x, y - 30, cord);
                using (var glow = new SKPaint { IsAntialias = true, Color = color.WithAlpha(70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 20) })
                    c.DrawOval(x, y, 44, 50, glow);
                // The gradient's centre is moved up and left of the lantern's, which places the
                // highlight there and makes the body look round. With null positions the three
                // colours are spaced evenly over the radius of 40.
                using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(x - 6, y - 8), 40, new[] { Lighter(color, 0.5f), color, Darker(color, 0.6f) }, null, SKShaderTileMode.Clamp) })
                    c.DrawOval(x, y, 26, 32, p);
                using (var rib = Stroke(Darker(color, 0.6f), 1.5f)) for (int i = -2; i <= 2; i++) c.DrawLine(x - 25, y + i * 11, x + 25, y + i * 11, rib);
                using (var cap = Solid(new SKColor(40, 30, 25))) { c.DrawRect(x - 12, y - 36, 24, 6, cap); c.DrawRect(x - 12, y + 30, 24, 6, cap); }
                break;
            }
            case "bunting":
            {
                float x2 = d.GetProperty("to")[0].GetSingle(), y2 = d.GetProperty("to")[1].GetSingle();
                // Without "colors" the flags all take the decoration's own colour. A given list
                // must have at least one entry wherever flags are drawn, because the flag index is
                // taken modulo its length.
                var colors = d.TryGetProperty("colors", out var cs) ? cs.EnumerateArray().Select(e => SKColor.Parse(e.GetString())).ToArray() : new[] { color };
                using (var line = Stroke(new SKColor(80, 60, 50), 2)) c.DrawLine(x, y, x2, y2, line);
                // One flag per full 44 pixels of horizontal distance: from x = 100 to 540 gives
                // 10. Ends closer than 44 pixels across give none, and only the line is drawn.
                int flags = (int)(MathF.Abs(x2 - x) / 44);
                for (int i = 0; i < flags; i++)
                {
                    // The half step centres each flag in its share of the line, so with 10 flags
                    // the first sits at t = 0.05. The sine lowers the flags by up to 18 pixels in
                    // the middle and hardly at all near the ends.
                    float t = (i + 0.5f) / flags, fx = x + (x2 - x) * t, fy = y + (y2 - y) * t + MathF.Sin(t * MathF.PI) * 18;
                    using var flag = new SKPath();
                    flag.MoveTo(fx - 16, fy); flag.LineTo(fx + 16, fy); flag.LineTo(fx + 16, fy + 30); flag.LineTo(fx, fy + 24); flag.LineTo(fx - 16, fy + 30); flag.Close();
                    using var p = Solid(colors[i % colors.Length]);
                    c.DrawPath(flag, p);
                }
                break;
            }
            case "shelf":
            {
                using (var board = Fill(Lighter(color, 0.2f), Darker(color, 0.7f), y, y + 12)) c.DrawRoundRect(new SKRect(x - 90, y, x + 90, y + 12), 3, 3, board);
                using (var bracket = Solid(Darker(color, 0.5f))) { c.DrawRect(x - 70, y + 12, 6, 16, bracket); c.DrawRect(x + 64, y + 12, 6, 16, bracket); }
                if (d.TryGetProperty("items", out var items))
                {
                    var list = items.EnumerateArray().Select(e => e.GetString()!).ToArray();
                    for (int i = 0; i < list.Length; i++)
                    {
                        // Items are paths below the sprites folder without their extension, so
                        // those pictures must exist before the rooms are painted. A missing one is
                        // skipped but keeps its place, leaving a gap on the shelf.
                        var pic = Path.Combine(sprites, list[i] + ".png");
                        if (!File.Exists(pic)) continue;
                        using var bmp = SKBitmap.Decode(pic);
                        using var img = SKImage.FromBitmap(bmp);
                        // Shares 160 pixels equally among the items: four of them stand at x - 60,
                        // x - 20, x + 20 and x + 60. Pictures are 48 wide, so from four items on
                        // they overlap.
                        float ix = x - 80 + (i + 0.5f) * 160f / list.Length;
                        // Every picture is stretched to 48 x 48, whatever its proportions. It
                        // reaches 2 pixels into the board so that it seems to stand on it.
                        c.DrawImage(img, new SKRect(ix - 24, y - 46, ix + 24, y + 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    }
                }
                break;
            }
            case "plant":
            {
                using (var pot = Fill(C(d, "pot", "#C0623A"), Darker(C(d, "pot", "#C0623A"), 0.7f), y, y + 44))
                {
                    using var path = new SKPath();
                    path.MoveTo(x - 26, y); path.LineTo(x + 26, y); path.LineTo(x + 20, y + 44); path.LineTo(x - 20, y + 44); path.Close();
                    c.DrawPath(path, pot);
                }
                var leaf = C(d, "leaf", "#3E8E41");
                for (int i = 0; i < 7; i++)
                {
                    // Fans seven leaves around the middle of the pot's rim. After adding 90 the
                    // rotation runs from -60 to 60 degrees in steps of 20, so the fourth leaf is
                    // upright.
                    float a = -150 + i * 20;
                    using var p = Fill(Lighter(leaf, 0.25f), Darker(leaf, 0.7f), y - 70, y);
                    // Save and Restore enclose the move and turn, so that they neither add up from
                    // leaf to leaf nor shift later decorations.
                    c.Save(); c.Translate(x, y); c.RotateDegrees(a + 90);
                    c.DrawOval(0, -38, 11, 38, p);
                    c.Restore();
                }
                break;
            }
            case "clock":
            {
                // A full disc; the smaller face painted over it leaves a rim 6 pixels wide. The
                // hands are fixed at about four o'clock.
                using (var rim = Solid(Darker(color, 0.7f))) c.DrawCircle(x, y, 34, rim);
                using (var face = Solid(new SKColor(255, 253, 245))) c.DrawCircle(x, y, 28, face);
                using (var hand = Stroke(new SKColor(40, 40, 40), 3)) { c.DrawLine(x, y, x, y - 20, hand); c.DrawLine(x, y, x + 14, y + 6, hand); }
                break;
            }
            case "neon":
            {
                // A glowing tube sign of a cup with a straw (no words, so it needs no translating).
                using var sign = new SKPath();
                // Cup, straw and bubbles form one path that is stroked twice, first wide and
                // blurred, then thin and light, so the halo follows the tube exactly. The straw is
                // left open, without Close, and stays a single line.
                sign.MoveTo(x - 34, y - 40); sign.LineTo(x + 34, y - 40); sign.LineTo(x + 24, y + 44); sign.LineTo(x - 24, y + 44); sign.Close();
                sign.MoveTo(x + 6, y - 40); sign.LineTo(x + 22, y - 78);
                sign.AddCircle(x - 10, y + 20, 6); sign.AddCircle(x + 8, y + 26, 6); sign.AddCircle(x - 2, y + 8, 6);
                using (var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = color.WithAlpha(120), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 10) })
                    c.DrawPath(sign, glow);
                using (var tube = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round, Color = Lighter(color, 0.65f) })
                    c.DrawPath(sign, tube);
                break;
            }
        }
    }
}
