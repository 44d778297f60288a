/*
 * Checks the log file sink and what happens to logging and shutdown when the disk fails. The first
 * class writes through the static Log into a temporary folder and reads the file back, covering
 * line format, reopening, rotation, a path that can't be opened, and many threads. The second uses
 * a stream that starts failing on demand, or a device that is always full, and a preferences store
 * whose closing throws. Both classes replace the log sinks with a list named console and put the
 * static state back in Dispose, so that tests don't affect each other.
 */
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Platform.Storage;

public class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Anchored at both ends, but the message part takes any text, so two lines run together would
    /// still match. The thread test therefore compares the messages too.
    /// </summary>
    const string LinePattern = @"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[(Info|Warning|Error)\] \w+: .+$";
    readonly TempFolder temp = new();
    readonly List<string> console = new();

    public FileLogSinkTests()
    {
        Log.ResetSinks();
        Log.ClearSinks();
        // Lines can arrive from several threads at once, and List is not made for concurrent adds.
        Log.AddSink((_, line) => { lock (console) console.Add(line); });
        UserData.Reset();
    }

    public void Dispose()
    {
        Log.ResetSinks();
        UserData.Reset();
        temp.Dispose();
    }

    /// <summary>
    /// The sink may still hold the file open for writing, so the reader has to share write access
    /// or the open would fail on Windows.
    /// </summary>
    static string[] ReadLines(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(s);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void LinesGoToTheUserDataLogWithStampAndLevel()
    {
        // Must come before OpenFileLog, which is called without a path here and takes the folder
        // from UserData.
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
        // Three lines in total prove two things: the first two were kept, and this one was written
        // once. A still active old sink would have made it four.
        Log.Warning("Shop: third");
        Assert.Equal(3, ReadLines(path).Length);
    }

    /// <summary>
    /// The small file is kept and appended to; the 6 MB file is moved over the older rotated one
    /// and a new log is begun.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(6 * 1024 * 1024, true)]
    public void BigFileRotatesAtOpen(int existingBytes, bool rotates)
    {
        var path = temp.File("logs/game.log");
        var rotated = temp.File("logs/game.1.log");
        Directory.CreateDirectory(temp.File("logs"));
        // These are 10 bytes, the length expected below when no rotation happens and this file
        // stays untouched.
        File.WriteAllText(rotated, "older run\n");
        // One byte a character plus the newline gives exactly existingBytes, so the rotated file
        // can be recognised by its length.
        File.WriteAllText(path, new string('x', existingBytes - 1) + "\n");

        Assert.True(Log.OpenFileLog(path));
        Log.Info("Game: started");
        Log.CloseFileLog();

        Assert.Equal(rotates ? existingBytes : 10, new FileInfo(rotated).Length);
        var lines = ReadLines(path);
        Assert.Equal(rotates ? 1 : 2, lines.Length);
        Assert.EndsWith("Game: started", lines[^1]);
    }

    [Fact]
    public void UnopenableFileIsOneErrorLineNotACrash()
    {
        // A file stands where a folder is needed, so the log's folder can't be created.
        File.WriteAllText(temp.File("blocker"), "a file where the folder should be");
        Assert.False(Log.OpenFileLog(temp.File("blocker/logs/game.log")));
        Assert.Null(Log.FileLog);
        Assert.StartsWith("FileLogSink: ", Assert.Single(console));
        // The console sink must still work after the failed open: one error line and this one make
        // two.
        Log.Info("Game: still running");
        Assert.Equal(2, console.Count);
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        var path = temp.File("game.log");
        Assert.True(Log.OpenFileLog(path));
        // 8 workers times 200 lines give the 1600 expected below. The long padding makes it
        // likelier that unsynchronised writes would mix.
        Parallel.For(0, 8, t =>
        {
            for (var i = 0; i < 200; i++) Log.Info($"Worker{t}: line {i} " + new string('y', 200));
        });
        Log.CloseFileLog();

        var lines = ReadLines(path);
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern, l));
        // Cuts off the stamp and level, which end at the first "] ". With 1600 lines and 1600
        // different messages all found, each line holds exactly one message.
        var messages = lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]).ToHashSet();
        for (var t = 0; t < 8; t++)
            for (var i = 0; i < 200; i++) Assert.Contains($"Worker{t}: line {i} " + new string('y', 200), messages);
    }
}

/// <summary>A disk that has filled up: once full, every write and flush fails.</summary>
sealed class FullDiskStream : Stream
{
    /// <summary>
    /// Off at first, so a sink can be built on a healthy stream before the disk "fills up".
    /// </summary>
    public bool Full;
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => 0;
    public override long Position { get => 0; set { } }
    public override void Flush() { if (Full) throw new IOException("No space left on device"); }
    public override void Write(byte[] buffer, int offset, int count) { if (Full) throw new IOException("No space left on device"); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>A store whose closing fails, like a file on a disk that went away.</summary>
sealed class BrokenCloseStore : IPreferencesStore
{
    /// <summary>
    /// Reads and writes go to a working memory store and Save reports success, so closing is the
    /// only thing that fails.
    /// </summary>
    readonly MemoryPreferencesStore inner = new();
    public int GetInt(string key, int d = 0) => inner.GetInt(key, d);
    public bool SetInt(string key, int v) => inner.SetInt(key, v);
    public float GetFloat(string key, float d = 0) => inner.GetFloat(key, d);
    public bool SetFloat(string key, float v) => inner.SetFloat(key, v);
    public long GetLong(string key, long d = 0) => inner.GetLong(key, d);
    public bool SetLong(string key, long v) => inner.SetLong(key, v);
    public bool GetBool(string key, bool d = false) => inner.GetBool(key, d);
    public bool SetBool(string key, bool v) => inner.SetBool(key, v);
    public string GetString(string key, string d = "") => inner.GetString(key, d);
    public bool SetString(string key, string v) => inner.SetString(key, v);
    public bool HasKey(string key) => inner.HasKey(key);
    public bool DeleteKey(string key) => inner.DeleteKey(key);
    public bool DeleteAll() => inner.DeleteAll();
    public bool AddInt(string key, int amount, int min = int.MinValue, int max = int.MaxValue) => inner.AddInt(key, amount, min, max);
    public bool TakeIfEnough(IReadOnlyList<(string Key, int Amount)> amounts) => inner.TakeIfEnough(amounts);
    public WriteOutcome Write(IReadOnlyList<StoreChange> changes) => inner.Write(changes);
    public SaveHealth Health => inner.Health;
    public bool Save() => true;
    public void Dispose() => throw new IOException("disk I/O error");
}

public class FullDiskLogTests : IDisposable
{
    /// <summary>
    /// Takes the place of Console.Error as the target of the sink's failure notes, so the test can
    /// count them.
    /// </summary>
    readonly StringWriter notes = new();
    readonly List<string> console = new();

    public FullDiskLogTests()
    {
        Tavrin.Platform.Engine.Reset();
        Log.ResetSinks();
        Log.ClearSinks();
        Log.AddSink((_, line) => { lock (console) console.Add(line); });
        FileLogSink.FailureNotes = notes;
    }

    public void Dispose()
    {
        FileLogSink.FailureNotes = Console.Error;
        Log.ResetSinks();
        Prefs.Reset();
    }

    /// <summary>
    /// The first is the stream above and runs on any system. The second is the Linux device that
    /// opens normally but refuses each write for lack of space.
    /// </summary>
    public static TheoryData<string> FullDisks => new() { "injected", "/dev/full" };

    void OpenFullLog(string disk)
    {
        if (disk == "injected")
        {
            var stream = new FullDiskStream();
            Log.UseFileLog(new FileLogSink("game.log", stream));
            // Set only after the sink is in use, so the failure comes from writing and not from
            // opening.
            stream.Full = true;
        }
        else Assert.True(Log.OpenFileLog(disk));
    }

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void AFullDiskCostsOneNoteAndTheLogCarriesOnElsewhere(string disk)
    {
        if (disk.StartsWith('/') && !File.Exists(disk)) return; // no such device on this system
        OpenFullLog(disk);
        // All five writes meet a full disk, yet only one note may appear, while the console still
        // receives all five lines.
        for (var i = 0; i < 5; i++) Log.Error($"Kitchen: line {i}");
        Assert.True(Log.FileLog!.HasFailed);
        Log.CloseFileLog();

        Assert.Equal(5, console.Count);
        var note = Assert.Single(notes.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("FileLogSink: ", note);
    }

    /// <summary>
    /// An exception leaving a finally block replaces the one in flight, so if Shutdown threw, the
    /// caller would see that error instead of "the run broke".
    /// </summary>
    static void RunThatBreaks()
    {
        try { throw new InvalidOperationException("the run broke"); }
        finally { Tavrin.Desktop.DesktopBoot.Shutdown(); }
    }

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void TheFinalCleanUpNeverHidesTheErrorThatEndedTheRun(string disk)
    {
        if (disk.StartsWith('/') && !File.Exists(disk)) return;
        OpenFullLog(disk);
        // Now both the log file and the preferences fail during shutdown, so one failing step must
        // not keep the others from running.
        Prefs.Use(new BrokenCloseStore());

        var e = Assert.Throws<InvalidOperationException>(RunThatBreaks);
        Assert.Equal("the run broke", e.Message);
        // Every step ran although some failed.
        Assert.Null(Log.FileLog);
        // The broken store has been let go and a memory store is in its place.
        Assert.IsType<MemoryPreferencesStore>(Prefs.Store);
        // This line reaches the console although the log file had failed.
        Assert.Contains("DesktopBoot: Stopped", console);
    }
}
