using System.Numerics;
using Raylib_cs;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;
using Xunit.Abstractions;
using GameColor = Tavrin.Platform.Color;
using Rect = Tavrin.Platform.Rect;
using Tavrin.Tests.Platform.Tweens;

namespace Tavrin.Tests.Desktop.Window;

/// <summary>
/// The real window is one per process and these tests share the display's mouse: they run one at a time, beside
/// the headless tests (each on a host of its own).
/// </summary>
[CollectionDefinition("Window")]
public class WindowCollection { }

public class QuitCounter : Component
{
    public static int Quits;
    protected internal override void OnQuit() => Quits++;
}

[Collection("Window")]
public class WindowSmokeTests
{
    readonly ITestOutputHelper output;
    public WindowSmokeTests(ITestOutputHelper output) { this.output = output; }

    internal static readonly GameColor Red = new(0.9f, 0.1f, 0.1f);
    static readonly GameColor Blue = new(0.1f, 0.2f, 0.9f);

    public static readonly string[] Lines =
    {
        "Latin: Hello, kitchen!",
        "Кириллица: Привет, кухня!",
        "Ελληνικά: Γεια σου, κουζίνα!",
        // Right-to-left text reaches the renderer in visual order, Arabic joined into presentation forms.
        RtlFixer.Fix("עברית: שלום מטבח"),
        RtlFixer.Fix("العربية: مرحبا يا مطبخ"),
        // Japanese and Korean come from the fallback font.
        "日本語: ようこそ 한국어: 환영합니다",
    };

    internal static DrawCommand Box(float x, float y, float w, float h, GameColor colour, string? sprite = null) => new()
    {
        Kind = DrawKind.Sprite, Position = new Vector2(x, y), Size = new Vector2(w, h), Color = colour, Sprite = sprite,
    };

    static void Build(DrawList list)
    {
        list.Background = new GameColor(0.1f, 0.1f, 0.12f);
        list.Add(Box(20, 20, 100, 60, Red));
        list.Add(Box(140, 20, 100, 60, Blue));
        var turned = Box(300, 50, 60, 60, new GameColor(0.2f, 0.8f, 0.3f));
        turned.Pivot = new Vector2(0.5f, 0.5f);
        turned.Rotation = 30;
        list.Add(turned);
        var button = Box(400, 20, 180, 64, GameColor.White, "smoke-button");
        button.Material = "Shine";
        button.MaterialParam = 0.4f;
        list.Add(button);
        // Half of a bar, as a fill amount draws it.
        var bar = Box(400, 100, 90, 20, GameColor.White, "smoke-button");
        bar.Uv = new Rect(0, 0, 0.5f, 1);
        list.Add(bar);
        for (var i = 0; i < Lines.Length; i++)
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text, Position = new Vector2(20, 140 + i * 36), Size = new Vector2(600, 36),
                Color = GameColor.White, Text = Lines[i], FontSize = 26, Align = TextAlign.MiddleLeft, Bold = i == 0,
            });
        // A box clipped to its left half.
        var clipped = Box(540, 300, 80, 40, Red);
        clipped.Clip = new Rect(540, 300, 40, 40);
        list.Add(clipped);
    }

    static readonly Sprite ButtonSprite = new()
    {
        Name = "smoke-button", Width = 180, Height = 64,
        Shape = new SpriteShape
        {
            Kind = "box", Fill = new GameColor(0.95f, 0.7f, 0.2f), Border = new GameColor(0.4f, 0.2f, 0.05f),
            BorderWidth = 3, Radius = 0.3f, Shade = 0.3f, Label = "Play", LabelColor = GameColor.Black,
        },
    };

    [Fact]
    public void WindowShowsSixtyFramesAndSavesAScreenshotWithEverything()
    {
        Tavrin.Platform.Engine.Reset();
        QuitCounter.Quits = 0;
        var window = RaylibWindow.TryOpen(640, 360, "Tavrin window test");
        if (window == null)
        {
            // CI provides a virtual display and says so; there a missing window is a failure, not a skip.
            Assert.True(Environment.GetEnvironmentVariable("TAVRIN_REQUIRE_DISPLAY") != "1", "no display, yet one was required");
            output.WriteLine("No display can be opened; the window smoke test did not run");
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            new GameObject("Quitter").AddComponent<QuitCounter>();
            window.SpriteResolver = name => name == ButtonSprite.Name ? ButtonSprite : null;
            window.BuildFrame = Build;
            for (var i = 0; i < 60; i++) Assert.True(window.Frame(), $"the window closed at frame {i}");
            Assert.Equal(60, window.FrameCount);
            Assert.Equal(640, Tavrin.Platform.Engine.ScreenWidth);
            Assert.Equal(360, Tavrin.Platform.Engine.ScreenHeight);
            Assert.Equal(60, GameTime.FrameCount);

            // Layout measures with the window's fonts while it is open.
            Assert.IsType<RaylibRenderer>(Renderer.Current);
            var wide = Renderer.Current.MeasureText("WWWW", 20, false);
            var narrow = Renderer.Current.MeasureText("iiii", 20, false);
            Assert.True(wide.X > narrow.X * 2, $"WWWW {wide.X} vs iiii {narrow.X}");

            CheckGlyphs(window.Fonts);

            var path = Environment.GetEnvironmentVariable("TAVRIN_SMOKE_SCREENSHOT") is { Length: > 0 } keep
                ? keep : Path.Combine(folder, "shots", "smoke.png");
            Assert.True(window.SaveScreenshot(path));
            output.WriteLine($"screenshot: {path}");
            CheckPicture(path);
        }
        finally
        {
            window.Dispose();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        Assert.Equal(1, QuitCounter.Quits);
        Assert.Null(RaylibWindow.Current);
        Assert.IsNotType<RaylibRenderer>(Renderer.Current);
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>Each script has real letters in both faces, not the missing-glyph stand-in; Japanese and Korean from the fallback font.</summary>
    static void CheckGlyphs(Fonts fonts)
    {
        // U+05FF is unassigned: whatever the face shows for it is the missing-glyph picture.
        foreach (var face in new[] { fonts.Regular, fonts.Bold })
        {
            Assert.False(face.Has(0x05FF));
            var missing = Ink(face, 0x05FF);
            foreach (var cp in new[] { 'A', 'é', 'Ж', 'Ω', 'א', 'ש', 'ب', '\uFE91', '\uFEDF', '\uFEFB', '설', '정', '設', '定', 'ク', 'あ', '！' })
            {
                Assert.True(face.Has(cp), $"U+{(int)cp:X4} has no glyph in the face's fonts");
                var ink = Ink(face, cp);
                Assert.True(ink.Sum > 0 && ink != missing, $"U+{(int)cp:X4} has no glyph of its own");
            }
        }
    }

    static (int W, int H, long Sum) Ink(FontFace face, int codepoint)
    {
        var (glyph, page) = face.GlyphFor(codepoint, 26);
        long sum = 0;
        for (var y = (int)glyph.Source.Y; y < glyph.Source.Y + glyph.Source.Height; y++)
            for (var x = (int)glyph.Source.X; x < glyph.Source.X + glyph.Source.Width; x++)
                sum += page[y * GlyphAtlas.PageSize + x];
        return ((int)glyph.Size.X, (int)glyph.Size.Y, sum);
    }

    static void CheckPicture(string path)
    {
        Assert.True(File.Exists(path));
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal(640, image.Width);
            Assert.Equal(360, image.Height);
            var colours = new Raylib_cs.Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    colours[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            {
                Raylib_cs.Color At(int x, int y) => colours[y * image.Width + x];
                var distinct = new HashSet<uint>();
                foreach (var c in colours) distinct.Add((uint)(c.R | c.G << 8 | c.B << 16));
                Assert.True(distinct.Count > 50, $"only {distinct.Count} colours: the frame looks blank");

                // Boxes land where the list put them, y down from the top-left.
                AssertNear(Red, At(70, 50));
                AssertNear(Blue, At(190, 50));
                AssertNear(new GameColor(0.1f, 0.1f, 0.12f), At(70, 100));
                // The clip keeps the left half only.
                AssertNear(Red, At(560, 320));
                AssertNear(new GameColor(0.1f, 0.1f, 0.12f), At(600, 320));

                // Every line of text leaves ink in its own row, the right-to-left scripts included.
                for (var line = 0; line < Lines.Length; line++)
                {
                    var ink = 0;
                    // Left of the clipped red box, so only text counts.
                    for (var y = 140 + line * 36; y < 176 + line * 36; y++)
                        for (var x = 20; x < 520; x++)
                            if (At(x, y).R > 128) ink++;
                    Assert.True(ink > 150, $"line {line} ({Lines[line]}) has only {ink} lit pixels");
                }
            }
        }
        finally { Raylib.UnloadImage(image); }
    }

    static void AssertNear(GameColor expected, Raylib_cs.Color actual)
    {
        var e = (Color32)expected;
        var close = Math.Abs(e.R - actual.R) <= 6 && Math.Abs(e.G - actual.G) <= 6 && Math.Abs(e.B - actual.B) <= 6;
        Assert.True(close, $"expected {e} got ({actual.R}, {actual.G}, {actual.B})");
    }
}
