/*
 * Drives the wheel through a headless main menu: Wheel seeds the store and loads the scene, Open
 * brings up the menu, and the tests then compare widgets with saved coins, tickets and balance.
 * Time comes from the static field now, which both game clocks read, and most draws are fixed by
 * replacing FortuneWheelRotater.Random. The saved balance ties the tests together: a spin lowers
 * it by the spin's price, a prize raises it by the prize's worth, and its size shifts weight
 * between winning and losing slices. Anything the wheel must find when it is created has to be
 * stored before the scene loads.
 */
using Tavrin.Core;
using Tavrin.Platform;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.UI;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Minigame;
using Tavrin.Tests.Monetisation;

namespace Tavrin.Tests.UI.FortuneWheel;

/// <summary>The fortune wheel on the main menu: its adapted odds, the pick, the spin and its payout, the daily cut and the video spin.</summary>
public class FortuneWheelTests
{
    const string Menu = "MenuCanvas/FortuneWheelMenu/";
    // The shipped prize table, in slice order: kind and base weight.
    static readonly (bool Win, int P)[] Rows = { (true, 20), (false, 25), (true, 10), (false, 15), (true, 8), (false, 12), (true, 3), (false, 7) };
    /// <summary>
    /// The sums of the winning and losing weights in Rows: 20 + 10 + 8 + 3 = 41 and 25 + 15 + 12 +
    /// 7 = 59. They must change with the table, as Expected uses them to keep the total at 100.
    /// </summary>
    const float W = 41f, L = 59f;

    /// <summary>
    /// Static, so it outlives the test instance made for each case; a test that moves it has to set
    /// it back to this noon.
    /// </summary>
    static DateTime now = new(2025, 3, 10, 12, 0, 0);

    sealed class FixedClock : Tavrin.Goals.IGoalClock
    {
        public DateTime? GetTheTime() => now;
        public DateTime Now => now;
    }

    /// <summary>
    /// Builds the main menu with a chosen balance and purse. The seeding runs before the scene
    /// loads, since the wheel reads the clock, the balance and the last bonus date when it is
    /// created.
    /// </summary>
    static MiniGameFixture Wheel(float balance, int coins = 5000, int tickets = 0, Action? beforeLoad = null)
    {
        return new MiniGameFixture(coins: coins, tickets: tickets, beforeLoad: () =>
        {
            FortuneWheelRotater.Clock = () => now;
            // The game's other clock reads the same day, so the daily bonus the wheel's cut reads is not due again.
            Tavrin.Goals.GoalServices.Use(new FixedClock(), 1);
            SaveManager.SaveFortuneCoinValue(balance);
            SaveManager.SetDailyBonusDate(now.ToBinary()); // claimed today: no daily cut
            // Runs last so that a caller can overwrite the defaults above, as the daily cut test
            // does with the bonus date.
            beforeLoad?.Invoke();
        });
    }

    /// <summary>
    /// Looked up on each use, so after a scene reload it gives the wheel of the new scene.
    /// </summary>
    static FortuneWheelRotater Rotater => MiniGameFixture.Find(Menu + "WheelHolder/Wheel").GetComponent<FortuneWheelRotater>()!;
    static Button ButtonAt(string path) => MiniGameFixture.Find(Menu + path).GetComponent<Button>()!;

    static void Open(MiniGameFixture f)
    {
        f.Click("MenuCanvas/MapsMenu/FortuneWheelButton");
        f.Host.StepSeconds(0.6f);
        Assert.Equal("FortuneWheelMenu", MiniGameFixture.Current);
    }

    /// <summary>
    /// Weight taken from one side is shared out over the other in proportion. At r = 0.5 a winning
    /// 20 falls to 10 and a losing 25 rises to 25 * (1 + 0.5 * 41 / 59), about 33.69. The winners
    /// then sum to 20.5 and the losers to 79.5, still 100 together.
    /// </summary>
    static float Expected(int i, float r)
    {
        var (win, p) = Rows[i];
        if (r > 0) return win ? p * (1 - r) : p * (1 + r * W / L);
        if (r < 0) return win ? p * (1 - r * L / W) : p * (1 + r);
        return p;
    }

    /// <summary>
    /// The ratio is the balance over 7500, held between -1 and 1: -3000 gives -0.4, while 20000 and
    /// -9000 stop at the ends.
    /// </summary>
    [Theory]
    [InlineData(-3000f, -0.4f)]  // a fresh installation
    [InlineData(0f, 0f)]
    [InlineData(3750f, 0.5f)]
    [InlineData(7500f, 1f)]      // every winning slice at 0
    [InlineData(20000f, 1f)]
    [InlineData(-9000f, -1f)]    // every losing slice at 0
    public void TheBalanceMovesWeightBetweenWinningAndLosingSlices(float balance, float ratio)
    {
        using var f = Wheel(balance);
        Open(f);
        var wheel = Rotater;
        Assert.Equal(ratio, wheel.Ratio, 5);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => Expected(i, ratio)), wheel.Weights, new Near(1e-3f));
        Assert.Equal(W + L, wheel.totalProbability, 3);
    }

    sealed class Near : IEqualityComparer<float>
    {
        readonly float eps;
        public Near(float eps) => this.eps = eps;
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Two floats within eps of each other could hash differently, so one constant keeps the
        /// hash in step with Equals.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// A balance of 0 leaves the base weights, and the draw runs to 1,000,000 for a total weight of
    /// 100, so one point of weight is 10,000 draws. Slice 2 ends at (20 + 25) * 10,000 = 450,000,
    /// and the first seven slices end at 930,000.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(200_000, 1)]   // exactly the first slice's total: ties go to the earlier slice
    [InlineData(200_001, 2)]
    [InlineData(450_000, 2)]
    [InlineData(930_001, 8)]
    [InlineData(1_000_000, 8)] // the top of the draw is included
    public void ThePickIsTheFirstSliceWhoseTotalReachesTheDraw(int draw, int slice)
    {
        using var f = Wheel(0f);
        Open(f);
        FortuneWheelRotater.Random = new FixedDraw(draw);
        Assert.Equal(slice, Rotater.RandomPartSelectionWithPercentage());
    }

    [Fact]
    public void ASeededDrawFallsOnTheSlicesByTheirWeights()
    {
        using var f = Wheel(-3000f);
        Open(f);
        FortuneWheelRotater.Random = new Random(42);
        // Slices are numbered from 1, so nine cells are needed and cell 0 has to stay empty.
        var counts = new int[9];
        const int n = 20000;
        for (int i = 0; i < n; i++) counts[Rotater.RandomPartSelectionWithPercentage()]++;
        Assert.Equal(0, counts[0]);
        // Expected gives points out of 100, hence the division. Slice 1 should take about 31.5% of
        // the draws at ratio -0.4, give or take 1.2 points; the fixed seed makes the counts
        // repeatable.
        for (int s = 1; s <= 8; s++) Assert.InRange(counts[s] / (float)n, Expected(s - 1, -0.4f) / 100f - 0.012f, Expected(s - 1, -0.4f) / 100f + 0.012f);
    }

    [Fact]
    public void ASpinIsPaidOnceAfterItsFourSeconds_LandingOnItsSlice_AndSavesTheBalanceAtTheStart()
    {
        using var f = Wheel(0f, coins: 5000, tickets: 8);
        Open(f);
        FortuneWheelRotater.Random = new FixedDraw(930_001); // slice 8: 2 tickets
        f.Click(Menu + "Panel/SpinTripleButton");
        // The purse could still pay for both extra presses, so the single charge of 1200 below
        // shows that they were ignored.
        f.Click(Menu + "Panel/SpinTripleButton"); // a second press while it turns does nothing
        f.Click(Menu + "Panel/SpinButton");
        Assert.Equal(5000 - 1200, SaveManager.GetCoinCount());
        // The price comes off the balance as the spin begins, while the worth of the prize is
        // added only with the payout.
        Assert.Equal(-1200f, SaveManager.GetFortuneCoinValue()); // saved before the wheel stops
        Assert.False(ButtonAt("Panel/SpinButton").Interactable);
        Assert.False(ButtonAt("Panel/VideoButton").Interactable);

        // 3.8 s and then 0.3 s put the two ticket checks on either side of the four-second stop.
        f.Host.StepSeconds(3.8f);
        Assert.Equal(8, SaveManager.GetTicketCount()); // nothing before the wheel stops
        f.Host.StepSeconds(0.3f);
        Assert.Equal(14, SaveManager.GetTicketCount()); // 2 tickets x 3
        // Each ticket counts 50 towards the balance, after the multiplier: -1200 + 300 = -900.
        Assert.Equal(-1200f + 6 * 50f, SaveManager.GetFortuneCoinValue());
        // Eight slices of 45 degrees each: slice 8 lies seven steps round, at -315, which reads as
        // 45 after adding a full turn.
        Assert.Equal(-45f * 7 + 360f, Rotater.Transform.LocalAngle, 3); // slice 8 under the pointer
        // The prize shows on its own first; the buttons come back after it.
        Assert.True(MiniGameFixture.Find(Menu + "Prize").ActiveInHierarchy);
        Assert.Equal("You won 6 tickets!", MiniGameFixture.Find(Menu + "Prize/Text").GetComponent<Text>()!.Value);
        Assert.False(ButtonAt("Panel/SpinButton").Interactable);
        // The spin button stays blocked for the prize's own time, but the prize text remains
        // visible after that.
        f.Host.StepSeconds(FortuneWheelRotater.PrizeSeconds);
        Assert.True(ButtonAt("Panel/SpinButton").Interactable);
        Assert.True(MiniGameFixture.Find(Menu + "Prize").ActiveInHierarchy);
        Assert.Equal("x3", MiniGameFixture.Find(Menu + "WheelHolder/Multiplier").GetComponent<Text>()!.Value);
        var badge = MiniGameFixture.Find("MenuCanvas/MapsMenu/MiniGameButton/Badge/NotificationParentObject");
        Assert.True(badge.ActiveSelf); // the ticket win told the mini-game's badge
        Assert.Equal(1, f.Posted(SoundManagerWwise.ticket_win));
        // The spending record carries the price of the spin; the earning record carries the slice
        // and the multiplied amount, 6 rather than 2.
        Assert.Contains("Fortune_Wheel/1200_Pricing/Coin/1200", f.Spent);
        Assert.Contains("Fortune_Wheel/Slice_08/Ticket/6", f.Earned);

        // A reload (the next start) pays nothing again.
        Assert.True(f.Host.LoadScene("MainMenu"));
        f.Host.Step(3);
        Assert.Equal(14, SaveManager.GetTicketCount());
        Assert.Equal(3800, SaveManager.GetCoinCount());
    }

    /// <summary>
    /// Amounts of zero are left out and the rest are joined with a plus; when nothing is left, the
    /// no-prize sentence is used.
    /// </summary>
    [Theory]
    [InlineData(300, 0, 0, "You won 300 coins!")]
    [InlineData(0, 2, 4, "You won 2 diamonds + 4 tickets!")]
    [InlineData(0, 0, 0, "No prize this time. Try again!")]
    public void ThePrizeIsSaidInWords(int coins, int diamonds, int tickets, string words)
    {
        using var f = Wheel(0f);
        Open(f);
        Assert.Equal(words, FortuneWheelRotater.PrizeWords(coins, diamonds, tickets));
    }

    [Fact]
    public void ASpinCutShortByAQuitIsPaidWhenTheWheelIsNextCreated()
    {
        using var f = Wheel(0f, coins: 1000);
        Open(f);
        // Slices 1 and 2 end at 450,000 and slice 3 at 550,000, so this draw falls inside slice 3.
        FortuneWheelRotater.Random = new FixedDraw(500_000); // slice 3: 1 diamond
        f.Click(Menu + "Panel/SpinButton");
        f.Host.StepSeconds(1f);
        // Loading the scene again creates a new wheel, which finds the unfinished spin in the
        // store and pays it. The 500 coins were taken at the start, so only the diamond and its
        // 1500 of balance are added.
        Assert.True(f.Host.LoadScene("MainMenu")); // the game goes mid-spin; the store stays
        f.Host.Step(3);
        Assert.Equal((500, 1), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Equal(-500f + 1500f, SaveManager.GetFortuneCoinValue());
        Assert.Equal("", SaveManager.GetFortunePendingSpin());
    }

    /// <summary>
    /// The cut needs a full 24 hours since the last claim, whatever the calendar date, and a
    /// balance above 7500, which it then sets to 3750.
    /// </summary>
    [Theory]
    // last daily bonus, wheel created, balance before -> balance after
    [InlineData("2025-03-09 23:50", "2025-03-10 00:10", 9000f, 9000f)] // past midnight, but not a day yet
    [InlineData("2025-03-09 23:50", "2025-03-10 23:49", 9000f, 9000f)]
    [InlineData("2025-03-09 23:50", "2025-03-10 23:50", 9000f, 3750f)] // a full day
    [InlineData("2025-03-09 23:50", "2025-03-11 08:00", 7500f, 7500f)] // exactly the threshold is kept
    [InlineData("2025-03-09 23:50", "2025-03-11 08:00", 7501f, 3750f)]
    [InlineData(null, "2025-03-11 08:00", 8000f, 3750f)]                // never claimed
    public void ABalanceFarInThePlayersFavourIsCutOnceADay(string? claim, string created, float before, float after)
    {
        // Has to be set before Wheel is called, because the cut happens while the scene loads.
        now = DateTime.Parse(created, System.Globalization.CultureInfo.InvariantCulture);
        using var f = Wheel(before, beforeLoad: () =>
        {
            // Replaces the claim date Wheel has just stored; 0 stands for a bonus never claimed.
            SaveManager.SetDailyBonusDate(claim == null ? 0L : DateTime.Parse(claim, System.Globalization.CultureInfo.InvariantCulture).ToBinary());
        });
        Assert.Equal(after, SaveManager.GetFortuneCoinValue());
        now = new DateTime(2025, 3, 10, 12, 0, 0);
    }

    /// <summary>
    /// A last spin dated in the future counts as zero seconds ago, so a clock set back a day shows
    /// the full 2700 seconds. At exactly 45 minutes the label is still up with nothing left on it.
    /// </summary>
    [Theory]
    [InlineData(45 * 60, false)]       // exactly 45 minutes: not yet
    [InlineData(45 * 60 + 1, true)]
    [InlineData(10 * 60, false)]
    [InlineData(-24 * 3600, false)]    // the clock went back a day after the spin: the wait is 45 minutes, not 24 hours
    [InlineData(-240 * 3600, false)]   // ten days
    public void TheVideoSpinOpensMoreThan45MinutesAfterTheLastOne(int secondsAgo, bool open)
    {
        using var f = Wheel(0f, beforeLoad: () => SaveManager.SetLastFortuneWheelTime(now.AddSeconds(-secondsAgo)));
        Open(f);
        Assert.Equal(open, ButtonAt("Panel/VideoButton").Interactable);
        var left = MiniGameFixture.Find(Menu + "Panel/VideoButton/RemainingTime");
        Assert.Equal(!open, left.ActiveSelf);
        if (!open) Assert.Equal(FortuneWheelMenu.Format(45 * 60 - Math.Max(0, secondsAgo)), left.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(Ads.ShowAdsResult.Completed, true)]
    [InlineData(Ads.ShowAdsResult.Aborted, false)]
    public void AWatchedVideoSpinsForFreeButCountsAgainstTheBalance(Ads.ShowAdsResult result, bool spins)
    {
        var ads = new FakeAds();
        using var f = Wheel(0f, coins: 100);
        Ads.Provider = ads;
        Open(f);
        f.Click(Menu + "Panel/VideoButton");
        Assert.False(ButtonAt("Panel/SpinButton").Interactable);
        // The fake holds the callback until the test calls it, which is why the spin button can be
        // seen blocked while the video runs.
        ads.Pending!(result);
        Assert.Equal(100, SaveManager.GetCoinCount());
        Assert.Equal(spins, Rotater.IsSpinning);
        // A completed video charges the balance the 500 of a single spin, although the purse of
        // 100 coins could not pay that and stays as it was. An aborted one leaves both the balance
        // and the last spin time untouched.
        Assert.Equal(spins ? -500f : 0f, SaveManager.GetFortuneCoinValue());
        Assert.Equal(spins ? now.ToBinary() : 0L, SaveManager.GetLastFortuneWheelTime());
        if (!spins) Assert.True(ButtonAt("Panel/SpinButton").Interactable);
    }

    [Fact]
    public void TooFewCoinsOpenTheNoCoinsPopupAndSpendNothing()
    {
        // One coin short of the 500 a single spin costs.
        using var f = Wheel(0f, coins: 499);
        Open(f);
        f.Click(Menu + "Panel/SpinButton");
        f.Host.StepSeconds(0.6f);
        Assert.Equal("NoCoinsPopupMenu", MiniGameFixture.Current);
        Assert.Equal((499, 0f), (SaveManager.GetCoinCount(), SaveManager.GetFortuneCoinValue()));
        Assert.False(Rotater.IsSpinning);
    }
}
