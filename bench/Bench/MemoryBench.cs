using System.Diagnostics;
using System.Globalization;

namespace Tavrin.Bench;

/// <summary>
/// Resident memory of the game at the busiest level (Map15, level 40, every station open and upgraded), read
/// from outside: the game runs as its own process and this bench samples its VmRSS while the level plays. The
/// game is the published Release build (ahead-of-time compiled, as players get it) built with the developer
/// switches so that it opens that level directly (into a temp folder, leaving the repository's builds alone), or
/// the executable named by TAVRIN_MEMORY_EXE. Linux only (it reads /proc); needs a display (Xvfb is fine).
/// </summary>
public static class MemoryBench
{
    const string Map = "Map15";
    const int Level = 40;
    const long GoalKb = 256 * 1024;
    static TimeSpan PlayFor => BenchRun.Pick(TimeSpan.FromSeconds(40), TimeSpan.FromSeconds(6));
    static readonly TimeSpan Sample = TimeSpan.FromMilliseconds(250);
    /// <summary>Samples before this are the start-up, not the level: the level's first frames come after the logo and the menus.</summary>
    static readonly TimeSpan Settle = TimeSpan.FromSeconds(5);

    public static void Run()
    {
        if (!OperatingSystem.IsLinux())
        {
            NotMeasured("it reads /proc, which only Linux has");
            return;
        }
        var scratch = Path.Combine(Path.GetTempPath(), "tavrin-memory-" + Guid.NewGuid().ToString("N"));
        try
        {
            var exe = Environment.GetEnvironmentVariable("TAVRIN_MEMORY_EXE") is { Length: > 0 } named ? named : Build(scratch);
            if (exe == null || !File.Exists(exe))
            {
                NotMeasured($"no game executable ({exe ?? "the build failed"})");
                return;
            }
            Measure(exe, Path.Combine(scratch, "user"));
        }
        finally
        {
            try { if (Directory.Exists(scratch)) Directory.Delete(scratch, true); }
            catch (IOException) { }
        }
    }

    static void NotMeasured(string why)
    {
        var line = $"memory: not measured ({why})";
        if (BenchRun.Smoke) BenchRun.Fail(line);
        else Console.WriteLine(line);
    }

    /// <summary>Publishes the game into the scratch folder; the executable, or null when the build fails (its output shown).</summary>
    static string? Build(string scratch)
    {
        var project = Path.Combine(RepositoryRoot(), "src", "Desktop", "Desktop.csproj");
        if (!File.Exists(project)) return null;
        var artifacts = Path.Combine(scratch, "build");
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            ArgumentList = { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false",
                             "-p:DeveloperSwitches=true", "--artifacts-path", artifacts, "-v", "q", "-nologo" },
        };
        using var build = Process.Start(info)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        build.WaitForExit();
        if (build.ExitCode != 0)
        {
            Console.WriteLine(output.Result + errors.Result);
            return null;
        }
        return Directory.EnumerateFiles(Path.Combine(artifacts, "publish"), "Tavrin.Desktop", SearchOption.AllDirectories).FirstOrDefault();
    }

    static string RepositoryRoot() =>
        // bench/Bench/bin/Release/net10.0 -> the repository
        Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));

    static void Measure(string exe, string userFolder)
    {
        Directory.CreateDirectory(userFolder);
        var info = new ProcessStartInfo(exe)
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(exe)!,
        };
        info.Environment["TAVRIN_USER_DATA"] = userFolder;
        info.Environment["TAVRIN_START_SCENE"] = Map;
        info.Environment["TAVRIN_START_LEVEL"] = Level.ToString(CultureInfo.InvariantCulture);
        using var game = Process.Start(info)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var samples = new List<long>();
        var clock = Stopwatch.StartNew();
        try
        {
            while (clock.Elapsed < Settle + PlayFor && !game.HasExited)
            {
                Thread.Sleep(Sample);
                if (clock.Elapsed >= Settle && ResidentKb(game.Id) is { } kb) samples.Add(kb);
            }
            if (samples.Count == 0)
            {
                BenchRun.Fail($"memory: nothing measured ({(game.HasExited ? $"the game stopped with code {game.ExitCode}" : "no VmRSS read")})");
                return;
            }
            if (game.HasExited) Console.WriteLine($"memory: the game stopped early (code {game.ExitCode}); figures of what was seen");
            samples.Sort();
            long peak = samples[^1], median = samples[samples.Count / 2];
            Console.WriteLine($"memory ({Map} level {Level}, {Path.GetFileName(exe)} published Release): resident peak {Mb(peak)} MB, " +
                              $"median {Mb(median)} MB over {clock.Elapsed.TotalSeconds - Settle.TotalSeconds:0} s of play " +
                              $"({samples.Count} samples of VmRSS, read from outside); goal {Mb(GoalKb)} MB: {(peak <= GoalKb ? "met" : "NOT met")}");
        }
        finally
        {
            if (!game.HasExited) { game.Kill(); game.WaitForExit(); }
        }
    }

    static string Mb(long kb) => (kb / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>The process's resident set in kB, from /proc; null once it is gone.</summary>
    static long? ResidentKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)
                    && long.TryParse(line["VmRSS:".Length..].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb))
                    return kb;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }
}
