using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tavrin.Bench;

/// <summary>
/// Time from starting the game to its first frame on screen, read from the game's own log line. The first
/// start has an empty user folder (the font cache is built); the later ones start with it. Runs the Release
/// build beside this bench, or the executable named by TAVRIN_STARTUP_EXE (a published build). Needs a display.
/// </summary>
public static partial class StartupBench
{
    const int WarmStarts = 5;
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
            Console.WriteLine($"startup: not measured (no game executable at {exe ?? "the Release build"}; build src/Desktop -c Release)");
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
            var median = warm.Count > 0 ? warm[warm.Count / 2] : double.NaN;
            Console.WriteLine($"startup ({Path.GetFileName(Path.GetDirectoryName(exe))}/{Path.GetFileName(exe)}): first frame {median:0} ms " +
                              $"(median of {warm.Count} starts; {cold:0} ms on the very first start with an empty user folder)");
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

    /// <summary>Starts the game, waits for its first-frame line, stops it. Null when no frame was shown.</summary>
    static double? Start(string exe, string userFolder, TimeSpan linger)
    {
        var log = Path.Combine(userFolder, "logs", "game.log");
        if (File.Exists(log)) File.Delete(log);
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["TAVRIN_USER_DATA"] = userFolder;
        using var game = Process.Start(info)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var waited = Stopwatch.StartNew();
        try
        {
            while (waited.Elapsed < Patience && !game.HasExited)
            {
                if (File.Exists(log) && FirstFrameLine().Match(ReadShared(log)) is { Success: true } m)
                {
                    Thread.Sleep(linger);
                    return double.Parse(m.Groups[1].Value);
                }
                Thread.Sleep(20);
            }
            Console.WriteLine($"startup: the game showed no frame ({(game.HasExited ? $"it stopped with code {game.ExitCode}" : "timed out")})");
            return null;
        }
        finally
        {
            if (!game.HasExited) { game.Kill(); game.WaitForExit(); }
        }
    }

    static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
