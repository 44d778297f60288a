using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Rendering;
using Tavrin.Platform.UI;

namespace Tavrin.Bench;

/// <summary>
/// Cost of one headless frame: 2,000 UI objects, 200 of them images, 50 running routines, the pointer
/// moving over the scene. Prints the median update (engine step with pointer routing) and draw-list build.
/// The large run has 32,000 objects (3,200 images) with the pointer moving half the time and resting the
/// other half. Both spread their warm-up frames over a few seconds, so tiered compilation has settled
/// before anything is measured.
/// </summary>
public static class FrameBench
{
    const int RoutineCount = 50;
    static int WarmUpFrames => BenchRun.Pick(120, 10);
    static int Frames => BenchRun.Pick(600, 130); // the smoke run still sees the pointer rest
    static TimeSpan WarmUp => BenchRun.Pick(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(0.2));
    static int Objects = 2000, Images = 200;

    sealed class Bobber : Component
    {
        public IEnumerator Bob()
        {
            var rt = (RectTransform)Transform;
            var start = rt.AnchoredPosition;
            while (true)
            {
                rt.AnchoredPosition = start + new Vector2(MathF.Sin((float)GameTime.Elapsed * 3f) * 4f, 0);
                yield return null;
            }
        }
    }

    public static void Run() => Run(2000, 200, restingPointer: false, "frame");

    public static void RunLarge() => Run(32000, 3200, restingPointer: true, "frame 32k");

    static void Run(int objects, int images, bool restingPointer, string label)
    {
        Objects = objects; Images = images;
        Engine.Reset();
        var host = new HeadlessHost(1280, 720);
        Build();
        Console.WriteLine($"{label} objects: {GameObject.AllObjects(false).Count()}, images: {GameObject.FindObjectsOfType<Image>().Length}, routines: {Engine.RunningRoutines}");

        var list = new DrawList();
        var update = new double[Frames];
        var resting = new List<double>();
        var moving = new List<double>();
        var draw = new double[Frames];
        var sw = new Stopwatch();
        var warm = Stopwatch.StartNew();
        for (int f = -WarmUpFrames; f < Frames; f++)
        {
            if (f < 0) KitchenBench.PaceWarmUp(warm, f + WarmUpFrames, WarmUpFrames, WarmUp);
            var frame = f + WarmUpFrames;
            // The pointer moves along a curve (pressed every other 90 frames); the large run rests it every other 60 frames.
            var t = (restingPointer && (frame / 60) % 2 == 1 ? frame / 60 * 60 : frame) / 60f;
            Input.SetPointer(new Vector2(640 + MathF.Cos(t) * 500, 360 + MathF.Sin(t * 1.3f) * 300), (frame / 90) % 2 == 1);
            sw.Restart();
            Engine.Step(1f / 60f);
            sw.Stop();
            var u = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            UiRenderer.BuildDrawList(list);
            sw.Stop();
            if (f >= 0)
            {
                update[f] = u; draw[f] = sw.Elapsed.TotalMilliseconds;
                (restingPointer && (frame / 60) % 2 == 1 && frame % 60 != 0 ? resting : moving).Add(u);
            }
        }
        Console.WriteLine($"{label} draw commands: {list.Commands.Count}");
        if (restingPointer)
        {
            Console.WriteLine($"{label} update median, pointer moving: {Median(moving.ToArray()):0.000} ms");
            Console.WriteLine($"{label} update median, pointer resting: {Median(resting.ToArray()):0.000} ms");
        }
        else Console.WriteLine($"{label} update median: {Median(update):0.000} ms (target under 0.5 ms)");
        Console.WriteLine($"{label} draw list build median: {Median(draw):0.000} ms");
        Engine.Reset();
    }

    static void Build()
    {
        var canvas = new GameObject("BenchCanvas", isUi: true).AddComponent<Canvas>();
        int made = 1, cells = 0, images = 0, routines = 0;
        // Panels of rows of cells: a few levels deep, like a kitchen or a menu.
        while (made < Objects)
        {
            var panel = Node("Panel", canvas.Transform, new Vector2((made % 7) * 150 - 450, (made % 5) * 120 - 240), new Vector2(300, 200));
            made++;
            for (int r = 0; r < 4 && made < Objects; r++)
            {
                var row = Node("Row", panel.Transform, new Vector2(0, r * 40 - 60), new Vector2(280, 36));
                made++;
                for (int c = 0; c < 10 && made < Objects; c++)
                {
                    var cell = Node("Cell", row.Transform, new Vector2(c * 28 - 126, 0), new Vector2(26, 32));
                    made++;
                    cells++;
                    if (images < Images && cells % 8 == 0)
                    {
                        var img = cell.AddComponent<Image>();
                        img.Sprite = new Sprite { Name = "cell" };
                        images++;
                    }
                    if (routines < RoutineCount && cells % 35 == 1)
                    {
                        var b = cell.AddComponent<Bobber>();
                        b.StartRoutine(b.Bob());
                        routines++;
                    }
                }
            }
        }
    }

    static GameObject Node(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var g = new GameObject(name, isUi: true);
        g.Transform.SetParent(parent, false);
        var rt = (RectTransform)g.Transform;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return g;
    }

    static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
