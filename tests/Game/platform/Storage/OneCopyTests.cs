/*
 * Checks what protects a data folder shared by two copies of the game: a lock that one holder can
 * have at a time, and preference changes that read and write as one step. The table-driven tests
 * run the same cases on the SQLite and the memory store, so the two must agree on clamping, on
 * values of another type and on missing keys.
 */
using Tavrin.Platform.Files;
using Tavrin.Platform.Storage;

namespace Tavrin.Tests.Platform.Storage;

/// <summary>Two copies of the game on one folder: the lock keeps the second out, and increments never lose each other.</summary>
public class OneCopyTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void TheFolderIsHeldByOneCopyAtATime()
    {
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(temp.Path, out var first, out _));
        // Refused although it is the same process that holds the lock. The caller gets no lock
        // object, and the detail names the lock file.
        Assert.Equal(InstanceLock.Outcome.Busy, InstanceLock.TryAcquire(temp.Path, out var second, out var detail));
        Assert.Null(second);
        Assert.Contains(InstanceLock.FileName, detail);
        // Another folder is another player.
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(temp.File("other"), out var other, out _));
        other!.Dispose();

        // Disposing of the lock frees the folder, which the next call proves.
        first!.Dispose();
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(temp.Path, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void IncrementsFromTwoStoresOnOneFileAreAllKept()
    {
        var path = temp.File("prefs.db");
        using var a = new SqlitePreferencesStore(path);
        using var b = new SqlitePreferencesStore(path);
        const int Each = 300;
        // Two stores write one key in one file at the same time, and the second store is also used
        // by two threads. A lost update would leave Coin below 300 * 1 + 300 * 2 = 900. Taking -1
        // adds 1, so Sugar ends at 300.
        Parallel.Invoke(
            () => { for (var i = 0; i < Each; i++) Assert.True(a.AddInt("Coin", 1)); },
            () => { for (var i = 0; i < Each; i++) Assert.True(b.AddInt("Coin", 2)); },
            () => { for (var i = 0; i < Each; i++) Assert.True(b.TakeIfEnough([("Sugar", -1)])); });
        Assert.Equal(Each * 3, a.GetInt("Coin"));
        Assert.Equal(Each, b.GetInt("Sugar"));
    }

    /// <summary>
    /// Columns: case name, preparation, amount, min, max, expected value. Sums past the int range
    /// stop at its end instead of wrapping, and a value stored as text or long counts as 0.
    /// </summary>
    public static TheoryData<string, Action<IPreferencesStore>, int, int, int, int> Adds => new()
    {
        { "adds", s => s.SetInt("k", 5), 3, int.MinValue, int.MaxValue, 8 },
        { "absent is 0", _ => { }, -4, int.MinValue, int.MaxValue, -4 },
        { "saturates up", s => s.SetInt("k", int.MaxValue - 1), 5, int.MinValue, int.MaxValue, int.MaxValue },
        { "saturates down", s => s.SetInt("k", int.MinValue + 1), -5, int.MinValue, int.MaxValue, int.MinValue },
        { "text counts as 0", s => s.SetString("k", "12"), 4, int.MinValue, int.MaxValue, 4 },
        { "long counts as 0", s => s.SetLong("k", 7), 1, int.MinValue, int.MaxValue, 1 },
        { "clamped high", s => s.SetInt("k", 1), 5, 0, 2, 2 },
        { "clamped low", _ => { }, -3, 0, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Adds))]
    public void AnIncrementIsClampedAndBothStoresAgree(string what, Action<IPreferencesStore> before, int amount, int min, int max, int expected)
    {
        using var sqlite = new SqlitePreferencesStore(temp.File("prefs.db"));
        foreach (var store in new IPreferencesStore[] { sqlite, new MemoryPreferencesStore() })
        {
            before(store);
            // The result is true for clamped and saturated sums too; it does not tell whether the
            // full amount was added.
            Assert.True(store.AddInt("k", amount, min, max), what);
            Assert.Equal(expected, store.GetInt("k"));
        }
    }

    /// <summary>
    /// Columns: stored value (null for no key), amount, whether it is taken, value left. A balance
    /// of -5 can't even cover 0, while a missing key counts as 0 and can.
    /// </summary>
    public static TheoryData<int?, int, bool, int> Takes => new()
    {
        { 10, 3, true, 7 },
        { 10, 10, true, 0 },
        { 10, 11, false, 10 },
        { null, 1, false, 0 },
        { null, 0, true, 0 },
        { -5, 0, false, -5 },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void ATakeHappensOnlyWhenThereIsEnoughAndBothStoresAgree(int? stored, int amount, bool taken, int left)
    {
        using var sqlite = new SqlitePreferencesStore(temp.File("prefs.db"));
        foreach (var store in new IPreferencesStore[] { sqlite, new MemoryPreferencesStore() })
        {
            if (stored is { } v) store.SetInt("k", v);
            Assert.Equal(taken, store.TakeIfEnough([("k", amount)]));
            Assert.Equal(left, store.GetInt("k"));
            // A successful take creates a missing key, even for amount 0; a refused one leaves it
            // missing.
            Assert.Equal(stored != null || taken, store.HasKey("k"));
        }
    }
}
