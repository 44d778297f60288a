/*
 * Tests writes grouped by Prefs.Together, which land in one commit or not at all, and
 * RewardPayout, which pays through such a step. SeedStep sets a known state and zeroes the commit
 * counter, a step body such as PayAndMark runs, and then Seen, the view through Prefs, is compared
 * with Disk, the view of a second store on the same file. The store, its injected fault, the
 * counter and the captured log come from the other half of the class. A refused disk leads to two
 * outcomes: a step that only earns is held in memory, while one that spends is undone.
 */
using Tavrin.Core;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Storage;
using Tavrin.Services;

namespace Tavrin.Tests.Platform.Storage;

/// <summary>Several writes as one step of the store (<see cref="Prefs.Together(Func{bool})"/>), and the one payout built on it.</summary>
public partial class StoreFaultTests
{
    /// <summary>Coins, diamonds and a key to delete on disk, and the commit count from here.</summary>
    void SeedStep()
    {
        Prefs.SetInt("Coin", 100);
        Prefs.SetInt("Diamond", 5);
        Prefs.SetInt("gone", 1);
        // The seeding writes commit too, so the counter restarts here and later counts cover only
        // the step under test.
        commits = 0;
    }

    (int, int, string, bool) Disk() => OnDisk(s => (s.GetInt("Coin"), s.GetInt("Diamond"), s.GetString("date"), s.HasKey("gone")));
    /// <summary>
    /// The tuple has the same order as the one from Disk, so one expected value can be checked
    /// against both views.
    /// </summary>
    static (int, int, string, bool) Seen() => (Prefs.GetInt("Coin"), Prefs.GetInt("Diamond"), Prefs.GetString("date"), Prefs.HasKey("gone"));

    /// <summary>A payment, a spend and its marks: the step every paying path takes.</summary>
    static bool PayAndMark(bool spend)
    {
        Prefs.AddInt("Coin", 50);
        // With 5 diamonds this takes 2 and leaves 3. With 1 it returns false, the enclosing step
        // declines, and the 50 coins added just before are dropped with it.
        if (spend && !Prefs.TakeIfEnough([("Diamond", 2)])) return false;
        Prefs.SetString("date", "today");
        Prefs.SetLong("when", 42L);
        Prefs.SetFloat("balance", -1.5f);
        Prefs.SetBool("done", true);
        Prefs.DeleteKey("gone");
        return true;
    }

    [Fact]
    public void AStepReachesTheDiskInOneCommit_AndItsReadsSeeItsOwnValues()
    {
        SeedStep();
        var outcome = Prefs.Together(() =>
        {
            PayAndMark(spend: true);
            // The step reads its own values; the disk (a second start) still has none of them.
            Assert.Equal((150, 3, "today", false), Seen());
            // This opens a second store while the step is still running, which shows that nothing
            // is written before the body returns.
            Assert.Equal((100, 5, "", true), Disk());
            Assert.Equal((-1.5f, 42L, true), (Prefs.GetFloat("balance"), Prefs.GetLong("when"), Prefs.GetBool("done")));
            return true;
        });
        Assert.Equal(WriteOutcome.Saved, outcome);
        // Seven changes, from the added coins to the deleted key, share this single commit.
        Assert.Equal(1, commits);
        Assert.Equal((150, 3, "today", false), Disk());
        Assert.Equal((-1.5f, 42L, true), OnDisk(s => (s.GetFloat("balance"), s.GetLong("when"), s.GetBool("done"))));
    }

    public static TheoryData<string> Declines => new() { "declined", "thrown", "inner step declined", "take short" };

    [Theory]
    [MemberData(nameof(Declines))]
    public void AStepThatDeclinesWritesNothing(string how)
    {
        SeedStep();
        // One diamond is less than the 2 that PayAndMark takes, so the "take short" case fails
        // inside the step.
        Prefs.SetInt("Diamond", how == "take short" ? 1 : 5);
        commits = 0;
        // Each arm changes the coins first and then gives up in its own way, so there is something
        // to undo. In the inner case the nested step answers Refused, the comparison with Saved is
        // false, and the outer step declines as well.
        WriteOutcome Run() => Prefs.Together(() => how switch
        {
            "declined" => PayAndMark(spend: false) && false,
            "thrown" => PayAndMark(spend: false) ? throw new InvalidOperationException("a bug mid-way") : false,
            "inner step declined" => PayAndMark(spend: false) && Prefs.Together(() => false) == WriteOutcome.Saved,
            _ => PayAndMark(spend: true),
        });
        if (how == "thrown") Assert.Throws<InvalidOperationException>(() => Run());
        else Assert.Equal(WriteOutcome.Refused, Run());
        Assert.Equal(0, commits);
        Assert.Equal((100, how == "take short" ? 1 : 5, "", true), Seen());
        Assert.Equal((100, how == "take short" ? 1 : 5, "", true), Disk());
        // The step must be closed even after an exception, or later writes would count as part of
        // it.
        Assert.False(Prefs.InStep);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStepTheDiskRefusesIsHeldWhole_ButASpendDoesNotHappen(bool spend)
    {
        SeedStep();
        Fail("disk full");
        var outcome = Prefs.Together(() => PayAndMark(spend));
        if (spend)
        {
            // What a spend buys would be free after a restart: nothing happens.
            Assert.Equal(WriteOutcome.Refused, outcome);
            Assert.Equal((100, 5, "", true), Seen());
            // Health stays at Saving because the undone spend leaves nothing to retry.
            Assert.Equal(SaveHealth.Saving, store.Health);
            return;
        }
        Assert.Equal(WriteOutcome.Held, outcome);
        Assert.Equal(SaveHealth.Retrying, store.Health);
        // Without a spend the coins go from 100 to 150 in memory and the diamonds stay at 5.
        Assert.Equal((150, 5, "today", false), Seen());
        Assert.Equal((100, 5, "", true), Disk());
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Line.Contains("holding writes in memory", StringComparison.Ordinal));

        fault = null;
        // Save writes the held step out whole: the coins and date below, and the float after them.
        Assert.True(store.Save());
        Assert.Equal((150, 5, "today", false), Disk());
        Assert.Equal(-1.5f, OnDisk(s => s.GetFloat("balance")));
    }

    [Fact]
    public void TheMemoryStoreTakesAStepWholeOrNotAtAll()
    {
        using var memory = new MemoryPreferencesStore();
        memory.SetInt("Coin", 10);
        // The take sees the add before it, 10 + 5 = 15, which is short of 20. The add and the date
        // are dropped with it.
        Assert.Equal(WriteOutcome.Refused, memory.Write([StoreChange.Add("Coin", 5), StoreChange.Set("date", "today"), StoreChange.Take("Coin", 20)]));
        Assert.Equal((10, false), (memory.GetInt("Coin"), memory.HasKey("date")));
        // Here the take of exactly 15 is covered by 10 + 5 and leaves 0, so the price may equal
        // the balance.
        Assert.Equal(WriteOutcome.Saved, memory.Write([StoreChange.Add("Coin", 5), StoreChange.Take("Coin", 15), StoreChange.Set("date", "today")]));
        Assert.Equal((0, "today"), (memory.GetInt("Coin"), memory.GetString("date")));
        using var unsaved = new MemoryPreferencesStore(SaveHealth.NotThisRun);
        // A memory store built with NotThisRun accepts the change but answers Held, since nothing
        // will be saved.
        Assert.Equal(WriteOutcome.Held, unsaved.Write([StoreChange.Set("date", "today")]));
    }

    // ----- the payout -----

    [Fact]
    public void APayoutAddsEveryMoneyTypeAndTheLifetimeCoinsWithItsMarksInOneCommit()
    {
        SeedStep();
        var outcome = RewardPayout.Pay([(MoneyType.Coin, 30), (MoneyType.Diamond, 2), (MoneyType.Ticket, 4)], "a test prize",
            () => Prefs.SetString("date", "today"));
        Assert.Equal(WriteOutcome.Saved, outcome);
        Assert.Equal(1, commits);
        // The seeded 100 coins and 5 diamonds become 130 and 7, and the tickets start from
        // nothing.
        Assert.Equal((130, 7, 4, "today"), OnDisk(s => (s.GetInt("Coin"), s.GetInt("Diamond"), s.GetInt("Ticket"), s.GetString("date"))));
        // The lifetime total counts the 30 coins paid out, not the 100 set directly by the
        // seeding.
        Assert.Equal(30, SaveManager.GetProfileInfo()!.TotalEarnedCoins);
        Assert.DoesNotContain(logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void APayoutTheDiskRefusesIsLoggedAndNotAnsweredAsPaid()
    {
        SeedStep();
        Fail("io error");
        // The answer is false although the coins are held, so a caller must not read false as
        // "nothing changed".
        Assert.False(RewardPayout.Pay(MoneyType.Coin, 30));
        Assert.Equal(130, SaveManager.GetCoinCount()); // held, and saved once the disk takes it
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Line.StartsWith("RewardPayout: reward (30 Coin) could not be saved", StringComparison.Ordinal));

        // The disk works again from here, so the next refusal comes from the callback that returns
        // false.
        fault = null;
        Assert.Equal(WriteOutcome.Refused, RewardPayout.Pay([(MoneyType.Diamond, 1)], "a claim made elsewhere", () => false));
        Assert.Equal(5, SaveManager.GetDiamondCount());
        Assert.Contains(logged, l => l.Line == "RewardPayout: a claim made elsewhere (1 Diamond) was not paid");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APayoutInsideALargerStepLogsTheOutcomeOfTheWhole(bool spend)
    {
        SeedStep();
        Fail("disk full");
        // The payout answers for its part at once; whether it landed is known only when the whole is written.
        var outcome = Prefs.Together(() =>
            (!spend || Prefs.TakeIfEnough([("Diamond", 2)]))
            && RewardPayout.Pay([(MoneyType.Coin, 30)], "a prize with a price") == WriteOutcome.Saved);
        // Pay answered Saved inside the step in both cases. The diamond take is what makes the
        // refused commit undo the whole; without it the payout is held.
        Assert.Equal(spend ? WriteOutcome.Refused : WriteOutcome.Held, outcome);
        Assert.Equal(spend ? (100, 5) : (130, 5), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        var line = spend ? "RewardPayout: a prize with a price (30 Coin) was not paid" : "RewardPayout: a prize with a price (30 Coin) could not be saved";
        // Exactly one line for the payout is expected, worded after the final result of the outer
        // step.
        Assert.Single(logged, l => l.Line.StartsWith(line, StringComparison.Ordinal));
    }
}
