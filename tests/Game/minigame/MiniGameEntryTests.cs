/*
 * Tests how a mini-game round is entered, paid for and left, working through the menu's buttons
 * and also through direct calls that get past dimmed ones. MiniGameFixture loads the menu with a
 * chosen wallet and collects the logged spending, earnings and errors, which the tests compare
 * with the saved counts. FakeAds takes the place of the ad provider and records calls, and a test
 * answers a pending video itself. The provider is set after the fixture is built, because building
 * it resets static state. Waits are given in simulated seconds and are chosen to fall before or
 * after known delays.
 */
using System.Numerics;
using Assets.Scripts;
using Tavrin.Core;
using Tavrin.Minigame;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Core;
using Tavrin.Tests.Monetisation;

namespace Tavrin.Tests.Minigame;

/// <summary>The entry menu: the three ways in, the ticket badge, the sugar prizes, and the end of a round.</summary>
public class MiniGameEntryTests
{
    /// <summary>
    /// Ends in a slash so that a button's name can be appended directly.
    /// </summary>
    const string Play = "MenuCanvas/MiniGameMenu/PlayCard/";

    /// <summary>
    /// A wrong path fails in Find with that path in the message.
    /// </summary>
    static Button ButtonAt(string path) => MiniGameFixture.Find(path).GetComponent<Button>()!;

    /// <summary>
    /// Tests both sides of the price: 999 coins are refused and 1000 are enough, leaving exactly
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void CoinsPayTheEntryOnlyWhenThereAreEnough(int coins, bool enters)
    {
        using var f = new MiniGameFixture(coins: coins, tickets: 0);
        f.OpenEntryMenu();
        Assert.Equal(enters, ButtonAt(Play + "CoinButton").Interactable);
        Assert.False(ButtonAt(Play + "TicketButton").Interactable);
        MiniGameFixture.Entry.StartWithCoins(); // a call past a dimmed button
        f.Host.StepSeconds(0.6f);
        if (!enters)
        {
            // The refused call ends on the no-coins popup, with the coins untouched and no
            // spending logged.
            Assert.Equal("NoCoinsPopupMenu", MiniGameFixture.Current);
            Assert.Equal(999, SaveManager.GetCoinCount());
            Assert.Empty(f.Spent);
            return;
        }
        Assert.Equal(0, SaveManager.GetCoinCount());
        // The fixture writes a spending as category, item, currency and amount, so this line
        // covers all four at once.
        Assert.Equal(new[] { "Mini_Game/1000_Coin_Pricing/Coin/1000" }, f.Spent);
        Assert.Equal(MenuSystem.LoadingPopup, MiniGameFixture.Current);
        // With the 0.6 seconds above this makes 1.9, just short of the two seconds the popup
        // lasts.
        f.Host.StepSeconds(1.3f);
        Assert.Equal(MenuSystem.LoadingPopup, MiniGameFixture.Current); // two seconds on the loading popup
        f.WaitForCube();
        Assert.Equal("MiniGameCanvas", MiniGameFixture.Current);
        Assert.Equal(GameState.InMiniGame, GameStateManager.Instance!.CurrentGameState);
    }

    /// <summary>
    /// Follows 25 tickets through one entry: the badge goes from 2 to 1 as the count drops to 15,
    /// and at 9 the badge is hidden.
    /// </summary>
    [Fact]
    public void TicketsPayTheEntry_AndTheBadgeAndMenuRefreshAtOnce()
    {
        using var f = new MiniGameFixture(coins: 0, tickets: 25);
        var badge = MiniGameFixture.Find("MenuCanvas/MapsMenu/MiniGameButton/Badge/NotificationParentObject");
        Assert.True(badge.ActiveSelf);
        Assert.Equal("2", badge.GetComponentInChildren<Text>()!.Value);
        f.OpenEntryMenu();
        Assert.Equal("25", MiniGameFixture.Entry.totalTicketCount!.Value);
        f.Click(Play + "TicketButton");
        Assert.Equal(15, SaveManager.GetTicketCount());
        // Read straight after the click with no extra wait, since the badge and the menu must not
        // show the old count.
        Assert.Equal("1", badge.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("15", MiniGameFixture.Entry.totalTicketCount!.Value);
        Assert.Equal(1, f.Posted(SoundManagerWwise.ticket_spend));
        Assert.Contains("Mini_Game/10_Ticket_Pricing/Ticket/10", f.Spent);
        f.WaitForCube();

        // Nine tickets are not an entry: the button is dimmed and a call anyway takes nothing.
        SaveManager.SetTicketCount(9);
        // The count was written directly to the save, so the test invokes the notifier itself
        // before it reads the badge and the button.
        MiniGameFixture.Entry.OnLoadNotifier!.Invoke();
        Assert.False(badge.ActiveSelf);
        Assert.False(ButtonAt(Play + "TicketButton").Interactable);
        MiniGameFixture.Entry.StartWithTickets();
        Assert.Equal(9, SaveManager.GetTicketCount());
    }

    /// <summary>
    /// Runs the same free entry through all three buttons, so the outstanding entry does not depend
    /// on how it was first paid for.
    /// </summary>
    [Theory]
    [InlineData("CoinButton")]
    [InlineData("TicketButton")]
    [InlineData("VideoButton")]
    public void AnEntryPaidForWhoseRoundNeverBeganIsEnteredFreeOnce(string way)
    {
        // The price was taken and the game closed before the round began.
        using var f = new MiniGameFixture(coins: 0, tickets: 0, beforeLoad: () => SaveManager.SetPaidMiniGameEntry(true));
        // Even the video button must not ask for an ad here, and the recorded calls prove it.
        var ads = new FakeAds();
        Ads.Provider = ads;
        f.OpenEntryMenu();
        Assert.True(ButtonAt(Play + "CoinButton").Interactable);
        Assert.True(ButtonAt(Play + "TicketButton").Interactable);
        // Both buttons are usable with an empty wallet because the price shown is zero.
        Assert.Equal(("0", "0"), (ButtonAt(Play + "CoinButton").GetComponentInChildren<Text>()!.Value, ButtonAt(Play + "TicketButton").GetComponentInChildren<Text>()!.Value));
        f.Click(Play + way);
        f.WaitForCube();
        Assert.Equal((0, 0), (SaveManager.GetCoinCount(), SaveManager.GetTicketCount()));
        Assert.Empty(f.Spent);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("rewarded", StringComparison.Ordinal));
        // The mark is cleared once the round has begun, which limits the free entry to one.
        Assert.False(SaveManager.HasPaidMiniGameEntry());

        // Back in the menu the entry costs its price again.
        MiniGameFixture.Entry.OnLoadNotifier!.Invoke();
        Assert.False(ButtonAt(Play + "CoinButton").Interactable);
        Assert.Equal("1000", ButtonAt(Play + "CoinButton").GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>
    /// Each row lists the answers the ad gives in order, then whether the round is entered.
    /// </summary>
    public static TheoryData<Ads.ShowAdsResult[], bool> VideoAnswers => new()
    {
        { new[] { Ads.ShowAdsResult.Completed }, true },
        // Some networks report a finished video and then an abort as the ad closes: one entry, nothing undone.
        { new[] { Ads.ShowAdsResult.Completed, Ads.ShowAdsResult.Aborted }, true },
        { new[] { Ads.ShowAdsResult.Aborted }, false },
        { new[] { Ads.ShowAdsResult.NotAvailable }, false },
    };

    [Theory]
    [MemberData(nameof(VideoAnswers))]
    public void AVideoEntersOnlyWhenItWasWatchedToTheEnd(Ads.ShowAdsResult[] answers, bool enters)
    {
        // The fixture's wallet could pay either price, so the unchanged counts later show that the
        // video replaced payment.
        var ads = new FakeAds();
        using var f = new MiniGameFixture(coins: 1000, tickets: 10);
        Ads.Provider = ads;
        f.OpenEntryMenu();
        f.Click(Play + "VideoButton");
        // One click must lead to exactly one request for a rewarded video.
        Assert.Equal(new[] { "rewarded MiniGame" }, ads.Calls.Where(c => c.StartsWith("rewarded", StringComparison.Ordinal)));
        // Dimmed although 1000 coins are there: no second way in may be used while the video is
        // pending.
        Assert.False(ButtonAt(Play + "CoinButton").Interactable);
        f.Host.StepSeconds(0.6f);
        // Passes every answer to the pending callback in turn, so the second row calls it again
        // after the entry was already granted.
        foreach (var a in answers) ads.Pending!(a);
        f.Host.StepSeconds(0.6f);
        Assert.Equal((1000, 10), (SaveManager.GetCoinCount(), SaveManager.GetTicketCount()));
        if (enters)
        {
            f.WaitForCube();
            Assert.Equal("MiniGameCanvas", MiniGameFixture.Current);
            return;
        }
        Assert.Equal("MiniGameMenu", MiniGameFixture.Current);
        Assert.True(ButtonAt(Play + "CoinButton").Interactable);
        Assert.True(ButtonAt(Play + "TicketButton").Interactable);
        // Waits longer than the two-second loading popup, so an entry started by mistake would
        // have become visible.
        f.Host.StepSeconds(3f);
        Assert.Equal("MiniGameMenu", MiniGameFixture.Current);
    }

    /// <summary>
    /// The popup is the same in both cases; only the logged reason depends on whether the network
    /// is reachable.
    /// </summary>
    [Theory]
    [InlineData(true, "IsNotReady")]
    [InlineData(false, "NoInternet")]
    public void NoVideoReadyShowsThePopupAndTellsWhy(bool network, string reason)
    {
        using var f = new MiniGameFixture();
        Ads.Provider = new FakeAds { Ready = false };
        Ads.NetworkReachable = () => network;
        f.OpenEntryMenu();
        f.Click(Play + "VideoButton");
        f.Host.StepSeconds(0.6f);
        Assert.Equal("NoVideoPopupMenu", MiniGameFixture.Current);
        // The other ways in must be usable again after the failed video.
        Assert.True(ButtonAt(Play + "CoinButton").Interactable);
        Assert.Equal(new[] { "Video ad fails to Load! Method Call From: MiniGame Reason: " + reason }, f.Errors);
    }

    /// <summary>
    /// Spends the sugar down to exactly zero, the edge where a prize is still affordable, and
    /// expects the rest of the list to update with it.
    /// </summary>
    [Fact]
    public void APrizeThatCostsAllTheSugarIsPaid_AndEveryPrizeIsWeighedAgain()
    {
        using var f = new MiniGameFixture(coins: 0, sugar: 25, diamonds: 2);
        f.OpenEntryMenu();
        var prizes = MiniGameFixture.Entry.PrizeList;
        // With 25 sugar the first three prizes can be paid and the fourth cannot.
        Assert.Equal(new[] { true, true, true, false }, prizes.Select(p => p.Interactable));
        f.Click("MenuCanvas/MiniGameMenu/PrizeCard/Prize3"); // 25 sugar for 3 diamonds
        Assert.Equal(0, SaveManager.GetSugarCount());
        Assert.Equal(5, SaveManager.GetDiamondCount());
        Assert.Equal("0", MiniGameFixture.Entry.totalSugarCount!.Value);
        // Includes the prize just bought, as no sugar is left for a second one.
        Assert.All(prizes, p => Assert.False(p.Interactable));
        Assert.All(prizes, p => Assert.Equal(0.2f, p.GetComponentInChildren<Text>()!.Color.A, 3));
        // One exchange is logged twice: the diamonds as earned and the sugar as spent.
        Assert.Contains("Mini_Game/25_Sugar_Exchange/Diamond/3", f.Earned);
        Assert.Contains("Mini_Game/3_Diamond_Exchange/Sugar/25", f.Spent);

        // A call past a dimmed prize changes nothing.
        using var log = new LogCapture();
        // Calls the handler directly, so the check on the sugar inside it is tested and not just
        // the dimmed button.
        MiniGameFixture.Entry.SetPrizeButton(prizes[0]);
        Assert.Equal((0, 0), (SaveManager.GetSugarCount(), SaveManager.GetCoinCount()));
        Assert.True(log.Has(MiniGameMenu.NotEnoughSugar));
    }

    /// <summary>
    /// The ad is shown when the draw falls below the ratio: 0.4 against 0.5 shows it, 0.6 does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f, true)]
    [InlineData(0.5f, 0.6f, false)]
    [InlineData(-1f, 0.9f, false)] // no section of the test's own: the shipped default chance (0.8) loses to a draw of 0.9
    public void TheEndScreenShowsAnInterstitialByTheRemoteChance(float ratio, float draw, bool shown)
    {
        var ads = new FakeAds();
        using var f = new MiniGameFixture();
        Ads.Provider = ads;
        // A negative ratio registers nothing, which leaves the default chance in force.
        if (ratio >= 0f) RemoteConfigContainer.Register(GeneralConfig.SectionKey, new GeneralConfig { AdConfig = new AdConfiguration { interstitialRatio = ratio } });
        // Fixing the draw makes the outcome depend on the ratio alone.
        Ads.Random = new FixedDraw(draw);
        f.EnterWithCoins();
        var round = MiniGameFixture.Round;
        // Five throws bring the round to its end; each one waits for the next cube or for the end
        // before the next pull.
        for (int i = 0; i < 5; i++)
        {
            f.Pull(new Vector2(-3f, -3f));
            f.WaitForNextCubeOrEnd();
        }
        f.WaitUntil(() => round.CurrentGameState == MiniGameState.EndScreen, 3f);
        Assert.Equal(shown ? 1 : 0, ads.Calls.Count(c => c == "interstitial Interstitial"));
        // The back key on the end screen opens the pause menu.
        f.Host.TapKey(Key.Escape);
        Assert.True(round.pauseMenu!.isPaused);
        // Closes the pause menu again before Continue is clicked.
        f.Host.TapKey(Key.Escape);

        // Continue: the bar fills over three seconds, then the entry menu comes back and the round is taken down.
        f.Click("MenuCanvas/MiniGameCanvas/EndScreen/Window/ContinueButton");
        var bar = MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/ClosingBar/BarBack/Bar").GetComponent<Image>()!;
        f.Host.StepSeconds(0.2f);
        Assert.InRange(bar.FillAmount, 0.01f, 0.9f);
        // 2.7 seconds have now passed since the click, so the three-second bar is not yet full and
        // the round's canvas must still be current.
        f.Host.StepSeconds(2.5f);
        Assert.Equal("MiniGameCanvas", MiniGameFixture.Current);
        // Both conditions are needed, as the menu can be current while the round's canvas is still
        // active.
        f.WaitUntil(() => MiniGameFixture.Current == "MiniGameMenu" && !MiniGameFixture.Find("MenuCanvas/MiniGameCanvas").ActiveSelf, 3f);
        f.Host.StepSeconds(0.6f); // the entry menu's fade in, then the put-away
        Assert.False(MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/EndScreen").ActiveSelf);
        Assert.False(MiniGameFixture.Find("MenuCanvas/MiniGameCanvas/ClosingBar").ActiveSelf);
        Assert.Contains("hide LoadingBanner", ads.Calls);
    }
}
