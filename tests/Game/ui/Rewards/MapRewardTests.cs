/*
 * Checks when a map's daily coins can be claimed, what a claim pays, and what the popup shows when
 * there is nothing to claim. Open saves the map's progress and last claim before the main menu
 * loads, OpenPopup then clicks the map's button, and Shown reads which part of the popup is
 * switched on. Time comes from the fixture's clock, so a test moves it by setting Clock.Time. The
 * save and the clock are static, so one fixture must be disposed before the next is made.
 */
using System.Globalization;
using Tavrin.Services;
using Tavrin.Core;
using Tavrin.Goals;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Progression;
using Tavrin.UI;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.UI.Rewards;

/// <summary>The daily coins of a restaurant in its popup on the world map, and the shine of its button.</summary>
public class MapRewardTests
{
    const string Widget = "MenuCanvas/MapInfoPopup/InfoPopup/DailyMapReward";
    static readonly MapInfo Progress = new(40) { TotalStarCount = 30, UpgradedSlotCount = 4 };

    static DateTime At(string text) => DateTime.Parse(text, CultureInfo.InvariantCulture);

    static RewardFixture Open(DateTime now, string? lastClaim, MapInfo? progress = null)
    {
        var f = new RewardFixture(now);
        f.BonusTakenToday();
        SaveManager.SaveMapInfo("Map01", "main", progress ?? Progress);
        // A null lastClaim writes no date at all, which stands for a map whose coins were never
        // claimed.
        if (lastClaim != null) SaveManager.SetMapRewardDate("Map01", At(lastClaim).ToBinary());
        f.Open();
        return f;
    }

    static MapButton Map1 => GameObject.FindObjectsOfType<MapButton>(true).Single(b => b.mapID == 1);
    /// <summary>
    /// Find throws when the path does not exist, so false means the part is there but switched off.
    /// </summary>
    static bool Shown(string part) => RewardFixture.Find(Widget + "/" + part).ActiveSelf;

    void OpenPopup(RewardFixture f)
    {
        f.Host.Click(HeadlessHost.ScreenPointOf(Map1.GameObject));
        f.Settle();
        Assert.Equal(MapInfoSetter.PopupName, RewardFixture.Current);
    }

    /// <summary>
    /// The calendar day decides, not 24 hours: a claim at 23:00 opens again one hour later, while
    /// one at 00:30 is still shut at 23:59.
    /// </summary>
    [Theory]
    // last claim, the time the popup opens, claimable, the end of the count-down shown instead
    [InlineData(null, "2024-09-02 12:00", true, null)]
    [InlineData("2024-09-01 23:00", "2024-09-01 23:59", false, "2024-09-02 00:00")]
    [InlineData("2024-09-01 23:00", "2024-09-02 00:00", true, null)]
    [InlineData("2024-09-01 00:30", "2024-09-01 23:59", false, "2024-09-02 00:00")]
    [InlineData("2024-09-01 00:30", "2024-09-02 00:01", true, null)]
    [InlineData("2024-09-03 12:00", "2024-09-02 12:00", false, "2024-09-03 00:00")] // the clock set back: the claim counts as taken now
    public void TheRewardOpensAgainAtTheMidnightAfterItsLastClaim_AndTheButtonShinesWhileItIsOpen(string? last, string now, bool claimable, string? end)
    {
        using var f = Open(At(now), last);
        Assert.Equal(claimable, Map1.shineButtonEffect!.ActiveSelf);
        OpenPopup(f);
        Assert.Equal(claimable, Shown("ClaimButton"));
        Assert.Equal(!claimable, Shown("CountDown"));
        Assert.False(Shown("NoInternet"));
        if (end != null) Assert.Equal(At(end), RewardFixture.Find(Widget + "/CountDown").GetComponent<CountDownTimer>()!.endTime);
    }

    [Fact]
    public void CollectingPaysOnce_FeedsTheGoals_AndTheButtonStopsShining()
    {
        var now = At("2024-09-02 23:00");
        using var f = Open(now, "2024-09-01 10:00");
        // The expected sum comes from the game's own formula, so the test proves that label,
        // balance, event and goal agree, not that the formula is right.
        int amount = MapButton.DailyRewardAmount(1, Progress);
        Assert.True(amount > 0);
        OpenPopup(f);
        Assert.Equal(amount.ToString(CultureInfo.InvariantCulture), RewardFixture.Find(Widget + "/RewardText").GetComponent<Tavrin.Platform.UI.Text>()!.Value);
        // Open has already written the claim date once; clearing the list leaves only the writes
        // made by the click.
        f.Store.Writes.Clear();
        f.Click(Widget + "/ClaimButton");

        Assert.Equal(amount, SaveManager.GetCoinCount());
        Assert.Equal(1, f.WritesOf("Map01" + SaveManager.RewardDateSuffix));
        Assert.Equal(now, DateTime.FromBinary(SaveManager.GetMapRewardDate("Map01")));
        Assert.Equal(new[] { $"Daily_Map_Reward/Map_01/Coin/{amount}" }, f.Earned);
        var goals = GameObject.FindObjectOfType<GeneralAchievementManager>()!.GetAchievements()!;
        Assert.Contains(goals, g => g.key == ProgressKeys.MapReward && g.currentValue == amount);
        Assert.False(Shown("ClaimButton"));
        Assert.True(Shown("CountDown"));
        Assert.Equal(At("2024-09-03 00:00"), RewardFixture.Find(Widget + "/CountDown").GetComponent<CountDownTimer>()!.endTime);
        Assert.False(Map1.shineButtonEffect!.ActiveSelf);

        // At midnight the count-down ends and the reward can be collected again.
        f.Clock.Time = At("2024-09-03 00:00:01");
        // The popup stays open, so the button has to come back by itself once the clock has passed
        // midnight.
        f.WaitFor(() => Shown("ClaimButton"));
    }

    [Fact]
    public void WithNothingToPayOrNoTimeKnownNothingCanBeCollected()
    {
        using (var f = Open(At("2024-09-02 12:00"), null, new MapInfo(40)))
        {
            OpenPopup(f);
            Assert.False(Shown("ClaimButton") || Shown("CountDown") || Shown("NoInternet"));
            Assert.False(Map1.shineButtonEffect!.ActiveSelf);
        }
        using (var f = Open(At("2024-09-02 12:00"), null))
        {
            // The clock is cleared only after Open, because BonusTakenToday reads its value and
            // would throw on null.
            f.Clock.Time = null;
            OpenPopup(f);
            Assert.True(Shown("NoInternet"));
            Assert.False(Shown("ClaimButton") || Shown("CountDown"));
        }
    }
}
