/*
 * Proves that a set which has returned is already durable, by killing another process in the
 * middle of its writes. The test starts the desktop assembly as a child in its writer mode and
 * collects the key numbers it prints. After 200 reports it kills the child, then opens the same
 * file and compares those keys with StoreWriterTool.ValueFor.
 */
using System.Diagnostics;
using Tavrin.Desktop;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Platform.Storage;

public class StoreDurabilityTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    /// <summary>
    /// A writer process is killed mid-stream without closing its store; every set it reported as returned
    /// must be in the file.
    /// </summary>
    [Fact]
    public async Task EverySetBeforeAKillSurvives()
    {
        const int reportsBeforeKill = 200;
        var path = temp.File("prefs.db");
        var desktopDll = typeof(StoreWriterTool).Assembly.Location;
        // An unset or empty DOTNET_HOST_PATH falls back to the dotnet found on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { desktopDll, StoreWriterTool.Argument, path, "1000000" }) start.ArgumentList.Add(a);

        var reported = new List<int>();
        using var child = Process.Start(start)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            while (reported.Count < reportsBeforeKill)
            {
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
                if (line == null) Assert.Fail("the writer ended early: " + await child.StandardError.ReadToEndAsync());
                Assert.StartsWith("set k", line);
                reported.Add(int.Parse(line["set k".Length..]));
            }
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }

        // This must come before the store is opened: SQLite removes the log when the last
        // connection closes cleanly, so its presence shows the child did not.
        Assert.True(File.Exists(path + "-wal"), "the kill should leave the write-ahead log behind");
        using var store = new SqlitePreferencesStore(path);
        Assert.Null(store.MovedAsidePath);
        Assert.All(reported, i => Assert.Equal(StoreWriterTool.ValueFor(i), store.GetInt($"k{i}", -1)));
    }
}
