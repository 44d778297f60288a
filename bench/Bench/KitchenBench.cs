using System.Diagnostics;
using System.Numerics;
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Storage;

namespace Tavrin.Bench;

/// <summary>
/// A busy level of the test kitchen: every seat waiting with its order, 30 items on stations, the pointer
/// moving over the counter. Prints the median update per frame and the bytes allocated per frame, after
/// a warm-up of a few seconds.
/// </summary>
public static class KitchenBench
{
    const int Stations = 30;
    static int WarmUpFrames => BenchRun.Pick(300, 10);
    static int Frames => BenchRun.Pick(1500, 20);
    /// <summary>
    /// The warm-up frames are spread over this much time, so tiered compilation has settled before anything
    /// is measured; their number stays fixed, so the level is in the same state each run.
    /// </summary>
    static TimeSpan WarmUp => BenchRun.Pick(TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(0.2));
    const float Frame = 1f / 60f;

    public static void Run()
    {
        Engine.Reset();
        Prefs.Use(new MemoryPreferencesStore());
        Log.ClearSinks();
        ContentLoader.Install();
        var host = new HeadlessHost(1280, 720, Frame);
        if (!host.LoadScene("KitchenTest"))
        {
            Console.WriteLine("kitchen: the test kitchen did not load");
            return;
        }
        host.Step(2);
        var controller = GamePlayController.Instance!;

        // More endless drink stations, so 30 items sit on stations.
        var drink = GameObject.Find("KitchenCanvas/GameController/DrinkStation")!;
        for (int i = 3; i < Stations; i++)
        {
            var copy = GameObject.Instantiate(drink, drink.Transform.Parent);
            copy.Name = "DrinkStation" + i;
            ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(60 + (i % 10) * 120, 40 + (i / 10) * 60);
        }

        // Patient customers, all due at once: every seat stays busy.
        var level = new LevelInfo { goalPrice = 10 };
        var order = FoodTypeData.Create(FoodType_Part1.Drink, FoodType_Part2._0);
        for (int i = 0; i < 6; i++)
            level.CustomerDatas.Add(new CustomerData { AcceptedItems = { new ItemData { NewItemTypesEnum = { order } } } });
        controller.DataManager.LevelInfoList.LevelList[0] = level;
        foreach (var seat in GameObject.FindObjectsOfType<CustomerCell>()) seat.baseCustomerWaitingTime = 100000;
        controller.StartTheGame(0);

        var update = new double[Frames];
        long bytes = 0;
        var sw = new Stopwatch();
        var warm = Stopwatch.StartNew();
        for (int f = -WarmUpFrames; f < Frames; f++)
        {
            if (f < 0) PaceWarmUp(warm, f + WarmUpFrames, WarmUpFrames, WarmUp);
            var t = (f + WarmUpFrames) * Frame;
            Input.SetPointer(new Vector2(640 + MathF.Cos(t) * 500, 500 + MathF.Sin(t * 1.3f) * 150), false);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Engine.Step(Frame);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (f >= 0)
            {
                update[f] = sw.Elapsed.TotalMilliseconds;
                bytes += after - before;
            }
        }
        int busy = GameObject.FindObjectsOfType<CustomerCell>().Count(s => s.CustomerState == CustomerCell.StateOfTheCustomer.Waiting);
        int items = GameObject.FindObjectsOfType<DragAndDropItem>().Count(i => !i.IsOnCustomer);
        Console.WriteLine($"kitchen: {busy} seats waiting, {items} items on stations, {Engine.RunningRoutines} routines");
        Console.WriteLine($"kitchen update median: {Median(update):0.000} ms (target under 0.3 ms)");
        Console.WriteLine($"kitchen allocated per frame: {bytes / (double)Frames:0} bytes (target under 1 KB)");
        Engine.Reset();
    }

    /// <summary>Waits until warm-up frame <paramref name="i"/> of <paramref name="count"/> has its share of the warm-up time.</summary>
    internal static void PaceWarmUp(Stopwatch warm, int i, int count, TimeSpan total)
    {
        while (warm.Elapsed < total * i / count) Thread.Sleep(1);
    }

    static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
