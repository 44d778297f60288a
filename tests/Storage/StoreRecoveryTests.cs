/*
 * Checks that the preferences store opens whatever it finds on disk. A damaged file is moved aside
 * under a dated name and a new store starts in its place; a folder that cannot be used gives a
 * store in memory. MakeDamage supplies the bytes for each kind of damage, and the tests compare
 * the file moved aside, the values in the new store and the errors collected from the static Log.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Storage;

/// <summary>Unreadable files and unusable folders: these log through the static Log, so they run in the Engine collection.</summary>
[Collection("Engine")]
public class StoreRecoveryTests : IDisposable
{
    readonly TempFolder temp = new();
    readonly List<(LogLevel level, string line)> logged = new();

    public StoreRecoveryTests()
    {
        Log.ResetSinks();
        Log.ClearSinks();
        // The level is kept beside the line, because the tests count errors only.
        Log.AddSink((level, line) => { lock (logged) logged.Add((level, line)); });
        Prefs.Reset();
        UserData.Reset();
    }

    public void Dispose()
    {
        Log.ResetSinks();
        UserData.Reset();
        temp.Dispose();
    }

    static byte[] Garbage()
    {
        var bytes = new byte[8192];
        // The fixed seed gives the same bytes on each call, so a test can build them again to
        // compare.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    /// <summary>A real store file whose tail has been cut off.</summary>
    static byte[] CutRealStore(string scratch)
    {
        // The store is disposed before the file is read, so the copy is taken from a closed
        // database.
        using (var store = new SqlitePreferencesStore(scratch))
        {
            for (var i = 0; i < 50; i++) store.SetString($"record{i}", new string((char)('a' + i % 26), 3000));
        }
        var all = File.ReadAllBytes(scratch);
        // Keeping the first third leaves a genuine SQLite beginning whose later pages are missing,
        // unlike the file that has only the 16-byte header.
        return all[..(all.Length / 3)];
    }

    public static TheoryData<string> Damage => new() { "garbage", "header only", "text file", "cut real store", "foreign table" };

    /// <summary>
    /// Null stands for the foreign table, which cannot be given as plain bytes: the test builds
    /// that file with SQL.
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
            // Reversed garbage differs from the main file, so the check below can tell that the
            // -wal file moved along with its own content.
            File.WriteAllBytes(path + "-wal", Garbage().Reverse().ToArray());
        }
        else
        {
            // Without pooling, disposing the connection really closes the file before the store
            // opens it.
            using var other = new SqliteConnection($"Data Source={path};Pooling=False");
            other.Open();
            using var cmd = other.CreateCommand();
            // A healthy database whose prefs table has other columns: the file can be read, but
            // the store cannot use it.
            cmd.CommandText = "CREATE TABLE prefs(name TEXT, score REAL); INSERT INTO prefs VALUES('x', 1.5);";
            cmd.ExecuteNonQuery();
        }
        var original = File.ReadAllBytes(path);

        using (var store = new SqlitePreferencesStore(path))
        {
            // The cut file was written with record0 in it; the new store must start empty and not
            // take over old records.
            Assert.False(store.HasKey("record0"));
            store.SetInt("gold", 10);
            Assert.Equal(10, store.GetInt("gold"));

            Assert.NotNull(store.MovedAsidePath);
            Assert.Matches(@"prefs\.db\.corrupt-\d{8}-\d{6}$", store.MovedAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.MovedAsidePath));
            if (bytes != null) Assert.Equal(Garbage().Reverse(), File.ReadAllBytes(store.MovedAsidePath + "-wal"));
        }
        using (var reopened = new SqlitePreferencesStore(path))
        {
            // The replacement is a sound file: opening it again moves nothing and finds the value.
            Assert.Null(reopened.MovedAsidePath);
            Assert.Equal(10, reopened.GetInt("gold"));
        }
        // One error for both openings together, so the second start must not report the damage
        // again.
        var error = Assert.Single(logged, l => l.level == LogLevel.Error);
        Assert.StartsWith("SqlitePreferencesStore: ", error.line);
        Assert.Contains("corrupt-", error.line);
    }

    [Fact]
    public void SecondDamageInTheSameSecondKeepsBothCopies()
    {
        var path = temp.File("prefs.db");
        File.WriteAllBytes(path, Garbage());
        // Opening alone is enough to move the damaged file; no value is read or written.
        new SqlitePreferencesStore(path).Dispose();
        File.WriteAllBytes(path, [1, 2, 3]);
        new SqlitePreferencesStore(path).Dispose();
        // The stamp in the name ends at seconds, so two moves within one second would want the
        // same name, and the second must not overwrite the first. Side files are left out of the
        // count.
        Assert.Equal(2, Directory.GetFiles(temp.Path, "prefs.db.corrupt-*").Count(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));
    }

    [Fact]
    public void UnusableFolderFallsBackToMemory()
    {
        // A file where the folder should be: no rights can fix that, not even root's.
        File.WriteAllText(temp.File("blocker"), "not a folder");
        var store = PreferencesStoreFactory.Open(temp.File("blocker/prefs.db"));
        Assert.IsType<MemoryPreferencesStore>(store);
        store.SetInt("a", 1);
        Assert.Equal(1, store.GetInt("a"));
        Assert.StartsWith("PreferencesStoreFactory: ", Assert.Single(logged, l => l.level == LogLevel.Error).line);
    }

    [Fact]
    public void OpenDefaultUsesTheUserDataFolder()
    {
        UserData.Root = temp.File("user");
        using (var store = PreferencesStoreFactory.OpenDefault())
        {
            var sqlite = Assert.IsType<SqlitePreferencesStore>(store);
            Assert.Equal(Path.Combine(UserData.Root, "prefs.db"), sqlite.FilePath);
            store.SetString("name", "Ana");
        }
        // Opened by its path, not through the factory, which shows that the value reached this
        // file and did not stay in memory.
        using var again = new SqlitePreferencesStore(Path.Combine(temp.File("user"), "prefs.db"));
        Assert.Equal("Ana", again.GetString("name"));
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Error);
    }
}
