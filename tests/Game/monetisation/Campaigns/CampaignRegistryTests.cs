/*
 * Checks how campaigns get into the registry and from there onto the screens. Live offers are
 * converted by GameOfWhalesSpecialOffer, and configured campaigns come from a GeneralConfig
 * section. That section has to be registered before a CampaignManager runs its first frames,
 * because its first refresh happens there. Results are then read through CampaignManager's static
 * members. The picture tests drive the downloads by hand: they wait until a file is asked for,
 * finish or fail it, and step frames until the result lands.
 */
using Tavrin.Core;
using Tavrin.Monetisation;
using Tavrin.Platform;
using Tavrin.Platform.UI;
using Tavrin.Progression;
using Tavrin.Services;

namespace Tavrin.Tests.Monetisation.Campaigns;

public class CampaignRegistryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the engine, the clock and the
    /// file store start afresh here and are torn down in Dispose.
    /// </summary>
    readonly CampaignWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The key is the last part of a dotted product text, or the whole text when it has no dots.
    /// Coins of -1 mark the map row, whose amounts are looked up in MapRequirementsInfo; its
    /// tickets are not compared.
    /// </summary>
    public static TheoryData<string, string?, string, CampaignUIMenu, int, int, int> Offers => new()
    {
        // product text, key (null: ignored), type, layout, coins, diamonds, tickets
        { "com.tavrin.kitchen.coins_medium", "coins_medium", CampaignData.InAppDiscount, CampaignUIMenu.OneProduct, 5000, 0, 0 },
        { "com.tavrin.kitchen.bundle_chef", "bundle_chef", CampaignData.InAppDiscount, CampaignUIMenu.Bundle, 15000, 150, 0 },
        { "Map02", "Map02", CampaignData.InGameCampaign, CampaignUIMenu.InGameProduct, -1, -1, 0 },
        { "Coin", "Coin", CampaignData.InGameCampaign, CampaignUIMenu.InGameProduct, 5000, 0, 0 },
        { "Diamond", "Diamond", CampaignData.InGameCampaign, CampaignUIMenu.InGameProduct, 0, 15, 0 },
        { "Ticket", "Ticket", CampaignData.InGameCampaign, CampaignUIMenu.InGameProduct, 0, 0, 15 },
        { "coin", null, "", CampaignUIMenu.Campaign, 0, 0, 0 },                              // money names are exact
        { "com.tavrin.kitchen.golden_spoon", null, "", CampaignUIMenu.Campaign, 0, 0, 0 },   // not in the catalogue
        { "", null, "", CampaignUIMenu.Campaign, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void AnOfferBecomesTheProductCampaignOfItsProductText(string product, string? key, string type, CampaignUIMenu layout, int coins, int diamonds, int tickets)
    {
        // The offer holds multipliers and the campaign holds changes: a price factor of 0.7
        // becomes a discount of 1 - 0.7 = 0.3, and a count factor of 1.5 becomes an increase of
        // 0.5.
        var offer = new LiveOpsOffer
        {
            Id = "offer-7", Product = product, IsActivated = true, PriceFactor = 0.7f, CountFactor = 1.5f, Payload = "{\"x\":1}",
            ActivatedAt = new DateTime(2025, 3, 1, 8, 0, 0, DateTimeKind.Utc), FinishedAt = new DateTime(2025, 3, 9, 8, 0, 0, DateTimeKind.Utc),
        };
        var c = GameOfWhalesSpecialOffer.ToCampaign(offer);
        // A text that matches no product gives null, not an exception or an empty campaign.
        if (key == null)
        {
            Assert.Null(c);
            return;
        }
        Assert.NotNull(c);
        Assert.Equal((key, type, layout, "offer-7", "Campaign_Message"), (c!.productID, c.type, c.CampaignUIMenuType, c.id, c.messageKey));
        if (coins >= 0) Assert.Equal((coins, diamonds, tickets),
            (c.moneyValue.GetMoneyValue(MoneyType.Coin), c.moneyValue.GetMoneyValue(MoneyType.Diamond), c.moneyValue.GetMoneyValue(MoneyType.Ticket)));
        else Assert.Equal((MapRequirementsInfo.Instance!.GetCoinByMapID(2), MapRequirementsInfo.Instance.GetDiamondByMapID(2)),
            (c.moneyValue.GetMoneyValue(MoneyType.Coin), c.moneyValue.GetMoneyValue(MoneyType.Diamond)));
        Assert.Equal(0.3f, c.discountRatio, 4);
        Assert.Equal(0.5f, c.amountIncreaseRatio, 4);
        // The offer's times are in UTC, while the campaign's are in local time.
        Assert.Equal(offer.ActivatedAt.ToLocalTime(), c.startDate);
        Assert.Equal(offer.FinishedAt.ToLocalTime(), c.endDate);
        Assert.True(c.isActive);
        Assert.Empty(c.spriteNames);
    }

    /// <summary>
    /// With no factors set both ratios are 0, so price and amount stay as they are. The header key
    /// is the product text Map03, not the offer's own id m.
    /// </summary>
    [Fact]
    public void AnOfferWithoutFactorsChangesNothing_AMapOfferIsHeadedByItsId()
    {
        var c = GameOfWhalesSpecialOffer.ToCampaign(new LiveOpsOffer { Id = "m", Product = "Map03", IsActivated = false })!;
        Assert.Equal((0f, 0f, "Map03", false), (c.discountRatio, c.amountIncreaseRatio, c.headerKey, c.isActive));
    }

    /// <summary>
    /// By default the window runs from one hour before the pinned clock to five hours after it.
    /// Passing 0 puts that end exactly on the clock's time, which counts as outside at either end.
    /// The id differs from the product, so a lookup by product cannot succeed through the id.
    /// </summary>
    static ProductCampaignData Pack(string product, string type = CampaignData.InAppCampaign, bool on = true, int startHours = -1, int endHours = 5) => new()
    {
        id = product + "_id", type = type, productID = product, isActive = on,
        startDate = CampaignWorld.Now.AddHours(startHours), endDate = CampaignWorld.Now.AddHours(endHours),
        moneyValue = new MoneyValue(new List<CurrencyReward> { new(MoneyType.Coin, 100) }),
    };

    /// <summary>
    /// Register the config and subscribe to events before calling this, since the two frames
    /// include the manager's first refresh.
    /// </summary>
    static CampaignManager Manager()
    {
        var manager = new GameObject("Campaigns").AddComponent<CampaignManager>();
        Tavrin.Platform.Engine.Run(2, 0.02f);
        return manager;
    }

    [Fact]
    public void ARefreshRegistersWhatIsActiveNowByProductOrIdAndTellsTheScreens()
    {
        // Seven campaigns go in and four are registered: later starts and over ends exactly at the
        // pinned time, and off is switched off. Product campaigns are keyed by productID, while
        // decoration has no product and is keyed by its id.
        var section = new GeneralConfig
        {
            Enabled = true,
            Campaigns = new List<CampaignData>
            {
                Pack("spring"), Pack("later", startHours: 0), Pack("over", endHours: 0), Pack("off", on: false),
                Pack("coins_large", CampaignData.InAppDiscount), Pack("Map02", CampaignData.InGameCampaign),
                new() { id = "decoration", type = "seasonal", isActive = true, startDate = CampaignWorld.Now.AddDays(-1), endDate = CampaignWorld.Now.AddDays(1) },
            },
        };
        RemoteConfigContainer.Register(GeneralConfig.SectionKey, section);
        int refreshed = 0;
        // Subscribed before the manager exists, so that its first refresh is counted.
        CampaignManager.OnCampaignsRefreshed += () => refreshed++;
        var manager = Manager();
        Assert.Equal(1, refreshed);

        Assert.Equal(new[] { "spring", "coins_large", "Map02", "decoration" }, CampaignManager.Offers!.Keys);
        // The first filter leaves out the in-game campaign Map02 and the plain decoration; the
        // second also leaves out discounts.
        Assert.Equal(new[] { "spring", "coins_large" }, CampaignManager.GetInAppProductCampaignsAndDiscounts().Select(c => c.productID));
        Assert.Equal(new[] { "spring" }, CampaignManager.GetInAppProductCampaigns().Select(c => c.productID));
        // This campaign is registered but is no ProductCampaignData, so the product lookup gives
        // null while the general one finds it.
        Assert.Null(CampaignManager.GetProductCampaign("decoration"));
        Assert.NotNull(CampaignManager.GetCampaign("decoration"));
        Assert.Null(CampaignManager.GetProductCampaign("later"));

        // A section switched off registers nothing new, but the screens hear of it all the same.
        section.Enabled = false;
        manager.OnRemoteConfigInit(GeneralConfig.SectionKey);
        Assert.Equal(2, refreshed);
        // The entries of the first refresh stay: switching the section off does not clear the
        // registry.
        Assert.Equal(4, CampaignManager.Offers.Count);
        manager.OnRemoteConfigInit("other");
        Assert.Equal(2, refreshed);
    }

    [Fact]
    public void LiveOffersJoinTheRegistryAndAVanishedOfferStaysRegisteredUntilItsEnd()
    {
        var sdk = new LocalLiveOps();
        LiveOpsServices.Sdk = sdk;
        var holder = new GameObject("LiveOps");
        holder.AddComponent<GameOfWhalesSpecialOffer>();
        holder.AddComponent<CampaignManager>();
        Tavrin.Platform.Engine.Run(2, 0.02f);
        // The pinned clock has no time-zone kind, so it is declared local and turned into UTC; the
        // conversion back to local time then gives 11:00 in the zone the test runs in. Offer o1
        // lasts from 11:00 to 14:00 and is active at 12:00, while o2 starts at 13:00 and is not.
        var start = DateTime.SpecifyKind(CampaignWorld.Now.AddHours(-1), DateTimeKind.Local).ToUniversalTime();
        var offer = new LiveOpsOffer { Id = "o1", Product = "com.tavrin.kitchen.coins_small", IsActivated = true, CountFactor = 2f, ActivatedAt = start, FinishedAt = start.AddHours(3) };
        sdk.OfferAppeared(offer);
        sdk.OfferAppeared(new LiveOpsOffer { Id = "o2", Product = "Coin", IsActivated = true, ActivatedAt = start.AddHours(2), FinishedAt = start.AddHours(3) });

        Assert.Equal(1f, CampaignManager.GetProductCampaign("coins_small")!.amountIncreaseRatio, 4);
        Assert.Null(CampaignManager.GetProductCampaign("Coin")); // not active yet: not registered
        // This store holds both offers, the future one included, while the registry took just the
        // active one.
        Assert.Equal(2, GameOfWhalesSpecialOffer.ActivatedSpecialOffers!.Count);

        // The disappearance empties the offer's place in ActivatedSpecialOffers but leaves the
        // registry alone, so screens still find the campaign.
        sdk.OfferDisappeared(offer);
        Assert.False(GameOfWhalesSpecialOffer.ActivatedSpecialOffers.ContainsKey("coins_small"));
        Assert.NotNull(CampaignManager.GetProductCampaign("coins_small"));
    }

    /// <summary>
    /// A name's position is the position of its picture in spriteList. The product spring is the
    /// key for the lookup and for activeImageDownloads.
    /// </summary>
    static ProductCampaignData WithPictures(params string[] names)
    {
        var c = Pack("spring");
        c.spriteNames = names.ToList();
        return c;
    }

    [Fact]
    public void PicturesLandAtTheirOwnPlacesWhateverOrderTheirDownloadsFinishIn()
    {
        // The cache file has to exist before the manager runs. Its width of 64 later proves that
        // the picture was read from it.
        Directory.CreateDirectory(Path.GetDirectoryName(CampaignPictures.CachePath("cached"))!);
        File.WriteAllBytes(CampaignPictures.CachePath("cached"), Pictures.Png(64, 32));
        RemoteConfigContainer.Register(GeneralConfig.SectionKey, new GeneralConfig
        {
            Enabled = true, Campaigns = new List<CampaignData> { WithPictures("cached", "second", "third", "campaign_feast") },
        });
        var manager = Manager();
        var c = CampaignManager.GetProductCampaign("spring")!;

        // The cached and the built-in pictures are in place at once, and the campaign shows.
        Assert.True(c.IsActive(CampaignWorld.Now));
        Assert.Equal(("campaign/cached", 64), (c.spriteList[0]!.Name, c.spriteList[0]!.Width));
        Assert.Null(c.spriteList[1]);
        Assert.Null(c.spriteList[2]);
        Assert.Equal("Images/campaign_feast", c.spriteList[3]!.Name);
        // Two downloads are outstanding, second and third; the other two pictures needed none.
        Assert.Equal(2, manager.activeImageDownloads["spring"]);

        // Both requests must have arrived first, because finishing a path that was not asked for
        // throws in the gated store.
        Pictures.Until(() => world.Files.Asked.Count == 2);
        world.Files.Finish("Images/third.png", 30, 20);
        Pictures.Until(() => c.spriteList[2] != null);
        Assert.Equal("campaign/third", c.spriteList[2]!.Name);
        Assert.Null(c.spriteList[1]);
        world.Files.Finish("Images/second.png", 10, 10);
        Pictures.Until(() => c.spriteList[1] != null);
        Assert.Equal(new[] { "campaign/cached", "campaign/second", "campaign/third", "Images/campaign_feast" }, c.spriteList.Select(s => s!.Name));
        Assert.Equal(0, manager.activeImageDownloads["spring"]);
        Assert.True(File.Exists(CampaignPictures.CachePath("second")));
    }

    [Fact]
    public void ACampaignWaitingOnAFailedDownloadStaysHiddenUntilALaterRefreshFindsItsPicture()
    {
        var section = new GeneralConfig { Enabled = true, Campaigns = new List<CampaignData> { WithPictures("first", "second", "bad/../name") } };
        RemoteConfigContainer.Register(GeneralConfig.SectionKey, section);
        var manager = Manager();
        var c = CampaignManager.GetProductCampaign("spring")!;
        // No picture is at hand yet, so the campaign is registered but hidden, unlike the one
        // above that had a cached picture at once.
        Assert.False(c.IsActive(CampaignWorld.Now));

        // Three names lead to two requests: bad/../name is turned away for its form and is not
        // asked for.
        Pictures.Until(() => world.Files.Asked.Count == 2);
        Assert.DoesNotContain(world.Files.Asked, a => a.Contains(".."));
        world.Files.Fail("Images/second.png");
        world.Files.Finish("Images/first.png");
        Pictures.Until(() => c.spriteList[0] != null);
        Pictures.Until(() => world.Log.Has("second"));
        Assert.Equal("campaign/first", c.spriteList[0]!.Name);
        Assert.Null(c.spriteList[1]);
        // The first picture has landed, but that alone does not bring the campaign out while the
        // second has failed.
        Assert.False(c.IsActive(CampaignWorld.Now));
        Assert.True(world.Log.Has("The picture second of spring did not download"));
        Assert.True(world.Log.Has("\"bad/../name\" of spring is not a plain name"));
        Assert.True(section.Campaigns[0].isActive); // the section's own record is untouched

        // The next refresh finds the picture in the cache.
        File.WriteAllBytes(CampaignPictures.CachePath("second"), Pictures.Png(8, 8));
        manager.OnRemoteConfigInit(GeneralConfig.SectionKey);
        // Looked up anew, because the refresh may have put another object under the same key.
        var again = CampaignManager.GetProductCampaign("spring")!;
        Assert.True(again.IsActive(CampaignWorld.Now));
        // The malformed name has no picture to compare, and it does not keep the campaign hidden.
        Assert.Equal(new[] { "campaign/first", "campaign/second" }, again.spriteList.Take(2).Select(s => s!.Name));
    }

    [Fact]
    public void ACachedFileThatIsNoPictureIsDownloadedAgain()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CampaignPictures.CachePath("broken"))!);
        // A file at the cache path is not enough: its content is no PNG, so it is reported in the
        // log and the picture is requested again.
        File.WriteAllText(CampaignPictures.CachePath("broken"), "<html>not found</html>");
        RemoteConfigContainer.Register(GeneralConfig.SectionKey, new GeneralConfig { Enabled = true, Campaigns = new List<CampaignData> { WithPictures("broken") } });
        Manager();
        Pictures.Until(() => world.Files.Asked.Count == 1);
        world.Files.Finish("Images/broken.png");
        var c = CampaignManager.GetProductCampaign("spring")!;
        Pictures.Until(() => c.spriteList[0] != null);
        Assert.True(c.IsActive(CampaignWorld.Now));
        Assert.True(world.Log.Has("is not a PNG picture"));
    }

    [Theory]
    [InlineData("Map03", true)]
    [InlineData("MainMenu", false)]
    public void TheDecorationCampaignDressesMapScenesOnly(string scene, bool shown)
    {
        // Filled in by the scene's builder, which runs when the scene is loaded below.
        GameObject? holder = null;
        SceneManager.RegisterScene(scene, () =>
        {
            var menu = new GameObject("Decorations");
            menu.SetActive(false); // fields first, as a scene file sets them
            holder = new GameObject("Holder");
            holder.Transform.SetParent(menu.Transform);
            var picture = new GameObject("Picture");
            picture.Transform.SetParent(holder.Transform);
            picture.AddComponent<Image>();
            picture.AddComponent<ChangableImage>();
            var decorations = menu.AddComponent<DecorationMenu>();
            decorations.decorationsHolder = holder;
            menu.SetActive(true);
            new GameObject("Campaigns").AddComponent<CampaignManager>();
        });
        // The campaign is active in both rows, so the scene's name alone decides the outcome.
        RemoteConfigContainer.Register(GeneralConfig.SectionKey, new GeneralConfig
        {
            Enabled = true,
            Campaigns = new List<CampaignData>
            {
                new() { id = DecorationMenu.DecorationId, type = "seasonal", isActive = true, spriteNames = new() { "campaign_feast" },
                        startDate = CampaignWorld.Now.AddDays(-1), endDate = CampaignWorld.Now.AddDays(1) },
            },
        });
        SceneManager.LoadScene(scene);
        Tavrin.Platform.Engine.Run(3, 0.02f);
        Assert.Equal(shown, holder!.ActiveSelf);
        if (shown) Assert.Equal("Images/campaign_feast", holder.GetComponentInChildren<Image>(true)!.Sprite!.Name);
    }

    /// <summary>
    /// The switch must be on and the campaign's map must equal the popup's; either one without the
    /// other shows nothing.
    /// </summary>
    [Theory]
    [InlineData(true, "Map02", "Map02", true)]
    [InlineData(true, "Map02", "Map03", false)]
    [InlineData(false, "Map02", "Map02", false)]
    public void TheMapPurchaseFrameShowsItsCampaignOnlyOnItsMap(bool on, string campaignMap, string shownMap, bool visible)
    {
        var popup = new GameObject("MapInfoPopup");
        // The frame has no field for the shown map; the popup above it carries that in this
        // component.
        popup.AddComponent<MapInfoSetter>().MapID = shownMap;
        var frame = new GameObject("Frame");
        frame.Transform.SetParent(popup.Transform);
        // Kept inactive until the fields are set, so that they are in place when the frame wakes.
        frame.SetActive(false);
        var first = new GameObject("Badge");
        first.Transform.SetParent(frame.Transform);
        var component = frame.AddComponent<CampaignFrameBuyScreen>();
        (component.IsCampaignActive, component.campaignMapID) = (on, campaignMap);
        frame.SetActive(true);
        Assert.Equal(visible, first.ActiveSelf);
    }
}
