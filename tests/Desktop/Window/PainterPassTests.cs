/*
 * Draws lists in a real 640 by 360 window by two routes and compares the screenshots, so a short
 * cut in the painter that alters the picture fails here. Each test takes its window from Open,
 * fills the draw list in a BuildFrame callback, draws with Frame and reads the result back through
 * Shot and At. The callbacks capture local variables, so assigning to one between Frame calls
 * changes the next picture. The engine is static state: it is reset in Open and again once the
 * window is disposed. Without a display the tests write a line and return.
 */
using System.Numerics;
using Raylib_cs;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Xunit.Abstractions;
using GameColor = Tavrin.Platform.Color;
using Tavrin.Tests.Platform.Tweens;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>
/// The painter's short cuts (solid commands unblended first, unchanged layers kept in a texture, the shine
/// cut to its picture) must not change the picture.
/// </summary>
[Collection("Window")]
public class PainterPassTests
{
    readonly ITestOutputHelper output;
    public PainterPassTests(ITestOutputHelper output) { this.output = output; }

    static readonly GameColor Background = new(0.1f, 0.1f, 0.12f);
    static readonly GameColor Red = WindowSmokeTests.Red;

    static DrawCommand Box(float x, float y, float w, float h, GameColor colour, string? sprite = null) =>
        WindowSmokeTests.Box(x, y, w, h, colour, sprite);

    /// <summary>
    /// Its own box is 200 by 80, the size it is drawn at, and the capsule's round ends leave the
    /// box's corners empty. The shine test needs such a corner to probe.
    /// </summary>
    static readonly Sprite Pill = new()
    {
        Name = "test-pill", Width = 200, Height = 80,
        Shape = new SpriteShape { Kind = "capsule", Fill = new GameColor(0.5f, 0.5f, 0.5f) },
    };

    /// <summary>
    /// Gives null when no window can be opened, which callers take as leave to skip; with
    /// TAVRIN_REQUIRE_DISPLAY set to 1 that fails the test instead. The resolver set here knows
    /// just the pill, so a test with other sprites must put its own in place before the first
    /// frame.
    /// </summary>
    static RaylibWindow? Open()
    {
        Tavrin.Platform.Engine.Reset();
        var window = RaylibWindow.TryOpen(640, 360, "Tavrin painter test");
        if (window == null)
            Assert.True(Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") != "1", "no display, yet one was required");
        else window.SpriteResolver = name => name == Pill.Name ? Pill : null;
        return window;
    }

    /// <summary>
    /// Goes by way of a file: the window saves its picture, raylib loads it again and the pixels
    /// are copied out row by row, so pixel (x, y) lands at y * width + x. The loaded image is
    /// native memory, hence the unload in the finally block.
    /// </summary>
    static Raylib_cs.Color[] Shot(RaylibWindow window, string path)
    {
        Assert.True(window.SaveScreenshot(path));
        var image = Raylib.LoadImage(path);
        try
        {
            var colours = new Raylib_cs.Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    colours[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return colours;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Holds for shots 640 pixels wide, the width Open asks for: (170, 145) is read from 145 * 640
    /// + 170 = 92970. Another window width needs another factor here.
    /// </summary>
    static Raylib_cs.Color At(Raylib_cs.Color[] shot, int x, int y) => shot[y * 640 + x];

    [Fact]
    public void KeptLayersAndTheUnblendedPassDrawWhatTheListSaysInOrder()
    {
        var window = Open();
        if (window == null) { output.WriteLine("No display; not run"); return; }
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-painter-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Captured by the callback below, which reads it anew each frame; a later assignment
            // therefore recolours tile 0 and leaves the rest of the list as it was.
            var firstTile = new GameColor(0.2f, 0.5f, 0.3f, 0.5f);
            window.BuildFrame = list =>
            {
                list.Background = Background;
                // A floor of solid tiles, some see-through.
                for (var i = 0; i < 120; i++)
                    list.Add(Box(i % 15 * 42, i / 15 * 44, 40, 42, i == 0 ? firstTile : new GameColor(0.2f + i % 5 * 0.1f, 0.5f, 0.3f, i % 4 == 0 ? 0.5f : 1f)));
                // A see-through box, then a solid one over it: the solid one must stay on top.
                list.Add(Box(100, 100, 80, 80, new GameColor(1, 1, 1, 0.5f)));
                // Covers 140 to 220 both ways and so overlaps the see-through box from 140 to 180.
                // If the solid box went first and the white one were blended over it, the overlap
                // would turn from (230, 26, 26) to about (242, 140, 140).
                list.Add(Box(140, 140, 80, 80, Red));
                // A turned solid box over see-through tiles, and text over everything.
                var turned = Box(400, 200, 70, 70, new GameColor(0.1f, 0.2f, 0.9f));
                turned.Pivot = new Vector2(0.5f, 0.5f);
                // The turn gives slanted edges, so the solid box meets the see-through tiles along
                // lines that do not follow the pixel grid.
                turned.Rotation = 30;
                list.Add(turned);
                list.Add(new DrawCommand
                {
                    Kind = DrawKind.Text, Text = "Order #12", FontSize = 30, Position = new Vector2(120, 150), Size = new Vector2(200, 40),
                    Color = GameColor.White, Align = TextAlign.MiddleLeft,
                });
            };
            Assert.True(window.Frame());
            var direct = Shot(window, Path.Combine(folder, "direct.png"));
            // On the first frame there is no earlier list to match, so nothing may come from a
            // kept layer. That makes this shot the reference for the later one.
            Assert.Equal(0, window.LastStatic);
            Assert.True(window.LastUnblended > 0, "no solid command was drawn unblended");
            // The list must repeat unchanged before the painter keeps it. Six more frames have to
            // be enough; the test does not fix the exact number.
            for (var i = 0; i < 6; i++) Assert.True(window.Frame());
            var kept = Shot(window, Path.Combine(folder, "kept.png"));
            Assert.True(window.LastStatic > 0, "the unchanged list was never kept");

            // The solid red box covers the see-through one where they overlap (above the text).
            var red = At(direct, 170, 145);
            Assert.Equal((230, 26, 26), (red.R, red.G, red.B));
            // Counts the pixels where red, green or blue is more than 2 levels off, which leaves
            // room for rounding when colours pass through a texture. Alpha is not compared.
            var differing = 0;
            for (var i = 0; i < direct.Length; i++)
                if (Math.Abs(direct[i].R - kept[i].R) > 2 || Math.Abs(direct[i].G - kept[i].G) > 2 || Math.Abs(direct[i].B - kept[i].B) > 2)
                    differing++;
            Assert.True(differing == 0, $"{differing} pixels differ once the layer is kept");

            // A change under the kept layer shows at once.
            firstTile = new GameColor(1f, 1f, 0f);
            // One frame only: a layer still shown from the old list would leave the see-through
            // green in place. Tile 0 spans 40 by 42 from the origin, so (20, 20) lies well inside
            // it.
            Assert.True(window.Frame());
            var changed = At(Shot(window, Path.Combine(folder, "changed.png")), 20, 20);
            Assert.Equal((255, 255, 0), (changed.R, changed.G, changed.B));
        }
        finally
        {
            // Runs after a failed assertion too, so the next test in the collection does not
            // inherit an open window or a used engine.
            window.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Tavrin.Platform.Engine.Reset();
        }
    }

    [Fact]
    public void TheShineStaysInsideItsPicturesShape()
    {
        var window = Open();
        if (window == null) { output.WriteLine("No display; not run"); return; }
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-shine-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Switched between the two frames, so the shots differ by the material alone.
            var shine = false;
            window.BuildFrame = list =>
            {
                list.Background = Background;
                var pill = Box(100, 100, 200, 80, GameColor.White, Pill.Name);
                if (shine)
                {
                    // The band crosses the top-left corner, which the rounded shape leaves empty.
                    pill.Material = "Shine";
                    pill.MaterialParam = 0.087f;
                }
                list.Add(pill);
            };
            Assert.True(window.Frame());
            var plain = Shot(window, Path.Combine(folder, "plain.png"));
            shine = true;
            Assert.True(window.Frame());
            var shining = Shot(window, Path.Combine(folder, "shine.png"));

            // The pill's left end curves around (140, 140) with radius 40. The point (102, 102) is
            // about 54 away, so it is outside and must keep the background: 0.1 * 255 rounds to 26
            // and 0.12 * 255 to 31.
            var corner = At(shining, 102, 102);
            Assert.True(Math.Abs(corner.R - 26) <= 2 && Math.Abs(corner.B - 31) <= 2, $"the corner outside the shape is lit: {corner}");
            // About 36 from the same centre, so inside the shape and under the band. Without this
            // check a shine that drew nothing would pass the corner test.
            var inside = (At(plain, 110, 120), At(shining, 110, 120));
            Assert.True(inside.Item2.R > inside.Item1.R + 5, $"the band does not light the picture: {inside.Item1} then {inside.Item2}");
            // Inside the pill but away from the band. The colours must match exactly here, so the
            // material may not tint the rest of the picture.
            var far = (At(plain, 250, 140), At(shining, 250, 140));
            Assert.Equal(far.Item1, far.Item2);
        }
        finally
        {
            window.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Tavrin.Platform.Engine.Reset();
        }
    }

    /// <summary>
    /// Pictures made ahead (painted or decoded on workers, sent in strips) draw exactly as pictures made on their
    /// first draw: a large wedge, one too large for the atlas, a labelled shape and a file.
    /// </summary>
    [Fact]
    public void PicturesMadeAheadDrawAsPicturesMadeOnDemand()
    {
        var window = Open();
        if (window == null) { output.WriteLine("No display; not run"); return; }
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-ahead-" + Guid.NewGuid().ToString("N"));
        // Needed this early because the exported pictures go into the folder before any screenshot
        // does.
        Directory.CreateDirectory(folder);
        try
        {
            var dots = Raylib.GenImageGradientRadial(48, 48, 0.2f, new Raylib_cs.Color(250, 200, 20, 255), new Raylib_cs.Color(20, 60, 200, 0));
            // Two copies of one picture, named after the tags "now" and "ahead" that Set builds
            // its file paths from. With separate paths, the second sprite cannot reuse something
            // stored under the first one's path.
            foreach (var copy in new[] { "now.png", "ahead.png" }) Assert.True(Raylib.ExportImage(dots, Path.Combine(folder, copy)));
            Raylib.UnloadImage(dots);
            // The same four pictures twice over, as distinct sprites, so the second set is made afresh.
            Dictionary<string, Sprite> Set(string tag) => new Sprite[]
            {
                new() { Name = tag + "wheel", Width = 512, Height = 512, Shape = new SpriteShape { Kind = "wedge", Angle = 45, Fill = Red, Border = GameColor.White, BorderWidth = 4, Shade = 0.15f } },
                new() { Name = tag + "wide", Width = 700, Height = 300, Shape = new SpriteShape { Kind = "box", Fill = new GameColor(0.2f, 0.6f, 0.3f), Shade = 0.4f } },
                new() { Name = tag + "label", Width = 120, Height = 60, Shape = new SpriteShape { Kind = "capsule", Fill = GameColor.White, Label = "Grill" } },
                new() { Name = tag + "file", Width = 48, Height = 48, ExternalFile = Path.Combine(folder, tag + ".png") },
            }.ToDictionary(x => x.Name);
            var now = Set("now");
            var ahead = Set("ahead");
            // Names carry their tag, as in "nowwheel" and "aheadwheel", so the two sets never
            // clash and one resolver serves both.
            window.SpriteResolver = name => now.GetValueOrDefault(name) ?? ahead.GetValueOrDefault(name);
            string[] names = { "wheel", "wide", "label", "file" };
            string tagShown = "now";
            var draw = true;
            window.BuildFrame = list =>
            {
                list.Background = Background;
                if (!draw) return;
                list.Add(Box(10, 10, 200, 200, GameColor.White, tagShown + "wheel"));
                list.Add(Box(220, 10, 350, 150, GameColor.White, tagShown + "wide"));
                list.Add(Box(220, 200, 120, 60, new GameColor(0.9f, 0.5f, 0.1f), tagShown + "label"));
                list.Add(Box(400, 200, 96, 96, GameColor.White, tagShown + "file"));
            };
            // Nothing was preloaded for the "now" set, so this frame has to make its pictures
            // while drawing.
            Assert.True(window.Frame());
            var onDemand = Shot(window, Path.Combine(folder, "now-shot.png"));

            // Ahead, as while a scene is prepared: started for every sprite, then sent a strip at a time.
            draw = false;
            foreach (var n in names) window.Painter.Preload("ahead" + n);
            // Must still be four even if a worker has already finished: a picture counts as being
            // made until UploadSome has sent it.
            Assert.Equal(names.Length, window.Painter.MakingCount);
            var strips = 0;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The time limit keeps a stuck worker from hanging the run; the count check after the
            // loop then fails.
            while (window.Painter.MakingCount > 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                // A budget of zero still lets one strip through, so the loop moves on, but never
                // more than one. Zero sent means no strip is ready yet, and the short sleep gives
                // the workers time.
                var sent = window.Painter.UploadSome(TimeSpan.Zero);
                Assert.True(sent <= 1, $"{sent} strips sent on a spent budget");
                if (sent == 0) Thread.Sleep(1);
                else strips += sent;
            }
            Assert.Equal(0, window.Painter.MakingCount);
            // One strip for each picture would make four, so a fifth proves that at least one
            // picture was split.
            Assert.True(strips > names.Length, $"the large pictures went up in {strips} strips, not in slices");

            tagShown = "ahead";
            draw = true;
            // Same places, sizes and tints as the first shot; just the sprite names differ, so any
            // difference comes from how the pictures were made.
            Assert.True(window.Frame());
            var madeAhead = Shot(window, Path.Combine(folder, "ahead-shot.png"));
            var differing = 0;
            for (var i = 0; i < onDemand.Length; i++)
                if (Math.Abs(onDemand[i].R - madeAhead[i].R) > 2 || Math.Abs(onDemand[i].G - madeAhead[i].G) > 2 || Math.Abs(onDemand[i].B - madeAhead[i].B) > 2)
                    differing++;
            Assert.True(differing == 0, $"{differing} pixels differ between pictures made ahead and on demand");
            // And the pictures are there: the wedge's red, the wide box's green, the file's gold middle.
            Assert.True(At(madeAhead, 110, 60).R > 200, $"no wedge: {At(madeAhead, 110, 60)}");
            // Matching shots could both be empty, so these probes look for the pictures
            // themselves. The background reaches 31 at most, far below the limits of 200 and 120.
            // This point is 30 below the box's top edge, halfway across.
            Assert.True(At(madeAhead, 395, 40).G > 120, $"no wide box: {At(madeAhead, 395, 40)}");
            Assert.True(At(madeAhead, 448, 248).R > 200, $"no file picture: {At(madeAhead, 448, 248)}");
        }
        finally
        {
            window.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            Tavrin.Platform.Engine.Reset();
        }
    }
}
