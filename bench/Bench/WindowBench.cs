using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Color = Tavrin.Platform.Color;
using Tavrin.Desktop.Window;
using Tavrin.Platform;
using Tavrin.Platform.Rendering;

namespace Tavrin.Bench;

/// <summary>
/// What drawing a busy frame costs in the real window: 2,000 draw commands, 200 of them sprites
/// (shapes with labels), the rest boxes, text, clipped and shining items. Needs a display (Xvfb is fine).
/// </summary>
public static class WindowBench
{
    static int Rounds => BenchRun.Pick(10, 2);
    static int FramesPerRound => BenchRun.Pick(60, 4);

    static readonly string[] Words = { "Burger", "Соус", "Σαλάτα", "Coffee 2.50", "Order #12", "Tip +5" };

    public static void Run()
    {
        var previousRate = AppInfo.TargetFrameRate;
        AppInfo.TargetFrameRate = 0; // uncapped: measure the work, not the wait for the next frame
        var window = RaylibWindow.TryOpen(1280, 720, "Tavrin bench");
        if (window == null)
        {
            if (BenchRun.Smoke) BenchRun.Fail("window draw: not measured (no display)");
            else Console.WriteLine("window draw: not measured (no display)");
            AppInfo.TargetFrameRate = previousRate;
            return;
        }
        try
        {
            var sprites = Enumerable.Range(0, 20).Select(i => new Sprite
            {
                Name = $"bench{i}", Width = 64, Height = 64,
                Shape = new SpriteShape
                {
                    Kind = (i % 3) switch { 0 => "box", 1 => "circle", _ => "capsule" },
                    Fill = new Color(0.3f + i * 0.03f, 0.5f, 0.8f - i * 0.03f), Border = Color.Black, BorderWidth = 2,
                    Shade = 0.3f, Label = i % 2 == 0 ? $"#{i}" : null,
                },
            }).ToDictionary(s => s.Name);
            window.SpriteResolver = name => sprites.GetValueOrDefault(name);
            using var plain = new PlainRaylibScene(sprites.Values, Words);

            var busy = BusyFrame();
            var empty = new DrawList();
            var parts = new (string Name, DrawList List)[]
            {
                ("whole", busy), ("boxes", Part(busy, 0, 1480)), ("sprites", Part(busy, 1480, 200)), ("text", Part(busy, 1680, 320)),
            };
            var emptyFrame = Compare(window, plain, empty, out _, out _);
            Console.WriteLine($"window draw ({busy.Commands.Count} commands, 200 sprites, 320 texts, 1280x720); " +
                              $"empty frame {emptyFrame.Ours:0.000} ms");
            foreach (var (name, list) in parts)
            {
                var (ours, peer, ratio) = Compare(window, plain, list, out var paint, out var warm);
                Console.WriteLine($"  {name,-8} frame {ours:0.000} ms, plain raylib {peer:0.000} ms, ratio {ratio:0.00} " +
                                  $"(submission {paint:0.000} ms; {window.LastStatic} kept, {window.LastUnblended} unblended; warmed up {warm:0.0} s)");
            }
        }
        finally
        {
            window.Dispose();
            AppInfo.TargetFrameRate = previousRate;
        }
    }

    /// <summary>
    /// The frame as a game shows it: the floor stays put while the food, stations and labels move a little
    /// every frame and the shine sweeps.
    /// </summary>
    static void Animate(DrawList source, DrawList into, int frame)
    {
        into.Clear();
        var shift = new Vector2(MathF.Sin(frame * 0.1f) * 3f, 0);
        foreach (var c in source.Commands)
        {
            var moved = c;
            if (c.Kind == DrawKind.Text || c.Sprite != null)
            {
                moved.Position += shift;
                if (c.Material != null) moved.MaterialParam = frame % 90 / 90f;
            }
            into.Add(moved);
        }
    }

    static DrawList Part(DrawList whole, int from, int count)
    {
        var part = new DrawList();
        part.Commands.AddRange(whole.Commands.GetRange(from, count));
        return part;
    }

    /// <summary>
    /// Median frame of the window's painter and of the plain program on the same list, measured in
    /// alternating rounds so that drift on a shared machine falls on both alike.
    /// </summary>
    static (double Ours, double Peer, double Ratio) Compare(RaylibWindow window, PlainRaylibScene plain, DrawList list, out double paintMedian, out double warmSeconds)
    {
        var frame = 0;
        var moving = new DrawList();
        window.BuildFrame = l => Animate(list, l, frame++);
        void Ours() => window.Frame();
        void Peer() { Animate(list, moving, frame++); Raylib.BeginDrawing(); plain.Draw(moving); Raylib.EndDrawing(); }
        warmSeconds = WarmUp(Ours) + WarmUp(Peer);
        var ours = new List<double>();
        var peer = new List<double>();
        var paints = new List<double>();
        var ratios = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            var a = new List<double>();
            var b = new List<double>();
            for (var i = 0; i < FramesPerRound; i++)
            {
                a.Add(Time(Ours));
                paints.Add(window.LastPaintTime.TotalMilliseconds);
            }
            for (var i = 0; i < FramesPerRound; i++) b.Add(Time(Peer));
            ours.AddRange(a); peer.AddRange(b);
            // Each round's ratio is taken on its own, so a slow patch on a shared machine weighs on one round only.
            ratios.Add(Median(a) / Median(b));
        }
        paintMedian = Median(paints);
        return (Median(ours), Median(peer), Median(ratios));
    }

    /// <summary>
    /// Runs frames until the JIT has settled: at least a second, then until two blocks of frames in a row
    /// agree within 3% (at most eight seconds). Answers the seconds spent.
    /// </summary>
    static double WarmUp(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        var previous = double.NaN;
        while (true)
        {
            var block = new List<double>(50);
            for (var i = 0; i < 50; i++) block.Add(Time(frame));
            var median = Median(block);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (BenchRun.Smoke || elapsed >= 8 || (elapsed >= 1 && Math.Abs(median - previous) <= 0.03 * median)) return elapsed;
            previous = median;
        }
    }

    static double Time(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        frame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    static DrawList BusyFrame()
    {
        var list = new DrawList();
        var random = new Random(7);
        // Tiles of a floor and counters: plain boxes, some turned or see-through.
        for (var i = 0; i < 1480; i++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Position = new Vector2(i % 50 * 25 + 12, i / 50 * 24 + 12), Size = new Vector2(22, 20),
                Pivot = new Vector2(0.5f, 0.5f), Rotation = i % 10 == 0 ? 15 : 0,
                Color = new Color((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), i % 7 == 0 ? 0.5f : 1f),
            });
        }
        // Food and stations: shape sprites, a few shining, a few filled part-way, a few in a clipped list.
        for (var i = 0; i < 200; i++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite, Sprite = $"bench{i % 20}", Position = new Vector2(40 + i % 20 * 60, 60 + i / 20 * 64),
                Size = new Vector2(56, 56), Color = Color.White,
                Material = i % 20 == 0 ? "Shine" : null, MaterialParam = 0.5f,
                Uv = i % 10 == 5 ? new Rect(0, 0, 0.5f, 1) : default,
                Clip = i >= 180 ? new Rect(0, 600, 800, 120) : default,
            });
        }
        // Labels, prices and timers.
        for (var i = 0; i < 320; i++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text, Text = Words[i % Words.Length], FontSize = 14 + i % 4 * 4,
                Position = new Vector2(i % 16 * 80, 20 + i / 16 * 34), Size = new Vector2(78, 30),
                Align = TextAlign.MiddleCenter, Color = Color.White, Bold = i % 5 == 0,
            });
        }
        return list;
    }
}
