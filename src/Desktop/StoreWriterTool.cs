using Tavrin.Platform.Storage;

namespace Tavrin.Desktop;

/// <summary>
/// Developer entry "--store-writer &lt;dbpath&gt; &lt;count&gt;": sets k0..k(count-1) in a preferences file,
/// reporting each set once it has returned, then waits to be killed. The durability test kills it mid-way.
/// </summary>
public static class StoreWriterTool
{
    public const string Argument = "--store-writer";

    /// <summary>The value the tool writes under "k{i}".</summary>
    public static int ValueFor(int i) => i * 7 + 1;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out var count) || count < 0)
        {
            Console.Error.WriteLine($"usage: {Argument} <dbpath> <count>");
            return 2;
        }
        // Deliberately never disposed: the point is what survives a kill.
        var store = new SqlitePreferencesStore(args[0]);
        for (var i = 0; i < count; i++)
        {
            store.SetInt($"k{i}", ValueFor(i));
            Report($"set k{i}");
        }
        return WaitForTheKill();
    }

    /// <summary>A line the killing test reads at once.</summary>
    internal static void Report(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>Says it is done and waits to be killed.</summary>
    internal static int WaitForTheKill()
    {
        Report("done");
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}
