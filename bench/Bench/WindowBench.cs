using System.Diagnostics;
using System.Numerics;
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
    const int WarmUp = 60;
    const int Frames = 600;

    public static void Run()
    {
        var previousRate = AppInfo.TargetFrameRate;
        AppInfo.TargetFrameRate = 0; // uncapped: measure the work, not the wait for the next frame
        var window = RaylibWindow.TryOpen(1280, 720, "Tavrin bench");
        if (window == null)
        {
            Console.WriteLine("window draw: not measured (no display)");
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

            var empty = Measure(window, _ => { }, out _);
            var busy = BusyFrame();
            var full = Measure(window, list => list.Commands.AddRange(busy.Commands), out var paint);
            Console.WriteLine($"window draw ({busy.Commands.Count} commands, 200 sprites, 1280x720) median frame: {full:0.000} ms " +
                              $"(empty frame {empty:0.000} ms; draw list submission {paint:0.000} ms)");
            // The parts alone show where the time goes.
            foreach (var (name, from, count) in new[] { ("boxes", 0, 1480), ("sprites", 1480, 200), ("text", 1680, 320) })
            {
                var part = busy.Commands.GetRange(from, count);
                var ms = Measure(window, list => list.Commands.AddRange(part), out var p);
                Console.WriteLine($"  {name} alone: frame {ms:0.000} ms, submission {p:0.000} ms");
            }
        }
        finally
        {
            window.Dispose();
            AppInfo.TargetFrameRate = previousRate;
        }
    }

    static double Measure(RaylibWindow window, Action<DrawList> build, out double paintMedian)
    {
        window.BuildFrame = build;
        for (var i = 0; i < WarmUp; i++) window.Frame();
        var frames = new double[Frames];
        var paints = new double[Frames];
        for (var i = 0; i < Frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            window.Frame();
            frames[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            paints[i] = window.LastPaintTime.TotalMilliseconds;
        }
        paintMedian = Median(paints);
        return Median(frames);
    }

    static double Median(double[] values)
    {
        Array.Sort(values);
        return (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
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
        var words = new[] { "Burger", "Соус", "Σαλάτα", "Coffee 2.50", "Order #12", "Tip +5" };
        for (var i = 0; i < 320; i++)
        {
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Text, Text = words[i % words.Length], FontSize = 14 + i % 4 * 4,
                Position = new Vector2(i % 16 * 80, 20 + i / 16 * 34), Size = new Vector2(78, 30),
                Align = TextAlign.MiddleCenter, Color = Color.White, Bold = i % 5 == 0,
            });
        }
        return list;
    }
}
