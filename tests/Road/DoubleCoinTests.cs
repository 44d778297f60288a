/*
 * Ends a kitchen level with chosen earnings and stars, then works the end screen's double-coin
 * button against a fake ad provider. Each test starts from EndLevel, which returns a fixture whose
 * end screen has finished its count-up. The video's outcome is given by hand through ads.Pending,
 * so a test decides when and how often the answer comes. Payment is then read from the save, and
 * the visible total and the button from the screen.
 */
using Tavrin.Core;
using Tavrin.Kitchen;
using Tavrin.Monetisation;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.UI;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Monetisation;
using Tavrin.Tests.Platform.Localization;

namespace Tavrin.Tests.Road;

/// <summary>The level-end offer to double the coins for a video.</summary>
public class DoubleCoinTests
{
    const string Offer = "RestartMenu/RestartWindow/VerticalContainer/DoubleCoinButton";

    /// <summary>
    /// Earnings and stars are written straight into the controller, so no customer has to be
    /// served. The caller owns the returned fixture and disposes it.
    /// </summary>
    static RoadFixture EndLevel(int earnings, int stars, FakeAds ads)
    {
        var f = new RoadFixture();
        SaveManager.Init();
        // Set before the kitchen loads, so that the level list opens and its play button can be
        // clicked.
        SaveManager.SetFirstOpen(true);
        SaveManager.SetCoinCount(100);
        f.LoadKitchen();
        Ads.Provider = ads;
        f.Click("MainMenu(LevelMenu)/PlayButton");
        // The level may be ended only after the menu lock is released: a transition still under
        // way would keep the end screen from opening.
        f.WaitUntil(() => RoadFixture.Current == MenuSystem.GameMenu && !RoadFixture.Menu.menuChangeLock, 2f);
        var c = RoadFixture.Controller;
        c.TotalEarnings = earnings;
        c.FinalStarCount = stars;
        c.EndOfTheGame();
        f.WaitUntil(() => RoadFixture.Ui("RestartMenu").GetComponent<RestartMenu>()!.IsReady, 4f);
        return f;
    }

    [Fact]
    public void ALevelWithoutStarsNeverOffersIt()
    {
        // With 300 coins earned, the missing stars are what keeps the offer away, not an empty
        // sum.
        using var f = EndLevel(300, 0, new FakeAds());
        f.Host.StepSeconds(0.5f);
        Assert.False(RoadFixture.Ui(Offer).ActiveSelf);
    }

    [Fact]
    public void AWatchedVideoCreditsTheEarningsOnce_EvenPressedTwice_AndTheTotalCountsUpToDouble()
    {
        var ads = new FakeAds();
        using var f = EndLevel(1234, 1, ads);
        var offer = RoadFixture.Ui(Offer);
        Assert.True(offer.ActiveSelf);
        // Read after the level was booked, so it holds the 100 from the start plus the level's own
        // 1234; the video then adds another 1234.
        var before = SaveManager.GetCoinCount();
        f.Click(Offer);
        f.Click(Offer);
        Assert.Equal(1, ads.Shown);
        ads.Pending!(Ads.ShowAdsResult.Completed);
        ads.Pending!(Ads.ShowAdsResult.Completed); // a second answer pays nothing more
        Assert.Equal(before + 1234, SaveManager.GetCoinCount()); // in the save at once
        Assert.Equal(1234 * 2, SaveManager.GetProfileInfo()!.TotalEarnedCoins);

        var total = RoadFixture.Ui("RestartMenu/RestartWindow/VerticalContainer/HorizontalContainer/TotalContainer/InfoBoxTotal/ValueText").GetComponent<Text>()!;
        // The save is already credited here, while the text still shows 1234; it climbs to 2468
        // afterwards.
        f.Host.StepSeconds(0.2f);
        Assert.Equal("1234", total.Value); // the count-up waits its delay
        f.WaitUntil(() => total.Value == "2468", 2f);
        var stamp = RoadFixture.Ui("RestartMenu/RestartWindow/VerticalContainer/HorizontalContainer/TotalContainer/InfoBoxTotal/Times2");
        f.WaitUntil(() => !offer.ActiveSelf, 2f);
        Assert.True(stamp.ActiveSelf);
        Assert.Equal(DoubleCoinButton.StampTo, ((Tavrin.Platform.RectTransform)stamp.Transform).Size.X, 1);
        Assert.Equal(before + 1234, SaveManager.GetCoinCount());
        // The top bar follows later than the save, so it gets more time before its text is
        // compared.
        f.Host.StepSeconds(0.8f);
        Assert.Equal(TopMenuManager.FormatCount(before + 1234), TopMenuManager.Instance!.coinText!.Value);
        Assert.Empty(f.Problems);
    }

    [Theory]
    [InlineData(Ads.ShowAdsResult.Aborted)]
    [InlineData(Ads.ShowAdsResult.NotAvailable)]
    public void AVideoClosedEarlyPaysNothing(Ads.ShowAdsResult result)
    {
        var ads = new FakeAds();
        using var f = EndLevel(500, 2, ads);
        var before = SaveManager.GetCoinCount();
        f.Click(Offer);
        ads.Pending!(result);
        // Two seconds leave room for a wrong count-up to show itself, so an unchanged 500 means
        // something.
        f.Host.StepSeconds(2f);
        Assert.Equal(before, SaveManager.GetCoinCount());
        Assert.Equal("500", RoadFixture.Ui("RestartMenu/RestartWindow/VerticalContainer/HorizontalContainer/TotalContainer/InfoBoxTotal/ValueText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheOfferGoesWhenItsBarHasDrained()
    {
        using var f = EndLevel(500, 3, new FakeAds());
        var offer = RoadFixture.Ui(Offer);
        var bar = RoadFixture.Ui(Offer + "/BarBack/Bar").GetComponent<Image>()!;
        // Half the bar is gone after about 3 s, and 6.2 s in all is past its end. The range allows
        // for time the offer had already been up.
        f.Host.StepSeconds(3f);
        Assert.InRange(bar.FillAmount, 0.4f, 0.6f);
        Assert.True(offer.ActiveSelf);
        f.Host.StepSeconds(3.2f);
        Assert.False(offer.ActiveSelf);
    }
}
