/*
 * Plays a returning player's day against a store that records its writes and a clock set by the
 * test. Counting writes per key catches a reward that is paid or saved twice even where the
 * balance looks right. The second half opens the menu again later the same day with the record
 * cleared and expects no further write or payment.
 */
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.UI;
using static Tavrin.Goals.Achievement.Status;
using Tavrin.Tests.UI.Rewards;

namespace Tavrin.Tests.Road;

/// <summary>A returning player's main menu: the daily bonus pays by itself, a mission is claimed by hand, each once.</summary>
public class RewardRoadTests
{
    static readonly DateTime Tuesday = new(2024, 9, 3, 9, 15, 0, DateTimeKind.Local);

    [Fact]
    public void TheDailyBonusAndAMissionEachPayOnce_AndAReturnTheSameDayPaysNothing()
    {
        using var f = new RewardFixture(Tuesday);
        // Only 19 hours lie between this and Tuesday 9:15, so the bonus is due by the change of
        // calendar day and not by 24 hours gone by.
        SaveManager.SetDailyBonusDate(Tuesday.AddDays(-1).AddHours(5).ToBinary()); // Monday 14:15
        SaveManager.SetBonusIndex(1); // the second day of the streak
        RewardFixture.SaveGoals(MissionList.SlotsListName,
            ("Map01_earn_small", 300, "Map01_earnCoin", ACCOMPLISHED), ("Common_spin_2", 0, "Common_spin", UNACCOMPLISHED),
            ("Map01_serve_Plate_0", 0, "Map01_serve_Plate_0", UNACCOMPLISHED));
        // The reward is read from the goal table, so the test follows a change in its amount.
        int mission = GoalTables.LoadMapMissions(1)!.GetAchievementByID("Map01_earn_small")!.GetRewards()[MoneyType.Coin];
        // Forgets the writes of the preparation above, so the counts below are the game's own.
        f.Store.Writes.Clear();

        f.Open();
        Assert.Equal(DailyBonusManager.PopupName, RewardFixture.Current);
        f.WaitUntil(() => SaveManager.GetLastNotificationId().Length > 0, 3f);
        Assert.Equal((750, 0), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount())); // day 2
        f.Click("MenuCanvas/DailyBonusMenu/CloseButton");
        f.Settle();
        Assert.Equal(MenuSystem.MapsMenu, RewardFixture.Current);

        f.Click("MenuCanvas/MapsMenu/GoalsButton");
        f.Settle();
        // Of the three saved missions one is accomplished; Single fails if another row stands
        // among those to claim.
        var row = GoalListLayout.Rows(RewardFixture.Find("MenuCanvas/GeneralAndMission/MissionTab/Scroll View/Viewport/Content/ClaimContainer")).Single();
        var claim = row.Transform.Find("MissionRow/ClaimButton")!.GameObject;
        f.Click(claim);
        Assert.False(claim.ActiveInHierarchy); // no second claim
        f.Host.StepSeconds(1f);
        Assert.Equal(750 + mission, SaveManager.GetCoinCount());
        f.Click("MenuCanvas/GeneralAndMission/CloseButton");
        f.Settle();

        // The diamond key is here too: day 2 gives 0 diamonds, yet the balance is written once.
        var paidOnce = new[] { SaveManager.DailyBonusDateKey, SaveManager.BonusIndexKey, SaveManager.LastNotificationIdKey, SaveManager.DiamondKey, "MissionTime_0" };
        foreach (var key in paidOnce) Assert.True(f.WritesOf(key) == 1, $"{key} written {f.WritesOf(key)} times");
        Assert.Equal(2, f.WritesOf(SaveManager.CoinKey)); // the bonus and the mission
        Assert.Equal(new[] { "Daily_Bonus/Day_02/Coin/750", "Daily_Bonus/Day_02/Diamond/0", $"Mission/Map01_earn_small/Coin/{mission}" }, f.Earned);

        // Back in the main menu later that day: nothing is due and nothing is paid again.
        f.Store.Writes.Clear();
        // Twelve hours on is 21:15, still Tuesday.
        f.Clock.Time = Tuesday.AddHours(12);
        f.Open();
        f.Host.StepSeconds(1.5f);
        Assert.Equal(MenuSystem.MapsMenu, RewardFixture.Current);
        Assert.Equal(750 + mission, SaveManager.GetCoinCount());
        foreach (var key in paidOnce.Append(SaveManager.CoinKey)) Assert.Equal(0, f.WritesOf(key));
        // The count covers the whole test, so the second opening posted no further notification.
        Assert.Single(f.Push.Posted);
    }
}
