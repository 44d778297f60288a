/*
 * Checks the date and ordering rules behind the rewards as plain calls, with no scene, save or
 * clock: every time is passed in as text. The daily bonus rule has three answers (not due,
 * continue, reset), and the stamp saved on a reset must satisfy that same rule. Simple daily
 * rewards have only due or not due. The last tests cover the order of unfinished achievement rows
 * and the label of a badge.
 */
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Online;
using Tavrin.UI;

namespace Tavrin.Tests.UI.Rewards;

/// <summary>The calendar rules of the daily rewards, the streak's reward table and the order of the achievement rows.</summary>
public class DailyRuleTests
{
    /// <summary>
    /// The invariant culture makes the dates in the test data read the same on every machine.
    /// </summary>
    static DateTime At(string text) => DateTime.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// By calendar day only the dates count, not the hours between them. In minutes mode the length
    /// sets both limits: with 5, four minutes is too soon, 5 to 10 goes on, and 11 starts again.
    /// </summary>
    [Theory]
    // last claim, the check, minutes mode (0 = by calendar day), what the check finds
    [InlineData("2024-09-02 10:00", "2024-09-02 23:59", 0, DailyBonusCheck.NotDue)]   // same day
    [InlineData("2024-09-02 23:59", "2024-09-03 00:01", 0, DailyBonusCheck.Continue)] // two minutes later, but a new day
    [InlineData("2024-09-02 00:01", "2024-09-03 23:59", 0, DailyBonusCheck.Continue)] // next day, almost two days later
    [InlineData("2024-09-02 12:00", "2024-09-04 00:00", 0, DailyBonusCheck.Reset)]    // a day missed
    [InlineData("2024-09-02 12:00", "2024-09-01 12:00", 0, DailyBonusCheck.NotDue)]   // the clock set back before the claim
    [InlineData("0001-01-01 00:00", "2024-09-02 12:00", 0, DailyBonusCheck.Reset)]    // never claimed
    [InlineData("2024-09-02 12:00", "2024-09-02 12:04", 5, DailyBonusCheck.NotDue)]   // minutes mode: too soon
    [InlineData("2024-09-02 12:00", "2024-09-02 12:05", 5, DailyBonusCheck.Continue)]
    [InlineData("2024-09-02 12:00", "2024-09-02 12:07", 5, DailyBonusCheck.Continue)]
    [InlineData("2024-09-02 12:00", "2024-09-02 12:10", 5, DailyBonusCheck.Continue)]
    [InlineData("2024-09-02 12:00", "2024-09-02 12:11", 5, DailyBonusCheck.Reset)]
    [InlineData("2024-09-02 12:00", "2024-09-02 11:00", 5, DailyBonusCheck.NotDue)]   // minutes mode, clock set back
    public void TheStreakGoesOnTheNextCalendarDayAndStartsAgainAfterAGap(string last, string now, int minutes, DailyBonusCheck expected) =>
        Assert.Equal(expected, DailyBonusStreak.Check(At(last), At(now), minutes > 0 ? minutes : null));

    /// <summary>
    /// The stamp lies one step back, so the check that follows answers Continue and not Reset
    /// again: 4 September 08:30 gives 3 September 08:30, or 08:25 on the same day with 5 minutes.
    /// </summary>
    [Fact]
    public void AResetStoresADayOrTheMinutesBeforeTheCheck_SoTheClaimThatFollowsIsDueAndOverwritesIt()
    {
        var now = At("2024-09-04 08:30");
        Assert.Equal(At("2024-09-03 08:30"), DailyBonusStreak.ResetStamp(now));
        Assert.Equal(At("2024-09-04 08:25"), DailyBonusStreak.ResetStamp(now, 5));
        Assert.Equal(DailyBonusCheck.Continue, DailyBonusStreak.Check(DailyBonusStreak.ResetStamp(now), now));
    }

    /// <summary>
    /// Dates are compared, not hours: 23:00 to midnight is one hour and due, while 00:30 to 23:59
    /// is over 23 hours and not. A null stands for never claimed and is passed as
    /// DateTime.MinValue.
    /// </summary>
    [Theory]
    [InlineData(null, "2024-09-02 00:00", true)]
    [InlineData("2024-09-01 23:00", "2024-09-01 23:59", false)]
    [InlineData("2024-09-01 23:00", "2024-09-02 00:00", true)]
    [InlineData("2024-09-01 00:30", "2024-09-01 23:59", false)]
    [InlineData("2024-09-01 00:30", "2024-09-02 00:00", true)]
    [InlineData("2024-09-03 12:00", "2024-09-02 12:00", false)] // clock set back
    public void ADailyRewardIsDueFromTheMidnightAfterItsLastClaim(string? last, string now, bool due) =>
        Assert.Equal(due, DailyRewardRules.IsDue(last == null ? DateTime.MinValue : At(last), At(now)));

    /// <summary>
    /// long.MaxValue holds more ticks than a DateTime can, and DateTime.FromBinary throws on such a
    /// number. A damaged save must not stop the game, so the reader has to give the date of a
    /// reward never claimed.
    /// </summary>
    [Fact]
    public void ASavedDateThatIsNoDateReadsAsNeverClaimed() =>
        Assert.Equal(DateTime.MinValue, DailyRewardRules.ReadDate(long.MaxValue, "a test"));

    /// <summary>
    /// Builds an achievement with only the rewards above zero, so an amount left at 0 adds no
    /// entry.
    /// </summary>
    static Achievement Goal(string id, int current, int required, Achievement.Status status = Achievement.Status.UNACCOMPLISHED,
        int coins = 0, int diamonds = 0)
    {
        var rewards = new List<CurrencyReward>();
        if (coins > 0) rewards.Add(new CurrencyReward(MoneyType.Coin, coins));
        if (diamonds > 0) rewards.Add(new CurrencyReward(MoneyType.Diamond, diamonds));
        return new Achievement(id) { currentValue = current, requiredValue = required, status = status, rewards = rewards.ToArray() };
    }

    /// <summary>
    /// Progress decides first: F counts as 1, B and C are at 0.8, A at 0.3, D and E at 0.25. C
    /// comes before B because 100 coins are worth less than one diamond, valued at 1500. Ready and
    /// Taken are left out, being no longer in progress.
    /// </summary>
    [Fact]
    public void RowsInProgressGoNearestToDoneFirst_ThenTheSmallerReward_ThenInRecordOrder()
    {
        var records = new[]
        {
            Goal("A", 3, 10, coins: 50),
            Goal("B", 8, 10, diamonds: 1),
            Goal("C", 8, 10, coins: 100),
            Goal("Ready", 10, 10, Achievement.Status.ACCOMPLISHED, coins: 1),
            Goal("Taken", 10, 10, Achievement.Status.CLAIMED, coins: 1),
            Goal("D", 1, 4, coins: 20),
            Goal("E", 2, 8, coins: 20), // same progress and value as D: stays after it
            Goal("F", 0, 0, coins: 5),  // nothing required: counts as done, no division by zero
        };
        var definitions = new AchievementList { achievements = records };
        Assert.Equal(new[] { "F", "C", "B", "A", "D", "E" }, AchievementFamily.InProgressOrder(records, definitions).Select(a => a.id));
        // A diamond counts as 1500 coins, so 100 coins and 2 diamonds come to 3100.
        Assert.Equal(100 + 1500 * 2, AchievementFamily.RewardValue(Goal("X", 0, 1, coins: 100, diamonds: 2)));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(3, "3")]
    [InlineData(9, "9")]
    [InlineData(10, "9+")]
    [InlineData(250, "9+")]
    public void ABadgeWritesItsCountUpToNineAndNinePlusAbove(int count, string label) => Assert.Equal(label, GoalBadge.Label(count));
}
