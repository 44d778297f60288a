using System.Globalization;
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.Content;
using Tavrin.Platform.Diagnostics;
using Tavrin.Platform.Files;
using Tavrin.Platform.Hosting;
using Tavrin.Platform.Online;
using Tavrin.Platform.Online.Embedded;
using Tavrin.Platform.Storage;
using Tavrin.Platform.UI;
using Tavrin.Services;
using Tavrin.UI;
using Tavrin.Tests.Core;
using Tavrin.Tests.Monetisation.Campaigns;

namespace Tavrin.Tests.Road;

/// <summary>
/// The campaign the embedded backend serves (its content file and file store, as the server serves them) reaches a
/// returning player's main menu: the popup opens by itself with the pack, its pictures and prices, and the pack is
/// bought through it and paid once.
/// </summary>
public class CampaignRoadTests : IDisposable
{
    readonly MenuRun run = new();
    readonly List<string> problems;
    OnlineClient? backend;
    HeadlessHost host = null!;

    public CampaignRoadTests() => problems = run.Problems;

    public void Dispose()
    {
        run.Dispose();
        backend?.Dispose();
    }

    void Boot(bool firstRun, int experienceLevel = 2, bool tutorialDone = true)
    {
        run.Start();
        host = run.Host;
        backend?.Dispose();
        backend = new OnlineClient(new EmbeddedTransport(new EmbeddedSettings
        {
            DatabasePath = run.Folder.File("online.db"),
            FileStoreRoot = Path.Combine(ContentFiles.Root, OnlineServices.FileStoreFolder),
            RemoteConfigPath = ContentFiles.FullPath(RemoteConfigFile.ContentPath),
            RelayInterval = TimeSpan.Zero,
        }));
        var client = backend;
        CommerceServices.RemoteConfig = new BackendRemoteConfigSource(() => client.RemoteConfig, new LocalRemoteConfigSource(() => null));
        LiveOpsServices.Files = new BackendCampaignFiles(() => client.Files);
        CommerceServices.Now = () => new DateTime(2025, 3, 4, 12, 0, 0);
        IAPCampaignMenu.Pick = _ => 0;
        StoreConfirmCard.Install();
        if (firstRun)
        {
            SaveManager.SetCoinCount(1000);
            SaveManager.SetFirstOpen(true);
            for (int m = 2; m <= Tavrin.Progression.MapButton.TotalMapCount; m++) SaveManager.SetUnlockedAnimationPlayed(m); // every map's sale show seen
            TodaysBonus.Take(); // today's daily bonus taken: its popup stays shut
            SaveManager.SetVersion(AppInfo.Version); // as the logo scene leaves it
            SaveManager.SetTutorialDone(tutorialDone);
            SaveManager.SetExperienceLevel(experienceLevel);
        }
        // The run's flags, as the logo scene leaves them for every scene after it.
        var persistent = new GameObject("PersistentRoot");
        persistent.AddComponent<TavrinDontDestroyOnLoad>();
        persistent.AddComponent<CommonVariables>();
        run.Load();
    }

    static MenuSystem Menu => MenuRun.Menu;
    static GameObject At(string path) => RoadFixture.Find(path);
    static string TextAt(string path) => At(path).GetComponent<Text>()!.Value;

    void Click(GameObject target) => run.Click(target);

    const string Layout = "MenuCanvas/CampaignPopup/Window/CampaignLayout";

    [Fact]
    public void AServedCampaignOpensItsPopupOnceAndItsPackIsBoughtThroughItAndPaidOnce()
    {
        Boot(firstRun: true);
        Pictures.Until(() => Menu.CurrentScreen?.Name == CampaignMenu.PopupName);
        host.StepSeconds(0.6f);
        Assert.Equal(CampaignMenu.PopupName, Menu.CurrentScreen?.Name);
        Assert.True(At("MenuCanvas/MapsMenu/CampaignButton").ActiveSelf);
        Assert.True(At("MenuCanvas/CampaignPopup/Window/Arrows").ActiveSelf);
        Assert.True(At(Layout).ActiveSelf);
        Assert.False(At("MenuCanvas/CampaignPopup/Window/OneProductLayout").ActiveSelf);

        Assert.Equal("4.99USD", TextAt(Layout + "/BuyButton/RealPriceText"));
        Assert.Equal("9.99", TextAt(Layout + "/BuyButton/OldPriceText"));
        Assert.Equal("50% EXTRA", TextAt(Layout + "/PercentageExtra/Text"));
        Assert.Equal("50% OFF", TextAt(Layout + "/PercentageOff/Text"));
        Assert.Equal("12,000", TextAt(Layout + "/CampaignImageHolder/Coins/GamePriceText"));
        Assert.Equal("8,000", TextAt(Layout + "/CampaignImageHolder/Coins/GamePriceText/MoneyCrossed/OldPrice"));
        Assert.Equal("90", TextAt(Layout + "/CampaignImageHolder/Diamonds/GamePriceText"));
        Assert.Equal("Spring Feast", TextAt(Layout + "/HeadlineImage/HeaderText"));
        Assert.Equal("Images/campaign_feast", At(Layout + "/CampaignImageHolder/Picture").GetComponent<Image>()!.Sprite!.Name);

        // The banner comes from the file store; once it has landed the popup shows it.
        Pictures.Until(() => At(Layout + "/CampaignImageHolder/Banner").GetComponent<Image>()!.Sprite?.Name == "campaign/campaign_feast_banner");
        Assert.Equal("campaign/campaign_feast_banner", At(Layout + "/CampaignImageHolder/Banner").GetComponent<Image>()!.Sprite?.Name);
        Assert.True(File.Exists(CampaignPictures.CachePath("campaign_feast_banner")));

        // The arrows go round: the big coin pack's discount, then the feast again.
        Click(At("MenuCanvas/CampaignPopup/Window/Arrows/NextArrow"));
        Assert.True(At("MenuCanvas/CampaignPopup/Window/OneProductLayout").ActiveSelf);
        Assert.False(At(Layout).ActiveSelf);
        Assert.Equal("18,000", TextAt("MenuCanvas/CampaignPopup/Window/OneProductLayout/CampaignImageHolder/Coins/GamePriceText"));
        Click(At("MenuCanvas/CampaignPopup/Window/Arrows/NextArrow"));
        Assert.True(At(Layout).ActiveSelf);

        Click(At(Layout + "/BuyButton"));
        var card = StoreConfirmCard.Instance!;
        Assert.True(card.IsShowing);
        Assert.Contains("$4.99", card.Message);
        Click(card.Transform.Find("Card/Panel/BuyButton")!.GameObject);
        host.StepSeconds(1f);
        Assert.Equal((13000, 90), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));

        // The shop's promoted item sells the same pack.
        Click(At("MenuCanvas/CampaignPopup/Window/CloseButton"));
        Assert.Equal("MapsMenu", Menu.CurrentScreen?.Name);
        var promoted = At("MenuCanvas/InAppMenu/Window/Pages/BundlePage/PromotedCampaign/PromotedItem").GetComponent<InAppItem>()!;
        Assert.Equal("campaign_feast", promoted.productName);

        // A second scene load does not open the popup again by itself, and the next start pays nothing twice.
        SceneManager.LoadScene("MainMenu");
        host.StepSeconds(1.5f);
        Assert.True(At("MenuCanvas/MapsMenu/CampaignButton").ActiveSelf);
        Assert.NotEqual(CampaignMenu.PopupName, Menu.CurrentScreen?.Name);

        Tavrin.Platform.Engine.Reset();
        Prefs.Reset();
        Boot(firstRun: false);
        Pictures.Until(() => Menu.CurrentScreen?.Name == CampaignMenu.PopupName);
        TavrinPurchaser.RestorePurchases();
        host.Step(3);
        Assert.Equal((13000, 90), (SaveManager.GetCoinCount(), SaveManager.GetDiamondCount()));
        Assert.Empty(problems);
    }

    [Theory]
    [InlineData(1, true)]   // too early in the game
    [InlineData(2, false)]  // the first-run guidance is not over: there is no layout to show
    public void APlayerWhoMayNotSeeCampaignsGetsNoPopupAndNoButton(int experienceLevel, bool tutorialDone)
    {
        Boot(firstRun: true, experienceLevel, tutorialDone);
        Pictures.Until(() => CampaignManager.GetInAppProductCampaigns().Count > 0);
        host.StepSeconds(1f);
        Assert.NotEmpty(CampaignManager.GetInAppProductCampaignsAndDiscounts());
        Assert.Equal("MapsMenu", Menu.CurrentScreen?.Name);
        Assert.False(At("MenuCanvas/MapsMenu/CampaignButton").ActiveSelf);
    }
}
