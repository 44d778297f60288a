/*
 * Checks the daily login bonus from its reward table through the popup and payment to the push
 * reminder. The popup tests save a streak, call Open on a RewardFixture and step its host until
 * the coins arrive, then read the saves, the scene objects and what the fixture recorded. Saved
 * state must be in place before Open, because that is when a due bonus brings up its popup. The
 * push service works partly on background tasks, so its results are waited for and its lists read
 * under a lock. The table, the midnight clock and the reminder parameters are tested without a
 * fixture.
 */
using System.Globalization;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Content;
using Tavrin.UI;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.UI.Rewards;

/// <summary>The daily login bonus in the main menu: its popup, its payment, and the push reminder that follows.</summary>
public class DailyBonusTests
{
    // A Monday evening.
    static readonly DateTime Monday = new(2024, 9, 2, 18, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// A fixture whose last claim lies exactly one day before its clock, so the next bonus of the
    /// streak is due. The index counts from zero: the default 2 is day 3, which pays 1000 coins and
    /// 2 diamonds.
    /// </summary>
    static RewardFixture DueFixture(int bonusIndex = 2, DateTime? now = null)
    {
        var f = new RewardFixture(now ?? Monday);
        // The date is counted from the fixture's own clock, not from Monday, so it stays one day
        // back when a test passes another time. It is saved in DateTime's binary form, as the
        // claim saves it.
        SaveManager.SetDailyBonusDate(f.Clock.Time!.Value.AddDays(-1).ToBinary());
        SaveManager.SetBonusIndex(bonusIndex);
        return f;
    }

    /// <summary>
    /// Runs against the real reward table, so a change to the shipped amounts must be made here
    /// too. Indexes count from zero, and one outside the table is held to its nearest end: 40 pays
    /// like 8, and -1 pays like 0.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 0)]
    [InlineData(1, 750, 0)]
    [InlineData(2, 1000, 2)]
    [InlineData(3, 1250, 3)]
    [InlineData(4, 1500, 4)]
    [InlineData(5, 1500, 5)]
    [InlineData(7, 1500, 7)]
    [InlineData(8, 1500, 10)]
    [InlineData(40, 1500, 10)] // every later day pays the last row
    [InlineData(-1, 500, 0)]   // a damaged index pays the first day
    public void TheShippedTablePaysEachDayOfTheStreak(int dayIndex, int coins, int diamonds)
    {
        // Static state is cleared first, so the list is loaded from the content installed here and
        // not from what an earlier test left.
        Statics.Reset();
        ContentLoader.Install();
        var reward = DailyBonusRewardList.Load().RewardOf(dayIndex);
        Assert.Equal((coins, diamonds), (reward.coins, reward.diamonds));
    }

    /// <summary>
    /// A run that starts just before midnight must not find a new bonus due halfway through. The
    /// clock that Take returns has to keep the day it was taken on, even when the time source
    /// behind it moves to the next date.
    /// </summary>
    [Fact]
    public void TodaysBonusTakenByAFixtureAtASecondToMidnightStaysTakenPastIt()
    {
        Statics.Reset();
        SaveManager.Init();
        var device = new DateTime(2026, 12, 28, 23, 59, 59, DateTimeKind.Local);
        // The lambda captures the variable, not its value, so the later change to device is what
        // the clock would read.
        var clock = TodaysBonus.Take(() => device);
        var manager = new Tavrin.Platform.GameObject("bonus").AddComponent<DailyBonusManager>();
        // Take also installs the clock for the whole game; the suitability check below asks that
        // same one.
        Assert.Same(clock, GoalServices.Clock);
        device = device.AddSeconds(2); // the run goes on into the next day
        // The device now reads 29 December 00:00:01, yet the clock still gives the 28th, and so
        // the bonus counts as taken.
        Assert.Equal(new DateTime(2026, 12, 28), clock.Now.Date);
        Assert.False(manager.CheckBonusSuitability(GoalServices.Clock.GetTheTime()!.Value));
        // No fixture is disposed here, so the test clears the engine of its game object itself.
        Tavrin.Platform.Engine.Reset();
    }

    /// <summary>
    /// The claim is on Monday at 18:30 and the reminder must go out on Tuesday at 20:00 local time.
    /// The parameters are checked without a fixture or a push service.
    /// </summary>
    [Fact]
    public void TheReminderIsForTwentyHundredOfTheNextDay_WithTheServicesParametersInOrder()
    {
        var p = DailyBonusReminder.PostParameters(Monday, "player-7", "template-3");
        // Compares the keys as a sequence, so their order matters as well as their presence.
        Assert.Equal(new[] { "include_player_ids", "template_id", "send_after", "delayed_option", "delivery_time_of_day", "collapse_id", "ttl" }, p.Keys);
        Assert.Equal(new[] { "player-7" }, (string[])p["include_player_ids"]);
        Assert.Equal("template-3", p["template_id"]);
        // The send time travels in UTC, so the expected value is built from local 20:00 and
        // converted; this keeps the test independent of the machine's time zone.
        var tuesdayEvening = new DateTime(2024, 9, 3, 20, 0, 0, DateTimeKind.Local).ToUniversalTime();
        Assert.Equal(tuesdayEvening.ToString("U", CultureInfo.InvariantCulture), p["send_after"]);
        Assert.Equal("timezone", p["delayed_option"]);
        Assert.Equal("20:00", p["delivery_time_of_day"]);
        Assert.Equal("daily_bonus_message", p["collapse_id"]);
        Assert.Equal(14400, p["ttl"]);
        // A claim just before midnight still aims at the next evening, not the same one.
        Assert.Equal(new DateTime(2024, 9, 3, 20, 0, 0), DailyBonusReminder.ReminderTime(new DateTime(2024, 9, 2, 23, 59, 0)));
        // The tag holds the UTC date of the claim, which can differ from the local one: at six
        // hours behind UTC, Monday 18:30 is already 00:30 on Tuesday, and the tag reads
        // 2024-09-03.
        Assert.Equal(Monday.ToUniversalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), DailyBonusReminder.TagValue(Monday));
    }

    /// <summary>
    /// Follows one claim from start to end: popup, delay, payment, saved streak, analytics and the
    /// exchange of reminders, then a second visit that must change nothing.
    /// </summary>
    [Fact]
    public void ABonusIsShownThenPaidOnceASecondLater_AndTomorrowsReminderReplacesTodays()
    {
        using var f = DueFixture(bonusIndex: 2);
        SaveManager.SetLastNotificationId("old-1");
        // Drops the writes made by the setup, so the counts at the end cover the claim alone.
        f.Store.Writes.Clear();
        f.Open();
        Assert.Equal(DailyBonusManager.PopupName, RewardFixture.Current);
        Assert.Equal(0, SaveManager.GetCoinCount()); // shown first, paid a second later
        // Card 1 stands for today. The saved index 2 is shown as day 3, since the index counts
        // from zero.
        Assert.Equal("Day 3", RewardFixture.Find("MenuCanvas/DailyBonusMenu/DailyBonusContainer/DayCard1/DayNumberContainer/DayNumber").GetComponent<Tavrin.Platform.UI.Text>()!.Value);
        Assert.True(RewardFixture.Find("MenuCanvas/DailyBonusMenu/DailyBonusContainer/DayCard0").ActiveSelf); // yesterday's card

        // Stops just short of the second, to prove that the payment does not come early.
        f.Host.StepSeconds(0.9f);
        Assert.Equal(0, SaveManager.GetCoinCount());
        f.WaitFor(() => SaveManager.GetCoinCount() > 0);
        Assert.Equal((1000, 2), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        // The index moves on from 2 to 3, ready for the next day.
        Assert.Equal(3, SaveManager.GetBonusIndex());
        // The claim saves the clock's full time, not only its date.
        Assert.Equal(f.Clock.Time!.Value, DateTime.FromBinary(SaveManager.GetDailyBonusDate()));
        Assert.Equal(new[] { "Daily_Bonus/Day_03/Coin/1000", "Daily_Bonus/Day_03/Diamond/2" }, f.Earned);
        Assert.True(RewardFixture.Find("MenuCanvas/DailyBonusMenu/DailyBonusContainer/DayCard1/State/Done").ActiveSelf);
        // The new id is saved once the post has succeeded, so waiting for it also makes sure the
        // post is recorded.
        f.WaitFor(() => SaveManager.GetLastNotificationId() == "new-1");
        // The old reminder is deleted on a background task: wait for that deletion itself.
        f.WaitFor(() => { lock (f.Push.Deleted) return f.Push.Deleted.Count > 0; });
        lock (f.Push.Deleted) Assert.Equal(new[] { "old-1" }, f.Push.Deleted);
        lock (f.Push.Posted) Assert.Single(f.Push.Posted);
        Assert.Equal(DailyBonusReminder.TagValue(f.Clock.Time!.Value), f.Push.Tags[DailyBonusReminder.TagKey]);
        // One write each: a second write of the index or the date would mean that the claim ran
        // twice.
        Assert.Equal(1, f.WritesOf(SaveManager.BonusIndexKey));
        Assert.Equal(1, f.WritesOf(SaveManager.DailyBonusDateKey));

        // A second visit the same day: no popup, nothing paid again.
        f.Open();
        f.Host.StepSeconds(1.5f); // longer than a due bonus takes to show and pay
        Assert.NotEqual(DailyBonusManager.PopupName, RewardFixture.Current);
        Assert.Equal((1000, 2), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        lock (f.Push.Posted) Assert.Single(f.Push.Posted);
    }

    /// <summary>
    /// Nothing is saved beforehand, neither a date nor an index. The streak then starts at day 1,
    /// and the index goes from 0 to 1.
    /// </summary>
    [Fact]
    public void TheFirstBonusEverPaysDayOneWithoutYesterdaysCard_AndPostsWithoutADeletion()
    {
        using var f = new RewardFixture(Monday);
        f.Open();
        f.WaitFor(() => SaveManager.GetBonusIndex() == 1);
        Assert.False(RewardFixture.Find("MenuCanvas/DailyBonusMenu/DailyBonusContainer/DayCard0").ActiveSelf);
        Assert.Equal((500, 0, 1), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount(), SaveManager.GetBonusIndex()));
        Assert.Contains("Daily_Bonus/Day_01/Diamond/0", f.Earned); // sent also at 0
        // Day 1 gives no diamonds, so the card hides that picture although the event for 0
        // diamonds is still sent.
        Assert.False(RewardFixture.Find("MenuCanvas/DailyBonusMenu/DailyBonusContainer/DayCard1/Diamond").ActiveSelf);
        f.WaitFor(() => SaveManager.GetLastNotificationId() == "new-1");
        lock (f.Push.Deleted) Assert.Empty(f.Push.Deleted); // nothing was stored to delete
        lock (f.Push.Posted) Assert.Single(f.Push.Posted);
    }

    // Centre of an object on screen, from its corners.
    static System.Numerics.Vector2 Centre(string path)
    {
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle: (10, 20) and (50,
        // 80) give (30, 50).
        var c = ((Tavrin.Platform.RectTransform)RewardFixture.Find(path).Transform).GetWorldCorners();
        return new((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// Index 1 puts a day with coins alone (day 2) on card 1 and a day with both kinds (day 3) on
    /// card 2, so one popup covers both layouts.
    /// </summary>
    [Fact]
    public void EachCardShowsItsRewardsCentredWithTheAmountsUnderThePictures()
    {
        using var f = DueFixture(bonusIndex: 1);
        f.Open();
        const string cards = "MenuCanvas/DailyBonusMenu/DailyBonusContainer/";
        // Card 1 is today, day 2: coins alone, in the middle of the card.
        var card = Centre(cards + "DayCard1");
        Assert.False(RewardFixture.Find(cards + "DayCard1/Diamond").ActiveSelf);
        Assert.Equal(card.X, Centre(cards + "DayCard1/Coin/Icon").X, 1f);
        // Card 2, day 3: coins and diamonds side by side, balanced about the middle, apart from each other.
        card = Centre(cards + "DayCard2");
        float coin = Centre(cards + "DayCard2/Coin/Icon").X, gem = Centre(cards + "DayCard2/Diamond/Icon").X;
        // The two pictures must be mirrored about the card's middle: with the card at 300,
        // pictures at 260 and 340 average to 300 and stand 80 apart, which passes the gap of 64
        // below.
        Assert.Equal(card.X, (coin + gem) / 2, 1f);
        Assert.True(gem - coin >= 64, $"pictures {coin} and {gem} overlap");
        foreach (var reward in new[] { "DayCard1/Coin", "DayCard2/Coin", "DayCard2/Diamond" })
        {
            var picture = Centre(cards + reward + "/Icon");
            var amount = Centre(cards + reward + "/GamePriceText");
            Assert.Equal(picture.X, amount.X, 1f);
            // Y grows upwards on screen, so a smaller Y is lower; the amount must be more than 40
            // below the picture's centre.
            Assert.True(amount.Y < picture.Y - 40, $"{reward}: the amount at {amount.Y} is not under its picture at {picture.Y}");
        }
    }

    /// <summary>
    /// Each case breaks the push service in one way. The popup and the 500 coins of day 1 must come
    /// regardless, and the saved notification id must tell which reminder was really posted.
    /// </summary>
    [Theory]
    [InlineData("post fails", "Notification failed to post")]
    [InlineData("post throws", "Notification failed to post")]
    [InlineData("delete fails", "Notification delete message failed! 404")]
    [InlineData("delete throws", "Notification delete message failed! certificate refused")]
    [InlineData("not started", null)]
    public void APushServiceThatFailsOrIsNotThereNeverStopsThePopupOrThePayment(string fault, string? logged)
    {
        using var f = DueFixture(bonusIndex: 0);
        SaveManager.SetLastNotificationId("old-1");
        f.Push.PostFails = fault == "post fails";
        f.Push.PostThrows = fault == "post throws";
        f.Push.DeleteFails = fault == "delete fails";
        f.Push.DeleteThrows = fault == "delete throws";
        f.Push.Started = fault != "not started";
        f.Open();
        Assert.Equal(DailyBonusManager.PopupName, RewardFixture.Current);
        f.WaitFor(() => SaveManager.GetCoinCount() > 0);
        Assert.Equal(500, SaveManager.GetCoinCount());
        // The failure can be logged after the payment, so the log is waited for. A service that
        // was not started has no message to wait for.
        if (logged != null) f.WaitFor(() => f.Log.Has(logged));
        // Only the two deletion faults leave the post itself working. The new id then replaces the
        // old one even though the old reminder could not be deleted; in the other cases "old-1"
        // stays saved.
        bool posted = fault is "delete fails" or "delete throws";
        if (posted) f.WaitFor(() => SaveManager.GetLastNotificationId() == "new-1");
        Assert.Equal(posted ? "new-1" : "old-1", SaveManager.GetLastNotificationId());
        if (fault == "not started") Assert.Empty(f.Push.Tags);
    }

    [Fact]
    public void WithTheReminderSwitchedOffRemotelyNothingIsPosted()
    {
        using var f = DueFixture();
        // Replaces the switches before Open but hands over the same push service, so f.Push still
        // records any post.
        RewardServices.Use(f.Push, new Tavrin.Monetisation.LocalRemoteSwitches((Tavrin.Monetisation.LocalRemoteSwitches.General, Tavrin.Monetisation.LocalRemoteSwitches.Enabled, true)));
        f.Open();
        f.WaitFor(() => SaveManager.GetCoinCount() > 0);
        f.Host.StepSeconds(0.5f); // a reminder would be posted in the frame of the payment
        Assert.Equal(1000, SaveManager.GetCoinCount());
        lock (f.Push.Posted) Assert.Empty(f.Push.Posted);
    }
}
