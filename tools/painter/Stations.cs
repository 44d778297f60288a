/*
 * Paints kitchen equipment and a gesture arrow as vector art on an SKCanvas, for a picture that is
 * one unit high and w units wide. A public method takes the canvas, a JSON element with its
 * options and the width, and derives its geometry from w and fixed fractions of the unit height.
 * It then paints from back to front, so the order of the draw calls decides what hides what. The
 * private helpers supply the inset rectangle, the radial and blurred paints and the shaded body,
 * while Dishes supplies the colour and paint functions used without a qualifier. The class holds
 * no state: paints and paths are disposed where they are used, and a clip or shift of the canvas
 * is undone before the method returns.
 */
using System.Text.Json;
using SkiaSharp;
using static Tavrin.Painter.Dishes;

namespace Tavrin.Painter;

/// <summary>
/// The kitchens' stations, drawn to look like what they are: a grill with bars over glowing coals, a fryer's
/// basket in oil, an oven with a glowing mouth, a steaming pot, a wooden board... Each is drawn unstretched
/// in a box one unit high and <c>w</c> units across, seen from a little above.
/// </summary>
static class Stations
{
    /// <summary>
    /// Leaves the same margin k on the four sides of the w by 1 box. With w = 2 and k = 0.05 the
    /// result runs from (0.05, 0.05) to (1.95, 0.95). The height depends on k alone, so vertical
    /// positions built on it hold at any width, and w must exceed 2k for the rectangle to have a
    /// width.
    /// </summary>
    static SKRect Inset(float w, float k) => new(k, k, w - k, 1 - k);

    /// <summary>
    /// The caller owns the paint and must dispose it. Without stops the colours are spread evenly
    /// from centre to edge; with them, there must be one position per colour. Clamp carries the
    /// last colour on past the radius, so a shape larger than the gradient is still filled.
    /// </summary>
    static SKPaint Radial(SKPoint centre, float radius, SKColor[] colors, float[]? stops = null) =>
        new() { IsAntialias = true, Shader = SKShader.CreateRadialGradient(centre, radius, colors, stops, SKShaderTileMode.Clamp) };

    /// <summary>
    /// The blur is a sigma in the same units as the drawing, so 0.025 softens an edge over a few
    /// hundredths of the box height. It spreads the colour outside the drawn shape as well, which
    /// is why glows need some room around them or a later layer over them.
    /// </summary>
    static SKPaint Glow(SKColor color, float blur) =>
        new() { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };

    /// <summary>A rounded body with a top-lit gradient, a rim and a drop shadow.</summary>
    static void Body(SKCanvas c, SKRect r, float radius, SKColor color, float light = 0.22f, float dark = 0.7f)
    {
        // The shadow goes first and sits 0.03 lower, so the body painted next hides it except for
        // a soft strip along the bottom and the blurred edge.
        using (var shadow = Glow(new SKColor(0, 0, 0, 70), 0.025f)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 0.03f, r.Right, r.Bottom + 0.03f), radius, radius, shadow);
        // The gradient is tied to the top and bottom of r, so the light end stays at the top edge
        // whatever the height of the body.
        using (var p = Fill(Lighter(color, light), Darker(color, dark), r.Top, r.Bottom)) c.DrawRoundRect(r, radius, radius, p);
        // A stroke is centred on its path, so half of the 0.018 falls outside r. It comes after
        // the fill, which would otherwise cover the inner half.
        using (var rim = Stroke(Darker(color, 0.5f), 0.018f)) c.DrawRoundRect(r, radius, radius, rim);
        // The highlight starts and ends one radius in from the sides, which keeps it on the
        // straight part of the top edge and off the rounded corners.
        using (var shine = Stroke(new SKColor(255, 255, 255, 80), 0.02f))
            c.DrawLine(r.Left + radius, r.Top + 0.025f, r.Right - radius, r.Top + 0.025f, shine);
    }

    /// <summary>
    /// Builds up the frame, the pit, the heat, the coals and the embers, then lays the bars over
    /// them. What lies in the pit is clipped to it; the bars are drawn after the clip is lifted
    /// because they reach past its sides.
    /// </summary>
    public static void Grill(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#424242");
        var frame = Inset(w, 0.05f);
        Body(c, frame, 0.09f, steel);
        var pit = new SKRect(frame.Left + 0.08f, frame.Top + 0.08f, frame.Right - 0.08f, frame.Bottom - 0.08f);
        using (var p = Solid(new SKColor(30, 18, 12))) c.DrawRoundRect(pit, 0.05f, 0.05f, p);
        // Coals: dark lumps, glowing orange between them.
        c.Save();
        // Coals are placed by their centres, which may fall right on the pit's edge, with radii up
        // to 0.065. The clip cuts off what would otherwise spill onto the steel frame.
        c.ClipRoundRect(new SKRoundRect(pit, 0.05f, 0.05f), antialias: true);
        // The heat is centred 0.1 below the middle of the pit and scales with its width. At w = 1
        // the pit is 0.74 wide, so the darkest colour is reached 0.518 from the centre.
        using (var heat = Radial(new SKPoint(pit.MidX, pit.MidY + 0.1f), pit.Width * 0.7f,
                   new[] { new SKColor(255, 170, 60), new SKColor(230, 80, 20), new SKColor(90, 20, 5) }, new[] { 0f, 0.45f, 1f }))
            c.DrawRect(pit, heat);
        // The fixed seed gives the same picture on every run for a given w. Coals and embers draw
        // from this one sequence, so adding, removing or reordering a NextDouble call moves
        // everything placed after it.
        var rnd = new Random(17);
        // The count follows the width to keep the density even: 28 coals at w = 1, 42 at w = 1.5,
        // with fractions cut off.
        for (int i = 0; i < (int)(28 * w); i++)
        {
            float x = pit.Left + (float)rnd.NextDouble() * pit.Width, y = pit.Top + (float)rnd.NextDouble() * pit.Height;
            float r = 0.035f + (float)rnd.NextDouble() * 0.03f;
            // Moving the gradient's centre up and to the left by 0.3 r puts the lighter side
            // there, as if lit from the same corner as the other round parts.
            using var coal = Radial(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.4f, new[] { new SKColor(90, 60, 50), new SKColor(35, 22, 18) });
            c.DrawOval(x, y, r, r * 0.8f, coal);
        }
        // The embers go over the coals and still inside the clip, so their blur cannot leak onto
        // the frame.
        using (var ember = Glow(new SKColor(255, 200, 90, 200), 0.012f))
            for (int i = 0; i < (int)(14 * w); i++)
                c.DrawCircle(pit.Left + (float)rnd.NextDouble() * pit.Width, pit.Top + (float)rnd.NextDouble() * pit.Height, 0.012f, ember);
        // Ends the clip. The bars below start 0.02 outside the pit on both sides and would lose
        // their ends if it were still in force.
        c.Restore();
        // Bars across, each with a highlight and a shadow.
        int bars = 6;
        for (int i = 0; i < bars; i++)
        {
            // The half step centres a bar in its sixth of the pit. The pit is 0.74 high, so the
            // bars are about 0.123 apart, the first at about 0.19 and the last at about 0.81.
            float y = pit.Top + (i + 0.5f) * pit.Height / bars;
            using (var sh = Stroke(new SKColor(0, 0, 0, 120), 0.04f)) c.DrawLine(pit.Left - 0.02f, y + 0.015f, pit.Right + 0.02f, y + 0.015f, sh);
            // The filled paint is made only for its vertical gradient, which the stroke paint
            // below borrows to shade a line as a round rod. The gradient spans 0.04, just over the
            // stroke's width of 0.036. Both paints stay alive until the line is drawn.
            using (var bar = Fill(new SKColor(150, 150, 150), new SKColor(55, 55, 55), y - 0.02f, y + 0.02f))
            using (var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.036f, StrokeCap = SKStrokeCap.Round, Shader = bar.Shader })
                c.DrawLine(pit.Left - 0.02f, y, pit.Right + 0.02f, y, line);
            using (var hi = Stroke(new SKColor(255, 255, 255, 110), 0.008f)) c.DrawLine(pit.Left, y - 0.009f, pit.Right, y - 0.009f, hi);
        }
    }

    /// <summary>
    /// Lays a flat plate on the body with a sheen and a faint warm patch, and keeps a strip free at
    /// the front for three knobs.
    /// </summary>
    public static void Griddle(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#424242");
        var r = Inset(w, 0.06f);
        Body(c, r, 0.08f, steel, 0.3f, 0.65f);
        // The bottom margin is 0.12 against 0.05 elsewhere. The plate therefore ends at 0.82 and
        // the body at 0.94, and the knobs, centred at 0.88 with a radius of 0.028, fit between
        // them.
        var plate = new SKRect(r.Left + 0.05f, r.Top + 0.05f, r.Right - 0.05f, r.Bottom - 0.12f);
        using (var p = Fill(Lighter(steel, 0.12f), Darker(steel, 0.8f), plate.Top, plate.Bottom)) c.DrawRoundRect(plate, 0.04f, 0.04f, p);
        // The outer colour is white with no alpha, so past the gradient's radius the plate shows
        // through unchanged.
        using (var sheen = Radial(new SKPoint(plate.Left + plate.Width * 0.3f, plate.Top + plate.Height * 0.3f), plate.Width * 0.5f,
                   new[] { new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0) }))
            c.DrawRoundRect(plate, 0.04f, 0.04f, sheen);
        using (var heat = Glow(new SKColor(255, 120, 40, 60), 0.05f)) c.DrawOval(plate.MidX, plate.MidY, plate.Width * 0.35f, plate.Height * 0.3f, heat);
        // The knobs along the front.
        for (int i = 0; i < 3; i++)
        {
            // The knobs stand at a quarter, a half and three quarters of the body's width, so they
            // spread out as the griddle widens.
            float x = r.Left + r.Width * (0.25f + i * 0.25f), y = r.Bottom - 0.06f;
            using var knob = Radial(new SKPoint(x - 0.01f, y - 0.01f), 0.04f, new[] { new SKColor(240, 240, 240), new SKColor(120, 120, 120) });
            c.DrawCircle(x, y, 0.028f, knob);
        }
    }

    /// <summary>A round pan (or a deep wok) from above, its handle off to one side.</summary>
    public static void Pan(SKCanvas c, JsonElement l, float w, bool wok)
    {
        var metal = C(l, "color", "#303030");
        // The smaller of w and 1 sets the radius, so the pan stays a circle that fits the box both
        // ways. At w = 2 it keeps the radius 0.4 and sits centred at x = 1.
        float cx = w / 2, cy = 0.5f, rad = Math.Min(w, 1) * 0.4f;
        // The handle is painted before the pan. It starts at 0.7 of the radius, inside the circle,
        // and the pan then covers that end so the two look joined. For w up to 1 the handle would
        // reach exactly w, so the limit of w - 0.01 cuts it just short of the box.
        using (var h = Fill(new SKColor(120, 80, 50), new SKColor(70, 45, 25), cy - 0.05f, cy + 0.05f))
            c.DrawRoundRect(new SKRect(cx + rad * 0.7f, cy - 0.045f, Math.Min(w - 0.01f, cx + rad * 1.25f), cy + 0.045f), 0.04f, 0.04f, h);
        Shadow(c, cx, cy + 0.04f, rad * 1.02f, rad * 0.98f);
        using (var outer = Radial(new SKPoint(cx - rad * 0.3f, cy - rad * 0.3f), rad * 1.4f, new[] { Lighter(metal, 0.35f), Darker(metal, 0.6f) }))
            c.DrawCircle(cx, cy, rad, outer);
        float inner = rad * (wok ? 0.86f : 0.84f);
        // The wok has three tones and brightens towards its edge, which makes it look deep. The
        // pan goes from light in the middle to dark at the edge, which keeps its bottom flat.
        using (var bowl = Radial(new SKPoint(cx, cy), inner, wok
                   ? new[] { Darker(metal, 0.5f), Darker(metal, 0.8f), Lighter(metal, 0.15f) }
                   : new[] { Lighter(metal, 0.1f), Darker(metal, 0.75f) }))
            c.DrawCircle(cx, cy, inner, bowl);
        // Skia measures angles clockwise from the right, so a sweep of 70 from 200 ends at 270,
        // the very top, and the highlight lies on the upper left of the rim.
        using (var shine = Stroke(new SKColor(255, 255, 255, 90), 0.02f))
            c.DrawArc(new SKRect(cx - rad * 0.92f, cy - rad * 0.92f, cx + rad * 0.92f, cy + rad * 0.92f), 200, 70, false, shine);
        using (var heat = Glow(new SKColor(255, 130, 50, 50), 0.04f)) c.DrawCircle(cx, cy, inner * 0.5f, heat);
    }

    /// <summary>
    /// Nests four rectangles, body, well, oil surface and basket, where the later ones take their
    /// edges from the one before. Changing a margin therefore moves everything inside it.
    /// </summary>
    public static void Fryer(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#B0BEC5");
        var oil = C(l, "oil", "#F2B33D");
        var r = Inset(w, 0.05f);
        Body(c, r, 0.08f, steel, 0.35f, 0.7f);
        // The wider margin at the bottom leaves a steel front for the basket's handle to cross.
        var well = new SKRect(r.Left + 0.07f, r.Top + 0.07f, r.Right - 0.07f, r.Bottom - 0.1f);
        using (var p = Solid(Darker(steel, 0.45f))) c.DrawRoundRect(well, 0.04f, 0.04f, p);
        var surface = new SKRect(well.Left + 0.02f, well.Top + 0.02f, well.Right - 0.02f, well.Bottom - 0.02f);
        using (var p = Fill(Lighter(oil, 0.25f), Darker(oil, 0.7f), surface.Top, surface.Bottom)) c.DrawRoundRect(surface, 0.03f, 0.03f, p);
        // The basket's wire mesh in the oil.
        var basket = new SKRect(surface.Left + 0.04f, surface.Top + 0.04f, surface.Right - 0.04f, surface.Bottom - 0.04f);
        using (var wire = Stroke(new SKColor(90, 90, 90, 170), 0.008f))
        {
            // Wires are 0.06 apart, and the 0.001 keeps a last wire that rounding in the repeated
            // additions would push just past the edge. At w = 1 the basket is 0.64 wide, so 11
            // wires fit and the last cell is narrower; the rim drawn afterwards closes it.
            for (float x = basket.Left; x <= basket.Right + 0.001f; x += 0.06f) c.DrawLine(x, basket.Top, x, basket.Bottom, wire);
            for (float y = basket.Top; y <= basket.Bottom + 0.001f; y += 0.06f) c.DrawLine(basket.Left, y, basket.Right, y, wire);
        }
        using (var rim = Stroke(new SKColor(70, 70, 70), 0.02f)) c.DrawRoundRect(basket, 0.02f, 0.02f, rim);
        // Runs from the basket's lower edge over the well's wall and onto the steel front, so it
        // must come after the layers it crosses.
        using (var handle = Stroke(new SKColor(40, 40, 40), 0.04f)) c.DrawLine(basket.MidX, basket.Bottom, basket.MidX, r.Bottom - 0.01f, handle);
        // The fixed seed keeps the bubbles in the same places from run to run. A bubble takes x, y
        // and then its radius from the sequence.
        var rnd = new Random(23);
        using var bubble = Stroke(new SKColor(255, 245, 200, 200), 0.008f);
        // Drawn after the mesh, so that the basket seems to lie under the oil's surface. There are
        // 16 bubbles per unit of width, with radii from 0.01 to 0.022.
        for (int i = 0; i < (int)(16 * w); i++)
            c.DrawCircle(surface.Left + (float)rnd.NextDouble() * surface.Width, surface.Top + (float)rnd.NextDouble() * surface.Height, 0.01f + (float)rnd.NextDouble() * 0.012f, bubble);
    }

    /// <summary>An oven front: brick, steel or painted body, a glowing arched mouth, a vent and dials.</summary>
    public static void Oven(SKCanvas c, JsonElement l, float w)
    {
        var body = C(l, "color", "#8D4E3A");
        var r = Inset(w, 0.04f);
        Body(c, r, 0.1f, body, 0.2f, 0.65f);
        // Bricks are optional: a missing property leaves the body plain. GetBoolean throws for a
        // value other than true or false, so a string such as "yes" is an error and not a no.
        if (l.TryGetProperty("brick", out var brick) && brick.GetBoolean())
        {
            using var joint = Stroke(Darker(body, 0.6f), 0.008f);
            for (int row = 0; row < 9; row++)
            {
                // The rows are 0.1 apart. With the body running from 0.04 to 0.96 they fall at
                // 0.10, 0.20 and so on to 0.90.
                float y = r.Top + 0.06f + row * 0.1f;
                if (y > r.Bottom - 0.04f) break;
                c.DrawLine(r.Left + 0.03f, y, r.Right - 0.03f, y, joint);
                // Bricks are 0.16 wide, and odd rows start half a brick further in, so the upright
                // joints of neighbouring rows don't line up.
                for (float x = r.Left + (row % 2 == 0 ? 0.08f : 0.16f); x < r.Right - 0.04f; x += 0.16f) c.DrawLine(x, y, x, y + 0.1f, joint);
            }
        }
        // The side margins follow the width, but the top and bottom are fixed at 0.38 and 0.84.
        // The space above stays free for the vent and the dials.
        var mouth = new SKRect(r.Left + r.Width * 0.18f, r.Top + 0.34f, r.Right - r.Width * 0.18f, r.Bottom - 0.12f);
        using var arch = new SKPath();
        arch.MoveTo(mouth.Left, mouth.Bottom); arch.LineTo(mouth.Left, mouth.Top + mouth.Width * 0.3f);
        // The oval is 0.6 of the mouth's width high, so its middle lies 0.3 of the width down,
        // just where the left side ended. The half turn from 180 degrees goes over the top to the
        // right side without a kink. Those two factors must change together. Passing false
        // continues the same outline, so Close makes one fillable shape.
        arch.ArcTo(new SKRect(mouth.Left, mouth.Top, mouth.Right, mouth.Top + mouth.Width * 0.6f), 180, 180, false);
        arch.LineTo(mouth.Right, mouth.Bottom); arch.Close();
        // The frame is stroked before the fire is filled. The fire covers the inner half of the
        // stroke and leaves 0.02 visible around the mouth.
        using (var frame = Stroke(Darker(body, 0.45f), 0.04f)) c.DrawPath(arch, frame);
        // Centred on the mouth's floor, so the fire is brightest at the bottom and darkens towards
        // the arch.
        using (var fire = Radial(new SKPoint(mouth.MidX, mouth.Bottom), mouth.Height * 1.1f,
                   new[] { new SKColor(255, 230, 130), new SKColor(255, 130, 30), new SKColor(120, 30, 10) }, new[] { 0f, 0.4f, 1f }))
            c.DrawPath(arch, fire);
        using (var glow = Glow(new SKColor(255, 150, 40, 90), 0.05f)) c.DrawOval(mouth.MidX, mouth.Bottom, mouth.Width * 0.5f, 0.06f, glow);
        // The vent and the dials along the top.
        using (var vent = Solid(Darker(body, 0.4f))) c.DrawRoundRect(new SKRect(r.MidX - r.Width * 0.2f, r.Top + 0.08f, r.MidX + r.Width * 0.2f, r.Top + 0.13f), 0.02f, 0.02f, vent);
        foreach (var x in new[] { r.Left + 0.1f, r.Right - 0.1f })
        {
            using var dial = Radial(new SKPoint(x - 0.01f, r.Top + 0.2f), 0.05f, new[] { new SKColor(250, 250, 250), new SKColor(140, 140, 140) });
            c.DrawCircle(x, r.Top + 0.21f, 0.035f, dial);
        }
    }

    /// <summary>A pot from a little above: its rim, what simmers in it, two handles and steam rising.</summary>
    public static void Pot(SKCanvas c, JsonElement l, float w)
    {
        var metal = C(l, "color", "#B0BEC5");
        var inside = C(l, "liquid", "#E8D5B0");
        // The pot grows with the width only up to a half width of 0.44, reached a little above w =
        // 1. Its height is fixed, so beyond that a wider box just leaves space at the sides.
        float cx = w / 2, rx = Math.Min(w * 0.42f, 0.44f);
        float top = 0.36f, bottom = 0.9f;
        Shadow(c, cx, bottom, rx, 0.05f);
        // A handle is centred on the pot's edge and reaches 0.06 to either side of it. The pot is
        // painted next and hides the inner part.
        foreach (var side in new[] { -1f, 1f })
            using (var h = Fill(Darker(metal, 0.7f), Darker(metal, 0.45f), top, top + 0.08f))
                c.DrawRoundRect(new SKRect(cx + side * rx - 0.06f, top + 0.02f, cx + side * rx + 0.06f, top + 0.08f), 0.03f, 0.03f, h);
        using var pot = new SKPath();
        pot.MoveTo(cx - rx, top); pot.LineTo(cx - rx * 0.94f, bottom - 0.05f);
        // The sides end at 0.85 and the control point lies at 0.94, which takes the curved base
        // down to 0.895 in the middle, just above the centre of the shadow at 0.9.
        pot.QuadTo(cx, bottom + 0.04f, cx + rx * 0.94f, bottom - 0.05f); pot.LineTo(cx + rx, top); pot.Close();
        // The gradient runs from left to right, unlike the other metal fills, with its brightest
        // stop at 0.3. That is what makes the flat outline look like a cylinder.
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(cx - rx, 0), new SKPoint(cx + rx, 0),
                   new[] { Darker(metal, 0.6f), Lighter(metal, 0.4f), metal, Darker(metal, 0.55f) }, new[] { 0f, 0.3f, 0.6f, 1f }, SKShaderTileMode.Clamp) })
            c.DrawPath(pot, p);
        // The rim's ellipse covers the pot's straight top edge. The liquid painted over it is
        // smaller, 0.9 of its width and 0.08 against 0.1 in height, so a ring of metal stays
        // visible.
        using (var rim = Solid(Lighter(metal, 0.3f))) c.DrawOval(cx, top, rx, 0.1f, rim);
        using (var p = Fill(Lighter(inside, 0.15f), Darker(inside, 0.8f), top - 0.08f, top + 0.08f)) c.DrawOval(cx, top + 0.005f, rx * 0.9f, 0.08f, p);
        using (var bubble = Stroke(Lighter(inside, 0.5f), 0.008f)) { c.DrawCircle(cx - rx * 0.3f, top, 0.018f, bubble); c.DrawCircle(cx + rx * 0.25f, top + 0.02f, 0.013f, bubble); }
        // Steam.
        using var steam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 0.035f, StrokeCap = SKStrokeCap.Round,
            Color = new SKColor(255, 255, 255, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.01f) };
        // The offsets are not symmetrical, which keeps the wisps from looking like a pattern. They
        // share one paint, so it has to outlive the loop.
        foreach (var dx in new[] { -0.12f, 0.02f, 0.15f })
        {
            using var wisp = new SKPath();
            wisp.MoveTo(cx + dx, top - 0.06f);
            // The control points pull 0.06 to the left and then 0.06 to the right, giving an S
            // shape. The wisps rise from 0.30 to 0.06 and so stay within the box.
            wisp.CubicTo(cx + dx - 0.06f, top - 0.13f, cx + dx + 0.06f, top - 0.2f, cx + dx, top - 0.3f);
            c.DrawPath(wisp, steam);
        }
    }

    /// <summary>
    /// Draws the basket as a lit disc with two rings, fills the inner ring with horizontal slats,
    /// and puts a soft patch of steam on top.
    /// </summary>
    public static void Steamer(SKCanvas c, JsonElement l, float w)
    {
        var bamboo = C(l, "color", "#E2C48E");
        float cx = w / 2, cy = 0.5f, rad = Math.Min(w, 1) * 0.42f;
        Shadow(c, cx, cy + 0.05f, rad, rad * 0.95f);
        using (var p = Radial(new SKPoint(cx - rad * 0.2f, cy - rad * 0.2f), rad * 1.3f, new[] { Lighter(bamboo, 0.25f), Darker(bamboo, 0.7f) })) c.DrawCircle(cx, cy, rad, p);
        using (var ring = Stroke(Darker(bamboo, 0.6f), 0.02f)) { c.DrawCircle(cx, cy, rad * 0.97f, ring); c.DrawCircle(cx, cy, rad * 0.82f, ring); }
        using (var slat = Stroke(Darker(bamboo, 0.78f), 0.012f))
            for (float y = cy - rad * 0.7f; y <= cy + rad * 0.7f; y += 0.07f)
            {
                // Half the length of the chord at height y in a circle of 0.8 of the radius, by
                // Pythagoras, so the slats stop just inside the ring at 0.82. At w = 1 the first
                // slat lies 0.294 above the centre and is about 0.163 to either side. Max keeps
                // the square root from giving NaN if the loop's range is ever widened beyond that
                // circle.
                float half = MathF.Sqrt(MathF.Max(0, rad * 0.8f * rad * 0.8f - (y - cy) * (y - cy)));
                c.DrawLine(cx - half, y, cx + half, y, slat);
            }
        using var steam = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.04f) };
        c.DrawCircle(cx - rad * 0.3f, cy - rad * 0.2f, rad * 0.25f, steam);
    }

    /// <summary>
    /// Seen straight from above: a clay disc, a round fire in its middle and a lip around the
    /// opening.
    /// </summary>
    public static void Tandoor(SKCanvas c, JsonElement l, float w)
    {
        var clay = C(l, "color", "#A0522D");
        float cx = w / 2, cy = 0.5f, rad = Math.Min(w, 1) * 0.44f;
        Shadow(c, cx, cy + 0.05f, rad, rad * 0.95f);
        using (var p = Radial(new SKPoint(cx - rad * 0.3f, cy - rad * 0.3f), rad * 1.4f, new[] { Lighter(clay, 0.3f), Darker(clay, 0.6f) })) c.DrawCircle(cx, cy, rad, p);
        // The gradient reaches slightly further than the disc it fills, 0.62 of the radius against
        // 0.6. The lip is stroked at 0.62 afterwards and covers the fire's outer edge, so it must
        // stay the last step.
        using (var fire = Radial(new SKPoint(cx, cy), rad * 0.62f, new[] { new SKColor(255, 220, 120), new SKColor(255, 110, 20), new SKColor(60, 15, 5) }, new[] { 0f, 0.5f, 1f }))
            c.DrawCircle(cx, cy, rad * 0.6f, fire);
        using (var lip = Stroke(Lighter(clay, 0.2f), 0.03f)) c.DrawCircle(cx, cy, rad * 0.62f, lip);
    }

    public static void Board(SKCanvas c, JsonElement l, float w)
    {
        var wood = C(l, "color", "#D9A66B");
        var r = Inset(w, 0.07f);
        Body(c, r, 0.07f, wood, 0.15f, 0.82f);
        // A fixed seed, so the grain is the same whenever the board is drawn.
        var rnd = new Random(31);
        using (var grain = Stroke(Darker(wood, 0.8f).WithAlpha(150), 0.007f))
            for (int i = 0; i < 9; i++)
            {
                // Dividing by 8 puts the nine lines at both ends of the range as well: from 0.15
                // to 0.85, 0.0875 apart. The divisor must stay one less than the loop's count.
                float y = r.Top + 0.08f + i * (r.Height - 0.16f) / 8;
                using var g = new SKPath();
                g.MoveTo(r.Left + 0.05f, y);
                // The ends stay at y and only the two control points move, by up to 0.03 up or
                // down. That is less than half the distance between the lines, so neighbours
                // cannot cross.
                g.CubicTo(r.Left + r.Width * 0.35f, y + (float)(rnd.NextDouble() - 0.5) * 0.06f, r.Left + r.Width * 0.65f, y + (float)(rnd.NextDouble() - 0.5) * 0.06f, r.Right - 0.05f, y);
                c.DrawPath(g, grain);
            }
        using (var knot = Stroke(Darker(wood, 0.7f), 0.008f)) c.DrawOval(r.Left + r.Width * 0.7f, r.Top + r.Height * 0.35f, 0.04f, 0.02f, knot);
        // The hole is drawn only when the property is present and true; a value that is not a
        // boolean makes GetBoolean throw.
        if (l.TryGetProperty("hole", out var hole) && hole.GetBoolean())
            using (var p = Solid(Darker(wood, 0.5f))) c.DrawCircle(r.Right - 0.08f, r.Top + 0.08f, 0.025f, p);
    }

    public static void Iron(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#546E7A");
        var r = Inset(w, 0.06f);
        Body(c, r, 0.12f, steel, 0.3f, 0.6f);
        var plate = new SKRect(r.Left + 0.08f, r.Top + 0.08f, r.Right - 0.08f, r.Bottom - 0.08f);
        using (var p = Solid(Darker(steel, 0.55f))) c.DrawRoundRect(plate, 0.06f, 0.06f, p);
        // Cells are square and sized by the width, so the number of rows depends on w. At w = 1 a
        // cell is 0.144 and there are five rows of five; at w = 2 it is 0.344 and there are two
        // rows of five.
        float cell = plate.Width / 5;
        // The half cell in the limit means a new cell is started only while more than half of it
        // fits on the plate. It also keeps rounding in the sums from adding a sliver of a column.
        for (float x = plate.Left + 0.02f; x < plate.Right - cell * 0.5f; x += cell)
            for (float y = plate.Top + 0.02f; y < plate.Bottom - cell * 0.5f; y += cell)
                using (var p = Fill(Darker(steel, 0.4f), Darker(steel, 0.7f), y, y + cell)) c.DrawRoundRect(new SKRect(x + 0.01f, y + 0.01f, x + cell - 0.01f, y + cell - 0.01f), 0.015f, 0.015f, p);
        using (var glow = Glow(new SKColor(255, 140, 50, 45), 0.05f)) c.DrawRect(plate, glow);
    }

    /// <summary>A counter top: brushed steel with a bright sheen and screws, or wooden planks with their grain; a
    /// front edge below it either way, so it reads as a work top rather than a blank box.</summary>
    public static void Counter(SKCanvas c, JsonElement l, float w)
    {
        var top = C(l, "color", "#ECEFF1");
        // A missing property means steel. Only the exact text "wood" selects planks, so any other
        // text, or a JSON null, also ends up as steel, while a number or a boolean makes GetString
        // throw.
        var material = l.TryGetProperty("material", out var m) ? m.GetString() : "steel";
        var r = Inset(w, 0.05f);
        // The top stops 0.12 above the bottom of the body. The front edge starts 0.16 above it, so
        // the top, painted later, overlaps it by 0.04 and hides its upper rounded corners.
        var face = new SKRect(r.Left, r.Top, r.Right, r.Bottom - 0.12f);
        using (var shadow = Glow(new SKColor(0, 0, 0, 80), 0.025f)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 0.03f, r.Right, r.Bottom + 0.03f), 0.06f, 0.06f, shadow);
        // The front edge, darker, under the top.
        using (var edge = Fill(Darker(top, 0.7f), Darker(top, 0.48f), r.Bottom - 0.16f, r.Bottom)) c.DrawRoundRect(new SKRect(r.Left, r.Bottom - 0.16f, r.Right, r.Bottom), 0.05f, 0.05f, edge);
        c.Save();
        // Planks, brush lines and sheen are drawn as plain rectangles and full-length lines; the
        // clip gives them the rounded corners of the top.
        c.ClipRoundRect(new SKRoundRect(face, 0.06f, 0.06f), antialias: true);
        if (material == "wood")
        {
            // About four planks per unit of width, but at least three: w = 1 gives 4, w = 2 gives
            // 8, and w = 0.5 would give 2 and is raised to 3.
            int planks = Math.Max(3, (int)MathF.Round(4 * w));
            float pw = face.Width / planks;
            var rnd = new Random(43);
            for (int i = 0; i < planks; i++)
            {
                // Every other plank is slightly darker, so neighbours can be told apart even where
                // the joint is faint.
                var tone = i % 2 == 0 ? top : Darker(top, 0.92f);
                var plank = new SKRect(face.Left + i * pw, face.Top, face.Left + (i + 1) * pw, face.Bottom);
                using (var p = Fill(Lighter(tone, 0.12f), Darker(tone, 0.86f), face.Top, face.Bottom)) c.DrawRect(plank, p);
                using (var grain = Stroke(Darker(tone, 0.72f).WithAlpha(150), 0.006f))
                    for (int g = 0; g < 3; g++)
                    {
                        float x = plank.Left + pw * (0.25f + g * 0.25f);
                        using var path = new SKPath();
                        path.MoveTo(x, face.Top);
                        // Only the control points move, by up to 0.15 of a plank's width. The
                        // grain lines stand a quarter of a plank from the edges and from each
                        // other, so they stay on their own plank.
                        path.CubicTo(x + (float)(rnd.NextDouble() - 0.5) * pw * 0.3f, face.Top + face.Height * 0.35f,
                            x + (float)(rnd.NextDouble() - 0.5) * pw * 0.3f, face.Top + face.Height * 0.65f, x, face.Bottom);
                        c.DrawPath(path, grain);
                    }
                using (var joint = Stroke(Darker(tone, 0.55f), 0.01f)) c.DrawLine(plank.Left, face.Top, plank.Left, face.Bottom, joint);
            }
        }
        else
        {
            using (var p = Fill(Lighter(top, 0.35f), Darker(top, 0.78f), face.Top, face.Bottom)) c.DrawRect(face, p);
            using (var brush = Stroke(Darker(top, 0.82f).WithAlpha(110), 0.005f))
                for (float y = face.Top + 0.03f; y < face.Bottom; y += 0.03f) c.DrawLine(face.Left, y, face.Right, y, brush);
            // A diagonal sheen across the steel.
            using var sheen = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(
                new SKPoint(face.Left, face.Top), new SKPoint(face.Right, face.Bottom),
                new[] { SKColors.Transparent, new SKColor(255, 255, 255, 150), SKColors.Transparent }, new[] { 0.3f, 0.45f, 0.6f }, SKShaderTileMode.Clamp) };
            // The sheen is a light band between 0.3 and 0.6 of the diagonal and is clear
            // elsewhere, so filling the whole top leaves the rest of the steel as it was.
            c.DrawRect(face, sheen);
        }
        // The clip ends before the rim is stroked, since it would cut off the half of the line
        // that lies outside the top.
        c.Restore();
        using (var rim = Stroke(Darker(top, 0.5f), 0.016f)) c.DrawRoundRect(face, 0.06f, 0.06f, rim);
        using (var shine = Stroke(new SKColor(255, 255, 255, 140), 0.016f)) c.DrawLine(face.Left + 0.06f, face.Top + 0.022f, face.Right - 0.06f, face.Top + 0.022f, shine);
        // The same test as above, turned round, so whatever was painted as steel gets a screw in
        // each corner of the top.
        if (material != "wood")
            foreach (var x in new[] { face.Left + 0.07f, face.Right - 0.07f })
                foreach (var y in new[] { face.Top + 0.07f, face.Bottom - 0.07f })
                    using (var screw = Radial(new SKPoint(x - 0.006f, y - 0.006f), 0.022f, new[] { new SKColor(250, 250, 250), new SKColor(110, 110, 110) }))
                        c.DrawCircle(x, y, 0.016f, screw);
    }

    /// <summary>A serving tray from a little above: a raised rim with its shadow inside and a handle cut at each end.</summary>
    public static void Tray(SKCanvas c, JsonElement l, float w)
    {
        var color = C(l, "color", "#B0BEC5");
        var r = Inset(w, 0.06f);
        var rad = 0.1f;
        using (var shadow = Glow(new SKColor(0, 0, 0, 80), 0.03f)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 0.035f, r.Right, r.Bottom + 0.035f), rad, rad, shadow);
        using (var rimPaint = Fill(Lighter(color, 0.3f), Darker(color, 0.62f), r.Top, r.Bottom)) c.DrawRoundRect(r, rad, rad, rimPaint);
        // The inset of 0.1 is the width of the rim. The holes below are centred 0.05 in, halfway
        // across it, so both numbers need to change together.
        var floor = new SKRect(r.Left + 0.1f, r.Top + 0.1f, r.Right - 0.1f, r.Bottom - 0.1f);
        // The shading is turned round compared with the rim, darker at the top and lighter at the
        // bottom, which makes the floor look sunken and not raised.
        using (var p = Fill(Darker(color, 0.86f), Lighter(color, 0.16f), floor.Top, floor.Bottom)) c.DrawRoundRect(floor, 0.05f, 0.05f, p);
        // The rim's shadow falls on the tray's floor from the top.
        using (var inner = Fill(new SKColor(0, 0, 0, 70), SKColors.Transparent, floor.Top, floor.Top + 0.09f)) c.DrawRoundRect(floor, 0.05f, 0.05f, inner);
        using (var edge = Stroke(Darker(color, 0.5f), 0.012f)) { c.DrawRoundRect(r, rad, rad, edge); c.DrawRoundRect(floor, 0.05f, 0.05f, edge); }
        using (var hole = Solid(Darker(color, 0.42f)))
            foreach (var x in new[] { r.Left + 0.05f, r.Right - 0.05f })
                c.DrawRoundRect(new SKRect(x - 0.022f, r.MidY - 0.09f, x + 0.022f, r.MidY + 0.09f), 0.02f, 0.02f, hole);
        using (var shine = Stroke(new SKColor(255, 255, 255, 150), 0.018f)) c.DrawLine(r.Left + rad, r.Top + 0.03f, r.Right - rad, r.Top + 0.03f, shine);
    }

    /// <summary>A warming rack: wire bars over a hot plate, under a lamp hood whose light pools warm on the bars.</summary>
    public static void Rack(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#9E9E9E");
        var r = Inset(w, 0.05f);
        // The bed starts 0.2 lower than the box's inset, at 0.25, which leaves room for the hood
        // from 0.05 to 0.21.
        var bed = new SKRect(r.Left, r.Top + 0.2f, r.Right, r.Bottom);
        Body(c, bed, 0.07f, Darker(steel, 0.8f), 0.15f, 0.6f);
        var hot = new SKRect(bed.Left + 0.07f, bed.Top + 0.06f, bed.Right - 0.07f, bed.Bottom - 0.07f);
        using (var glow = Radial(new SKPoint(hot.MidX, hot.Top), hot.Height * 1.2f,
                   new[] { new SKColor(255, 190, 90), new SKColor(230, 110, 40), new SKColor(120, 40, 20) }, new[] { 0f, 0.5f, 1f }))
            c.DrawRoundRect(hot, 0.04f, 0.04f, glow);
        // The wire bars, each with its shadow and a highlight.
        int bars = 7;
        // The loop includes its upper limit, so seven gaps need eight wires, the first on the left
        // edge of the hot plate and the last on the right.
        for (int i = 0; i <= bars; i++)
        {
            float x = hot.Left + i * hot.Width / bars;
            using (var sh = Stroke(new SKColor(0, 0, 0, 90), 0.018f)) c.DrawLine(x + 0.008f, hot.Top + 0.01f, x + 0.008f, hot.Bottom + 0.01f, sh);
            using (var bar = Stroke(Lighter(steel, 0.35f), 0.014f)) c.DrawLine(x, hot.Top, x, hot.Bottom, bar);
        }
        using (var cross = Stroke(Lighter(steel, 0.2f), 0.012f))
            foreach (var y in new[] { hot.Top + hot.Height * 0.3f, hot.Top + hot.Height * 0.7f }) c.DrawLine(hot.Left, y, hot.Right, y, cross);
        // The lamp hood over it and its light.
        using (var light = Glow(new SKColor(255, 200, 100, 120), 0.06f)) c.DrawOval(r.MidX, bed.Top + 0.1f, r.Width * 0.42f, 0.12f, light);
        var hood = new SKRect(r.Left + r.Width * 0.12f, r.Top, r.Right - r.Width * 0.12f, r.Top + 0.16f);
        using (var hp = new SKPath())
        {
            // The top edge is cut in by a fifth of the hood's width on either side, which gives
            // the shape its sloping ends.
            hp.MoveTo(hood.Left + hood.Width * 0.2f, hood.Top);
            hp.LineTo(hood.Right - hood.Width * 0.2f, hood.Top);
            hp.LineTo(hood.Right, hood.Bottom);
            hp.LineTo(hood.Left, hood.Bottom);
            hp.Close();
            using (var p = Fill(Lighter(steel, 0.3f), Darker(steel, 0.6f), hood.Top, hood.Bottom)) c.DrawPath(hp, p);
            using (var rim = Stroke(Darker(steel, 0.45f), 0.012f)) c.DrawPath(hp, rim);
        }
        // Comes after the hood and is centred on its lower edge, so the bulb's light shows both on
        // the metal and below it.
        using (var bulb = Glow(new SKColor(255, 235, 160, 230), 0.02f)) c.DrawOval(hood.MidX, hood.Bottom, hood.Width * 0.32f, 0.03f, bulb);
    }

    /// <summary>A bamboo mat: round canes side by side, tied with two strings.</summary>
    public static void Mat(SKCanvas c, JsonElement l, float w)
    {
        var cane = C(l, "color", "#C5E1A5");
        var r = Inset(w, 0.07f);
        using (var shadow = Glow(new SKColor(0, 0, 0, 70), 0.025f)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 0.03f, r.Right, r.Bottom + 0.03f), 0.03f, 0.03f, shadow);
        // The count depends on the height, which the inset fixes at 0.86: 12 times that rounds to
        // 10 canes of 0.086 each. A wider mat gets longer canes, not more of them.
        int canes = Math.Max(8, (int)MathF.Round(12 * r.Height));
        float h = r.Height / canes;
        for (int i = 0; i < canes; i++)
        {
            var row = new SKRect(r.Left, r.Top + i * h, r.Right, r.Top + (i + 1) * h);
            // One cane in three is a little darker, starting with the second, to break up the even
            // rows.
            var tone = i % 3 == 1 ? Darker(cane, 0.93f) : cane;
            using (var p = Fill(Lighter(tone, 0.3f), Darker(tone, 0.62f), row.Top, row.Bottom)) c.DrawRoundRect(row, h / 2, h / 2, p);
            // A node on each cane, not all in one line.
            float nx = r.Left + r.Width * (0.2f + 0.6f * ((i * 37) % 10) / 10f);
            using (var node = Stroke(Darker(tone, 0.55f), 0.008f)) c.DrawLine(nx, row.Top + h * 0.2f, nx, row.Bottom - h * 0.2f, node);
        }
        using (var tie = Stroke(new SKColor(120, 80, 40), 0.016f))
            foreach (var x in new[] { r.Left + r.Width * 0.22f, r.Right - r.Width * 0.22f }) c.DrawLine(x, r.Top, x, r.Bottom, tie);
    }

    /// <summary>The gesture hint a station shows: a fat arrow pointing down, warm and outlined so it reads as a
    /// hint laid over the food rather than a hole in it (turned in the scene for the other directions).</summary>
    public static void Arrow(SKCanvas c, JsonElement l, float w)
    {
        var color = C(l, "color", "#FFC107");
        // This is half the shaft's width. At w = 1 the shaft runs from 0.32 to 0.68 and the head
        // from 0.1 to 0.9; the heights are fixed, so w changes only how broad the arrow is.
        float cx = w / 2, shaft = w * 0.18f;
        using var path = new SKPath();
        path.MoveTo(cx - shaft, 0.1f);
        path.LineTo(cx + shaft, 0.1f);
        path.LineTo(cx + shaft, 0.48f);
        path.LineTo(cx + w * 0.4f, 0.48f);
        path.LineTo(cx, 0.92f);
        path.LineTo(cx - w * 0.4f, 0.48f);
        path.LineTo(cx - shaft, 0.48f);
        path.Close();
        // The canvas is moved so the shadow can reuse the arrow's path. Restore has to come before
        // the fill, or the arrow itself would be shifted too.
        using (var shadow = Glow(new SKColor(0, 0, 0, 110), 0.03f)) { c.Save(); c.Translate(0.02f, 0.035f); c.DrawPath(path, shadow); c.Restore(); }
        using (var p = Fill(Lighter(color, 0.45f), Darker(color, 0.78f), 0.1f, 0.92f)) c.DrawPath(path, p);
        // The paint is built here to set round joins, which keep the thick outline from growing
        // spikes at the tip and the corners of the head.
        using (var rim = new SKPaint { IsAntialias = true, Color = Darker(color, 0.35f), Style = SKPaintStyle.Stroke, StrokeWidth = 0.045f, StrokeJoin = SKStrokeJoin.Round })
            c.DrawPath(path, rim);
        using (var shine = Stroke(new SKColor(255, 255, 255, 170), 0.03f)) c.DrawLine(cx - shaft * 0.45f, 0.17f, cx - shaft * 0.45f, 0.44f, shine);
    }

    /// <summary>A toaster from the front: a rounded steel body, two slots glowing inside, its lever at the side.</summary>
    public static void Toaster(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#CFD8DC");
        // The right margin is wider because the lever sticks out 0.1 beyond the body; it ends at w
        // - 0.04, still inside the box.
        var r = new SKRect(0.1f, 0.16f, w - 0.14f, 0.94f);
        Body(c, r, 0.14f, steel, 0.35f, 0.62f);
        foreach (var x in new[] { r.Left + r.Width * 0.3f, r.Left + r.Width * 0.7f })
        {
            // A slot covers 14 percent of the body's width to either side of its centre, so the
            // two run from 16 to 44 and from 56 to 84 percent.
            var slot = new SKRect(x - r.Width * 0.14f, r.Top + 0.06f, x + r.Width * 0.14f, r.Top + 0.14f);
            using (var p = Solid(new SKColor(40, 30, 28))) c.DrawRoundRect(slot, 0.03f, 0.03f, p);
            // Only the lower half of the slot glows, over the dark fill, so the light seems to
            // come from deep inside.
            using (var glow = Glow(new SKColor(255, 130, 40, 200), 0.015f)) c.DrawRoundRect(new SKRect(slot.Left + 0.02f, slot.MidY, slot.Right - 0.02f, slot.Bottom - 0.01f), 0.02f, 0.02f, glow);
        }
        using (var sheen = Stroke(new SKColor(255, 255, 255, 150), 0.03f)) c.DrawLine(r.Left + 0.1f, r.Top + 0.3f, r.Left + 0.1f, r.Bottom - 0.15f, sheen);
        using (var dial = Radial(new SKPoint(r.MidX - 0.01f, r.Bottom - 0.2f), 0.06f, new[] { new SKColor(250, 250, 250), new SKColor(120, 120, 120) }))
            c.DrawCircle(r.MidX, r.Bottom - 0.19f, 0.045f, dial);
        using (var lever = Fill(new SKColor(90, 90, 90), new SKColor(40, 40, 40), r.Top + 0.3f, r.Top + 0.38f))
            c.DrawRoundRect(new SKRect(r.Right - 0.02f, r.Top + 0.3f, r.Right + 0.1f, r.Top + 0.38f), 0.03f, 0.03f, lever);
    }

    /// <summary>An upright spit: a steel back whose heating bars glow behind the meat, the rod through the middle
    /// with its cap on top, and a drip tray at the foot.</summary>
    public static void Spit(SKCanvas c, JsonElement l, float w)
    {
        var steel = C(l, "color", "#9E9E9E");
        var r = new SKRect(0.03f, 0.02f, w - 0.03f, 0.98f);
        Body(c, r, 0.06f, steel, 0.3f, 0.55f);
        var back = new SKRect(r.Left + 0.05f, r.Top + 0.08f, r.Right - 0.05f, r.Bottom - 0.14f);
        using (var p = Fill(Darker(steel, 0.35f), Darker(steel, 0.22f), back.Top, back.Bottom)) c.DrawRoundRect(back, 0.04f, 0.04f, p);
        // Heating bars down the back, glowing.
        for (int i = 0; i < 3; i++)
        {
            // The bars stand at 0.2, 0.5 and 0.8 of the back's width. The middle one falls exactly
            // behind the rod, which is as wide and longer, so only its glow is seen.
            float x = back.Left + back.Width * (0.2f + 0.3f * i);
            // The glow is wider than the bar and goes under it, leaving a crisp bar with a soft
            // halo.
            using (var glow = Glow(new SKColor(255, 110, 30, 150), 0.025f)) c.DrawRoundRect(new SKRect(x - 0.03f, back.Top + 0.04f, x + 0.03f, back.Bottom - 0.04f), 0.03f, 0.03f, glow);
            using (var bar = Fill(new SKColor(255, 190, 90), new SKColor(220, 70, 20), back.Top, back.Bottom))
                c.DrawRoundRect(new SKRect(x - 0.012f, back.Top + 0.05f, x + 0.012f, back.Bottom - 0.05f), 0.012f, 0.012f, bar);
        }
        // The rod and its cap.
        float cx = w / 2;
        using (var rod = Fill(new SKColor(235, 235, 235), new SKColor(120, 120, 120), 0, 1)) c.DrawRect(new SKRect(cx - 0.012f, r.Top + 0.03f, cx + 0.012f, r.Bottom - 0.1f), rod);
        using (var cap = Radial(new SKPoint(cx - 0.01f, r.Top + 0.05f), 0.05f, new[] { new SKColor(250, 250, 250), new SKColor(110, 110, 110) }))
            c.DrawOval(cx, r.Top + 0.06f, 0.06f, 0.025f, cap);
        // The drip tray.
        var tray = new SKRect(r.Left + 0.04f, r.Bottom - 0.12f, r.Right - 0.04f, r.Bottom - 0.03f);
        using (var p = Fill(Lighter(steel, 0.3f), Darker(steel, 0.6f), tray.Top, tray.Bottom)) c.DrawRoundRect(tray, 0.03f, 0.03f, p);
        using (var rim = Stroke(Darker(steel, 0.45f), 0.01f)) c.DrawRoundRect(tray, 0.03f, 0.03f, rim);
    }

    /// <summary>A round plate (or a saucer) from above, for the places dishes are put together on.</summary>
    public static void Plate(SKCanvas c, JsonElement l, float w)
    {
        var glaze = C(l, "color", "#FFFFFF");
        float cx = w / 2, cy = 0.5f, rad = Math.Min(w, 1) * 0.44f;
        Shadow(c, cx, cy + 0.04f, rad, rad * 0.95f);
        using (var p = Radial(new SKPoint(cx - rad * 0.3f, cy - rad * 0.3f), rad * 1.5f, new[] { Lighter(glaze, 0.5f), Darker(glaze, 0.82f) })) c.DrawCircle(cx, cy, rad, p);
        // The light is shifted to the lower right, opposite to that of the plate's edge, which
        // makes the middle look hollow.
        using (var well = Radial(new SKPoint(cx + rad * 0.1f, cy + rad * 0.1f), rad * 0.8f, new[] { Lighter(glaze, 0.3f), Darker(glaze, 0.9f) })) c.DrawCircle(cx, cy, rad * 0.7f, well);
        using (var ring = Stroke(Darker(glaze, 0.78f), 0.012f)) c.DrawCircle(cx, cy, rad * 0.7f, ring);
        // The band has no default colour: without the property there is no band, and text that is
        // not a valid colour makes SKColor.Parse throw.
        if (l.TryGetProperty("band", out var band))
            using (var b = Stroke(SKColor.Parse(band.GetString()), 0.014f)) c.DrawCircle(cx, cy, rad * 0.86f, b);
        using (var shine = Stroke(new SKColor(255, 255, 255, 160), 0.02f))
            c.DrawArc(new SKRect(cx - rad * 0.9f, cy - rad * 0.9f, cx + rad * 0.9f, cy + rad * 0.9f), 200, 60, false, shine);
    }

    /// <summary>A wooden crate seen from the front: posts at the corners, slats with gaps, the wood's grain.</summary>
    public static void Crate(SKCanvas c, JsonElement l, float w)
    {
        var wood = C(l, "color", "#D7A86E");
        var r = Inset(w, 0.05f);
        using (var shadow = Glow(new SKColor(0, 0, 0, 70), 0.025f)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 0.03f, r.Right, r.Bottom + 0.03f), 0.05f, 0.05f, shadow);
        // This dark layer is what shows through the gaps, so the slats must be drawn over it.
        using (var inside = Solid(Darker(wood, 0.45f))) c.DrawRoundRect(r, 0.05f, 0.05f, inside);
        int slats = 3;
        // Three slats need four gaps, counting those above and below. The height of 0.9 less 4 *
        // 0.035 leaves 0.76, or about 0.253 for a slat.
        float gap = 0.035f, h = (r.Height - gap * (slats + 1)) / slats;
        for (int i = 0; i < slats; i++)
        {
            var slat = new SKRect(r.Left + 0.02f, r.Top + gap + i * (h + gap), r.Right - 0.02f, r.Top + gap + i * (h + gap) + h);
            using (var p = Fill(Lighter(wood, 0.18f), Darker(wood, 0.82f), slat.Top, slat.Bottom)) c.DrawRoundRect(slat, 0.02f, 0.02f, p);
            using (var grain = Stroke(Darker(wood, 0.78f).WithAlpha(140), 0.006f))
                c.DrawLine(slat.Left + 0.04f, slat.MidY, slat.Right - 0.04f, slat.MidY + 0.01f, grain);
        }
        // The array holds the posts' left edges, so the right one is moved in by the post's own
        // width of 0.09. The posts come after the slats and cover their ends.
        foreach (var x in new[] { r.Left, r.Right - 0.09f })
            using (var post = Fill(Darker(wood, 0.9f), Darker(wood, 0.65f), r.Top, r.Bottom)) c.DrawRoundRect(new SKRect(x, r.Top, x + 0.09f, r.Bottom), 0.03f, 0.03f, post);
        // Nails go in the middle of a post, 0.045 in, and at half the height of a slat. The
        // position repeats the sum used for the slats above, so a change to their layout must be
        // made in both places.
        using (var nail = Solid(new SKColor(90, 90, 90)))
            for (int i = 0; i < slats; i++)
                foreach (var x in new[] { r.Left + 0.045f, r.Right - 0.045f })
                    c.DrawCircle(x, r.Top + gap + i * (h + gap) + h / 2, 0.012f, nail);
        using (var rim = Stroke(Darker(wood, 0.5f), 0.014f)) c.DrawRoundRect(r, 0.05f, 0.05f, rim);
    }
}
