using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform.Storage;
using Tavrin.Progression;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Goals;

/// <summary>The device clock moved: claims dated ahead count as taken now, and running upgrades keep the clock they started by.</summary>
public class ClockChangeTests
{
    static readonly DateTime Today = new(2030, 6, 10, 15, 0, 0, DateTimeKind.Local);

    [Theory]
    // claim dated (days from today), the reward due again today / from tomorrow's midnight
    [InlineData(4)]
    [InlineData(1)]
    [InlineData(0.01)]
    public void ADailyMapRewardClaimedWithTheClockAheadIsDueFromTheNextMidnightOnceTheClockIsRight(double daysAhead)
    {
        Statics.Reset();
        var clock = new FakeClock { Time = Today };
        GoalServices.Use(clock, 1);
        SaveManager.SetMapRewardDate("Map02", Today.AddDays(daysAhead).ToBinary());

        Assert.False(DailyMapReward.IsClaimable("Map02", 100));
        // The claim now counts as taken today, in the save too.
        Assert.Equal(Today, DateTime.FromBinary(SaveManager.GetMapRewardDate("Map02")));
        clock.Time = Today.Date.AddDays(1);
        Assert.True(DailyMapReward.IsClaimable("Map02", 100));
        GoalServices.Use(null, null);
    }

    [Fact]
    public void ADailyBonusClaimedWithTheClockAheadGoesOnTheNextDay()
    {
        Statics.Reset();
        SaveManager.SetDailyBonusDate(Today.AddDays(4).ToBinary());
        SaveManager.SetBonusIndex(3);
        var manager = new Tavrin.Platform.GameObject("Bonus").AddComponent<Tavrin.UI.DailyBonusManager>();
        Assert.False(manager.CheckBonusSuitability(Today));
        Assert.Equal(Today, DateTime.FromBinary(SaveManager.GetDailyBonusDate()));
        Assert.True(manager.CheckBonusSuitability(Today.Date.AddDays(1).AddHours(9)));
        Assert.Equal(3, SaveManager.GetBonusIndex()); // the streak goes on rather than starting over
    }

    [Theory]
    // the clock's move after the start (hours), seconds of play after it, whether the 600 s upgrade is done
    [InlineData(24, 10, false)]   // started with the clock a day behind, then put right
    [InlineData(-24, 10, false)]  // the clock set back a day after the start
    [InlineData(24, 601, true)]
    [InlineData(0, 601, true)]
    public void ARunningUpgradeTakesItsBuildTimeOnTheClockItStartedBy(double hoursMoved, double secondsLater, bool done)
    {
        Statics.Reset();
        var wall = Today;
        var steady = TimeSpan.FromHours(5);
        DeviceClockWatch.WallNow = () => wall;
        DeviceClockWatch.Steady = () => steady;
        Tavrin.Services.CountDownTimer.Clock = () => wall;
        InteriorUpgrades.Add(3, "LevelTime", InteriorUpgrades.Now);

        wall = wall.AddHours(hoursMoved).AddSeconds(secondsLater);
        steady += TimeSpan.FromSeconds(secondsLater);
        var now = InteriorUpgrades.Now;
        var start = InteriorUpgrades.StartOf(3, "LevelTime")!.Value;
        var elapsed = InteriorUpgrades.ElapsedSeconds(InteriorUpgrades.EffectiveStart(3, "LevelTime", start, now), now);
        Assert.Equal(done, elapsed >= 600);
        Assert.InRange(elapsed, secondsLater - 1, secondsLater + 1);
    }
}
