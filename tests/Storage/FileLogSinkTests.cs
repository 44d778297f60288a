/*
 * Checks the log file: where it lies, how a line looks, when it rotates, what happens when it
 * cannot be opened, and that lines from several threads do not mix. The constructor replaces the
 * log's sinks with one that fills a list, and each test then opens a file log in a temporary
 * folder, writes through the static Log and reads the file back with ReadLines.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;

namespace Tavrin.Tests.Storage;

/// <summary>
/// Log and UserData are static, and xUnit does not run the tests of one collection in parallel with
/// each other.
/// </summary>
[Collection("Engine")]
public class FileLogSinkTests : IDisposable
{
    const string LinePattern = @"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[(Info|Warning|Error)\] \w+: .+$";
    readonly TempFolder temp = new();
    readonly List<string> console = new();

    public FileLogSinkTests()
    {
        Log.ResetSinks();
        Log.ClearSinks();
        Log.AddSink((_, line) => { lock (console) console.Add(line); });
        UserData.Reset();
    }

    public void Dispose()
    {
        Log.ResetSinks();
        UserData.Reset();
        temp.Dispose();
    }

    static string[] ReadLines(string path)
    {
        // The log may still be open for writing while it is read, so the share mode has to allow
        // other writers.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void LinesGoToTheUserDataLogWithStampAndLevel()
    {
        UserData.Root = temp.Path;
        Assert.True(Log.OpenFileLog());
        Log.Info("Kitchen: oven ready");
        Log.Error("SaveManager: bad record");
        var path = Path.Combine(temp.Path, "logs", "game.log");
        Assert.Equal(path, Log.FileLog!.FilePath);

        var lines = ReadLines(path);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern, l));
        Assert.EndsWith(" [Info] Kitchen: oven ready", lines[0]);
        Assert.EndsWith(" [Error] SaveManager: bad record", lines[1]);

        // Opening again appends to the same file, and the old sink stops writing.
        Assert.True(Log.OpenFileLog());
        Log.Warning("Shop: third");
        Assert.Equal(3, ReadLines(path).Length);
    }

    [Theory]
    [InlineData(100, false)]
    [InlineData(6 * 1024 * 1024, true)]
    public void BigFileRotatesAtOpen(int existingBytes, bool rotates)
    {
        // The limit lies between the two sizes: 100 bytes stay, 6 MiB move to game.1.log.
        var path = temp.File("logs/game.log");
        var rotated = temp.File("logs/game.1.log");
        Directory.CreateDirectory(temp.File("logs"));
        File.WriteAllText(rotated, "older run\n");
        File.WriteAllText(path, new string('x', existingBytes - 1) + "\n");

        Assert.True(Log.OpenFileLog(path));
        Log.Info("Game: started");
        Log.CloseFileLog();

        // After a rotation the old log has replaced game.1.log. Without one, that file keeps its
        // "older run" line, 9 characters and a line break, so 10 bytes.
        Assert.Equal(rotates ? existingBytes : 10, new FileInfo(rotated).Length);
        var lines = ReadLines(path);
        // Without a rotation the new line follows the line of x; with one it stands alone.
        Assert.Equal(rotates ? 1 : 2, lines.Length);
        Assert.EndsWith("Game: started", lines[^1]);
    }

    [Fact]
    public void UnopenableFileIsOneErrorLineNotACrash()
    {
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        Assert.False(Log.OpenFileLog(temp.File("blocker/logs/game.log")));
        Assert.Null(Log.FileLog);
        Assert.StartsWith("FileLogSink: ", Assert.Single(console));
        // Logging goes on to the other sinks: the list grows from the one error to two lines.
        Log.Info("Game: still running");
        Assert.Equal(2, console.Count);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        var path = temp.File("game.log");
        Assert.True(Log.OpenFileLog(path));
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++) Log.Info($"Worker{t}: line {i} " + new string('y', 200));
        });
        Log.CloseFileLog();

        var lines = ReadLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern, l));
        // Cuts off the stamp and level. 8 workers times 200 lines make 1600 different messages, so
        // 1600 lines that contain them all hold each exactly once.
        var messages = lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToHashSet();
        for (var t = 0; t < 8; t++)
            for (var i = 0; i < 200; i++) Assert.Contains($"Worker{t}: line {i} " + new string('y', 200), messages);
    }
}
