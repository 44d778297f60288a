/*
 * Runs rewarded, interstitial and banner ads through AdsManager and checks what reaches the
 * caller, the analytics log and the music. StartAds picks the provider, starts the manager and
 * begins the level music. A ScriptedPresenter then ends cards at once, inside the call; two tests
 * install the real AdScreen instead and step a host through its timing. Faults are switched on
 * through CommerceSwitches after the ads have started.
 */
using Tavrin.Services;
using Tavrin.Analytics;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Audio;
using Tavrin.Platform.Content;
using Tavrin.Platform.Hosting;
using Tavrin.UI;
using Ads = Tavrin.Monetisation.AdsManager;
using Tavrin.Tests.Core;

namespace Tavrin.Tests.Monetisation.Commerce;

/// <summary>A presenter that ends every card at once the way the test says.</summary>
sealed class ScriptedPresenter : IAdPresenter
{
    public AdCardOutcome Outcome;
    public readonly List<string> Cards = new();
    public bool Banner;

    /// <summary>
    /// Runs both callbacks before it returns, so a test can assert right after the call without
    /// stepping frames. Outcome must be set beforehand.
    /// </summary>
    public void ShowCard(bool rewarded, string placement, Action shown, Action<AdCardOutcome> closed)
    {
        Cards.Add(placement);
        shown();
        closed(Outcome);
    }

    public void ShowBanner(string placement) => Banner = true;
    public void HideBanner() => Banner = false;
}

public class AdsTests : IDisposable
{
    readonly RecordingAudioEngine audio = new();
    readonly List<string> adEvents = new();
    readonly ScriptedPresenter presenter = new();
    readonly SoundManagerWwise sound;

    /// <summary>
    /// The statics are reset first, because the lines after it fill static places: the audio
    /// engine, the presenter and the analytics delegate. The recording engine is in place before
    /// the sound component is created.
    /// </summary>
    public AdsTests()
    {
        Statics.Reset();
        AudioMiddleware.Engine = audio;
        sound = new GameObject("Sound").AddComponent<SoundManagerWwise>();
        AdPresenters.Current = presenter;
        AnalyticsBroadcaster.DelegateLogAdEvent += (e, n, s) => adEvents.Add(e.ToString());
        Tavrin.Platform.Engine.Run(1, 0.02f);
    }

    public void Dispose()
    {
        Tavrin.Platform.Engine.Reset();
        AudioMiddleware.Reset();
    }

    /// <summary>
    /// The provider is chosen before the manager is created, and the level music starts last, so
    /// that MusicPlays can show whether an ad gave it back.
    /// </summary>
    void StartAds(Ads.AdsProvider provider)
    {
        Ads.adsProvider = provider;
        new GameObject("Ads").AddComponent<Ads>();
        Tavrin.Platform.Engine.Run(1, 0.02f);
        sound.PlayEvent(SoundManagerWwise.play_level_music, sound.GameObject);
    }

    bool MusicPlays => audio.Playing(sound.GameObject).Contains(SoundManagerWwise.play_level_music);

    /// <summary>
    /// The last two columns are the reports to the caller and the analytics events, in order. A
    /// failed ad still reports NotAvailable, while an unavailable one calls nobody and logs
    /// nothing. With mediation the first report carries the result: a finished video gives
    /// Completed and then Aborted.
    /// </summary>
    public static TheoryData<Ads.AdsProvider, AdFault, AdCardOutcome, string[], string[]> Rewarded => new()
    {
        // Mediation: the completion reports, then the hiding reports again.
        { Ads.AdsProvider.Fyber, AdFault.None, AdCardOutcome.Finished, new[] { "Completed", "Aborted" }, new[] { "Ad_Impression" } },
        { Ads.AdsProvider.Fyber, AdFault.None, AdCardOutcome.ClosedEarly, new[] { "Aborted", "Aborted" }, new[] { "Ad_Impression" } },
        { Ads.AdsProvider.Fyber, AdFault.Fail, AdCardOutcome.Finished, new[] { "NotAvailable" }, new[] { "Ad_Impression" } },
        { Ads.AdsProvider.Fyber, AdFault.Unavailable, AdCardOutcome.Finished, new string[0], new string[0] },
        // Video network: one report; a finished video also reports that it rewarded.
        { Ads.AdsProvider.VideoNetwork, AdFault.None, AdCardOutcome.Finished, new[] { "Completed" }, new[] { "Ad_Rewarded", "Ad_Impression" } },
        { Ads.AdsProvider.VideoNetwork, AdFault.None, AdCardOutcome.ClosedEarly, new[] { "Aborted" }, new[] { "Ad_Impression" } },
        { Ads.AdsProvider.VideoNetwork, AdFault.Fail, AdCardOutcome.Finished, new[] { "NotAvailable" }, new[] { "Ad_Impression" } },
        { Ads.AdsProvider.VideoNetwork, AdFault.Unavailable, AdCardOutcome.Finished, new string[0], new string[0] },
    };

    [Theory]
    [MemberData(nameof(Rewarded))]
    public void ARewardedVideoReportsItsEndToTheCallerAndTheMusicComesBack(Ads.AdsProvider provider, AdFault fault, AdCardOutcome outcome, string[] results, string[] events)
    {
        StartAds(provider);
        CommerceSwitches.Ads = fault;
        presenter.Outcome = outcome;
        var got = new List<string>();
        // Unavailable alone shows in advance; an ad that is going to fail still counts as ready.
        Assert.Equal(fault != AdFault.Unavailable, Ads.IsReady(Ads.ShowAdSourceType.DoubleCoin));

        Ads.ShowRewardedAd(Ads.ShowAdSourceType.DoubleCoin, r => got.Add(r.ToString()));

        Assert.Equal(results, got);
        Assert.Equal(events, adEvents);
        Assert.True(MusicPlays);
    }

    [Fact]
    public void TheAdCardCountsDownShowsCloseAndTheMusicIsOffUntilTheCardGoes()
    {
        ContentLoader.Install();
        var host = new HeadlessHost(1280, 720, 0.05f);
        // Cards now appear on this screen instead of ending at once, so frames and clicks are
        // needed to close them.
        var screen = AdScreen.Install()!;
        StartAds(Ads.AdsProvider.Fyber);
        var got = new List<string>();

        Ads.ShowRewardedAd(Ads.ShowAdSourceType.WatchVideoMenu, r => got.Add(r.ToString()));
        host.Step(2);
        Assert.True(screen.IsCardShowing);
        Assert.False(screen.CanClose);
        Assert.False(MusicPlays);
        Assert.Equal("Close in 5", screen.countdown!.Value);
        host.Click(HeadlessHost.ScreenPointOf(screen.closeButton!)); // not there yet
        Assert.Empty(got);

        // The extra 0.2 seconds carry the clock past the end of the countdown.
        host.StepSeconds(screen.countdownSeconds + 0.2f);
        Assert.True(screen.CanClose);
        host.Click(HeadlessHost.ScreenPointOf(screen.closeButton!));
        Assert.False(screen.IsCardShowing);
        Assert.Equal(new[] { "Completed", "Aborted" }, got);
        Assert.True(MusicPlays);
    }

    /// <summary>
    /// No click is made: the card goes by itself once abortAfterSeconds have passed. The video
    /// network gives a single report, so one Aborted and no Completed reaches the caller.
    /// </summary>
    [Fact]
    public void AnAbortingVideoClosesItselfEarlyAndPaysNothing()
    {
        ContentLoader.Install();
        var host = new HeadlessHost(1280, 720, 0.05f);
        var screen = AdScreen.Install()!;
        StartAds(Ads.AdsProvider.VideoNetwork);
        CommerceSwitches.Ads = AdFault.Abort;
        var got = new List<string>();
        Ads.ShowRewardedAd(Ads.ShowAdSourceType.MiniGame, r => got.Add(r.ToString()));
        host.StepSeconds(screen.abortAfterSeconds + 0.2f);
        Assert.False(screen.IsCardShowing);
        Assert.Equal(new[] { "Aborted" }, got);
    }

    /// <summary>
    /// The rule is draw &lt; chance, so 0 against 0 shows nothing, and a chance of 5 shows on any
    /// draw, since draws lie below 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.999f, true)]
    [InlineData(5f, 0.5f, true)]
    [InlineData(-0.1f, 0f, false)]
    [InlineData(0f, 0f, false)] // a chance of 0 never shows one, even on a draw of 0
    [InlineData(0f, 0.0001f, false)]
    public void AnInterstitialShowsWhenTheDrawIsBelowTheChance(float chance, float draw, bool shown)
    {
        StartAds(Ads.AdsProvider.Fyber);
        Ads.Random = new FixedDraw(draw);
        Ads.ShowInterstitialAd(Ads.ShowAdSourceType.Interstitial, chance);
        Assert.Equal(shown ? new[] { FyberAdsManager.InterstitialPlacement } : new string[0], presenter.Cards);
        Assert.True(MusicPlays);
    }

    /// <summary>
    /// Being a purchaser matters when a banner is to be shown, not when it is to be hidden;
    /// otherwise a banner put up before the purchase would stay. Rewarded videos still work for
    /// purchasers.
    /// </summary>
    [Fact]
    public void APurchaserGetsNoBannerButABannerAlreadyUpStillGoes()
    {
        StartAds(Ads.AdsProvider.Fyber);
        var common = new GameObject("Common").AddComponent<Tavrin.Core.CommonDataManager>();
        Tavrin.Platform.Engine.Run(1, 0.02f);
        Ads.ShowBannerAd(Ads.ShowAdSourceType.LoadingBanner);
        Assert.True(presenter.Banner);
        common.CommonProgressInfo.isPurchaser = true;
        Ads.HideBannerAd(Ads.ShowAdSourceType.LoadingBanner);
        Assert.False(presenter.Banner);
        Ads.ShowBannerAd(Ads.ShowAdSourceType.LoadingBanner);
        Assert.False(presenter.Banner);
        presenter.Outcome = AdCardOutcome.Finished;
        var got = new List<string>();
        Ads.ShowRewardedAd(Ads.ShowAdSourceType.FortuneWheel, r => got.Add(r.ToString()));
        // Just the first report is compared, because mediation adds an Aborted when the card is
        // hidden.
        Assert.Equal("Completed", got[0]);
    }

    /// <summary>
    /// Overrides NextSingle alone, so the fixed value counts as long as the ads take their draw
    /// with that method.
    /// </summary>
    sealed class FixedDraw : Random
    {
        readonly float value;
        public FixedDraw(float value) => this.value = value;
        public override float NextSingle() => value;
    }
}
