/*
 * Tests what the SQLite store, and SaveManager on top of it, do when commits start to fail. The
 * constructor installs a BeforeCommit hook that counts commits and throws whatever fault holds,
 * then points the static Prefs at that store. A test seeds good data, calls Fail, writes, and
 * compares what the store reads back with OnDisk, which opens the file separately. Setting fault
 * to null gives the disk back.
 */
using Microsoft.Data.Sqlite;
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Services;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Platform.Storage;

/// <summary>A disk that refuses writes mid-run: through the store's commit seam, logged through the static Log.</summary>
public partial class StoreFaultTests : IDisposable
{
    const int SqliteFull = 13;
    readonly TempFolder temp = new();
    readonly List<(LogLevel Level, string Line)> logged = new();
    readonly string path;
    readonly SqlitePreferencesStore store;
    /// <summary>
    /// While this is set, every commit through the constructor's hook throws it; null lets commits
    /// pass.
    /// </summary>
    Exception? fault;
    /// <summary>
    /// Counts attempts, since the hook increments before it throws.
    /// </summary>
    int commits;

    public StoreFaultTests()
    {
        Statics.Reset();
        Log.ResetSinks();
        Log.ClearSinks();
        Log.AddSink((level, line) => { lock (logged) logged.Add((level, line)); });
        path = temp.File("prefs.db");
        // The hook is assigned after the store's constructor has run, so commits made while
        // opening are not counted.
        store = new SqlitePreferencesStore(path) { BeforeCommit = () => { commits++; if (fault != null) throw fault; } };
        Prefs.Use(store);
    }

    public void Dispose()
    {
        // The fault goes first, so the teardown that follows does not run into it.
        fault = null;
        Prefs.Reset();
        Log.ResetSinks();
        temp.Dispose();
    }

    public static TheoryData<string> Faults => new() { "disk full", "io error" };

    void Fail(string kind) => fault = kind == "disk full"
        ? new SqliteException("database or disk is full", SqliteFull)
        : new IOException("No space left on device");

    /// <summary>What a fresh process would read from the file.</summary>
    T OnDisk<T>(Func<SqlitePreferencesStore, T> read)
    {
        // This store has no hook, so an active fault does not touch it, and it sees only what has
        // been committed.
        using var other = new SqlitePreferencesStore(path);
        return read(other);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void RefusedWritesAreReportedHeldReadBackAndSavedOnceTheDiskTakesThem(string kind)
    {
        // These two writes land before the fault, which gives the disk an old state to differ
        // from.
        store.SetString("name", "Ana");
        store.SetInt("gone", 1);
        Fail(kind);

        // False means "not on disk", not "ignored": the value is held and reads back below.
        Assert.False(store.SetInt("level", 4));
        Assert.False(store.SetString("name", "Bea"));
        Assert.False(store.DeleteKey("gone"));
        Assert.False(store.Save());
        Assert.Equal(SaveHealth.Retrying, store.Health);
        // The game sees what it wrote; the disk still has the old state.
        Assert.Equal((4, "Bea", false), (store.GetInt("level"), store.GetString("name"), store.HasKey("gone")));
        Assert.Equal((0, "Ana", 1), OnDisk(s => (s.GetInt("level"), s.GetString("name"), s.GetInt("gone"))));
        // One line for the trouble, not one per write.
        Assert.StartsWith("SqlitePreferencesStore: ", Assert.Single(logged, l => l.Level == LogLevel.Error).Line);

        fault = null;
        Assert.True(store.Save());
        Assert.Equal(SaveHealth.Saving, store.Health);
        Assert.Equal((4, "Bea", false), OnDisk(s => (s.GetInt("level"), s.GetString("name"), s.HasKey("gone"))));
    }

    [Fact]
    public void ALaterWriteCarriesTheHeldOnesWithIt()
    {
        Fail("disk full");
        store.SetInt("a", 1);
        store.DeleteAll();
        store.SetInt("b", 2);
        fault = null;
        // The held writes go out in their original order ahead of this one. DeleteAll therefore
        // removes a, which reads as 0, but not b, which was set after it.
        Assert.True(store.SetInt("c", 3));
        Assert.Equal(SaveHealth.Saving, store.Health);
        Assert.Equal((0, 2, 3), OnDisk(s => (s.GetInt("a"), s.GetInt("b"), s.GetInt("c"))));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnEarningIsKeptAndASpendDoesNotHappen(string kind)
    {
        SaveManager.SetCoinCount(100);
        SaveManager.SetDiamondCount(5);
        Fail(kind);

        // Earnings are held and add up, 100 + 50 + 10 = 160, though each call answers false.
        Assert.False(SaveManager.AddCoins(50));
        Assert.Equal(150, SaveManager.GetCoinCount());
        Assert.False(SaveManager.AddCoins(10));
        Assert.Equal(160, SaveManager.GetCoinCount());

        // The balances would cover these three spends, but a spend is not held, so both counts
        // stay put.
        Assert.False(SaveManager.DecreaseCoins(30));
        Assert.False(SaveManager.DecreaseCoinsAndDiamonds(30, 2));
        Assert.False(SaveManager.DecreaseDiamonds(1));
        Assert.Equal((160, 5), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));

        fault = null;
        Assert.Equal(100, OnDisk(s => s.GetInt("Coin")));
        // The disk has room again: the spend first saves the held earning, then takes.
        Assert.True(SaveManager.DecreaseCoinsAndDiamonds(30, 2));
        // The held earning makes it 160 - 30 = 130 coins, and 5 - 2 = 3 diamonds.
        Assert.Equal((130, 3), OnDisk(s => (s.GetInt("Coin"), s.GetInt("Diamond"))));
    }

    [Fact]
    public void ASpendThatFailsAtCommitLeavesEverythingAsItWas()
    {
        SaveManager.SetCoinCount(100);
        // This local hides the field of the same name, and the new hook replaces the
        // constructor's. It fails only the first commit made after it is set.
        SaveManager.SetDiamondCount(5);
        // The disk fills between the held writes going out and the spend's own commit.
        var commits = 0;
        store.BeforeCommit = () => { if (++commits == 1) throw new SqliteException("database or disk is full", SqliteFull); };
        Assert.False(SaveManager.DecreaseCoinsAndDiamonds(30, 2));
        Assert.Equal(SaveHealth.Saving, store.Health);
        Assert.Equal((100, 5), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal((100, 5), OnDisk(s => (s.GetInt("Coin"), s.GetInt("Diamond"))));
    }

    /// <summary>
    /// The rows cover enough of both, short of diamonds, short of coins, and a price equal to both
    /// balances, which is paid and leaves zero.
    /// </summary>
    [Theory]
    [InlineData(100, 5, 30, 2, true, 70, 3)]
    [InlineData(100, 5, 30, 6, false, 100, 5)]   // short of diamonds: the coins stay too
    [InlineData(20, 5, 30, 2, false, 20, 5)]
    [InlineData(30, 2, 30, 2, true, 0, 0)]
    public void APriceInTwoCurrenciesIsPaidWholeOrNotAtAll(int coins, int diamonds, int price, int diamondPrice, bool paid, int coinsLeft, int diamondsLeft)
    {
        SaveManager.SetCoinCount(coins);
        SaveManager.SetDiamondCount(diamonds);
        Assert.Equal(paid, Tavrin.Services.TopMenuManager.Pay(price, diamondPrice));
        Assert.Equal((coinsLeft, diamondsLeft), OnDisk(s => (s.GetInt("Coin"), s.GetInt("Diamond"))));
    }
}
