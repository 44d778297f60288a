/*
 * Times SetInt calls one by one on a SqlitePreferencesStore in a new temporary folder and prints
 * the median in milliseconds. Untimed warm-up writes under their own keys go first, and the store
 * is disposed before the folder that holds its database is deleted.
 */
using System.Diagnostics;
using Tavrin.Platform.Storage;

namespace Tavrin.Bench;

/// <summary>What one preferences write costs with the store's full sync on commit.</summary>
public static class StoreBench
{
    static int Writes => BenchRun.Pick(2000, 20);
    static int WarmUp => BenchRun.Pick(50, 5);

    public static void Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var samples = new double[Writes];
            using (var store = new SqlitePreferencesStore(Path.Combine(folder, "prefs.db")))
            {
                for (var i = 0; i < WarmUp; i++) store.SetInt($"warm{i}", i);
                var clock = new Stopwatch();
                for (var i = 0; i < Writes; i++)
                {
                    // A mix of new keys and overwrites, as the game does.
                    var key = $"key{i % 500}";
                    // With 2000 writes the first 500 insert keys and the other 1500 overwrite
                    // them; with 20, all insert.
                    clock.Restart();
                    store.SetInt(key, i);
                    clock.Stop();
                    samples[i] = clock.Elapsed.TotalMilliseconds;
                }
            }
            Array.Sort(samples);
            // Averages the two middle samples (indexes 999 and 1000 of 2000), so Writes must be
            // even and at least 2.
            var median = (samples[Writes / 2 - 1] + samples[Writes / 2]) / 2;
            Console.WriteLine($"store write (FULL sync) median: {median:0.000} ms");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
