using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tavrin.Bench;

/// <summary>
/// Time from starting the game to its first frame on screen, timed from outside: from just before the process
/// is started to the moment the game's first-frame line reaches this bench on the game's standard output. The
/// first start has an empty user folder (the font cache is built); the later ones start with it. Runs the Release
/// build beside this bench, or the executable named by TAVRIN_STARTUP_EXE (a published build). Needs a display.
/// </summary>
public static partial class StartupBench
{
    static int WarmStarts => BenchRun.Pick(5, 1);
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    /// <summary>How long the first start stays open after its first frame, so that it writes its glyph cache.</summary>
    static readonly TimeSpan Linger = TimeSpan.FromSeconds(3);

    [GeneratedRegex(@"First frame shown (\d+) ms after start")]
    private static partial Regex FirstFrameLine();

    public static void Run()
    {
        var exe = Environment.GetEnvironmentVariable("TAVRIN_STARTUP_EXE") is { Length: > 0 } named ? named : DefaultExecutable();
        if (exe == null || !File.Exists(exe))
        {
            var why = $"startup: not measured (no game executable at {exe ?? "the Release build"}; build src/Desktop -c Release)";
            if (BenchRun.Smoke) BenchRun.Fail(why);
            else Console.WriteLine(why);
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "tavrin-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            var cold = Start(exe, folder, Linger);
            if (cold == null) return;
            var warm = new List<double>();
            for (var i = 0; i < WarmStarts; i++)
                if (Start(exe, folder, TimeSpan.Zero) is { } ms) warm.Add(ms);
            warm.Sort();
            if (warm.Count == 0) return;
            Console.WriteLine($"startup ({Path.GetFileName(Path.GetDirectoryName(exe))}/{Path.GetFileName(exe)}): first frame " +
                              $"{warm[0]:0} / {warm[warm.Count / 2]:0} / {warm[^1]:0} ms (min / median / max of {warm.Count} starts, " +
                              $"timed from outside; {cold:0} ms on the very first start with an empty user folder; goal 300 ms)");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    static string? DefaultExecutable()
    {
        // bench/Bench/bin/Release/net10.0 -> src/Desktop/bin/Release/net10.0
        var here = AppContext.BaseDirectory;
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var exe = Path.Combine(repo, "src", "Desktop", "bin", "Release", "net10.0", "Tavrin.Desktop");
        return OperatingSystem.IsWindows() ? exe + ".exe" : exe;
    }

    /// <summary>
    /// Starts the game, waits for its first-frame line, stops it: the milliseconds from the start to the line's
    /// arrival. Null when no frame was shown.
    /// </summary>
    static double? Start(string exe, string userFolder, TimeSpan linger)
    {
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["TAVRIN_USER_DATA"] = userFolder;
        long shown = 0;
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(info)!;
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && FirstFrameLine().IsMatch(e.Data)) Interlocked.CompareExchange(ref shown, clock.ElapsedTicks, 0);
        };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            while (clock.Elapsed < Patience && !game.HasExited)
            {
                if (Interlocked.Read(ref shown) is > 0 and var ticks)
                {
                    Thread.Sleep(linger);
                    return ticks * 1000.0 / Stopwatch.Frequency;
                }
                Thread.Sleep(5);
            }
            BenchRun.Fail($"startup: the game showed no frame ({(game.HasExited ? $"it stopped with code {game.ExitCode}" : "timed out")})");
            return null;
        }
        finally
        {
            if (!game.HasExited) { game.Kill(); game.WaitForExit(); }
        }
    }
}
