namespace Tavrin.Bench;

public static class Program
{
    /// <summary>Bench name (first argument) to runner. No argument runs them all. The online benches read
    /// their options from the rest of the command line (see <see cref="OnlineBench"/>).</summary>
    static readonly Dictionary<string, Action> Benches = new()
    {
        ["store"] = StoreBench.Run,
        ["frame"] = FrameBench.Run,
        ["frame32k"] = FrameBench.RunLarge,
        ["window"] = WindowBench.Run,
        ["kitchen"] = KitchenBench.Run,
        ["sceneload"] = SceneLoadBench.Run,
        ["arrival"] = ArrivalBench.Run,
        ["startup"] = StartupBench.Run,
        ["memory"] = MemoryBench.Run,
        ["leaderboard"] = OnlineBench.Leaderboard,
        ["upload"] = OnlineBench.Upload,
        ["load"] = OnlineBench.Load,
    };

    /// <summary>"--smoke" first runs the benches in their small form (see <see cref="BenchRun"/>).</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == LoadBench.WorkerArgument) return LoadBench.Worker(args[1..]);
        if (args.Length > 0 && args[0] == "--smoke")
        {
            BenchRun.Smoke = true;
            args = args[1..];
        }
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal))
        {
            foreach (var run in Benches.Values) run();
            return BenchRun.Failures == 0 ? 0 : 1;
        }
        if (!Benches.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine($"unknown bench \"{args[0]}\"; known: {string.Join(", ", Benches.Keys)}");
            return 1;
        }
        bench();
        return BenchRun.Failures == 0 ? 0 : 1;
    }
}
