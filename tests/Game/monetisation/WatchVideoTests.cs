/*
 * Checks the watch-video gift menu from saved state through to payout. Menuing starts a game with
 * a chosen saved index and opening time, opens the menu and hands back the fixture, and the tests
 * then compare a text summary of the three buttons, the count-down and the entry badge. Both
 * clocks read the static field now, so a test moves time by assigning it and then steps the host
 * so that the menu can react. FakeAds stands in for the ad network and answers each rewarded
 * request from its queue.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Minigame;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Monetisation;

/// <summary>The watch-video gifts: three in turn, five minutes apart, a day after the last, and back to the first after a day away.</summary>
public class WatchVideoTests
{
    const string Menu = "MenuCanvas/WatchVideoMenu/";
    /// <summary>
    /// Shared by the tests of this class, since it is static. Stepping the host doesn't move it;
    /// only an assignment does.
    /// </summary>
    static DateTime now = new(2025, 5, 1, 9, 0, 0);

    /// <summary>
    /// A null index or opening time leaves that value unsaved, which gives the first-start case. A
    /// negative number of minutes puts the opening in the past: -0.5 means the gift opened half a
    /// minute ago.
    /// </summary>
    static MiniGameFixture Menuing(int? savedIndex, double? activationMinutesFromNow, FakeAds? ads = null)
    {
        var f = new MiniGameFixture(coins: 0, beforeLoad: () =>
        {
            // The lambdas read the field at each call, so assigning now later in a test moves the
            // menu's clock and the count-down's clock together.
            WatchVideoManager.Clock = () => now;
            CountDownTimer.Clock = () => now;
            if (savedIndex is { } i) SaveManager.SetWatchVideoIndex(i);
            if (activationMinutesFromNow is { } m) SaveManager.SetWatchVideoDate(now.AddMinutes(m).ToBinary());
        });
        if (ads != null) Ads.Provider = ads;
        f.Click("MenuCanvas/MapsMenu/WatchVideoButton");
        // Gives the menu time to open before the check that it is the current one.
        f.Host.StepSeconds(0.6f);
        Assert.Equal("WatchVideoMenu", MiniGameFixture.Current);
        return f;
    }

    static WatchVideoManager Manager => MiniGameFixture.Find("MenuCanvas/WatchVideoMenu").GetComponent<WatchVideoManager>()!;
    /// <summary>
    /// Gives one entry for each button, in order, so a single comparison covers the whole row:
    /// "shut+tick,open,shut" means the first gift was taken and the second can be watched.
    /// </summary>
    static string Buttons => string.Join(",", Manager.buttons.Select(b => (b.watchButton!.Interactable ? "open" : "shut") + (b.IsMarked ? "+tick" : "")));
    static bool CountdownShown => MiniGameFixture.Find(Menu + "Countdown").ActiveSelf;
    static bool Badge => MiniGameFixture.Find("MenuCanvas/MapsMenu/WatchVideoButton").GetComponent<WatchVideoMainButton>()!.BadgeShown;

    [Theory]
    // saved index, next opening (minutes from now; null = never saved) -> buttons, count-down, entry badge
    [InlineData(null, null, "open,shut,shut", false, true)]            // first start
    [InlineData(1, 3.0, "shut+tick,shut,shut", true, false)]           // inside the five minutes
    [InlineData(1, -0.5, "shut+tick,open,shut", false, true)]          // the gap is over
    [InlineData(2, -10.0, "shut+tick,shut+tick,open", false, true)]    // the third step
    [InlineData(1, -60.0 * 30, "open,shut,shut", false, true)]         // away for 30 hours: back to the first
    [InlineData(0, 60.0 * 24 - 1, "shut,shut,shut", true, false)]      // after the third: a day's wait
    [InlineData(7, -1.0, "open,shut,shut", false, true)]               // an index past the table starts over
    public void TheScheduleOpensOneGiftAtATime(int? index, double? minutes, string buttons, bool countdown, bool badge)
    {
        using var f = Menuing(index, minutes);
        Assert.Equal(buttons, Buttons);
        Assert.Equal(countdown, CountdownShown);
        Assert.Equal(badge, Badge);
    }

    [Fact]
    public void EachVideoPaysItsGift_TheNextOpensFiveMinutesLater_AndAfterTheThirdADayLater()
    {
        var ads = new FakeAds();
        // Each ShowRewardedAd call dequeues one array, so three arrays of one result each serve
        // the three clicks below.
        for (int i = 0; i < 3; i++) ads.Answers.Enqueue(new[] { Ads.ShowAdsResult.Completed });
        using var f = Menuing(null, null, ads);
        var start = now;
        f.Click(Menu + "Cards/Card1/WatchButton");
        Assert.Equal(750, SaveManager.GetCoinCount());
        Assert.Equal("shut+tick,shut,shut", Buttons);
        Assert.True(CountdownShown);
        // The saved index is zero-based and names the next gift: after the first video it is 1,
        // with the opening five minutes from now.
        Assert.Equal((1, now.AddMinutes(5).ToBinary()), (SaveManager.GetWatchVideoIndex(), SaveManager.GetWatchVideoDate()));
        Assert.False(Badge);
        Assert.False(MiniGameFixture.Find("MenuCanvas/MapsMenu/WatchVideoButton/IconHolder/IconHolderBottom").GetComponent<WatchVideoRotater>()!.IsWiggling);

        // Two seconds before the opening. The host is stepped past a second so that the count-down
        // can refresh, and the second gift must still be shut.
        now = start.AddMinutes(5).AddSeconds(-2);
        f.Host.StepSeconds(1.1f);
        Assert.Equal("shut+tick,shut,shut", Buttons);
        now = start.AddMinutes(5);
        f.Host.StepSeconds(1.1f); // the count-down ends and opens the next
        Assert.Equal("shut+tick,open,shut", Buttons);
        f.Click(Menu + "Cards/Card2/WatchButton");
        Assert.Equal(1750, SaveManager.GetCoinCount());

        // One minute more than the five-minute gap that the second video started.
        now = now.AddMinutes(6);
        f.Host.StepSeconds(1.1f);
        f.Click(Menu + "Cards/Card3/WatchButton");
        Assert.Equal(5, SaveManager.GetDiamondCount());
        // The index wraps from 2 to 0, and the day runs from the moment of the third video, not
        // from the first.
        Assert.Equal((0, now.AddDays(1).ToBinary()), (SaveManager.GetWatchVideoIndex(), SaveManager.GetWatchVideoDate()));
        Assert.Equal("shut,shut,shut", Buttons);
        Assert.True(CountdownShown);
        Assert.Equal(3, ads.Shown);
        // Puts the shared clock back to its initial value, because the other tests of the class
        // read the same static field.
        now = new DateTime(2025, 5, 1, 9, 0, 0);
    }

    [Theory]
    [InlineData(new[] { Ads.ShowAdsResult.Aborted }, 0, "open,shut,shut")]
    [InlineData(new[] { Ads.ShowAdsResult.NotAvailable }, 0, "open,shut,shut")]
    // A network that reports the finish and then an abort as the ad closes: paid once.
    [InlineData(new[] { Ads.ShowAdsResult.Completed, Ads.ShowAdsResult.Aborted }, 750, "shut+tick,shut,shut")]
    public void AVideoClosedEarlyPaysNothingAndTheGiftStaysOpen(Ads.ShowAdsResult[] answers, int coins, string buttons)
    {
        // The whole array is delivered within one ad request, so the last case calls back twice
        // for a single click. A gift paid on both calls, or taken back on the abort, would not end
        // at 750 coins.
        var ads = new FakeAds();
        ads.Answers.Enqueue(answers);
        using var f = Menuing(null, null, ads);
        f.Click(Menu + "Cards/Card1/WatchButton");
        Assert.Equal(coins, SaveManager.GetCoinCount());
        Assert.Equal(buttons, Buttons);
    }
}
