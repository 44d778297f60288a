/*
 * Tests how a store opens when its file is damaged, its folder is unusable, or the disk refuses
 * writing. Damaged files must be moved aside and replaced by a fresh store, an unusable folder
 * must give a memory store, and a readable but unwritable file must still show the saved profile.
 * Write refusals are injected by replacing the static delegates
 * PreferencesStoreFactory.OpenWritable and SqlitePreferencesStore.ReopenForWriting, which have to
 * be put back after the test. The captured log lines are shared by the tests' final checks, which
 * mostly expect a single error.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Platform.Storage;

/// <summary>Unreadable files and unusable folders: these log through the static Log, so they run in the Engine collection.</summary>
public class StoreRecoveryTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<(LogLevel level, string line)> logged = new();

    public StoreRecoveryTests()
    {
        Log.ResetSinks();
        Log.ClearSinks();
        Log.AddSink((level, line) => { lock (logged) logged.Add((level, line)); });
        Prefs.Reset();
        UserData.Reset();
    }

    public void Dispose()
    {
        // The delegate is static, so a replacement left in place would reach tests in other
        // classes.
        PreferencesStoreFactory.OpenWritable = PreferencesStoreFactory.DefaultOpenWritable;
        Log.ResetSinks();
        UserData.Reset();
        temp.Dispose();
    }

    static byte[] Garbage()
    {
        var bytes = new byte[8192];
        // The fixed seed gives the same bytes on every call, so a test can call this again to get
        // the expected content.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A real store file whose tail has been cut off.</summary>
    static byte[] CutRealStore(string scratch)
    {
        using (var store = new SqlitePreferencesStore(scratch))
        {
            // Fifty texts of 3000 characters spread over many database pages, so cutting the file
            // removes pages that are in use.
            for (var i = 0; i < 50; i++) store.SetString($"record{i}", new string((char)('a' + i % 26), 3000));
        }
        // The file is read after the store has closed, so the records are in the main file and not
        // in a log beside it. Keeping the first third leaves the header in place with most pages
        // gone.
        var all = File.ReadAllBytes(scratch);
        return all[..(all.Length / 3)];
    }

    public static TheoryData<string> Damage => new() { "garbage", "header only", "text file", "cut real store", "foreign table" };

    /// <summary>
    /// Null stands for the "foreign table" case, where the caller builds a valid database instead
    /// of writing bytes.
    /// </summary>
    byte[]? MakeDamage(string damage) => damage switch
    {
        "garbage" => Garbage(),
        "header only" => "SQLite format 3\0"u8.ToArray(),
        "text file" => "<Progress level=\"3\" />"u8.ToArray(),
        "cut real store" => CutRealStore(temp.File("scratch.db")),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void UnreadableFileIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        var path = temp.File("prefs.db");
        var bytes = MakeDamage(damage);
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
            // The log gets the garbage reversed, so its copy can be told apart from the main
            // file's.
            File.WriteAllBytes(path + "-wal", Garbage().Reverse().ToArray());
        }
        else
        {
            // Without pooling, disposing the connection really closes the file before its bytes
            // are read below.
            using var other = new SqliteConnection($"Data Source={path};Pooling=False");
            other.Open();
            using var cmd = other.CreateCommand();
            // This is sound SQLite with a table called prefs, but with other columns than the
            // store's, so only the layout marks it as unusable.
            cmd.CommandText = "CREATE TABLE prefs(name TEXT, score REAL); INSERT INTO prefs VALUES('x', 1.5);";
            cmd.ExecuteNonQuery();
        }
        // Taken before the store opens the path, since afterwards a fresh file is there.
        var original = File.ReadAllBytes(path);

        using (var store = new SqlitePreferencesStore(path))
        {
            // The fresh store starts empty, even for the cut file, which once held record0.
            Assert.False(store.HasKey("record0"));
            store.SetInt("gold", 10);
            Assert.Equal(10, store.GetInt("gold"));

            Assert.NotNull(store.MovedAsidePath);
            Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
            // The log must move under the same new name, or the old log would sit beside the fresh
            // database.
            if (bytes != null) Assert.Equal(Garbage().Reverse(), File.ReadAllBytes(store.MovedAsidePath + "-wal"));
        }
        using (var reopened = new SqlitePreferencesStore(path))
        {
            // The replacement is a sound file, so a second opening moves nothing. The single error
            // expected below covers both openings.
            Assert.Null(reopened.MovedAsidePath);
            Assert.Equal(10, reopened.GetInt("gold"));
        }
        var error = Assert.Single(logged, l => l.level == LogLevel.Error);
        Assert.StartsWith("SqlitePreferencesStore: ", error.line);
        Assert.Contains("corrupt-", error.line);
    }

    [Fact]
    public void SecondDamageInTheSameSecondKeepsBothCopies()
    {
        var path = temp.File("prefs.db");
        File.WriteAllBytes(path, Garbage());
        new SqlitePreferencesStore(path).Dispose();
        // The first opening left a fresh store at this path; these three bytes damage it again.
        // The moved file's name carries the time only to the second, so a second move that soon
        // needs a different name to spare the first copy.
        File.WriteAllBytes(path, [1, 2, 3]);
        new SqlitePreferencesStore(path).Dispose();
        // Log and shared-memory companions are left out, so only main files are counted.
        Assert.Equal(2, Directory.GetFiles(temp.Path, "prefs.db.corrupt-*").Count(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));
    }

    [Fact]
    public void UnusableFolderFallsBackToMemory()
    {
        // A file where the folder should be: no rights can fix that, not even root's.
        File.WriteAllText(temp.File("blocker"), "not a folder");
        var store = PreferencesStoreFactory.Open(temp.File("blocker/prefs.db"));
        Assert.IsType<MemoryPreferencesStore>(store);
        Assert.Equal(SaveHealth.NotThisRun, store.Health);
        // The fallback store still works for the run, though its health says nothing will be
        // saved.
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.StartsWith("PreferencesStoreFactory: ", Assert.Single(logged, l => l.level == LogLevel.Error).line);
    }

    [Fact]
    public void OpenDefaultUsesTheUserDataFolder()
    {
        // Must be set before OpenDefault, which builds its path from this root.
        UserData.Root = temp.File("user");
        using (var store = PreferencesStoreFactory.OpenDefault())
        {
            var sqlite = Assert.IsType<SqlitePreferencesStore>(store);
            Assert.Equal(Path.Combine(UserData.Root, "prefs.db"), sqlite.FilePath);
            store.SetString("name", "Ana");
        }
        using var again = new SqlitePreferencesStore(Path.Combine(temp.File("user"), "prefs.db"));
        Assert.Equal("Ana", again.GetString("name"));
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Error);
    }

    /// <summary>A store file with a saved profile, closed.</summary>
    string SavedProfile()
    {
        var path = temp.File("prefs.db");
        // The store is disposed on return, so the caller gets the path of a closed file.
        using var store = new SqlitePreferencesStore(path);
        store.SetInt("Coin", 1234);
        store.SetString("ProgressInfo", "<ProgressInfo />");
        return path;
    }

    /// <summary>The profile shows, a write answers false but reads back for the run, and the file is never changed.</summary>
    void AssertReadOnlyProfile(IPreferencesStore store, string path)
    {
        var before = File.ReadAllBytes(path);
        Assert.Equal(SaveHealth.NotThisRun, store.Health);
        Assert.Equal((1234, "<ProgressInfo />"), (store.GetInt("Coin"), store.GetString("ProgressInfo")));
        // The add works on the value from the file, 1234 + 6 = 1240, but only in memory.
        Assert.False(store.AddInt("Coin", 6));
        Assert.False(store.SetString("name", "Ana"));
        Assert.Equal((1240, "Ana"), (store.GetInt("Coin"), store.GetString("name")));
        // Disposing comes before the comparison, so a write made on closing would be noticed too.
        store.Dispose();
        Assert.Equal(before, File.ReadAllBytes(path));
        var error = Assert.Single(logged, l => l.level == LogLevel.Error);
        Assert.StartsWith("PreferencesStoreFactory: ", error.line);
        Assert.Contains("read-only", error.line);
    }

    public static TheoryData<string> WriteRefusals => new() { "io", "sqlite read-only", "rights" };

    [Theory]
    [MemberData(nameof(WriteRefusals))]
    public void AStoreThatCannotBeWrittenIsReadSoTheProfileStillShows(string refusal)
    {
        var path = SavedProfile();
        // Only opening for writing fails here. The file itself is intact, so the factory can still
        // open it for reading.
        PreferencesStoreFactory.OpenWritable = _ => throw (refusal switch
        {
            "io" => new IOException("Read-only file system"),
            "sqlite read-only" => new SqliteException("attempt to write a readonly database", 8),
            _ => (Exception)new UnauthorizedAccessException("Access to the path is denied"),
        });
        var store = PreferencesStoreFactory.Open(path);
        Assert.True(Assert.IsType<SqlitePreferencesStore>(store).IsReadOnly);
        AssertReadOnlyProfile(store, path);
    }

    public static TheoryData<string> FullDisks => new() { "sqlite full", "no space left" };

    [Theory]
    [MemberData(nameof(FullDisks))]
    public void ADiskFullAtStartOpensForWritingOnceARetryFindsRoom_AndNothingWrittenMeanwhileIsLost(string full)
    {
        var path = SavedProfile();
        Exception Full() => full == "sqlite full" ? new SqliteException("database or disk is full", 13) : new IOException("No space left on device", 28);
        PreferencesStoreFactory.OpenWritable = _ => throw Full();
        // The real delegate is kept both to do the reopening once there is room and to be restored
        // at the end.
        var reopen = SqlitePreferencesStore.ReopenForWriting;
        bool room = false;
        // The lambda reads room at each call, so setting it to true later lets the next try
        // through.
        SqlitePreferencesStore.ReopenForWriting = p => room ? reopen(p) : throw Full();
        try
        {
            var store = Assert.IsType<SqlitePreferencesStore>(PreferencesStoreFactory.Open(path));
            // The cause is the full disk: the store says it is retrying, not that nothing is saved this run.
            Assert.Equal(SaveHealth.Retrying, store.Health);
            Assert.False(store.AddInt("Coin", 6));
            Assert.False(store.Save());
            room = true;
            // The failed Save above may have used up this second's try, so the wait has to outlast
            // a full second.
            Thread.Sleep(1100); // one reopening try a second
            Assert.True(store.Save());
            Assert.False(store.IsReadOnly);
            Assert.Equal(SaveHealth.Saving, store.Health);
            Assert.True(store.AddInt("Coin", 10));
            store.Dispose();
            using var again = new SqlitePreferencesStore(path);
            // The held 6 and the later 10 both count: 1234 + 6 + 10 = 1250.
            Assert.Equal(1250, again.GetInt("Coin"));
        }
        finally
        {
            // The class's Dispose restores only OpenWritable, so this delegate has to be put back
            // here, even when an assertion fails.
            SqlitePreferencesStore.ReopenForWriting = reopen;
        }
    }

    [SkipWhenRootFact]
    public void AReadOnlyFolderShowsTheProfileReadOnly()
    {
        if (OperatingSystem.IsWindows()) return; // folder rights work differently there
        var path = SavedProfile();
        // Without write permission on the folder, no new file can be created in it, including
        // SQLite's log files.
        File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            AssertReadOnlyProfile(PreferencesStoreFactory.Open(path), path);
        }
        finally
        {
            // Write permission must return before Dispose, or the files in the folder could not be
            // deleted.
            File.SetUnixFileMode(temp.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>A test about file rights: root writes through them, so as root it says why it did not run.</summary>
public sealed class SkipWhenRootFactAttribute : FactAttribute
{
    public SkipWhenRootFactAttribute()
    {
        // A non-null Skip makes xUnit report the test as skipped with this text instead of running
        // it.
        if (Environment.UserName == "root" || IsRoot()) Skip = "runs as root, where file rights do not stop writes; the injected variant covers it";
    }

    static bool IsRoot()
    {
        // The first number on the Uid line is the real user id, and the tab after the 0 keeps
        // longer numbers from matching. Other systems, and a failed read, count as not root.
        try { return OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/status").Contains("\nUid:\t0\t"); }
        catch (IOException) { return false; }
    }
}
